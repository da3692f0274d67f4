/*
 * Pins what World.Instantiate copies from a template or live object, and where the copy ends up.
 * References inside the template are redirected to their counterparts in the copy, references to
 * outside objects and assets are kept, and lists, arrays and plain records are made anew.
 * Templates are SceneObjects built with new, which belong to no world and run no steps until a
 * copy is made. Further tests cover placement, display-only copies, disabled components, refused
 * mixing of live objects and worlds, and event handlers, which are not carried over.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

public class InstantiateTests
{
    public sealed class Stats : Asset
    {
        public int Health = 10;
    }

    /// <summary>
    /// A plain class, neither component nor asset, so it is copied by value along with the list
    /// inside it.
    /// </summary>
    public sealed class Hit
    {
        public int Damage;
        public List<string> Tags = new();
    }

    public sealed class Brain : Component
    {
        public Transform? Eye;
        public Counter? Heart;
        public SceneObject? Outside;
        public Stats? Stats;
        public List<int> Numbers = new();
        public Hit Hit = new();
        public Hit[] Combo = [];
        /// <summary>
        /// The attribute is what gets a private field copied; the unmarked one below keeps its
        /// default in the copy.
        /// </summary>
        [Serialized] private int _secret;
        private int _notCopied;

        public int Secret
        {
            get => _secret;
            set => _secret = value;
        }

        public int NotCopied
        {
            get => _notCopied;
            set => _notCopied = value;
        }
    }

    [Fact]
    public void A_copy_remaps_inner_references_keeps_outer_ones_and_copies_containers()
    {
        using var host = new HeadlessHost();
        var outside = host.World.Create("Outside");
        var stats = Asset.Create<Stats>("stats");
        var proto = new SceneObject("Fish") { Tag = "Enemy", Layer = 3 };
        var brain = proto.AddComponent<Brain>();
        var eye = new SceneObject("Eye");
        eye.Transform.SetParent(proto.Transform);
        var heart = eye.AddComponent<Counter>();
        brain.Eye = eye.Transform;
        brain.Heart = heart;
        brain.Outside = outside;
        brain.Stats = stats;
        brain.Numbers.Add(1);
        brain.Hit.Damage = 4;
        brain.Hit.Tags.Add("fire");
        // The first entry is the same object as brain.Hit, to test that sharing survives the copy;
        // the second exists just in the array.
        brain.Combo = [brain.Hit, new Hit { Damage = 9 }];
        brain.Secret = 42;
        brain.NotCopied = 7;

        var copy = host.World.Instantiate(proto);
        var b = copy.GetComponent<Brain>()!;

        Assert.Equal("Fish", copy.Name); // copies keep the template root's name
        Assert.Equal(("Enemy", 3), (copy.Tag, copy.Layer));
        // Eye and Heart pointed into the template's child, so in the copy they must point to the
        // copied child. Left as they were, the copy would act on the template.
        Assert.Same(copy.FindChild("Eye")!.Transform, b.Eye);
        Assert.Same(copy.FindChild("Eye")!.GetComponent<Counter>(), b.Heart);
        Assert.Same(outside, b.Outside);
        Assert.Same(stats, b.Stats);
        Assert.NotSame(brain.Numbers, b.Numbers);
        Assert.Equal(new[] { 1 }, b.Numbers);
        Assert.NotSame(brain.Hit, b.Hit);
        Assert.NotSame(brain.Hit.Tags, b.Hit.Tags);
        Assert.Equal((4, "fire"), (b.Hit.Damage, b.Hit.Tags[0]));
        Assert.Same(b.Hit, b.Combo[0]); // one record shared inside the template stays one in the copy
        Assert.Equal(9, b.Combo[1].Damage);
        Assert.Equal(42, b.Secret);
        // The template holds 7; the copy has the field's default.
        Assert.Equal(0, b.NotCopied);
        Assert.Null(proto.World); // the template stays a prototype
        // The copy gets its own id, higher than that of the template made earlier.
        Assert.True(copy.InstanceId > proto.InstanceId);
    }

    [Fact]
    public void Every_copy_of_one_template_has_the_same_name()
    {
        using var host = new HeadlessHost();
        var proto = new SceneObject("Bubble");
        var a = host.World.Instantiate(proto);
        var b = host.World.Instantiate(a); // a copy of a live copy too
        Assert.Equal(("Bubble", "Bubble"), (a.Name, b.Name));
    }

    [Fact]
    public void Instantiate_at_a_place_or_under_a_parent()
    {
        using var host = new HeadlessHost();
        var parent = host.World.Create("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        // Mirrors the parent along x, so local and world positions of its children differ in more
        // than an offset.
        parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        var proto = new SceneObject("Shot");
        proto.Transform.LocalPosition = new Vector3(1, 2, 0);
        proto.Transform.LocalRotation = 15;

        var alone = host.World.Instantiate(proto);
        Assert.Equal(new Vector3(1, 2, 0), alone.Transform.Position);

        var under = host.World.Instantiate(proto, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // With just a parent given, the template's position is taken as local: (1, 2, 0) under the
        // mirrored parent gives world x = 10 - 1 = 9.
        Assert.Equal(new Vector3(1, 2, 0), under.Transform.LocalPosition);
        Assert.Equal(new Vector3(9, 2, 0), under.Transform.Position);

        // With a place given, position and rotation are in world space even under a parent. World
        // x 3 needs a local x of 7 here, since 10 - 7 = 3; the conversion through the parent is
        // why the checks allow a small tolerance.
        var placed = host.World.Instantiate(proto, new Vector3(3, 4, 5), 90, parent.Transform);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), placed.Transform.Position) < 1e-5f);
        Assert.Equal(90, placed.Transform.Rotation, 1e-4f);
        // The two copies made under the parent are not roots, so one Shot is listed.
        Assert.Equal(new[] { "Parent", "Shot" }, host.World.ActiveScene.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// The attribute lets this component run in a display-only copy, where Counter, which stays
    /// idle there, is suppressed.
    /// </summary>
    [RunsInDisplayOnly]
    public sealed class Shown : Component
    {
        public int Created, Starts, Frames;
        protected internal override void OnCreated() => Created++;
        protected internal override void OnStart() => Starts++;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_display_only_copy_runs_only_display_components()
    {
        using var host = new HeadlessHost();
        var proto = new SceneObject("Preview");
        proto.AddComponent<Shown>();
        proto.AddComponent<Counter>();
        var child = new SceneObject("Child");
        child.AddComponent<Counter>();
        child.Transform.SetParent(proto.Transform);

        var copy = host.World.InstantiateDisplayOnly(proto, null);
        host.Step(3);

        var shown = copy.GetComponent<Shown>()!;
        Assert.Equal((1, 1, 3), (shown.Created, shown.Starts, shown.Frames));
        // Covers the counters on the root and on the child: suppression reaches the whole tree,
        // and even the enable step is held back.
        foreach (var c in copy.GetComponentsInChildren<Counter>())
        {
            Assert.True(c.Suppressed);
            Assert.Equal((0, 0, 0), (c.Starts, c.Frames, c.Enables));
        }
        // A normal copy of the same template runs everything.
        var normal = host.World.Instantiate(proto);
        // Display-only is a property of the copy, not of the template, so this counter runs in its
        // one frame.
        host.Step(1);
        Assert.Equal(1, normal.GetComponent<Counter>()!.Frames);
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled()
    {
        using var host = new HeadlessHost();
        var proto = new SceneObject("p");
        // Set on the template, so the copy is already disabled when it goes live and never gets a
        // start.
        proto.AddComponent<Counter>().Enabled = false;
        var copy = host.World.Instantiate(proto);
        host.Step(2);
        var c = copy.GetComponent<Counter>()!;
        Assert.False(c.Enabled);
        Assert.Equal((0, 0), (c.Starts, c.Frames));
    }

    [Fact]
    public void Making_a_live_object_live_again_is_refused()
    {
        using var host = new HeadlessHost();
        var live = host.World.Create("live");
        // An object can enter a world once; adopting one that is already live throws.
        Assert.Throws<InvalidOperationException>(() => host.World.Adopt(live));
        using var other = new HeadlessHost();
        var foreign = other.World.Create("foreign");
        // A parent must belong to the world that creates the child, so objects of two hosts cannot
        // end up in one tree.
        Assert.Throws<InvalidOperationException>(() => host.World.Create("child", foreign.Transform));
    }

    public sealed class Hitbox : Component
    {
        public Engine.Events.GameEvent<int> Struck;
        public int Seen;

        public void Count(int damage) => Seen += damage;
    }

    [Fact]
    public void A_copy_of_a_live_object_starts_without_the_originals_event_handlers()
    {
        using var host = new HeadlessHost();
        var original = host.World.Create("Hitbox").AddComponent<Hitbox>();
        // The handler is bound to the original. Were it copied along, the Raise(5) below would add
        // 5 to the original's Seen.
        original.Struck += original.Count;

        var copy = host.World.Instantiate(original.Object).GetComponent<Hitbox>()!;
        copy.Struck.Raise(5);

        Assert.Equal(0, copy.Struck.Count);
        Assert.Equal(0, original.Seen); // the copy's strikes never reach the original's listeners
        // Making the copy leaves the original's own subscription in place.
        Assert.Equal(1, original.Struck.Count);
    }
}
