/*
 * Checks the two showcase components, the scripted driver and the swimmer, on a small fish built
 * in code instead of a loaded scene. Each test gets its fish from Rig, which hangs the component
 * under test on a child of the animated root, then steps a headless host and reads the result from
 * the root's state name, position and scale. Time is counted in frames of 1/64 s, so the waits and
 * speeds given to a component turn into exact frame numbers or narrow ranges.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Game.Showcase;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Game.Tests.Showcase;

public class ShowcaseComponentTests
{
    /// <summary>
    /// Attack and Hurt1 are half-second clips that do not loop and fall back to Idle at their end.
    /// No transition leads into Hurt1, so a test sees it only when something plays it by name.
    /// Speed crossing 0.1 switches between Idle and Locomotion.
    /// </summary>
    private static AnimatorController Fighter() => Controller(
        new[] { Trigger("Attack"), Float("Speed") },
        State("Idle", Clip(), "", To("Attack", If("Attack")), To("Locomotion", Cond("Speed", ConditionMode.Greater, 0.1f))),
        State("Locomotion", Clip(), "", To("Attack", If("Attack")), To("Idle", Cond("Speed", ConditionMode.Less, 0.1f))),
        State("Attack", Clip(0.5f, loop: false), "", AfterExit("Idle", 1f)),
        State("Hurt1", Clip(0.5f, loop: false), "", AfterExit("Idle", 1f)));

    /// <summary>A fish root with an animator and a child holding the showcase component, as the scenes hang them.</summary>
    private static (Animator Fish, T Showcase) Rig<T>(HeadlessHost host, float x, float facing) where T : Component, new()
    {
        var fish = Animated(host.World, Fighter());
        // Facing is the sign of the X scale: -1 gives a scale of -0.8, a fish looking left. The
        // component sits on the child, so the movement the tests read on the root shows that it
        // acts on its parent.
        fish.Transform.LocalPosition = new Vector3(x, 1, 0);
        fish.Transform.LocalScale = new Vector3(facing * 0.8f, 0.8f, 1);
        var child = host.World.Create("Showcase");
        child.Transform.SetParent(fish.Transform, keepWorld: false);
        return (fish, child.AddComponent<T>());
    }

    [Fact]
    public void The_driver_runs_its_steps_after_their_waits_in_order_and_loops()
    {
        using var host = new HeadlessHost();
        var (fish, driver) = Rig<ShowcaseDriver>(host, 0, 1);
        var sparks = host.World.Create("Sparks").AddComponent<ParticleEmitter>();
        // With no start of its own and no looping, the emitter holds only what the driver bursts.
        // The 5 s lifetime outlasts the 4.2 s run, so no particle dies before the count.
        sparks.PlayOnStart = false;
        sparks.Looping = false;
        sparks.Lifetime = new Vector2(5, 5);
        driver.Steps.Add(new ShowcaseStep { Wait = 0.5f, Trigger = "Attack" });
        driver.Steps.Add(new ShowcaseStep { Wait = 1f, Play = "Hurt1", Burst = sparks, Count = 12 });
        driver.Steps.Add(new ShowcaseStep { Wait = 0.5f });

        var entered = new List<(string, int)>();
        string last = "";
        for (int frame = 1; frame <= 64 * 4.2; frame++)
        {
            host.Step();
            // Only changes are recorded, with the frame they were first seen on. The empty
            // starting name makes the first state an entry too.
            if (fish.CurrentStateName != last) entered.Add((last = fish.CurrentStateName, frame));
        }

        // Attack at 0.5 s, Hurt1 1 s later, a rest of 0.5 s, then again from the top.
        Assert.Equal(new[] { "Idle", "Attack", "Idle", "Hurt1", "Idle", "Attack", "Idle", "Hurt1", "Idle" }, entered.Select(e => e.Item1));
        // One round lasts 0.5 + 1 + 0.5 = 2 s, or 128 frames. Attack falls on frame 32 and Hurt1
        // on 32 + 64 = 96; the second round adds 128 to each, giving 160 and 224.
        int[] at = entered.Where(e => e.Item1 != "Idle").Select(e => e.Item2).ToArray();
        // Frames of 1/64 s: the step runs on the frame its wait is over, and the animator follows in that frame.
        Assert.Equal(new[] { 32, 96, 160, 224 }, at);
        // Two rounds fit into the run, each with one burst of 12.
        Assert.Equal(24, sparks.ParticleCount);
    }

    [Fact]
    public void The_swimmer_swims_its_lane_turning_round_past_either_end()
    {
        using var host = new HeadlessHost();
        var (fish, swimmer) = Rig<ShowcaseSwimmer>(host, 0, 1);
        swimmer.SwimSpeed = 2f;
        swimmer.MinX = -3f;
        swimmer.MaxX = 3f;
        swimmer.DriftY = 0.25f;
        // The extremes start from the fish's own pose, x = 0 and y = 1, so they widen only by real
        // movement.
        float min = 0, max = 0, lowest = 1, highest = 1;
        int turns = 0;
        float facing = 1;
        for (int frame = 0; frame < 64 * 12; frame++)
        {
            host.Step();
            var p = fish.Transform.Position;
            (min, max) = (Math.Min(min, p.X), Math.Max(max, p.X));
            (lowest, highest) = (Math.Min(lowest, p.Y), Math.Max(highest, p.Y));
            float now = MathF.Sign(fish.Transform.LocalScale.X);
            // A sign of 0 means the X scale is passing through zero in a turn and counts as no
            // direction; without that check one turn could be counted twice.
            if (now != facing && now != 0) (turns, facing) = (turns + 1, now);
        }
        Assert.Equal(2f, fish.GetFloat("Speed"));
        Assert.Equal("Locomotion", fish.CurrentStateName);
        // 12 s at 2 units a second over a 6-unit lane: three or four turns, never far past an end.
        Assert.InRange(turns, 3, 4);
        // Each range demands that the end is reached and allows 0.6 units beyond it for the turn.
        // From the middle, ideal turns come at 1.5, 4.5, 7.5 and 10.5 s; time lost in turning may
        // push the last one out of the run.
        Assert.InRange(min, -3.6f, -3f);
        Assert.InRange(max, 3f, 3.6f);
        Assert.Equal(0.8f, MathF.Abs(fish.Transform.LocalScale.X), 3);
        // A drift of 0.25 around the starting height of 1 gives 0.75 to 1.25, with 0.05 of slack.
        Assert.InRange(lowest, 0.7f, 0.8f);
        Assert.InRange(highest, 1.2f, 1.3f);
    }

    [Fact]
    public void A_swimmer_holding_its_place_swims_back_after_a_push_without_turning()
    {
        using var host = new HeadlessHost();
        var (fish, swimmer) = Rig<ShowcaseSwimmer>(host, 2, -1);
        // A lane of no width makes the swimmer hold its place. The fish starts at x = 2 and must
        // stay there, not go to 0, so the bounds count from where it started.
        swimmer.MinX = swimmer.MaxX = 0;
        swimmer.SwimSpeed = 1f;
        swimmer.DriftY = 0;
        host.Step(10);
        Assert.Equal(2f, fish.Transform.Position.X, 3);
        Assert.Equal("Idle", fish.CurrentStateName);

        // The push leaves 1.5 units to swim at 1 unit a second, which the following 2 s cover with
        // time to stop. Home lies to the right while the fish faces left, so an unchanged scale of
        // -0.8 shows that it came back without turning.
        fish.Transform.Position = new Vector3(0.5f, 1, 0);
        host.Step(5);
        Assert.Equal("Locomotion", fish.CurrentStateName);
        host.RunSeconds(2f);
        // Home is near enough within 0.05 units: it stops there and hovers.
        Assert.InRange(fish.Transform.Position.X, 1.95f, 2f);
        Assert.Equal("Idle", fish.CurrentStateName);
        Assert.Equal(-0.8f, fish.Transform.LocalScale.X);
    }

    [Fact]
    public void A_swimmer_with_a_controller_of_its_own_puts_it_on_the_fish_and_leaves_moving_to_root_motion()
    {
        using var host = new HeadlessHost();
        var (fish, swimmer) = Rig<ShowcaseSwimmer>(host, 0, -1);
        var cruise = Clip(1f, loop: true, "cruise");
        // The clip's velocity is positive and the fish faces left, so the root motion has to be
        // mirrored to carry it towards negative X. With swim speed and drift at 0 nothing else
        // moves it.
        cruise.RootMotion.Add(new VelocityKey { Time = 0, X = 1.5f });
        // The controller goes to the swimmer, not the fish. Fighter has no Cruise state, so seeing
        // that name on the fish proves the swap.
        swimmer.Controller = Controller(new AnimatorParameter[0], State("Cruise", cruise));
        swimmer.SwimSpeed = 0;
        swimmer.DriftY = 0;
        fish.ApplyRootMotion = true;
        host.RunSeconds(2f);
        Assert.Equal("Cruise", fish.CurrentStateName);
        // Facing left, 1.5 units a second (the first frame enters the state).
        Assert.InRange(fish.Transform.Position.X, -3f, -2.9f);
    }
}
