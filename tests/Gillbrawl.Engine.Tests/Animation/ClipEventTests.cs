/*
 * Checks when the events on an animation clip fire and which components they call. Swimmer
 * supplies the three-event clip used by the timing tests, while the others build their own clip
 * with the argument, fault or receiver they need. Events name a method, and recorder components on
 * the animator's object log the calls in order for the asserts. Frames are 1/64 s and the first
 * one enters the state at time zero, so time-zero events fire on it; Evaluate is used where a test
 * needs a step of a chosen length.
 */
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

public class ClipEventTests
{
    // A 1 s clip with events at 0, 0.25 and 0.5.
    private static (Animator Animator, CallRecorder Recorder) Swimmer(HeadlessHost host, bool loop)
    {
        // The events are added out of time order, so a test that sees them in order proves that
        // they are sorted by time and not simply run as listed.
        var clip = Clip(1f, loop);
        clip.Events.Add(Event(0.5f, "Hit"));
        clip.Events.Add(Event(0f, "Start0"));
        clip.Events.Add(Event(0.25f, "Swing"));
        // The state can transition to itself on "Again", which lets a test re-enter it while it is
        // playing.
        var a = Animated(host.World, Controller(new[] { Trigger("Again") }, State("Swim", clip, "", To("Swim", If("Again")))));
        return (a, a.Object.AddComponent<CallRecorder>());
    }

    [Fact]
    public void Events_fire_once_per_pass_in_time_order_and_again_on_every_loop()
    {
        using var host = new HeadlessHost();
        var (a, rec) = Swimmer(host, loop: true);
        a.Frames(1);
        Assert.Equal(new[] { "Start0" }, rec.Calls);
        a.Frames(16); // t = 0.25 exactly
        Assert.Equal(new[] { "Start0", "Swing" }, rec.Calls);
        a.Frames(48); // t = 1: the loop's start
        Assert.Equal(new[] { "Start0", "Swing", "Hit", "Start0" }, rec.Calls);
        // Two more seconds bring the time to 3. "Hit" and "Swing" have then fired in three passes,
        // while "Start0" has fired at 0, 1, 2 and 3, so it is one ahead.
        a.Frames(64 * 2);
        Assert.Equal(3, rec.Count("Hit"));
        Assert.Equal(3, rec.Count("Swing"));
        Assert.Equal(4, rec.Count("Start0"));
    }

    /// <summary>
    /// 192 frames run nearly 3 s, well past the end of the 1 s clip. Holding at the end must not
    /// fire anything again.
    /// </summary>
    [Fact]
    public void A_clip_played_once_fires_its_events_once()
    {
        using var host = new HeadlessHost();
        var (a, rec) = Swimmer(host, loop: false);
        a.Frames(64 * 3);
        Assert.Equal(new[] { "Start0", "Swing", "Hit" }, rec.Calls);
    }

    [Theory]
    // first step, big step, calls expected after both (loop of 1 s: events at 0, 0.25, 0.5)
    [InlineData(0.1f, 2.6f, 2, 3, 3)]   // 0.1 -> 2.7: loops at 1 and 2
    [InlineData(0.25f, 0.25f, 0, 0, 1)] // the event at 0.25 fires on reaching it, not again when leaving it
    [InlineData(0.3f, 0.7f, 1, 0, 1)]   // exactly onto the loop's start
    public void A_big_frame_fires_every_event_it_skips(float first, float big, int start0, int swing, int hit)
    {
        using var host = new HeadlessHost();
        var (a, rec) = Swimmer(host, loop: true);
        // Enters the state with a step of zero, which fires "Start0". Clearing the list afterwards
        // leaves only the calls made by the two steps under test.
        a.Evaluate(0);
        rec.Calls.Clear();
        a.Evaluate(first);
        a.Evaluate(big);
        Assert.Equal(start0, rec.Count("Start0"));
        // The row's swing count covers the big step only, so a "Swing" already reached by the
        // first step is added. In the second row, 0.25 reaches it once and leaving from 0.25 adds
        // 0, giving 1 in total.
        Assert.Equal(swing + (first >= 0.25f ? 1 : 0), rec.Count("Swing"));
        Assert.Equal(hit + (first >= 0.5f ? 1 : 0), rec.Count("Hit"));
    }

