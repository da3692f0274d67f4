/*
 * Tests routines, which are iterators yielding Wait values that the world's scheduler resumes.
 * StartRoutine runs a body at once up to its first wait; after that, host.Step drives it, and the
 * bodies note the frame on which they continue. Expected frames come from ResumeFrame, which adds
 * the wait, rounded up to whole frames, to the frame of the yield. The tests go through the kinds
 * of wait, the ways a routine can end, and the reuse of scheduler records by RunRoutine, which
 * relies on KeptBody to start again without allocating.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Routines;

public class RoutineTests
{
    private const long Frame = HeadlessHost.DefaultFrameTicks; // 15,625 µs

    /// <summary>The first frame whose routine phase sees at least <paramref name="waitTicks"/> of game time since a yield made on <paramref name="yieldFrame"/>.</summary>
    private static int ResumeFrame(int yieldFrame, long waitTicks, long frameTicks = Frame) =>
        yieldFrame + (int)((waitTicks + frameTicks - 1) / frameTicks);

    /// <summary>
    /// The common probe: it yields the given wait a single time and then notes the frame it resumed
    /// on. An empty list therefore means still waiting, and two entries would mean it was resumed
    /// wrongly.
    /// </summary>
    private static IEnumerator<Wait> Once(Wait wait, List<int> resumedAt, Component owner)
    {
        yield return wait;
        resumedAt.Add(owner.Time.FrameCount);
    }

    [Theory]
    [InlineData(0.1f, 100_000)]
    [InlineData(1f, 1_000_000)]
    [InlineData(5f, 5_000_000)]
    public void A_scaled_wait_resumes_on_the_computed_frame(float seconds, long ticks)
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var resumed = new List<int>();
        host.Step(3);
        // With 15,625 µs a frame, 0.1 seconds take 6.4 frames and so resume on frame 10, 1 second
        // takes exactly 64 and resumes on 67, and 5 seconds take 320 and resume on 323.
        owner.StartRoutine(Once(Wait.Seconds(seconds), resumed, owner)); // yielded after frame 3
        int expected = ResumeFrame(3, ticks);
        // Stops one frame short of the expected one, so a resume that comes too early is caught as
        // well as one that comes too late.
        host.Step(expected - 3 - 1);
        Assert.Empty(resumed);
        host.Step(1);
        Assert.Equal(new[] { expected }, resumed);
    }

    [Fact]
    public void Half_time_scale_doubles_the_frames_of_a_scaled_wait()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var resumed = new List<int>();
        host.World.Time.TimeScale = 0.5f;
        // 1,000,000 / 7,812.5 is exactly 128. If each frame's step were cut to 7,812 µs, the sum
        // after 128 frames would be 64 µs short and the routine would resume on frame 129.
        owner.StartRoutine(Once(Wait.Seconds(1f), resumed, owner));
        host.Step(200);
        // Half of 15,625 µs is 7,812.5: game time must not lose the half tick every frame.
        Assert.Equal(new[] { (int)Math.Ceiling(1_000_000 / (Frame * 0.5)) }, resumed); // frame 128
    }

    [Fact]
    public void At_time_scale_0_real_time_waits_resume_and_scaled_waits_do_not()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var scaled = new List<int>();
        var real = new List<int>();
        // Must be set before the routines start and the host steps, so that no scaled time passes
        // at all.
        host.World.Time.TimeScale = 0;
        owner.StartRoutine(Once(Wait.Seconds(0.5f), scaled, owner));
        owner.StartRoutine(Once(Wait.RealSeconds(0.5f), real, owner));
        host.Step(100);
        // 500,000 / 15,625 = 32, so the real-time wait ends on frame 32 although game time is
        // still 0.
        Assert.Equal(new[] { ResumeFrame(0, 500_000) }, real);
        Assert.Empty(scaled);
        Assert.Equal(0f, host.World.Time.Time);

        host.World.Time.TimeScale = 1;
        // The scaled wait begins to count only now and needs its full 32 frames, which puts it on
        // frame 132.
        host.Step(ResumeFrame(0, 500_000));
        Assert.Equal(new[] { 100 + ResumeFrame(0, 500_000) }, scaled);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var log = new List<string>();
        // Mixes both kinds of wait in one body to pin the order within a frame: the next-frame
        // phase comes before the end-of-frame phase, so "next 2" and "end 2" share a frame.
        IEnumerator<Wait> Body()
        {
            log.Add("sync " + owner.Time.FrameCount);
            yield return Wait.NextFrame;
            log.Add("next " + owner.Time.FrameCount);
            yield return Wait.EndOfFrame;
            log.Add("end " + owner.Time.FrameCount);
            yield return Wait.EndOfFrame;
            log.Add("end " + owner.Time.FrameCount);
            // Yielded at the end of frame 3, so the routine phase of frame 4 is the next to run
            // it.
            yield return Wait.NextFrame;
            log.Add("next " + owner.Time.FrameCount);
        }
        host.Step(1);
        owner.StartRoutine(Body());
        host.Step(4);
        // An end-of-frame wait yielded at the end of frame 2 lands on frame 3's end.
        Assert.Equal(new[] { "sync 1", "next 2", "end 2", "end 3", "next 4" }, log);
    }

    [Fact]
    public void Until_and_while_test_their_condition_from_the_next_frame_on()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        bool open = true;
        var until = new List<int>();
        var whileOpen = new List<int>();
        owner.StartRoutine(Once(Wait.Until(() => open), until, owner)); // holds already: next frame
        owner.StartRoutine(Once(Wait.While(() => open), whileOpen, owner));
        host.Step(5);
        // The condition held from the start, yet the resume is on frame 1 and not on 0: a
        // condition is not tested during the StartRoutine call.
        Assert.Equal(new[] { 1 }, until);
        Assert.Empty(whileOpen);
        // Changed between steps, so the test made on frame 6 is the first to see it.
        open = false;
        host.Step(1);
        Assert.Equal(new[] { 6 }, whileOpen);
    }

    /// <summary>
    /// An operation finished by hand: the test sets IsDone between frames, which fixes the frame on
    /// which the waiter can notice it.
    /// </summary>
    private sealed class Operation : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    [Fact]
    public void A_wait_for_an_operation_resumes_once_it_is_done()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var op = new Operation();
        var resumed = new List<int>();
        owner.StartRoutine(Once(Wait.For(op), resumed, owner));
        // Three frames with the operation unfinished prove that the wait does hold the routine
        // back.
        host.Step(3);
        Assert.Empty(resumed);
        op.IsDone = true;
        host.Step(1);
        Assert.Equal(new[] { 4 }, resumed);
    }

    [Fact]
    public void A_routine_waiting_for_another_resumes_in_the_frame_the_other_finishes()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Seconds(0.1f);
            log.Add("inner done " + owner.Time.FrameCount);
        }
        IEnumerator<Wait> Outer()
        {
            // Starting a routine from inside another runs the inner body at once to its first
            // wait, so its 0.1 seconds count from frame 0 and end on frame 7.
            var inner = owner.StartRoutine(Inner());
            yield return Wait.For(inner);
            log.Add("outer resumed " + owner.Time.FrameCount);
            yield return Wait.For(inner); // already finished: no wait beyond the next routine phase
            log.Add("outer again " + owner.Time.FrameCount);
        }
        owner.StartRoutine(Outer());
        host.Step(10);
        int done = ResumeFrame(0, 100_000);
        // Both finish on frame 7, so waiting for a routine costs no extra frame. The second wait,
        // on the finished routine, still moves the body on to frame 8.
        Assert.Equal(new[] { "inner done " + done, "outer resumed " + done, "outer again " + (done + 1) }, log);
    }

    [Fact]
    public void A_waiter_started_after_the_routine_it_waits_for_still_resumes_once_per_frame()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var log = new List<string>();
        // Here the awaited routine is started before its waiter, so the waiter may come later in
        // the same phase. It must still advance only one wait per frame.
        var inner = owner.StartRoutine(Once(Wait.Seconds(0.1f), new List<int>(), owner));
        IEnumerator<Wait> Waiter()
        {
            yield return Wait.For(inner);
            log.Add("resumed " + owner.Time.FrameCount);
            yield return Wait.Seconds(0); // met at once, but this frame's routine phase already ran it
            log.Add("zero wait " + owner.Time.FrameCount);
        }
        owner.StartRoutine(Waiter());
        host.Step(10);
        int done = ResumeFrame(0, 100_000);
        // Resumed on frame 7, with the zero wait ending on frame 8; both on 7 would mean the
        // routine had been run twice in one phase.
        Assert.Equal(new[] { "resumed " + done, "zero wait " + (done + 1) }, log);
    }

    [Fact]
    public void A_wait_for_a_stopped_routine_resumes()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        // This routine never ends by itself, so stopping it is the only thing that can release the
        // waiter.
        var forever = owner.StartRoutine(Forever());
        var resumed = new List<int>();
        owner.StartRoutine(Once(Wait.For(forever), resumed, owner));
        host.Step(2);
        owner.StopRoutine(forever);
        Assert.False(forever.IsRunning);
        // The stop falls between frames 2 and 3, and the waiter notices it in the next routine
        // phase.
        host.Step(1);
        Assert.Equal(new[] { 3 }, resumed);
    }

    /// <summary>
    /// Stays alive until something stops it, for tests that care only about whether a routine is
    /// running.
    /// </summary>
    private static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    /// <summary>
    /// Notes the frame before it waits, so the first entry is made during StartRoutine itself.
    /// Lists from routines started before any step therefore begin with 0, and n steps give n + 1
    /// entries.
    /// </summary>
    private static IEnumerator<Wait> Ticker(List<int> frames, Component owner)
    {
        while (true)
        {
            frames.Add(owner.Time.FrameCount);
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var frames = new List<int>();
        var r = owner.StartRoutine(Ticker(frames, owner));
        host.Step(2);
        host.World.Destroy(owner.Object);
        Assert.True(r.IsRunning); // destroy is deferred
        // Frame 3 still runs the routine because the destroy takes effect at its end; frames 4 and
        // 5 must then add nothing.
        host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
        // The scheduler must also let go of the routine, not merely skip it.
        Assert.Equal(0, host.World.Routines.Count);
    }

    [Fact]
    public void Deactivating_the_object_stops_routines_for_good_but_disabling_the_component_does_not()
    {
        using var host = new HeadlessHost();
        var a = host.World.Create("a").AddComponent<Plain>();
        var b = host.World.Create("b").AddComponent<Plain>();
        var aFrames = new List<int>();
        var bFrames = new List<int>();
        var ra = a.StartRoutine(Ticker(aFrames, a));
        var rb = b.StartRoutine(Ticker(bFrames, b));
        host.Step(1);
        // Deactivating ends the routine, while disabling only the component leaves its routine
        // running; two frames in this state show the difference.
        a.Object.SetActive(false);
        b.Enabled = false;
        host.Step(2);
        // Reactivating must not bring the old routine back: after another step its list still ends
        // at frame 1.
        a.Object.SetActive(true);
        host.Step(1);
        Assert.False(ra.IsRunning);
        Assert.Equal(new[] { 0, 1 }, aFrames);
        Assert.True(rb.IsRunning);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, bFrames);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_routines_of_its_children()
    {
        using var host = new HeadlessHost();
        var parent = host.World.Create("parent");
        var child = host.World.Create("child", parent.Transform).AddComponent<Plain>();
        var r = child.StartRoutine(Forever());
        // No step follows, so the stop has to reach the child's routines within the SetActive
        // call.
        parent.SetActive(false);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Stop_one_routine_or_all_of_an_owner()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var other = host.World.Create("other").AddComponent<Plain>();
        var one = new List<int>();
        var two = new List<int>();
        var three = new List<int>();
        var r1 = owner.StartRoutine(Ticker(one, owner));
        var r2 = owner.StartRoutine(Ticker(two, owner));
        var r3 = other.StartRoutine(Ticker(three, other));
        host.Step(1);
        // Only the first routine may end here; its sibling on the same owner goes on through frame
        // 2.
        owner.StopRoutine(r1);
        host.Step(1);
        owner.StopAllRoutines();
        host.Step(1);
        // Each list ends with the last frame its routine lived through: 1 for the one stopped
        // singly, 2 for the one stopped with the rest of its owner's, 3 for the other owner's.
        Assert.Equal(new[] { 0, 1 }, one);
        Assert.Equal(new[] { 0, 1, 2 }, two);
        Assert.Equal(new[] { 0, 1, 2, 3 }, three);
        Assert.False(r2.IsRunning);
        Assert.True(r3.IsRunning);
        Assert.Equal(1, host.World.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_logs_one_error_and_ends_only_itself()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var owner = host.World.Create("Thrower").AddComponent<Plain>();
        var frames = new List<int>();
        IEnumerator<Wait> Faulty()
        {
            // The wait puts the exception into the scheduler's phase on frame 1 instead of inside
            // the StartRoutine call.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var bad = owner.StartRoutine(Faulty());
        // Shares the owner with the throwing routine and is started after it, so it would miss
        // frames if the exception broke off the phase or stopped the whole owner.
        var good = owner.StartRoutine(Ticker(frames, owner));
        host.Step(3);
        // Three frames but one error: the routine ended when it threw and is not resumed again.
        var error = Assert.Single(log.Errors);
        Assert.Contains("boom", error);
        Assert.Contains("'Thrower'", error);
        Assert.Contains(nameof(Plain), error);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
    }

    [Fact]
    public void A_routine_runs_synchronously_up_to_its_first_wait()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var log = new List<string>();
        IEnumerator<Wait> Body()
        {
            log.Add("before");
            yield return Wait.NextFrame;
            log.Add("after");
        }
        // A body without any wait finishes inside StartRoutine, so its handle is never seen
        // running.
        var finished = owner.StartRoutine(Empty());
        owner.StartRoutine(Body());
        // No step is made, so what has been logged came from the StartRoutine call alone.
        Assert.Equal(new[] { "before" }, log);
        Assert.False(finished.IsRunning);
    }

    private static IEnumerator<Wait> Empty()
    {
        // Makes the method an iterator that ends on the first MoveNext.
        yield break;
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_runs_nothing()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        owner.Object.SetActive(false);
        bool ran = false;
        IEnumerator<Wait> Body()
        {
            ran = true;
            yield break;
        }
        // The start is refused with one warning and no exception, and the caller still gets a
        // handle, one that is not running.
        var r = owner.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(r.IsRunning);
        Assert.Single(log.Warnings);
    }

    /// <summary>A body made once and begun again: one wait, then a mark of the frame it resumed on.</summary>
    private sealed class KeptBody : IEnumerator<Wait>
    {
        private readonly Component _owner;
        private readonly Wait _wait;
        /// <summary>
        /// Counts the MoveNext calls since the last start; 0 means the body has not begun.
        /// </summary>
        private int _step;
        /// <summary>
        /// Room for 8 entries is reserved up front, so noting a frame does not grow the list in
        /// these tests.
        /// </summary>
        public readonly List<int> ResumedAt = new(8);

        public KeptBody(Component owner, Wait wait)
        {
            _owner = owner;
            _wait = wait;
        }

        /// <summary>
        /// Rewinds the body and returns it, so it can be passed straight to RunRoutine without
        /// creating an iterator. Earlier entries in ResumedAt stay, so they build up over several
        /// starts.
        /// </summary>
        public KeptBody Again()
        {
            _step = 0;
            return this;
        }

        public Wait Current => _wait;
        object System.Collections.IEnumerator.Current => _wait;

        public bool MoveNext()
        {
            // The first call finds 0 and returns true, which hands out the wait. The second finds
            // 1, leaves 2 behind, notes the frame and returns false to end the body. Further calls
            // pass 2 and note nothing.
            if (_step++ == 0) return true;
            if (_step == 2) ResumedAt.Add(_owner.Time.FrameCount);
            return false;
        }

        public void Reset() => _step = 0;
        /// <summary>
        /// Nothing to release, so the body can be started again even after being disposed.
        /// </summary>
        public void Dispose() { }
    }

    [Fact]
    public void An_unheld_routine_runs_as_a_held_one_and_its_record_is_reused_once_it_ended()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var scheduler = host.World.Routines;
        var held = new List<int>();
        var body = new KeptBody(owner, Wait.Seconds(0.1f));
        host.Step(3);
        // Both start on frame 3 with the same wait, so they must resume on the same frame, 10.
        owner.StartRoutine(Once(Wait.Seconds(0.1f), held, owner));
        owner.RunRoutine(body.Again());
        host.Step(20);
        Assert.Equal(new[] { ResumeFrame(3, 100_000) }, held);
        Assert.Equal(held, body.ResumedAt);
        // Two routines have ended but one record is free: that of RunRoutine, whose caller keeps
        // no handle to it.
        Assert.Equal((0, 1), (scheduler.Count, scheduler.FreeCount));

        // The next start takes the ended record: nothing allocated for it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Again creates nothing, so any bytes counted here would come from the scheduler.
        owner.RunRoutine(body.Again());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 1, 0), (allocated, scheduler.Count, scheduler.FreeCount));
        host.Step(20);
        // The second start is made on frame 23, after 3 + 20 steps, and 7 frames later it resumes
        // on 30.
        Assert.Equal(new[] { held[0], ResumeFrame(23, 100_000) }, body.ResumedAt);
    }

    [Fact]
    public void An_unheld_routine_of_a_destroyed_or_inactive_owner_never_resumes_and_its_record_serves_the_next()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var gone = host.World.Create("gone").AddComponent<Plain>();
        var other = host.World.Create("other").AddComponent<Plain>();
        var sleeping = host.World.Create("sleeping").AddComponent<Plain>();
        sleeping.Object.SetActive(false);
        var scheduler = host.World.Routines;
        var goneBody = new KeptBody(gone, Wait.Seconds(0.1f));
        var otherBody = new KeptBody(other, Wait.Seconds(0.1f));
        var sleepingBody = new KeptBody(sleeping, Wait.NextFrame);

        // The inactive owner's body is never begun, but a record was taken for it and goes
        // straight back to the spares.
        sleeping.RunRoutine(sleepingBody.Again());
        Assert.Equal((0, 1), (scheduler.Count, scheduler.FreeCount));
        Assert.Single(log.Warnings);

        gone.RunRoutine(goneBody.Again()); // takes the record the inactive owner's start left
        host.World.Destroy(gone.Object);
        host.Step(2);
        // One spare, not two: the destroyed owner's routine used the existing record and gave it
        // back.
        Assert.Equal((0, 1), (scheduler.Count, scheduler.FreeCount));

        // Takes the same record a third time. Nothing left from its earlier owners may show:
        // neither of their bodies may be resumed through it.
        other.RunRoutine(otherBody.Again());
        // Runs well past frame 7, when the destroyed owner's wait would have been over, so its
        // empty list shows that the routine was dropped and not just late.
        host.Step(20);
        Assert.Empty(goneBody.ResumedAt);
        Assert.Empty(sleepingBody.ResumedAt);
        Assert.Single(otherBody.ResumedAt);
        Assert.Equal((0, 1), (scheduler.Count, scheduler.FreeCount));
    }

    // An owner whose unheld routine ended, then destroyed: only the scheduler's spare record could still hold it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference EndedThenGone(HeadlessHost host)
    {
        var owner = host.World.Create("o").AddComponent<Plain>();
        owner.RunRoutine(new KeptBody(owner, Wait.Seconds(0.1f)).Again());
        // 20 frames outlast the 7 of the wait, so the routine ends by itself before its owner is
        // destroyed.
        host.Step(20);
        host.World.Destroy(owner.Object);
        host.Step(2);
        // Makes sure a spare record does exist; without one the collection test would prove
        // nothing.
        Assert.Equal(1, host.World.Routines.FreeCount);
        // A weak reference lets the caller ask about the object without keeping it alive.
        return new WeakReference(owner.Object);
    }

    [Fact]
    public void A_spare_routine_record_keeps_no_scene_object_alive()
    {
        // A battle's hit effects end their routines; the scene that held them must be collectable.
        using var host = new HeadlessHost();
        // The owner is created in a separate, non-inlined method so that no local of this one
        // still refers to it during the collection.
        var gone = EndedThenGone(host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass reclaims objects that the first had to keep until their finalizers had
        // run.
        GC.Collect();
        // The host is disposed only after this check, so its scheduler and the spare record are
        // still there; a reference left in the record would keep the object alive.
        Assert.False(gone.IsAlive);
    }
}
