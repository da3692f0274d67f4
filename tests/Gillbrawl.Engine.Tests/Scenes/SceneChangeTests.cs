/*
 * Drives scene changes through a HeadlessHost and checks what is alive, what is logged and in
 * which frame it happens. TestScenes supplies "Pond" and "Reef", whose objects write their
 * creation, disabling and destruction to the world's Trace, and a kept Loader asks for the change
 * from inside a frame. LoadSceneNow gives the tests a scene before any frame has run, while
 * LoadScene and LoadSceneAsync only take effect when the host steps. A switch comes at the end of
 * a frame, so tests step once to see the new scene and once more to see its objects start.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Scenes;

public class SceneChangeTests
{
    /// <summary>A scene of two roots, the first with a child, every object with a lifetime logger.</summary>
    private static IReadOnlyList<SceneObject> Build(string prefix)
    {
        // The prefix goes into each name, so a trace line or a Find call tells which scene an
        // object came from: "pond" gives pond1, pond1child and pond2.
        var first = TestScenes.Proto(prefix + "1", typeof(Lifetime));
        var child = TestScenes.Proto(prefix + "1child", typeof(Lifetime));
        child.Transform.SetParent(first.Transform);
        var second = TestScenes.Proto(prefix + "2", typeof(Lifetime));
        return new[] { first, second };
    }

    /// <summary>
    /// The builders run per load, so loading "Pond" a second time makes new objects instead of
    /// handing out ones that were destroyed.
    /// </summary>
    private static TestScenes Scenes() => new TestScenes().Add("Pond", () => Build("pond")).Add("Reef", () => Build("reef"));

    /// <summary>Loads a scene from its frame step on a chosen frame, and keeps itself across loads.</summary>
    private sealed class Loader : Component
    {
        public string Scene = "";
        /// <summary>
        /// Compared with Time.FrameCount for equality, so the load is asked for once; -1 matches no
        /// frame and leaves the loading to BeginAsync.
        /// </summary>
        public int OnFrameNumber = 1;
        public SceneLoadOperation? Operation;
        /// <summary>
        /// Gets one entry per frame from the late step once Operation is set, so its length is also
        /// the number of frames the load was seen in.
        /// </summary>
        public readonly List<float> Progress = new();
        /// <summary>
        /// Stays at -1 until the routine gets past its wait, which lets a test tell "not resumed
        /// yet" from a real frame number.
        /// </summary>
        public int ResumedFrame = -1;

        /// <summary>
        /// Keeping happens in the start step, so the host must step once before a switch the loader
        /// is meant to survive.
        /// </summary>
        protected internal override void OnStart() => World.KeepAcrossLoads(Object);

        protected internal override void OnFrame()
        {
            if (Time.FrameCount == OnFrameNumber) World.LoadScene(Scene);
        }

        public void BeginAsync() => StartRoutine(Async());

        private IEnumerator<Wait> Async()
        {
            // The operation is stored before the wait so that OnLateFrame and the test can read it
            // while the load is still going on.
            Operation = World.LoadSceneAsync(Scene);
            yield return Wait.For(Operation);
            ResumedFrame = Time.FrameCount;
        }

        protected internal override void OnLateFrame()
        {
            // The late step runs before the switch at the end of the frame, so the final progress
            // of 1 is not recorded here.
            if (Operation != null) Progress.Add(Operation.Progress);
        }
    }

    // "Pond" loaded, and a kept loader that asks for "Reef" in frame 2; the trace follows both scenes.
    private static (Loader Loader, Trace Trace) PondLoadingReefInFrame2(HeadlessHost host)
    {
        Assert.True(host.World.LoadSceneNow("Pond"));
        var loader = host.World.Create("Loader").AddComponent<Loader>();
        loader.Scene = "Reef";
        // Frame 1 is left for the loader's start, and the callers clear the trace after it, so the
        // switch in frame 2 stands alone in the lines.
        loader.OnFrameNumber = 2;
        // The Lifetime callbacks already made this trace while "Pond" was being created, so
        // Trace.Of returns that same one with its lines in it.
        return (loader, Trace.Of(host.World));
    }

    // The switch in frame 2: every step of the old scene's objects, then the new scene's creation.
    private static readonly string[] PondToReef =
    [
        "2 pond1.Lifetime disabled", "2 pond1child.Lifetime disabled", "2 pond1.Lifetime destroyed", "2 pond1child.Lifetime destroyed",
        "2 pond2.Lifetime disabled", "2 pond2.Lifetime destroyed",
        "2 reef1.Lifetime created", "2 reef1child.Lifetime created", "2 reef2.Lifetime created",
    ];

    [Fact]
    public void The_old_scene_is_destroyed_completely_before_the_new_one_is_created()
    {
        using var host = new HeadlessHost(Scenes());
        var (loader, trace) = PondLoadingReefInFrame2(host);
        host.Step(1); // the loader keeps itself
        trace.Lines.Clear();

        host.Step(1);

        // Comparing the whole list fixes the order as well as the content: each root's tree is
        // disabled, then destroyed, parent before child, before the next root's turn, and nothing
        // of "Reef" is created until pond2 is gone.
        Assert.Equal(PondToReef, trace.Lines);
        Assert.Equal("Reef", host.World.ActiveScene.Name);
        Assert.Equal(new[] { "reef1", "reef2" }, host.World.ActiveScene.Roots.Select(r => r.Name));
        Assert.True(loader.IsAlive());
        Assert.Same(loader.Object, host.World.Find("Loader"));
        Assert.Same(loader, host.World.FindFirst<Loader>());
        Assert.Null(host.World.Find("pond1"));
        Assert.NotNull(host.World.Find("reef1child"));
    }

    /// <summary>
    /// Writes to the same list as the callbacks, so the position of its line shows which of them
    /// ran before the scope was closed.
    /// </summary>
    private sealed class Scope(List<string> lines) : IDisposable
    {
        public void Dispose() => lines.Add("scope closed");
    }

    [Fact]
    public void The_switch_scope_spans_the_old_scenes_destroy_steps_and_the_new_ones_creation_and_the_quit_ends_with_its_event()
    {
        using var host = new HeadlessHost(Scenes());
        var (loader, trace) = PondLoadingReefInFrame2(host);
        host.World.SceneSwitchScope = () =>
        {
            trace.Lines.Add("scope opened");
            return new Scope(trace.Lines);
        };
        host.World.SceneLoaded += scene => trace.Lines.Add("loaded " + scene.Name);
        host.World.Quitted += () => trace.Lines.Add("quitted");
        host.Step(1);
        // Drops the lines of Pond's creation and of frame 1, so that index 0 is the first line of
        // the switch.
        trace.Lines.Clear();

        host.Step(1);
        host.Step(1);
        // Marks the end of the trace before the quit; lines from this index on can only come from
        // Quit.
        int starts = trace.Lines.Count;
        host.World.Quit();

        // Twelve lines: one for the opening, nine for the switch, one for the closing and one for
        // the event. The loaded event therefore comes after the scope is closed.
        Assert.Equal(
            ["scope opened", .. PondToReef, "scope closed", "loaded Reef"],
            trace.Lines.Take(12));
        // The new scene's starts run in the next frame, outside the scope; the quit's event comes last.
        Assert.DoesNotContain("scope opened", trace.Lines.Skip(12));
        Assert.Equal("quitted", trace.Lines[^1]);
        Assert.Contains(trace.Lines.Skip(starts), l => l.EndsWith("reef2.Lifetime destroyed"));
        Assert.Single(trace.Lines, "quitted");
    }

    /// <summary>
    /// Keeps an object through two loads in a row, the second going back to the scene it was
    /// created in, and checks that its frame steps miss no frame.
    /// </summary>
    [Fact]
    public void A_kept_object_survives_every_load_and_keeps_running()
    {
        using var host = new HeadlessHost(Scenes());
        host.World.LoadSceneNow("Pond");
        var kept = host.World.Create("Kept");
        var counter = kept.AddComponent<Counter>();
        var keptChild = host.World.Create("KeptChild", kept.Transform);
        host.World.KeepAcrossLoads(keptChild); // keeping a child keeps its whole tree
        host.Step(2);
        host.World.LoadScene("Reef");
        host.Step(1);
        host.World.LoadScene("Pond");
        host.Step(1);
        Assert.Equal("Pond", host.World.ActiveScene.Name);
        Assert.True(kept.IsAlive());
        Assert.Equal(0, counter.Destroyed);
        // Two frames before the first load and one for each of the two loads make 4, so the switch
        // frames count as well.
        Assert.Equal(4, counter.Frames);
        Assert.Same(keptChild, host.World.Find("KeptChild"));
        Assert.True(host.World.KeptScene.IsKept);
    }

    /// <summary>
    /// Being kept is not permanent: the move takes the whole tree out of the kept scene, and the
    /// next load then destroys it like any other object of the active scene.
    /// </summary>
    [Fact]
    public void An_object_moved_back_into_the_active_scene_goes_with_the_next_load()
    {
        using var host = new HeadlessHost(Scenes());
        host.World.LoadSceneNow("Pond");
        var kept = host.World.Create("Kept");
        var child = host.World.Create("KeptChild", kept.Transform);
        host.World.KeepAcrossLoads(kept);
        host.World.LoadScene("Reef");
        host.Step(1);
        Assert.True(kept.IsAlive());

        host.World.MoveToActiveScene(child); // moving a child moves its whole tree
        Assert.Same(host.World.ActiveScene, kept.Scene);
        Assert.Same(host.World.ActiveScene, child.Scene);
        Assert.Same(kept, host.World.Find("Kept"));
        host.World.MoveToActiveScene(kept); // a second move changes nothing
        // Counts instead of just searching, because a repeated move that added the root again
        // would give 2 and still be found.
        Assert.Equal(1, host.World.ActiveScene.Roots.Count(r => r == kept));

        host.World.LoadScene("Pond");
        host.Step(1);
        Assert.False(kept.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void An_async_load_reports_rising_progress_then_finishes()
    {
        var scenes = Scenes();
        scenes.Slices = 4;
        using var host = new HeadlessHost(scenes);
        host.World.LoadSceneNow("Pond");
        var loader = host.World.Create("Loader").AddComponent<Loader>();
        loader.Scene = "Reef";
        loader.OnFrameNumber = -1;
        // Runs the loader's start so that it is kept; otherwise it would be destroyed with "Pond"
        // and its routine could not resume.
        host.Step(1);
        loader.BeginAsync();
        Assert.Equal("Pond", host.World.ActiveScene.Name);

        Assert.True(host.RunUntil(() => loader.Operation!.IsDone, 20));

        // One preparation slice a frame; the switch happens at the end of the frame of the last slice.
        Assert.Equal(4, loader.Progress.Count);
        // With four slices the values are 0.225, 0.45, 0.675 and 0.9; preparation fills the first
        // 0.9 and the switch the rest.
        for (int i = 0; i < 4; i++) Assert.Equal((i + 1) / 4f * 0.9f, loader.Progress[i], 1e-5f);
        Assert.Equal(1f, loader.Operation!.Progress);
        Assert.False(loader.Operation.Failed);
        Assert.Equal("Reef", host.World.ActiveScene.Name);
        // The operation is done at the end of this frame, but the routine waiting for it only goes
        // on in the next one.
        Assert.Equal(-1, loader.ResumedFrame);
        host.Step(1);
        Assert.Equal(host.World.Time.FrameCount, loader.ResumedFrame);
    }

    [Theory]
    [InlineData(2)] // allowed while still preparing: switches at the end of the last slice's frame
    [InlineData(4)] // allowed in the very frame of the last slice
    [InlineData(9)] // allowed long after: switches at the end of the frame it is allowed in
    public void A_held_load_prepares_in_full_and_switches_only_once_allowed(int allowInFrame)
    {
        var scenes = Scenes();
        scenes.Slices = 4;
        using var host = new HeadlessHost(scenes);
        host.World.LoadSceneNow("Pond");
        var before = host.World.ActiveScene;
        var op = host.World.LoadSceneAsync("Reef");
        // Set before the first step, so no slice has been taken when the hold begins.
        op.AllowSwitch = false;
        var loaded = new List<int>();
        host.World.SceneLoaded += _ => loaded.Add(host.World.Time.FrameCount);

        // Frame 1 to 4 take a slice each; while held, a prepared load waits at 0.9 with the old scene live.
        int first = host.World.Time.FrameCount + 1;
        // Running on to frame 12, past the latest switch in frame 9, would show a second load
        // event if there were one.
        for (int frame = 1; frame <= 12; frame++)
        {
            if (frame == allowInFrame) op.AllowSwitch = true;
            host.Step(1);
            // The switch needs both the fourth slice and the permission, so it comes in the later
            // of the two frames: 4 for cases 2 and 4, 9 for case 9. Until then the old scene must
            // be untouched.
            if (frame < Math.Max(4, allowInFrame))
            {
                Assert.Same(before, host.World.ActiveScene);
                Assert.NotNull(host.World.Find("pond1child"));
                Assert.Equal(Math.Min(frame, 4) / 4f * 0.9f, op.Progress, 1e-5f);
                Assert.False(op.IsDone);
            }
        }

        // Frame 1 of the loop is frame number first, so loop frame n is first - 1 + n; the single
        // entry also proves the event was raised once.
        Assert.Equal([first - 1 + Math.Max(4, allowInFrame)], loaded);
        Assert.Equal(("Reef", true, false), (host.World.ActiveScene.Name, op.IsDone, op.Failed));
        Assert.Null(host.World.Find("pond1"));
    }

    /// <summary>
    /// The immediate call reports failure by returning false, while the async one returns an
    /// operation that is already finished and marked as failed, so a routine waiting for it is not
    /// left hanging.
    /// </summary>
    [Fact]
    public void A_missing_scene_logs_an_error_and_changes_nothing()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost(Scenes());
        host.World.LoadSceneNow("Pond");
        var before = host.World.ActiveScene;

        Assert.False(host.World.LoadScene("Atlantis"));
        var op = host.World.LoadSceneAsync("Atlantis");
        host.Step(2);

        Assert.Equal(2, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("'Atlantis'", e));
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Same(before, host.World.ActiveScene);
        Assert.NotNull(host.World.Find("pond1child"));
    }

    [Fact]
    public void A_scene_that_fails_to_prepare_logs_an_error_and_changes_nothing()
    {
        using var log = Log.Capture();
        // The source knows this scene, so the request is accepted; the builder throws only when
        // the load reaches its last slice.
        var scenes = Scenes().Add("Broken", () => throw new InvalidDataException("broken.scene: bad field"));
        using var host = new HeadlessHost(scenes);
        host.World.LoadSceneNow("Pond");
        host.World.LoadScene("Broken");
        host.Step(1);
        var op = host.World.LoadSceneAsync("Broken");
        // Six frames are more than the four slices need, so the failure is reached and a repeated
        // error in a later frame would raise the count above 2.
        host.Step(6);
        Assert.Equal(2, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("broken.scene: bad field", e));
        Assert.True(op.Failed);
        Assert.Equal("Pond", host.World.ActiveScene.Name);
        Assert.NotNull(host.World.Find("pond2"));
    }

    /// <summary>
    /// The switch comes after the start and frame steps of its frame, so a new object has had
    /// neither when the event is raised; the next frame gives it both.
    /// </summary>
    [Fact]
    public void The_new_scene_objects_start_on_the_next_frame_and_the_loaded_event_is_raised()
    {
        using var host = new HeadlessHost(new TestScenes().Add("Field", () => new[] { TestScenes.Proto("c", typeof(Counter)) }));
        Scene? loaded = null;
        host.World.SceneLoaded += s => loaded = s;
        host.World.LoadScene("Field");
        host.Step(1);
        Assert.Equal("Field", loaded?.Name);
        var c = host.World.FindFirst<Counter>()!;
        Assert.Equal(0, c.Starts);
        host.Step(1);
        Assert.Equal((1, 1), (c.Starts, c.Frames));
    }
}