    /// <summary>
    /// A step of 1.3 s crosses 0.25, 0.5, the loop start at 1 and 1.25. The calls must come in that
    /// order across the loop boundary, not grouped by event. The leading "Start0" comes from
    /// entering.
    /// </summary>
    [Fact]
    public void Events_in_one_big_frame_keep_time_order()
    {
        using var host = new HeadlessHost();
        var (a, rec) = Swimmer(host, loop: true);
        a.Evaluate(0);
        a.Evaluate(1.3f);
        Assert.Equal(new[] { "Start0", "Swing", "Hit", "Start0", "Swing" }, rec.Calls);
    }

    /// <summary>
    /// Eight frames reach only 7/64 s, before "Swing" at 0.25. The trigger then restarts the state,
    /// so the second "Start0" can only come from entering again, as the clip does not loop.
    /// </summary>
    [Fact]
    public void Reentering_a_state_fires_its_time_zero_events_again()
    {
        using var host = new HeadlessHost();
        var (a, rec) = Swimmer(host, loop: false);
        a.Frames(8);
        a.SetTrigger("Again");
        a.Frames(1);
        Assert.Equal(new[] { "Start0", "Start0" }, rec.Calls);
    }

    /// <summary>
    /// 200 frames cover three full loops, so the time-zero event as well as the later ones had
    /// several chances to fire.
    /// </summary>
    [Fact]
    public void Events_are_off_while_fire_events_is_off()
    {
        using var host = new HeadlessHost();
        var (a, rec) = Swimmer(host, loop: true);
        a.FireEvents = false;
        a.Frames(200);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void Arguments_reach_the_operation_and_every_component_that_has_it_is_called()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Bubble");
        var clip = Clip(1f, loop: false);
        // Five events share the time 0.1 and differ in argument kind. The expected list has them
        // in the order they were added, so this also fixes the order of events with equal times.
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Shoot", Arg = EventArgKind.Int, IntArg = 2 });
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Charge", Arg = EventArgKind.Float, FloatArg = 1.5f });
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Say", Arg = EventArgKind.Text, TextArg = "hai" });
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Toggle", Arg = EventArgKind.Flag, FlagArg = true });
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Spawn", Arg = EventArgKind.Reference, ReferenceArg = template });
        clip.Events.Add(Event(0.2f, "Hit"));
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Cast", clip)));
        var first = a.Object.AddComponent<CallRecorder>();
        var other = a.Object.AddComponent<OtherReceiver>();
        // A second recorder on the same object must receive the identical calls: an event does not
        // stop at the first component that has the method.
        var second = a.Object.AddComponent<CallRecorder>();
        a.Frames(64);
        var expected = new[] { "Shoot(2)", "Charge(1.5)", "Say(hai)", "Toggle(True)", "Spawn(Bubble)", "Hit" };
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
        Assert.Equal(1, other.Hits);
    }

