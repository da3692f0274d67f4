using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Probe : Traced
    {
        public string Setting = "";

        protected internal override void OnCreated()
        {
            base.OnCreated();
            StartRoutine(Body());
        }

        protected internal override void OnStart() => Note(Setting.Length == 0 ? "start" : "start sees " + Setting);

        private IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            Note("routine");
            yield return Wait.EndOfFrame;
            Note("end-of-frame routine");
            yield return Wait.NextFrame;
            Note("routine again");
        }
    }

    [ExecutionOrder(-5)]
    private sealed class Early : Traced
    {
    }

    /// <summary>Adds a component to its own object during the start pass.</summary>
    private sealed class Adder : Traced
    {
        protected internal override void OnStart()
        {
            base.OnStart();
            Object.AddComponent<Probe>();
        }
    }

    /// <summary>Instantiates the template on frame 1 (and sets a field on the copy), destroys the copy on frame 2.</summary>
    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public SceneObject? Copy;

        protected internal override void OnFrame()
        {
            var trace = Trace.Of(World);
            if (Time.FrameCount == 1)
            {
                Copy = Instantiate(Template!);
                Copy.GetComponent<Probe>()!.Setting = "creator's value";
                trace.Add(World, "Spawner", "instantiate returned");
            }
            else if (Time.FrameCount == 2)
            {
                Destroy(Copy);
                trace.Add(World, "Spawner", "destroy asked");
            }
        }
    }

    private static SceneObject Template()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Probe>();
        root.AddComponent<Early>(); // after Probe on the object, but its class runs first in every phase
        var left = new SceneObject("Left");
        left.AddComponent<Adder>();
        left.Transform.SetParent(root.Transform);
        var right = new SceneObject("Right");
        right.AddComponent<Probe>();
        right.Transform.SetParent(root.Transform);
        return root;
    }

    [Fact]
    public void Small_tree_runs_every_callback_in_the_documented_order()
    {
        // Frames of 0.02 s: exactly one physics step per frame.
        using var host = new HeadlessHost(frameTicks: 20_000);
        var spawner = host.World.Create("Spawner").AddComponent<Spawner>();
        spawner.Template = Template();
        var trace = Trace.Of(host.World);

        host.Step(3);

        string[] expected =
        [
            // Frame 1: the copy's created/enabled run inside Instantiate, in tree order; nothing starts yet.
            "1 Root.Probe created", "1 Root.Probe enabled",
            "1 Root.Early created", "1 Root.Early enabled",
            "1 Left.Adder created", "1 Left.Adder enabled",
            "1 Right.Probe created", "1 Right.Probe enabled",
            "1 Spawner instantiate returned",
            // Frame 2, start pass: execution order first, then creation order; the start sees the
            // creator's field; a component added during the pass starts in the same pass, last.
            "2 Root.Early start", "2 Root.Probe start sees creator's value", "2 Left.Adder start",
            "2 Left.Probe created", "2 Left.Probe enabled",
            "2 Right.Probe start", "2 Left.Probe start",
            // Physics, then frame steps (the spawner asks for the destroy; the copy still runs this frame).
            "2 Root.Early physics", "2 Root.Probe physics", "2 Left.Adder physics", "2 Right.Probe physics", "2 Left.Probe physics",
            "2 Root.Early frame", "2 Spawner destroy asked", "2 Root.Probe frame", "2 Left.Adder frame", "2 Right.Probe frame", "2 Left.Probe frame",
            // Routines after frame steps (Left.Probe's routine began this frame: it waits for frame 3).
            "2 Root.Probe routine", "2 Right.Probe routine",
            "2 Root.Early late", "2 Root.Probe late", "2 Left.Adder late", "2 Right.Probe late", "2 Left.Probe late",
            // End of frame: end-of-frame routines, then the deferred destroy: all disabled, then all destroyed.
            "2 Root.Probe end-of-frame routine", "2 Right.Probe end-of-frame routine",
            "2 Root.Probe disabled", "2 Root.Early disabled", "2 Left.Adder disabled", "2 Left.Probe disabled", "2 Right.Probe disabled",
            "2 Root.Probe destroyed", "2 Root.Early destroyed", "2 Left.Adder destroyed", "2 Left.Probe destroyed", "2 Right.Probe destroyed",
            // Frame 3: nothing of the copy runs, its routines died with it.
        ];
        Assert.Equal(expected, trace.Lines);
        Assert.False(spawner.Copy.IsAlive());
    }

    [Fact]
    public void Execution_order_moves_a_class_earlier_in_every_phase_across_objects()
    {
        using var host = new HeadlessHost(frameTicks: 20_000);
        var trace = Trace.Of(host.World);
        host.World.Create("A").AddComponent<Traced>();
        host.World.Create("B").AddComponent<Early>();
        host.Step(1);
        Assert.Equal(
            new[]
            {
                "0 A.Traced created", "0 A.Traced enabled", "0 B.Early created", "0 B.Early enabled",
                "1 B.Early start", "1 A.Traced start",
                "1 B.Early physics", "1 A.Traced physics",
                "1 B.Early frame", "1 A.Traced frame",
                "1 B.Early late", "1 A.Traced late",
            },
            trace.Lines);
    }

    private sealed class StartsLater : Component
    {
        public int StartFrame = -1, FirstFrame = -1;
        protected internal override void OnStart() => StartFrame = Time.FrameCount;
        protected internal override void OnFrame()
        {
            if (FirstFrame < 0) FirstFrame = Time.FrameCount;
        }
    }

    private sealed class MakesDuringFrame : Component
    {
        public StartsLater? Made;
        protected internal override void OnFrame()
        {
            if (Time.FrameCount == 3) Made = World.Create("made").AddComponent<StartsLater>();
        }
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_at_the_next_start_pass()
    {
        using var host = new HeadlessHost();
        var maker = host.World.Create("maker").AddComponent<MakesDuringFrame>();
        host.Step(3);
        Assert.Equal(-1, maker.Made!.StartFrame);
        host.Step(1);
        Assert.Equal(4, maker.Made.StartFrame);
        Assert.Equal(4, maker.Made.FirstFrame);
    }

    [Fact]
    public void An_inactive_object_creates_its_components_when_first_activated()
    {
        using var host = new HeadlessHost();
        var trace = Trace.Of(host.World);
        var proto = new SceneObject("Sleeper");
        proto.AddComponent<Lifetime>();
        proto.SetActive(false);
        var copy = host.World.Instantiate(proto);
        host.Step(2);
        Assert.Empty(trace.Lines);
        copy.SetActive(true);
        Assert.Equal(new[] { "2 Sleeper.Lifetime created" }, trace.Lines);
    }

    [Fact]
    public void Disabling_before_the_start_pass_holds_the_start_until_enabled()
    {
        using var host = new HeadlessHost();
        var c = host.World.Create("c").AddComponent<Counter>();
        c.Enabled = false;
        host.Step(2);
        Assert.Equal(0, c.Starts);
        Assert.Equal(0, c.Frames);
        c.Enabled = true;
        host.Step(1);
        Assert.Equal(1, c.Starts);
        Assert.Equal(1, c.Frames);
        c.Enabled = false;
        c.Enabled = true;
        host.Step(1);
        Assert.Equal(1, c.Starts);
        Assert.Equal((2, 3, 2), (c.Disabled, c.Enables, c.Frames));
    }
}
