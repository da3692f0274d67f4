/*
 * Checks that a destroyed copy of a template can be handed out again by Instantiate as if it were
 * new, with no trace of its earlier life. The usual path is to instantiate, step the host,
 * destroy, and step again, because a destroy takes effect at the end of a frame; the next
 * Instantiate then shows whether the same object returns. SparkTemplate supplies a template with
 * many kinds of fields, Spark.Live dirties them, and Snapshot turns a whole tree into text for
 * comparison. Spark.Outer is static and outlives each host, so a test that counts its handlers
 * must clear it first.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

/// <summary>
/// Shares a collection with the other allocation tests, so xUnit does not run them in parallel with
/// this class.
/// </summary>
[Collection(AllocationCollection.Name)]
public class RecyclingTests
{
    /// <summary>
    /// A mutable object holding a mutable list: restoring it means putting back the contents, not
    /// just the reference in the component's field.
    /// </summary>
    public sealed class Hit
    {
        public int Damage;
        public List<string> Tags = new();
    }

    /// <summary>
    /// Reached through a readonly field and holding a readonly list itself, so a life changes its
    /// contents while the references stay the same.
    /// </summary>
    public sealed class Tally
    {
        public int Count;
        public readonly List<int> Seen = new();
    }

    // Designer fields of every kind, and run-time state a life changes.
    public sealed class Spark : Component
    {
        public float Power = 1f;
        /// <summary>
        /// Points inside the template's own tree, so in a copy it must point to that copy's child.
        /// Outside points to a world object and stays as it is.
        /// </summary>
        public Transform? Glow;
        public SceneObject? Outside;
        public List<int> Numbers = new();
        public Hit Hit = new();
        public Hit[] Combo = [];
        public GameEvent<int> Burst;
        [Serialized] private int _secret;

        /// <summary>
        /// Plain counters that must return to zero between lives; a second life then reads one
        /// creation and one start, not two.
        /// </summary>
        public int Lives, Starts, Frames;
        private float _age;
        private readonly List<SceneObject> _touched = new();
        private readonly Tally _tally = new();
        private readonly float[] _trail = { 1f, 2f, 3f };
        private Vector3 _from;
        private string _label = "fresh";
        /// <summary>
        /// Null until OnStart sets it, so a delegate left over from an earlier life would show in a
        /// snapshot taken before the new life starts.
        /// </summary>
        private Action<int>? _onOuter;

        /// <summary>
        /// Shared by all Sparks in all worlds of the process, so handlers added in one test are
        /// still there in the next unless it is reset.
        /// </summary>
        public static GameEvent<int> Outer;

        public int Secret { get => _secret; set => _secret = value; }
        public int OuterCalls { get; private set; }
        public string Label => _label;

        protected internal override void OnCreated() => Lives++;

        protected internal override void OnStart()
        {
            Starts++;
            _onOuter = _ => OuterCalls++;
            // Attached for good, as template components do: never detached.
            Outer += OnOuter;
        }

        private void OnOuter(int _) => OuterCalls++;

        protected internal override void OnFrame()
        {
            Frames++;
            _age += Time.DeltaTime;
        }

        // A whole life's worth of changes, designer and run-time fields alike.
        public void Live(SceneObject someone)
        {
            Power = 9f;
            Numbers.Add(5);
            Hit.Damage = 77;
            Hit.Tags.Add("burnt");
            // Needs a copy made from SparkTemplate: by default Combo is empty and this index would
            // throw.
            Combo[0].Damage = 66;
            Glow = null;
            // The lambda captures this Spark and raises the event's handler count, which Snapshot
            // prints.
            Burst += n => Power = n;
            _secret = 3;
            _touched.Add(someone);
            _tally.Count = 4;
            _tally.Seen.Add(8);
            // The array keeps its length and identity; only an element changes, so restoring it
            // has to reach inside the array.
            _trail[1] = 20f;
            _from = new Vector3(1, 2, 3);
            _label = "worn";
        }
    }

    /// <summary>
    /// A small component with one designer field and a private tick count that changes on every
    /// frame it runs, so the child of a worn copy has something to restore too.
    /// </summary>
    public sealed class Ember : Component
    {
        public int Heat = 2;
        private int _ticks;
        protected internal override void OnFrame() => _ticks++;
    }

    /// <summary>
    /// Holds nothing that would be hard to reset: the attribute alone keeps its copies out of
    /// recycling.
    /// </summary>
    [NotRecycled]
    public sealed class Known : Component
    {
    }

    /// <summary>
    /// Its private StringBuilder field is what keeps it out, and the reason given names that type.
    /// </summary>
    public sealed class Scratchy : Component
    {
        private readonly StringBuilder _text = new("x");
    }

    public sealed class Timed : Component
    {
        public int Calls;
        /// <summary>
        /// The lambda holds this instance, which a recycled copy has in common with its earlier
        /// life. A call left pending would therefore raise Calls in the next life.
        /// </summary>
        public void Later(float seconds) => Invoke(() => Calls++, seconds);
    }

    private static SceneObject SparkTemplate(SceneObject outside)
    {
        var proto = new SceneObject("Spark") { Tag = "Fx", Layer = 4 };
        var spark = proto.AddComponent<Spark>();
        var glow = new SceneObject("Glow");
        glow.Transform.SetParent(proto.Transform);
        glow.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        glow.AddComponent<Ember>();
        spark.Glow = glow.Transform;
        spark.Outside = outside;
        spark.Power = 2f;
        spark.Numbers.Add(1);
        spark.Hit.Damage = 4;
        spark.Hit.Tags.Add("fire");
        // The first element is the same Hit object that spark.Hit refers to, so the template holds
        // one object reachable by two paths.
        spark.Combo = [spark.Hit, new Hit { Damage = 9 }];
        spark.Secret = 42;
        proto.Transform.LocalScale = new Vector3(2, 2, 1);
        return proto;
    }

    [Fact]
    public void A_recycled_copy_comes_back_exactly_as_a_new_copy_and_lives_its_steps_again()
    {
        using var host = new HeadlessHost();
        var outside = host.World.Create("Outside");
        var template = SparkTemplate(outside);
        // Taken before any step, so no start or frame has touched the fields. This copy is never
        // destroyed, so it cannot be the one handed out later.
        string fresh = Snapshot(host.World.Instantiate(template));

        // Given another position and rotation than the template, so the later Instantiate without
        // them must also bring back the template's placement.
        var first = host.World.Instantiate(template, new Vector3(3, 4, 0), 90f);
        host.Step(3);
        var spark = first.GetComponent<Spark>()!;
        spark.Live(outside);
        first.Name = "Renamed";
        first.Tag = "Other";
        first.Layer = 9;
        first.Transform.GetChild(0).Object.SetActive(false);
        first.Transform.LocalScale = Vector3.One;
        long oldId = spark.InstanceId;
        host.World.Destroy(first);
        // Destroy only asks; the step carries it out and makes the copy available for the next
        // Instantiate.
        host.Step();

        var again = host.World.Instantiate(template);
        Assert.Same(first, again);
        Assert.Equal(fresh, Snapshot(again));
        // The component object is the same, but each life gets a new and higher id, so an id
        // remembered from the old life does not match the new one.
        Assert.True(spark.InstanceId > oldId);

        // The new life's own steps only: created and started once, two frames.
        host.Step(2);
        Assert.Equal(1, spark.Lives);
        Assert.Equal(1, spark.Starts);
        Assert.Equal(2, spark.Frames);
        Assert.True(again.Transform.GetChild(0).Object.ActiveInHierarchy);
    }

    [Fact]
    public void An_earlier_lifes_handlers_calls_and_delayed_destroys_do_not_reach_the_next()
    {
        using var host = new HeadlessHost();
        var template = SparkTemplate(host.World.Create("Outside"));
        template.AddComponent<Timed>();
        // Sparks attach and never detach, so an earlier test may have left handlers here, and the
        // exact counts below would then be wrong.
        Spark.Outer = default;

        var first = host.World.Instantiate(template);
        host.Step();
        first.GetComponent<Timed>()!.Later(0.5f);
        // The delayed destroy is asked for first and is still pending when the immediate one ends
        // this life.
        host.World.Destroy(first, 1f);
        host.World.Destroy(first);
        host.Step();

        var again = host.World.Instantiate(template);
        Assert.Same(first, again);
        // Runs the new life's OnStart, which attaches the same method of the same object a second
        // time; the raise must reach it only once.
        host.Step();
        Spark.Outer.Raise(1);
        // One handler: the old life's is still in the list but is not its new life's.
        Assert.Equal(1, again.GetComponent<Spark>()!.OuterCalls);
        Assert.Equal(1, Spark.Outer.WithoutDead().Count);

        // If the old life's call or delayed destroy were still in force, it would strike this same
        // object: Calls would rise, or the copy would die.
        host.Step(128);
        Assert.True(again.IsAlive());
        Assert.Equal(0, again.GetComponent<Timed>()!.Calls);
        // Leaves no handlers behind for tests that run later.
        Spark.Outer = default;
    }

    /// <summary>
    /// What is done to a live copy before its destroy. Losing a part of the template's tree rules
    /// recycling out; gaining something extra does not.
    /// </summary>
    public enum Change { None, ChildUnparented, ComponentDestroyed, ComponentAdded, ForeignChild }

    [Theory]
    [InlineData(Change.None, true)]
    [InlineData(Change.ChildUnparented, false)]
    [InlineData(Change.ComponentDestroyed, false)]
    [InlineData(Change.ComponentAdded, true)]
    [InlineData(Change.ForeignChild, true)]
    public void A_copy_is_kept_only_while_it_has_its_templates_shape(Change change, bool kept)
    {
        using var host = new HeadlessHost();
        var template = SparkTemplate(host.World.Create("Outside"));
        var other = new SceneObject("Other");
        other.AddComponent<Ember>();

        var copy = host.World.Instantiate(template);
        var foreign = host.World.Instantiate(other);
        host.Step();
        // Fetched before a foreign child is parented in, while Glow is the only child.
        var glow = copy.Transform.GetChild(0);
        switch (change)
        {
            case Change.ChildUnparented: glow.SetParent(null); break;
            case Change.ComponentDestroyed: host.World.Destroy(glow.Object.GetComponent<Ember>()); break;
            case Change.ComponentAdded: copy.AddComponent<Ember>(); break;
            case Change.ForeignChild: foreign.Transform.SetParent(copy.Transform); break;
        }
        // Lets a component destroy finish first, so the copy is already missing that part when its
        // own destroy is asked for.
        host.Step();
        host.World.Destroy(copy);
        host.Step();

        // Read before the next Instantiate, which hands the kept copy out again.
        Assert.Equal(kept ? 1 : 0, host.World.RecycledCount(template));
        var again = host.World.Instantiate(template);
        Assert.Equal(kept, ReferenceEquals(copy, again));
        if (!kept) return;
        // Whatever was added at run time must be gone: the extra Ember no longer counts, and Glow
        // is the only child.
        Assert.Equal(template.Components.Count, again.Components.Count);
        Assert.Equal(1, again.Transform.ChildCount);
        // A copy parented in at run time went with the tree, and is kept for its own template.
        if (change == Change.ForeignChild)
        {
            Assert.False(foreign.IsAlive());
            Assert.Same(foreign, host.World.Instantiate(other));
        }
    }

    [Theory]
    [InlineData(typeof(Known), "kept by identity")]
    [InlineData(typeof(Scratchy), "StringBuilder")]
    public void Classes_that_cannot_be_put_back_keep_their_copies_out_of_recycling(Type kind, string why)
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Odd");
        // The theory can pass only a type, so the instance is made from it at run time; this needs
        // a public parameterless constructor.
        template.AddComponent((Component)Activator.CreateInstance(kind)!);
        Assert.Contains(why, World.WhyNotRecycled(template));

        var copy = host.World.Instantiate(template);
        host.World.Destroy(copy);
        host.Step();
        Assert.NotSame(copy, host.World.Instantiate(template));
    }

    [Fact]
    public void No_copy_is_kept_while_recycling_is_off()
    {
        using var host = new HeadlessHost();
        var template = SparkTemplate(host.World.Create("Outside"));
        // Switched off before the copy is made, so its whole life passes without recycling.
        host.World.Recycles = false;
        var a = host.World.Instantiate(template);
        host.World.Destroy(a);
        host.Step();
        Assert.NotSame(a, host.World.Instantiate(template));
        Assert.Equal(0, host.World.RecycledCount(template));
    }

    [Fact]
    public void Sparks_made_and_destroyed_every_frame_allocate_nothing_once_recycled()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Flash");
        template.AddComponent<Ember>();
        var ring = new SceneObject("Ring");
        // Differs from the default of 2, so the ring carries a designer value of its own.
        ring.AddComponent<Ember>().Heat = 5;
        ring.Transform.SetParent(template.Transform);
        void Burst()
        {
            for (int f = 0; f < 200; f++)
            {
                // Each copy lives on for 0.05 s while three more are made every frame, so one
                // burst makes 600 copies and needs several at once.
                for (int i = 0; i < 3; i++) host.World.Destroy(host.World.Instantiate(template, new Vector3(i, 0, 0), 0f), 0.05f);
                host.Step();
            }
        }
        Assert.Equal(0, SteadyAllocations.Of(Burst));
        // At least one copy must have been kept, or the test shows nothing about recycling, and
        // the number kept must respect the cap per template.
        Assert.InRange(host.World.RecycledCount(template), 1, World.RecycledPerTemplate);
    }

    [Fact]
    public void A_recycled_emitter_keeps_its_pool_and_draws_what_its_first_life_drew()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Puff");
        var proto = template.AddComponent<Engine.Rendering.ParticleEmitter>();
        proto.Seed = 7;
        proto.MaxParticles = 24;
        proto.RateOverTime = 200f;
        proto.SpreadAngle = 90f;
        proto.StartSpeed = new Vector2(1f, 3f);
        proto.ShapeRadius = 0.5f;

        // One full life: instantiate, run six frames, write down every particle, destroy. The last
        // step matters, because without it the copy would still be alive and the second call could
        // not get it back.
        string Life(out SceneObject copy)
        {
            copy = host.World.Instantiate(template, Vector3.Zero, 0f);
            host.Step(6);
            var emitter = copy.GetComponent<Engine.Rendering.ParticleEmitter>()!;
            var sb = new StringBuilder();
            for (int i = 0; i < emitter.ParticleCount; i++)
            {
                emitter.GetDrawInfo(i, Vector2.Zero, 0f, out var at, out float size, out _);
                // The round-trip format in the invariant culture makes equal text mean equal
                // floats, whatever the machine's locale.
                sb.Append(at.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(at.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(size.ToString("R", CultureInfo.InvariantCulture)).Append(';');
            }
            host.World.Destroy(copy);
            host.Step();
            return sb.ToString();
        }

        string first = Life(out var firstCopy);
        string second = Life(out var secondCopy);
        Assert.Same(firstCopy, secondCopy);
        // Without any particles both strings would be empty, and the comparison below would pass
        // without proving anything.
        Assert.NotEqual("", first);
        Assert.Equal(first, second);

        // Its pool and random source come back with it: a puff a frame allocates nothing.
        void Puffs()
        {
            for (int f = 0; f < 100; f++)
            {
                host.World.Destroy(host.World.Instantiate(template, Vector3.Zero, 0f), 0.05f);
                host.Step();
            }
        }
        Assert.Equal(0, SteadyAllocations.Of(Puffs));
    }

    // Every field of every component (run-time ones too) and every object's own values, inner
    // references as paths inside the tree.
    private static string Snapshot(SceneObject root)
    {
        var sb = new StringBuilder();
        Describe(root, root, sb, "");
        return sb.ToString();
    }

    /// <summary>
    /// Writes the object's own values, then its components in order, then its children recursively.
    /// The path gathers ancestor names, so a child in the wrong place changes the text.
    /// </summary>
    private static void Describe(SceneObject o, SceneObject root, StringBuilder sb, string path)
    {
        sb.Append(path).Append('/').Append(o.Name).Append(" tag=").Append(o.Tag).Append(" layer=").Append(o.Layer)
          .Append(" active=").Append(o.ActiveSelf).Append(" local=").Append(o.Transform.LocalPosition).Append(o.Transform.LocalRotation.ToString(CultureInfo.InvariantCulture))
          .Append(o.Transform.LocalScale).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append("  ").Append(c.GetType().Name).Append(" enabled=").Append(c.Enabled).Append('\n');
            // Climbs the class chain one level at a time, because reflection does not return a
            // base class's private fields from a derived type. It stops before Component, whose
            // own fields are therefore not compared.
            for (var t = c.GetType(); t != typeof(Component); t = t.BaseType!)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    sb.Append("    ").Append(f.Name).Append('=').Append(Value(f.GetValue(c), root, 0)).Append('\n');
        }
        foreach (var child in o.Transform.Children) Describe(child.Object, root, sb, path + "/" + o.Name);
    }

    /// <summary>
    /// The order of the cases matters: strings are caught before the collection branch, and
    /// transforms and objects become paths before reflection could walk through them into the
    /// world.
    /// </summary>
    private static string Value(object? v, SceneObject root, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case Transform t: return "T" + Where(t.Object, root);
            case SceneObject so: return "O" + Where(so, root);
            case Delegate d: return "fn:" + d.Method.Name;
            case IFormattable f when v.GetType().IsPrimitive || v is Vector3: return f.ToString(null, CultureInfo.InvariantCulture);
        }
        var type = v.GetType();
        // Only the number of handlers is printed. The prefix test is needed because the name of a
        // generic type ends in a backtick and its parameter count.
        if (type.IsGenericType && type.Name.StartsWith("GameEvent", StringComparison.Ordinal))
            return "event:" + type.GetProperty("Count")!.GetValue(v);
        // Ends the descent, also where objects refer to each other in a circle. Combo still prints
        // in full: its Hits are at depth 1, Tags at 2 and the strings at 3.
        if (depth > 3) return "…";
        if (v is IEnumerable e)
        {
            var items = new List<string>();
            foreach (var x in e) items.Add(Value(x, root, depth + 1));
            return "[" + string.Join(",", items) + "]";
        }
        var parts = new List<string>();
        // Other objects are written field by field; the template's Hit gives its Damage of 4 and a
        // Tags list holding fire.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            parts.Add(f.Name + ":" + Value(f.GetValue(v), root, depth + 1));
        return "{" + string.Join(",", parts) + "}";
    }

    private static string Where(SceneObject o, SceneObject root)
    {
        var names = new List<string>();
        for (var x = o; x != null; x = x.Parent)
        {
            names.Insert(0, x.Name);
            if (ReferenceEquals(x, root)) return "#" + string.Join("/", names);
        }
        return "@" + o.Name;
    }
}
