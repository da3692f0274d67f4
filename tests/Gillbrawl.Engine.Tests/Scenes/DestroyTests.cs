/*
 * Pins when a destroy takes effect and what is left afterwards. A request marks its target, which
 * still steps and can be found until the end of the frame; then the object and its descendants are
 * disabled and destroyed. Each test builds its own HeadlessHost, asks for destroys directly or
 * through a small helper component, and advances with Step. Results are read from Counter's call
 * counts or from the lines in Trace, which begin with the frame number. Several expectations rest
 * on a default frame of 1/64 s, or 15,625 µs.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

public class DestroyTests
{
    /// <summary>Asks for the destroy of <see cref="Target"/> in its frame step on <see cref="OnFrameNumber"/>.</summary>
    private sealed class Killer : Component
    {
        public EngineObject? Target;
        public int OnFrameNumber = 1;

        protected internal override void OnFrame()
        {
            if (Time.FrameCount == OnFrameNumber) Destroy(Target);
        }
    }

    /// <summary>What a later component sees of a target asked to be destroyed earlier in the same frame.</summary>
    private sealed class Watcher : Component
    {
        public SceneObject? Target;
        public bool Alive, Destroying, Found, Scanned;

        /// <summary>
        /// Late steps come after the frame steps, so by now Killer has asked for the destroy but
        /// the frame has not ended.
        /// </summary>
        protected internal override void OnLateFrame()
        {
            // Keeps the flags as they were in frame 1; a later run would overwrite them once the
            // target is gone.
            if (Time.FrameCount != 1) return;
            Alive = Target.IsAlive();
            Destroying = Target.IsDestroying();
            Found = World.Find("target") == Target;
            foreach (var c in World.Scan<Counter>())
                if (c.Object == Target) Scanned = true;
        }
    }

    [Fact]
    public void A_destroy_takes_effect_at_the_end_of_the_frame_and_the_target_stays_findable_until_then()
    {
        using var host = new HeadlessHost();
        var target = host.World.Create("target");
        var counter = target.AddComponent<Counter>();
        host.World.Create("killer").AddComponent<Killer>().Target = target;
        var watcher = host.World.Create("watcher").AddComponent<Watcher>();
        watcher.Target = target;

        host.Step(1);

        Assert.True(watcher.Alive);
        Assert.True(watcher.Destroying);
        Assert.True(watcher.Found);
        Assert.True(watcher.Scanned);
        Assert.Equal(1, counter.Lates); // its own steps still ran in that frame
        Assert.False(target.IsAlive());
        Assert.False(counter.IsAlive());
        // Destroying covers the time between the request and the end of the frame; once the target
        // is dead it reads false again.
        Assert.False(target.IsDestroying());
        Assert.Null(host.World.Find("target"));
        Assert.Empty(EnumerateScan(host.World));
        // The dead counter gets no further steps, so its count stays at the 1 from the frame it
        // died in.
        host.Step(1);
        Assert.Equal(1, counter.Frames);
    }

    /// <summary>
    /// Includes inactive components, so an empty result means the counter has left the world and
    /// was not just filtered out as inactive.
    /// </summary>
    private static List<Counter> EnumerateScan(World w)
    {
        var list = new List<Counter>();
        foreach (var c in w.Scan<Counter>(includeInactive: true)) list.Add(c);
        return list;
    }

    [Fact]
    public void A_delayed_destroy_waits_that_much_scaled_time_and_not_while_time_is_stopped()
    {
        using var host = new HeadlessHost();
        var target = host.World.Create("target");
        var c = target.AddComponent<Counter>();
        host.World.Destroy(target, 0.5f); // due at 500,000 µs = frame 32 exactly
        // 31 frames of 15,625 µs reach 484,375 µs, one frame short of the due time.
        host.Step(31);
        Assert.True(target.IsAlive());
        // At scale 0 these 100 frames add nothing to scaled time, so the destroy stays one frame
        // away.
        host.World.Time.TimeScale = 0;
        host.Step(100);
        Assert.True(target.IsAlive());
        host.World.Time.TimeScale = 1;
        host.Step(1);
        Assert.False(target.IsAlive());
        // 31 + 100 + 1 = 132: frame steps go on while time is stopped, and the last frame's step
        // runs before the destroy at its end.
        Assert.Equal(132, c.Frames);
        Assert.Equal(1, c.Destroyed);
    }

    [Fact]
    public void Destroys_due_in_the_same_frame_are_carried_out_in_the_order_asked()
    {
        using var host = new HeadlessHost();
        var trace = Trace.Of(host.World);
        var names = new[] { "first", "second", "third", "fourth" };
        var objects = names.Select(n =>
        {
            var o = host.World.Create(n);
            o.AddComponent<Lifetime>();
            return o;
        }).ToArray();
        // Brings the clock to frame 1, so the delays below count from 15,625 µs; the lines traced
        // so far are then dropped.
        host.Step(1);
        trace.Lines.Clear();
        host.World.Destroy(objects[0], 0.05f);
        host.World.Destroy(objects[1], 0.06f); // due later than the first, but reached in the same frame (5)
        host.World.Destroy(objects[2], 0.5f);
        host.World.Destroy(objects[3], 0.05f);
        host.Step(4);
        // The delays of 0.05 s and 0.06 s fall due at 65,625 µs and 75,625 µs, both after frame 4
        // (62,500) and before frame 5 (78,125). Within that frame the order of asking wins over
        // the due time, so second comes before fourth although it is due later.
        Assert.Equal(
            new[] { "5 first.Lifetime destroyed", "5 second.Lifetime destroyed", "5 fourth.Lifetime destroyed" },
            trace.Lines.Where(l => l.EndsWith("destroyed")));
        Assert.True(objects[2].IsAlive());
    }

    [Fact]
    public void Destroying_twice_runs_the_destroy_step_once()
    {
        using var host = new HeadlessHost();
        var target = host.World.Create("target");
        var c = target.AddComponent<Counter>();
        host.World.Destroy(target);
        host.World.Destroy(target);
        host.World.Destroy(c);
        // 0.01 s is less than one frame, so this request also falls due in frame 1, together with
        // the immediate ones for the object and its component.
        host.World.Destroy(target, 0.01f);
        host.Step(3);
        // By now both are dead, and asking again must not run the disable or destroy step a second
        // time.
        host.World.Destroy(target);
        host.World.Destroy(c);
        host.Step(1);
        Assert.Equal(1, c.Destroyed);
        Assert.Equal(1, c.Disabled);
    }

    [Fact]
    public void A_component_destroyed_before_its_start_never_starts_nor_steps()
    {
        using var host = new HeadlessHost();
        var o = host.World.Create("o");
        var c = o.AddComponent<Counter>();
        host.World.Destroy(c);
        host.Step(2);
        Assert.Equal((0, 0, 0, 0), (c.Starts, c.Frames, c.Lates, c.Physics));
        // The destroy step runs even though the component never started, so cleanup there cannot
        // count on OnStart having run.
        Assert.Equal(1, c.Destroyed);
        Assert.True(o.IsAlive());
        Assert.Null(o.GetComponent<Counter>());
        Assert.Empty(o.Components);
    }

    /// <summary>Destroys its target in its own start, before the target's start in the same pass.</summary>
    private sealed class KillsInStart : Component
    {
        public EngineObject? Target;
        protected internal override void OnStart() => Destroy(Target);
    }

    [Fact]
    public void A_component_whose_destroy_is_asked_earlier_in_the_start_pass_does_not_start()
    {
        using var host = new HeadlessHost();
        // Created before the victim, so that its start comes first in the pass.
        var killer = host.World.Create("killer").AddComponent<KillsInStart>();
        var victim = host.World.Create("victim").AddComponent<Counter>();
        // Setting the target after AddComponent is early enough, because starts wait for the first
        // Step.
        killer.Target = victim.Object;
        host.Step(2);
        Assert.Equal((0, 0, 0), (victim.Starts, victim.Frames, victim.Lates));
        Assert.Equal(1, victim.Destroyed);
    }

    [Fact]
    public void Descendants_go_with_their_parent_disabled_first_then_destroyed()
    {
        using var host = new HeadlessHost();
        var trace = Trace.Of(host.World);
        var root = host.World.Create("root");
        root.AddComponent<Lifetime>();
        var child = host.World.Create("child", root.Transform);
        child.AddComponent<Lifetime>();
        var grandchild = host.World.Create("grandchild", child.Transform);
        grandchild.AddComponent<Lifetime>();
        var sibling = host.World.Create("sibling");
        host.Step(1);
        // Drops the lines from creation and start, leaving just those the destroy causes in frame
        // 2.
        trace.Lines.Clear();

        host.World.Destroy(root);
        host.Step(1);

        // The tree is walked twice, parent before child each time: the whole of it is disabled
        // before the first destroy step runs. A destroy step can therefore expect its descendants
        // to be disabled but not yet destroyed.
        Assert.Equal(
            new[]
            {
                "2 root.Lifetime disabled", "2 child.Lifetime disabled", "2 grandchild.Lifetime disabled",
                "2 root.Lifetime destroyed", "2 child.Lifetime destroyed", "2 grandchild.Lifetime destroyed",
            },
            trace.Lines);
        Assert.False(child.IsAlive());
        Assert.False(grandchild.IsAlive());
        Assert.True(sibling.IsAlive());
        // The destroyed root leaves the scene's root list, while the unrelated sibling stays.
        Assert.Equal(new[] { sibling }, host.World.ActiveScene.Roots);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_and_leaves_the_parent()
    {
        using var host = new HeadlessHost();
        var parent = host.World.Create("parent");
        var a = host.World.Create("a", parent.Transform);
        var b = host.World.Create("b", parent.Transform);
        host.World.Destroy(a);
        host.Step(1);
        Assert.Equal(1, parent.Transform.ChildCount);
        // With a gone, b moves from index 1 to index 0, so child indices do not hold across a
        // destroy.
        Assert.Same(b.Transform, parent.Transform.GetChild(0));
        Assert.True(parent.IsAlive());
    }

    /// <summary>Destroys another object from its own destroy step.</summary>
    private sealed class TakesAlong : Component
    {
        public SceneObject? Other;
        /// <summary>
        /// Runs while the end-of-frame destroys are being carried out, so it adds a request to work
        /// already under way.
        /// </summary>
        protected internal override void OnDestroyed() => Destroy(Other);
    }

    [Fact]
    public void A_destroy_asked_from_a_destroy_step_is_carried_out_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var first = host.World.Create("first");
        var other = host.World.Create("other");
        var c = other.AddComponent<Counter>();
        first.AddComponent<TakesAlong>().Other = other;
        host.World.Destroy(first);
        // A single step has to do for both objects; a request held over to the next frame would
        // leave other alive here.
        host.Step(1);
        Assert.False(other.IsAlive());
        Assert.Equal(1, c.Destroyed);
    }

    public sealed class Data : Component
    {
        public int Health = 7;
        public string Label = "fin";
    }

    /// <summary>
    /// Code may still hold a reference to a dead component, so its fields, name, tag, transform,
    /// owner and clock stay readable, while lookups on the dead object give null.
    /// </summary>
    [Fact]
    public void Reading_plain_data_of_a_destroyed_object_does_not_throw()
    {
        using var host = new HeadlessHost();
        var o = host.World.Create("gone");
        o.Tag = "Enemy";
        o.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var d = o.AddComponent<Data>();
        host.World.Destroy(o);
        host.Step(1);

        Assert.False(d.IsAlive());
        Assert.Equal(7, d.Health);
        Assert.Equal("fin", d.Label);
        Assert.Equal("gone", d.Name);
        Assert.Equal("gone", o.Name);
        Assert.Equal("Enemy", d.Tag);
        // The object had no parent, so its world position equals the local one set above.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), d.Transform.Position);
        Assert.Same(o, d.Object);
        Assert.False(d.IsActiveAndEnabled);
        Assert.Null(o.GetComponent<Data>());
        Assert.Null(o.FindChild("x"));
        Assert.Equal(1 / 64f, d.Time.DeltaTime);
        // The text does not matter, only that making it does not throw.
        _ = d.ToString();
        // Asking again for a destroy, or for routines, on a dead object is harmless.
        host.World.Destroy(o);
        d.StopAllRoutines();
        // One more frame shows that the requests made on the dead object cause no fault later
        // either.
        host.Step(1);
    }

    [Fact]
    public void IsAlive_and_IsDestroying_for_null()
    {
        // Both checks take a null receiver and answer false, so callers need no null test of their
        // own first.
        SceneObject? none = null;
        Assert.False(none.IsAlive());
        Assert.False(none.IsDestroying());
        // A prototype that was never put in a world still counts as alive.
        var proto = new SceneObject("proto");
        Assert.True(proto.IsAlive());
    }
}