    /// <summary>
    /// Both events are due in the same frame and the faulty one comes first. "Hit" must still be
    /// called, and the logged error must name component and method and include the failure's own
    /// message.
    /// </summary>
    [Fact]
    public void A_faulty_operation_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var clip = Clip(1f, loop: false);
        clip.Events.Add(Event(0.1f, "Fail"));
        clip.Events.Add(Event(0.1f, "Hit"));
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Cast", clip)));
        var rec = a.Object.AddComponent<CallRecorder>();
        a.Frames(20);
        Assert.Equal(new[] { "Hit" }, rec.Calls);
        Assert.Contains(log.Errors, e => e.Contains("CallRecorder.Fail") && e.Contains("boom"));
    }

    [Fact]
    public void An_event_nobody_hears_is_logged_once()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var clip = Clip(0.25f, loop: true);
        clip.Events.Add(Event(0.1f, "Nobody"));
        // The recorder has a "Shoot" that takes an int, as the argument test shows. A text
        // argument does not match it, so the event counts as unheard and the warning states the
        // kind.
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Shoot", Arg = EventArgKind.Text, TextArg = "wrong kind" });
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Loop", clip)));
        a.Object.AddComponent<CallRecorder>();
        // 64 frames run through the 0.25 s loop almost four times and pass 0.1 four times.
        // Assert.Single therefore proves that a repeated miss is reported once per event.
        a.Frames(64);
        Assert.Single(log.Warnings, w => w.Contains("'Nobody'"));
        Assert.Single(log.Warnings, w => w.Contains("'Shoot' (Text)"));
    }

    /// <summary>
    /// Optional only silences the warning. "Hit" is reached at 0.1, 0.35, 0.6 and 0.85 s, which
    /// gives the four calls below.
    /// </summary>
    [Fact]
    public void An_optional_event_nobody_hears_is_silent_and_still_reaches_whoever_has_it()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var clip = Clip(0.25f, loop: true);
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Nobody", Optional = true });
        clip.Events.Add(new ClipEvent { Time = 0.1f, Method = "Hit", Optional = true });
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Loop", clip)));
        var recorder = a.Object.AddComponent<CallRecorder>();
        a.Frames(64);
        Assert.Empty(log.Warnings);
        Assert.Equal(4, recorder.Calls.Count(c => c == "Hit"));
    }

    /// <summary>
    /// Both copies come from one template and play the same time-zero event. The display-only copy
    /// still has its receiver component, but the event does not call it, while the live copy gets
    /// exactly one call.
    /// </summary>
    [Fact]
    public void A_display_only_copy_does_not_call_its_suppressed_behaviours()
    {
        using var host = new HeadlessHost();
        var clip = Clip(1f, loop: false);
        clip.Events.Add(Event(0f, "Hit"));
        var template = new SceneObject("Fish");
        template.AddComponent<Animator>().Controller = Controller(new AnimatorParameter[0], State("Idle", clip));
        template.AddComponent<OtherReceiver>();
        var shown = host.World.InstantiateDisplayOnly(template, null);
        var live = host.World.Instantiate(template);
        host.Step(2);
        Assert.Equal(0, shown.GetComponent<OtherReceiver>()!.Hits);
        Assert.Equal(1, live.GetComponent<OtherReceiver>()!.Hits);
    }

    /// <summary>Two routines an event may name: each records its start, waits a frame, then its end.</summary>
    public sealed class RoutineReceiver : Component
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// An iterator's body does not run when the method is merely called. A recorded start
        /// therefore proves that the routine was really started, and a recorded end that it was
        /// resumed after its wait.
        /// </summary>
        [Bindable]
        public IEnumerator<Wait> Fire(int i)
        {
            Calls.Add("Fire(" + i + ") start");
            yield return Wait.NextFrame;
            Calls.Add("Fire(" + i + ") end");
        }

        [Bindable]
        public IEnumerator<Wait> Flash()
        {
            Calls.Add("Flash start");
            yield return Wait.NextFrame;
            Calls.Add("Flash end");
        }
    }

    [Fact]
    public void An_event_naming_a_routine_starts_it_on_its_component()
    {
        using var host = new HeadlessHost();
        var clip = Clip(1f, false);
        var fire = Event(0f, "Fire", EventArgKind.Int);
        fire.IntArg = 2;
        clip.Events.Add(fire);
        clip.Events.Add(Event(0.5f, "Flash"));
        var a = Animated(host.World, Controller(Array.Empty<AnimatorParameter>(), State("Cast", clip, "")));
        var rec = a.Object.AddComponent<RoutineReceiver>();

        host.Step();
        // The list is copied because the recorder keeps adding to it. The copy shows that the
        // routine ran up to its first wait within the frame of the event, and no further.
        var afterFirst = new List<string>(rec.Calls);
        // Brings the clip to 60/64 s, past "Flash" at 0.5 with enough frames left for its wait to
        // end.
        host.Step(60);

        Assert.Equal(new[] { "Fire(2) start" }, afterFirst);
        Assert.Equal(new[] { "Fire(2) start", "Fire(2) end", "Flash start", "Flash end" }, rec.Calls);
    }
}
