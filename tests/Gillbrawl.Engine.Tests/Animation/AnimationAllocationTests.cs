/*
 * Measures that running animators allocate no managed memory once a scene has settled. Fighter
 * builds one controller that uses sprite, curve, active and root motion tracks, events, a state
 * behaviour and a second layer, and twenty objects share it. Driver changes their parameters every
 * frame while Counter receives the events. The test first runs the scene to warm it up, then
 * compares the thread's allocated bytes before and after a thousand more frames.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

[Collection(Support.AllocationCollection.Name)]
public class AnimationAllocationTests
{
    private sealed class Counter : Component
    {
        public int Strikes;
        public int Total;

        [Bindable] public void Strike() => Strikes++;
        [Bindable] public void Add(int n) => Total += n;
    }

    /// <summary>
    /// Puts a state behaviour's update, and its read of the animator's time, into the measured
    /// frames.
    /// </summary>
    private sealed class Idler : StateBehaviour
    {
        public float Seen;
        public override void OnStateUpdate(Animator animator, int layer) => Seen = animator.NormalizedTime;
    }

    // Drives the machine the way fighters do: parameters by name every frame, triggers now and then.
    private sealed class Driver : Component
    {
        public Animator? Animator;
        public TimelinePlayer? Player;
        public int Phase;

        protected internal override void OnFrame()
        {
            // Phase shifts the schedule per object so the twenty do not act together: with phase 0
            // the Attack trigger falls on frame 37, with phase 7 on frame 30.
            int f = Time.FrameCount + Phase;
            // Runs from 0 to 4.9 in steps of 0.1. Swim takes its speed from this parameter, so it
            // is played at many speeds, standing still included.
            Animator!.SetFloat("Stack1", (f % 50) / 10f);
            Animator.SetBool("Moving", f % 90 < 45);
            if (f % 37 == 0) Animator.SetTrigger("Attack");
            if (f % 101 == 0) Animator.Play("Hurt");
            // Gives only 0, 1 or 2, while the any-state transition to Hurt asks for 7: that
            // condition is there to be tested but is never met from here.
            if (Animator.IsTag("Unmove")) Animator.SetInteger("Form", f % 3);
            if (Player != null && f % 120 == 0) Player.Play();
        }
    }

    private static AnimatorController Fighter()
    {
        var pics = Enumerable.Range(0, 4).Select(i => new Picture { Name = "frame" + i }).ToArray();
        var idle = Clip(0.5f, loop: true, "Idle");
        idle.Sprites.Add(new SpriteTrack { Path = "Body", Keys = pics.Select((p, i) => new SpriteKey { Time = i * 0.125f, Picture = p }).ToList() });
        // The last key repeats the first, so the tail swings from -8 to 8 and back without a jump
        // where the clip loops.
        idle.Curves.Add(new CurveTrack { Path = "Body/Tail", Property = CurveProperty.Rotation, Keys = { new CurveKey { Time = 0, Value = -8 }, new CurveKey { Time = 0.25f, Value = 8 }, new CurveKey { Time = 0.5f, Value = -8 } } });
        idle.Curves.Add(new CurveTrack { Path = "Body", Property = CurveProperty.ColorA, Keys = { new CurveKey { Time = 0, Value = 1 }, new CurveKey { Time = 0.5f, Value = 0.8f } } });
        idle.Events.Add(new ClipEvent { Time = 0.25f, Method = "Add", Arg = EventArgKind.Int, IntArg = 1 });
        var swim = Clip(0.75f, loop: true, "Swim");
        swim.RootMotion.Add(new VelocityKey { Time = 0, X = 1 });
        swim.RootMotion.Add(new VelocityKey { Time = 0.75f, X = 3, Y = 0.5f });
        swim.Active.Add(new ActiveTrack { Path = "Bubble", Keys = { new ActiveKey { Time = 0, Active = true }, new ActiveKey { Time = 0.5f, Active = false } } });
        var attack = Clip(0.4f, loop: false, "Attack");
        attack.Events.Add(new ClipEvent { Time = 0f, Method = "Strike" });
        attack.Events.Add(new ClipEvent { Time = 0.2f, Method = "Add", Arg = EventArgKind.Int, IntArg = 10 });
        attack.RootMotion.Add(new VelocityKey { Time = 0, X = 6 });
        // Attack comes before Swim in the list, and both can hold in the same frame when the
        // trigger falls while Moving is true.
        var idleState = State("Idle", idle, "", To("Attack", If("Attack")), To("Swim", If("Moving")));
        idleState.Behaviours.Add(new Idler());
        var swimState = State("Swim", swim, "", To("Attack", If("Attack")), To("Idle", IfNot("Moving")));
        swimState.SpeedParameter = "Stack1";
        var c = Controller(new[] { Trigger("Attack"), Bool("Moving"), Float("Stack1", 1), Int("Form") },
            new List<AnimatorTransition> { To("Hurt", Cond("Form", ConditionMode.Equals, 7)) },
            idleState, swimState,
            State("Attack", attack, "Unmove", AfterExit("Idle", 1f)),
            State("Hurt", Clip(0.3f, loop: false, "Hurt"), "", AfterExit("Idle", 1f)));
        var fins = Clip(0.25f, loop: true, "Fins");
        fins.Curves.Add(new CurveTrack { Path = "Body/Fin", Property = CurveProperty.ScaleY, Keys = { new CurveKey { Time = 0, Value = 1 }, new CurveKey { Time = 0.25f, Value = 0.6f } } });
        // Names no default state; Flap is the only one the layer has.
        c.Layers.Add(new AnimatorLayer { Name = "Fins", States = { State("Flap", fins) } });
        return c;
    }

    private static void Step(EngineHost host, int frames)
    {
        for (int i = 0; i < frames; i++) host.Tick(HeadlessHost.DefaultFrameTicks);
    }

    [Fact]
    public void A_steady_scene_of_twenty_animators_allocates_nothing_per_frame()
    {
        // Null devices: the recording draw device of the headless host copies its command list
        // every frame, which is test machinery, not the frame.
        var host = new EngineHost(new HostOptions { Random = new GameRandom(7) });
        var controller = Fighter();
        var timeline = new Timeline
        {
            Activations = { new TimelineActivation { Path = "Bubble", Start = 0.1f, End = 0.3f } },
            Animations = { new TimelineAnimation { Path = "", Time = 0.2f, State = "Hurt" } },
            Markers = { new TimelineMarker { Time = 0.25f, Method = "Strike" } },
        };
        var counters = new List<Counter>();
        for (int i = 0; i < 20; i++)
        {
            // The child names created below must match the track paths in Fighter, such as
            // "Body/Tail" and "Bubble", for those tracks to have something to move.
            var a = Animated(host.World, controller, "Fish" + i);
            a.ApplyRootMotion = true;
            // Every second object is mirrored, so root motion and curves also run under a negative
            // scale.
            a.Transform.LocalScale = new Vector3(i % 2 == 0 ? 1 : -1, 1, 1);
            var body = host.World.Create("Body", a.Transform);
            body.AddComponent<SpriteRenderer>();
            host.World.Create("Tail", body.Transform);
            host.World.Create("Fin", body.Transform);
            host.World.Create("Bubble", a.Transform);
            counters.Add(a.Object.AddComponent<Counter>());
            var driver = a.Object.AddComponent<Driver>();
            driver.Animator = a;
            driver.Phase = i * 7;
            // Only the first four objects get a timeline, so Driver has to allow for a missing
            // Player.
            if (i < 4)
            {
                driver.Player = a.Object.AddComponent<TimelinePlayer>();
                driver.Player.Timeline = timeline;
            }
        }
        Step(host, 400); // every state, transition and timeline cue has run once

        // Summed before the byte count is read, because the LINQ call allocates and would be
        // charged to the frames.
        int strikesBefore = counters.Sum(c => c.Strikes);
        // Counts this thread alone, so the frames have to run on the thread that reads it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(host, 1000);
        // Taken before Shutdown and the assertions, whose own allocations must not be included.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Shutdown();

        Assert.Equal(0, allocated);
        // Guards against passing on a scene that has gone idle. In whole numbers 20 * 1000 / 37 /
        // 2 is 270, about half of one Attack trigger per object every 37 frames.
        Assert.True(counters.Sum(c => c.Strikes) - strikesBefore > 20 * 1000 / 37 / 2, "the scene kept attacking");
    }
}
