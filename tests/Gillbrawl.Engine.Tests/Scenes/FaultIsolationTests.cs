/*
 * Pins how the engine contains exceptions thrown by game code. By default a fault in a component
 * step, routine, event handler, engine system or posted call is logged as an error and the frame
 * goes on; with failFast it comes out of Step as the exception itself. Faulty throws at the place
 * named by its FailIn field, and Counter components around it show whether the others kept
 * running. Tests that expect logged faults open Log.Capture before the host, so the capture is in
 * place before anything can fail.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

public class FaultIsolationTests
{
    /// <summary>Throws in the one step named by <see cref="FailIn"/> (every time it runs), and counts the rest.</summary>
    public sealed class Faulty : Component
    {
        /// <summary>
        /// Must be set before the named step runs: for created and enabled that means on a
        /// template, for the later steps any time before the first Step.
        /// </summary>
        public string FailIn = "";
        public int Frames;
        public GameEvent<int> Hit;

        private void FailIf(string step)
        {
            if (FailIn == step) throw new InvalidOperationException("fault in " + step);
        }

        protected internal override void OnCreated() => FailIf("created");
        protected internal override void OnEnabled() => FailIf("enabled");

        protected internal override void OnStart()
        {
            FailIf("start");
            // The routine and event cases do not throw here; they set up a fault that comes later,
            // from Body or OnHit.
            if (FailIn == "routine") StartRoutine(Body());
            if (FailIn == "event") Hit += OnHit;
        }

        protected internal override void OnPhysicsStep() => FailIf("physics");

        protected internal override void OnFrame()
        {
            // Counted before the possible throw, so a failing frame still counts. The raise below
            // is skipped in that case.
            Frames++;
            FailIf("frame");
            Hit.Raise(Time.FrameCount);
        }

        protected internal override void OnLateFrame() => FailIf("late");
        protected internal override void OnDestroyed() => FailIf("destroyed");

        /// <summary>
        /// Gets past its first yield and throws when resumed. An iterator that has thrown is
        /// finished, so this fault comes once.
        /// </summary>
        private IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("fault in routine");
        }

        private void OnHit(int frame) => throw new InvalidOperationException("fault in event");
    }

    [Theory]
    [InlineData("created")]
    [InlineData("enabled")]
    [InlineData("start")]
    [InlineData("physics")]
    [InlineData("frame")]
    [InlineData("late")]
    [InlineData("routine")]
    [InlineData("event")]
    [InlineData("destroyed")]
    public void A_throwing_step_is_logged_with_object_and_component_and_the_frame_goes_on(string step)
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(frameTicks: 20_000); // one physics step a frame
        var before = host.World.Create("Before").AddComponent<Counter>();
        var proto = new SceneObject("Bad"); // a template, so creation steps see the field too
        proto.AddComponent<Faulty>().FailIn = step;
        proto.AddComponent<Counter>();
        // The copy receives FailIn from the template before its created and enabled steps run, so
        // those two cases can fail as well.
        var bad = host.World.Instantiate(proto);
        var faulty = bad.GetComponent<Faulty>()!;
        var sibling = bad.GetComponent<Counter>()!;
        var after = host.World.Create("After").AddComponent<Counter>();

        host.Step(2);
        // This case needs a third frame, since the destroy step runs at the end of the frame after
        // the request.
        if (step == "destroyed")
        {
            host.World.Destroy(bad);
            host.Step(1);
        }

        // Steps that run every frame fault every frame; each fault is one error line.
        int expectedErrors = step is "physics" or "frame" or "late" or "event" ? 2 : 1;
        // Over two frames, physics, frame, late and event give 2 errors. Created, enabled, start,
        // routine and destroyed give 1, the last of them in the third frame.
        Assert.Equal(expectedErrors, log.Errors.Count);
        Assert.All(log.Errors, error =>
        {
            Assert.Contains("fault in " + step, error);
            Assert.Contains("'Bad'", error);
            Assert.Contains(nameof(Faulty), error);
        });
        // 3 in the destroyed case and 2 otherwise. The sibling also reaches 3, because its steps
        // in the last frame run before the destroy.
        int frames = host.World.Time.FrameCount;
        // One counter was created before the faulty object, one sits on it and one came after, so
        // a fault that cut the pass short would show in one of them.
        foreach (var c in new[] { before, sibling, after })
        {
            Assert.Equal(1, c.Starts);
            Assert.Equal(frames, c.Frames);
            Assert.Equal(frames, c.Lates);
            Assert.Equal(frames, c.Physics);
        }
        // The faulty component itself carries on with its other steps.
        Assert.Equal(step == "destroyed" ? 3 : 2, faulty.Frames);
    }

    [Fact]
    public void Fail_fast_turns_a_step_fault_into_an_exception()
    {
        using var host = new HeadlessHost(failFast: true);
        host.World.Create("Bad").AddComponent<Faulty>().FailIn = "frame";
        // The exception reaches the caller with its own type and message, not wrapped in another.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step(1));
        Assert.Equal("fault in frame", e.Message);
    }

    [Fact]
    public void Fail_fast_reaches_routine_and_event_faults_too()
    {
        foreach (var step in new[] { "routine", "event" })
        {
            using var host = new HeadlessHost(failFast: true);
            host.World.Create("Bad").AddComponent<Faulty>().FailIn = step;
            // Three frames leave room for the routine to start, wait a frame and then throw.
            var e = Assert.Throws<InvalidOperationException>(() => host.Step(3));
            Assert.Equal("fault in " + step, e.Message);
        }
    }

    [Fact]
    public void Fail_fast_is_per_flow_and_off_by_default()
    {
        Assert.False(Faults.FailFast);
        using var log = Log.Capture();
        // Made without failFast, so the same fault that throws in the tests above is logged here,
        // once in each of the 2 frames.
        using var host = new HeadlessHost();
        host.World.Create("Bad").AddComponent<Faulty>().FailIn = "frame";
        host.Step(2);
        Assert.Equal(2, log.Errors.Count);
    }

    private sealed class FaultySystem : IEngineSystem
    {
        public void Animate(World world) => throw new InvalidOperationException("system fault");
    }

    [Fact]
    public void A_throwing_engine_system_is_logged_by_name_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        host.World.AddSystem(new FaultySystem());
        var c = host.World.Create("c").AddComponent<Counter>();
        host.Step(2);
        Assert.Equal(2, log.Errors.Count);
        // A system has no scene object to name, so the log line carries its type and the method
        // that failed.
        Assert.All(log.Errors, e => Assert.Contains(nameof(FaultySystem) + ".Animate", e));
        Assert.Equal(2, c.Lates);
    }

    [Fact]
    public void A_throwing_posted_call_is_logged()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        int ran = 0;
        host.World.Post(() => throw new InvalidOperationException("posted fault"));
        host.World.Post(() => ran++);
        // Both calls run in this one step: the first one's fault must not drop the second from the
        // queue.
        host.Step(1);
        Assert.Contains("posted fault", Assert.Single(log.Errors));
        Assert.Equal(1, ran);
    }
}
