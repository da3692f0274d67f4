/*
 * Tests how scenes are built from content files and how a world switches between them: at once,
 * over many frames, from a copy kept by the content check, and after a failure. ProbeScene
 * generates the scene text and Fixture puts it on disk with the journal and picture it refers to.
 * Most tests then make a library, pass it to a HeadlessHost as its scene source and step the host.
 * Order is observed through the Journal asset that all probes of one library share. SlowScenes
 * replaces the library where a slice of preparation must last a known time.
 */
using System.Diagnostics;
using System.Text;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.Tests.Content;

public class SceneLoadTests
{
    /// <summary>A scene of <paramref name="count"/> probes writing into the shared journal, each with a picture and a few references.</summary>
    private static string ProbeScene(string label, int count)
    {
        // The text is put together by hand and leaves a comma after the last object, so these
        // tests also rely on the reader accepting trailing commas.
        var sb = new StringBuilder("{ \"kind\": \"Scene\", \"objects\": [\n");
        // Each root has one child "Fin", so a count of 300 gives 600 objects. Buddy points to the
        // Fin of the object before, and for the first one to its own: m0 and m1 both name
        // "#m0/Fin", m2 names "#m1/Fin".
        for (int i = 0; i < count; i++)
        {
            sb.Append("  { \"name\": \"").Append(label).Append(i).Append("\", \"pos\": [").Append(i).Append(", 0], \"components\": [")
              .Append("{ \"type\": \"Probe\", \"Label\": \"").Append(label).Append(i).Append("\", \"Journal\": \"@journal\" },")
              .Append("{ \"type\": \"SpriteRenderer\", \"Sprite\": \"@pictures/p.png\", \"Color\": \"#80C0FF\", \"Order\": ").Append(i).Append(" },")
              .Append("{ \"type\": \"Mover\", \"Speed\": 1.5, \"Offsets\": [[1, 2], [3, 4]], \"Buddy\": \"#").Append(label).Append(i == 0 ? 0 : i - 1).Append("/Fin\" } ],")
              .Append(" \"children\": [ { \"name\": \"Fin\", \"components\": [ { \"type\": \"Receiver\" } ] } ] },\n");
        }
        return sb.Append("] }").ToString();
    }

    /// <summary>
    /// The journal and the picture must be there because every generated object refers to both.
    /// </summary>
    private static ContentFixture Fixture() => new ContentFixture()
        .Write("journal.json", """{ "kind": "Journal" }""")
        .WritePng("pictures/p.png")
        .Write("scenes/Menu Awal.json", ProbeScene("m", 3))
        .Write("scenes/Arena.json", ProbeScene("a", 3))
        .Write("scenes/Big.json", ProbeScene("b", 300));

    [Fact]
    public void Every_destroy_step_of_the_old_scene_runs_before_the_new_scene_is_created()
    {
        using var f = Fixture();
        var lib = f.Library();
        var journal = lib.Load<Journal>("journal");
        using var host = new HeadlessHost(scenes: lib);

        Assert.True(lib.Exists("Menu Awal"));
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        // This step lets the first scene write its created and frame lines before the journal is
        // cleared, so what remains afterwards belongs to the switch alone.
        host.Step();
        journal.Lines.Clear();
        Assert.True(host.World.LoadScene("Arena"));
        host.Step();

        // Frame lines are dropped because this test fixes only the order of destroying and
        // creating, not how many frames either scene gets around the switch.
        var order = journal.Lines.Where(l => !l.StartsWith("frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "destroyed m0", "destroyed m1", "destroyed m2", "created a0", "created a1", "created a2" }, order);
        Assert.Equal("Arena", host.World.ActiveScene.Name);
        Assert.NotNull(host.World.Find("a2"));
        Assert.Null(host.World.Find("m0"));
    }

    [Fact]
    public void Each_load_builds_fresh_objects()
    {
        using var f = Fixture();
        var lib = f.Library();
        var first = lib.BuildScene("Arena");
        var second = lib.BuildScene("Arena");
        Assert.NotSame(first[0], second[0]);
        // Scene objects are new on each build, but the journal is an asset, which the library
        // loads once and hands to both builds.
        Assert.Same(first[0].GetComponent<Probe>()!.Journal, second[0].GetComponent<Probe>()!.Journal);
    }

    [Fact]
    public void A_scene_kept_from_its_check_is_taken_by_the_next_load_only_and_plays_as_a_built_one()
    {
        using var f = Fixture();
        var lib = f.Library();
        var journal = lib.Load<Journal>("journal");
        // This only names the scene to keep; the check that follows builds it. So the call has to
        // come before ContentCheck.Run.
        lib.KeepCheckedScene("Menu Awal");
        // The filter lets two scenes through the check, to show that only the one named above is
        // kept.
        Assert.True(ContentCheck.Run(lib, file => file is "scenes/Menu Awal.json" or "scenes/Arena.json").Passed);

        // Another scene's load builds as always; the kept one is prepared before any slice.
        Assert.False(lib.BeginLoad("Arena").IsPrepared);
        var kept = lib.BeginLoad("Menu Awal");
        Assert.True(kept.IsPrepared);
        Assert.Equal(1f, kept.Progress);
        var roots = kept.TakeRoots();
        // The roots are handed over once. A second taker would otherwise hold the same live
        // objects as the first.
        Assert.Throws<InvalidOperationException>(() => kept.TakeRoots());
        Assert.Equal(new[] { "m0", "m1", "m2" }, roots.Select(r => r.Name));
        // m1's Buddy is "#m0/Fin", so the references inside a kept scene are already resolved to
        // its own objects.
        Assert.Same(roots[0].FindChild("Fin"), roots[1].GetComponent<Mover>()!.Buddy);

        // The kept scene was used up by the load before, so this one starts unprepared and has to
        // build.
        var again = lib.BeginLoad("Menu Awal");
        Assert.False(again.IsPrepared);

        // Through a world: the kept objects are adopted and start like freshly built ones.
        lib.KeepCheckedScene("Menu Awal");
        ContentCheck.Run(lib, file => file == "scenes/Menu Awal.json");
        using var host = new HeadlessHost(scenes: lib);
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        host.Step();
        // The journal is never cleared in this test, so the exact list also proves that the checks
        // and the roots taken above wrote nothing: OnCreated runs only once a world adopts the
        // objects.
        Assert.Equal(new[] { "created m0", "created m1", "created m2", "frame m0", "frame m1", "frame m2" }, journal.Lines);
    }

    [Fact]
    public void A_scene_whose_check_failed_is_not_kept()
    {
        // Writes over the good Arena.json from the fixture with one whose Speed is text where a
        // number is expected.
        using var f = Fixture().Write("scenes/Arena.json", """{ "kind": "Scene", "objects": [ { "name": "A", "components": [ { "type": "Mover", "Speed": "fast" } ] } ] }""");
        var lib = f.Library();
        lib.KeepCheckedScene("Arena");

        Assert.False(ContentCheck.Run(lib, file => file == "scenes/Arena.json").Passed);

        // With nothing kept, the build has to read the bad file again and report the error itself.
        Assert.Throws<ContentException>(() => lib.BuildScene("Arena"));
    }

    [Fact]
    public void An_async_load_reports_rising_progress_and_finishes()
    {
        using var f = Fixture();
        var lib = f.Library();
        // Small slices stretch the load over many frames. Big has 600 objects counting the
        // children, which makes 12 slices of 50.
        lib.ObjectsPerSlice = 50;
        // Each object takes more than 300 bytes of text, so the file is over 90,000 bytes and
        // needs at least ten slices of 8 KiB to read.
        lib.BytesPerSlice = 8 * 1024;
        using var host = new HeadlessHost(scenes: lib);
        host.World.LoadSceneNow("Menu Awal");

        var op = host.World.LoadSceneAsync("Big");
        var seen = new List<float>();
        // The condition doubles as the sampler: every time the host asks whether it is done, the
        // current progress is noted.
        Assert.True(host.RunUntil(() =>
        {
            seen.Add(op.Progress);
            return op.IsDone;
        }, 200));

        Assert.False(op.Failed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Big", host.World.ActiveScene.Name);
        Assert.Equal(300, host.World.ActiveScene.Roots.Count);
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1], "progress fell from " + seen[i - 1] + " to " + seen[i]);
        // Reading the file and building its objects each take many frames, each showing a new share
        // (the operation shows preparation as 0..0.9: reading is its first fifth, building the last 70%).
        var steps = "progress steps: " + string.Join(", ", seen);
        // Preparation fills 0 to 0.9, so reading ends at 0.2 x 0.9 = 0.18 and building starts at
        // 0.3 x 0.9 = 0.27. The gap of 0.09 between them is parsing.
        Assert.True(seen.Distinct().Count(p => p > 0 && p < 0.18f) >= 5, steps);
        // The jump check below leaves out the last pair of samples, because the finished switch
        // lifts progress to 1 from wherever preparation stood.
        Assert.True(seen.Distinct().Count(p => p > 0.27f && p < 0.9f) >= 10, steps);
        // No one frame does a large part of the work (parsing, the biggest single step, is 9%).
        for (int i = 1; i < seen.Count - 1; i++) Assert.True(seen[i] - seen[i - 1] < 0.1f, steps);
        Assert.NotNull(host.World.Find("b0"));
        Assert.Null(host.World.Find("m0"));
    }

    [Fact]
    public void A_frame_budget_does_as_many_slices_as_fit_and_zero_keeps_one_a_frame()
    {
        using var f = Fixture();
        var lib = f.Library();
        lib.ObjectsPerSlice = 50;
        lib.BytesPerSlice = 8 * 1024;
        // Each call gets a host of its own, so both budgets start from the same state. The limit
        // of 500 frames turns a load that never ends into a failed assertion on the roots instead
        // of a hang.
        int FramesToLoad(TimeSpan budget)
        {
            using var host = new HeadlessHost(scenes: lib);
            host.World.AsyncLoadFrameBudget = budget;
            host.World.LoadSceneNow("Menu Awal");
            var op = host.World.LoadSceneAsync("Big");
            int frames = 0;
            while (!op.IsDone && frames < 500)
            {
                host.Step();
                frames++;
            }
            Assert.False(op.Failed);
            Assert.Equal(300, host.World.ActiveScene.Roots.Count);
            return frames;
        }

        int sliced = FramesToLoad(TimeSpan.Zero);
        int budgeted = FramesToLoad(TimeSpan.FromSeconds(5)); // far more than the whole load takes

        // Ten or more reading slices and about 12 building slices, one to a frame, come to well
        // over 15 frames.
        Assert.True(sliced >= 15, "one slice a frame took " + sliced + " frames");
        // With five seconds to spend, reading, parsing, building and the switch itself all fit
        // into the first step.
        Assert.Equal(1, budgeted);
    }

    // A scene whose one slice of preparation takes a set time.
    private sealed class SlowScenes(TimeSpan slice) : Engine.Scenes.ISceneSource
    {
        /// <summary>
        /// Any name is accepted, so the test needs no content on disk.
        /// </summary>
        public bool Exists(string sceneName) => true;

        public Engine.Scenes.ISceneLoad BeginLoad(string sceneName) => new Load(slice);

        private sealed class Load(TimeSpan slice) : Engine.Scenes.ISceneLoad
        {
            public float Progress => IsPrepared ? 1f : 0f;

            public bool IsPrepared { get; private set; }

            /// <summary>
            /// One call does all the preparation, so progress goes from 0 straight to 1. The spin
            /// makes the call last at least the given time; with a slice of zero the loop body does
            /// not run.
            /// </summary>
            public void Advance()
            {
                var began = Stopwatch.GetTimestamp();
                while (Stopwatch.GetElapsedTime(began) < slice) Thread.SpinWait(100);
                IsPrepared = true;
            }

            /// <summary>
            /// The name "Loaded" is what the test looks up to see that the switch really happened.
            /// </summary>
            public IReadOnlyList<Engine.Scenes.SceneObject> TakeRoots() => [new Engine.Scenes.SceneObject("Loaded")];
        }
    }

    [Theory]
    [InlineData(30, 2, 2)] // the slice outlasts the budget: the next frame switches
    [InlineData(0, 2000, 1)] // a quick finish switches in the frame that finished
    [InlineData(30, 0, 1)] // no budget (one slice a frame): always the same frame
    public void A_frame_that_spent_its_budget_preparing_leaves_the_switch_to_the_next(int sliceMs, int budgetMs, int frames)
    {
        using var host = new HeadlessHost(scenes: new SlowScenes(TimeSpan.FromMilliseconds(sliceMs)));
        // A zero budget does not mean one that is spent at once, but one slice a frame with no
        // time limit. That is why 30 ms against 0 finishes in one frame, while 30 ms against 2 ms
        // needs a second.
        host.World.AsyncLoadFrameBudget = TimeSpan.FromMilliseconds(budgetMs);
        var op = host.World.LoadSceneAsync("Slow");

        int n = 0;
        // The cap of ten steps keeps a load that never finishes from hanging the test; n would
        // then be 10 and match no row.
        while (!op.IsDone && n < 10)
        {
            host.Step();
            n++;
        }

        Assert.Equal(frames, n);
        Assert.NotNull(host.World.Find("Loaded"));
    }

    [Fact]
    public void A_broken_scene_fails_its_async_load_with_the_content_error_and_keeps_the_old_scene()
    {
        using var f = Fixture().Write("scenes/Broken.json", """{ "kind": "Scene", "objects": [ { "name": "A", "components": [ { "type": "Mover", "Speed": "fast" } ] } ] }""");
        var lib = f.Library();
        using var host = new HeadlessHost(scenes: lib);
        host.World.LoadSceneNow("Arena");
        // Capture starts after Arena is loaded, so the errors it holds come from the broken load
        // alone.
        using var log = Log.Capture();

        var op = host.World.LoadSceneAsync("Broken");
        // The content error does not come out of the host's steps as an exception. It ends the
        // operation as failed and goes to the log, and the world keeps running with Arena.
        Assert.True(host.RunUntil(() => op.IsDone, 50));

        Assert.True(op.Failed);
        Assert.Equal("Arena", host.World.ActiveScene.Name);
        Assert.Contains(log.Errors, e => e.Contains("scenes/Broken.json: $.objects[0].components[0].Speed: expected a number", StringComparison.Ordinal));
        Assert.False(lib.Exists("Nowhere"));
        // Joined to the scenes folder, this path would lead to the existing Arena.json. It is
        // refused all the same, because a scene name may not climb out of the folder.
        Assert.False(lib.Exists("../scenes/Arena"));
        // A missing scene throws at BeginLoad already, unlike one whose content is bad.
        Assert.Throws<ContentException>(() => lib.BeginLoad("Nowhere"));
    }

    [Fact]
    public void A_scene_build_grows_with_its_objects_no_faster_than_their_count()
    {
        using var f = new ContentFixture()
            .Write("journal.json", """{ "kind": "Journal" }""")
            .WritePng("pictures/p.png")
            .Write("scenes/Huge.json", ProbeScene("h", 500))
            .Write("scenes/Small.json", ProbeScene("s", 50));
        var lib = f.Library();
        lib.BuildScene("Huge"); // the first builds pay for the reflection caches and the JIT
        lib.BuildScene("Small");

        // The two sizes are timed in turn, each its best of seven, so a busy machine slows both
        // alike: ten times the objects may take about ten times as long, not a hundred (a build
        // whose cost grows with the square of the objects already there), and never seconds.
        double huge = double.MaxValue, small = double.MaxValue;
        // The best of the runs is kept, not the mean, because a pause from the garbage collector
        // or another process can only make a run slower.
        for (int i = 0; i < 7; i++)
        {
            var sw = Stopwatch.StartNew();
            var roots = lib.BuildScene("Huge");
            huge = Math.Min(huge, sw.Elapsed.TotalMilliseconds);
            Assert.Equal(500, roots.Count);
            sw.Restart();
            Assert.Equal(50, lib.BuildScene("Small").Count);
            small = Math.Min(small, sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"scene build, best of 7: 50 objects {small:F2} ms, 500 objects {huge:F2} ms");
        Assert.True(huge < 1000, $"500 objects (1,000 with children) took {huge:F0} ms");
        // The limit is 30 times the small build, and that build counts as at least 0.5 ms so timer
        // noise cannot shrink it: 0.2 ms gives a limit of 15 ms. At 2 ms the limit is 60 ms, which
        // linear growth (about 20 ms) meets and quadratic growth (about 200 ms) does not.
        Assert.True(huge < 30 * Math.Max(small, 0.5), $"500 objects took {huge:F2} ms against {small:F2} ms for 50");
    }

    [Fact]
    public void The_content_folder_is_found_next_to_the_program_or_beside_the_solution()
    {
        using var f = new ContentFixture();
        var repo = Path.Combine(f.Folder, "repo");
        var bin = Path.Combine(repo, "tools", "x", "bin");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(repo, "content"));
        File.WriteAllText(Path.Combine(repo, "Gillbrawl.sln"), "");
        // The bin folder has no content folder yet, so the search climbs to repo, where one stands
        // beside the solution file.
        Assert.Equal(Path.Combine(repo, "content"), ContentLibrary.FindContentFolder(bin));

        Directory.CreateDirectory(Path.Combine(bin, "content"));
        // Once both exist, the one next to the program wins over the one beside the solution.
        Assert.Equal(Path.Combine(bin, "content"), ContentLibrary.FindContentFolder(bin));

        // The search goes upwards only: from here the repo folder lies below and is not found.
        Assert.Null(ContentLibrary.FindContentFolder(Path.Combine(f.Folder)));
        // Without an argument the search must reach the game's real content, so this line depends
        // on the repository holding a scene of that name.
        Assert.True(File.Exists(Path.Combine(ContentLibrary.FindContentFolder(), "scenes", "Menu Awal.json")));
    }
}
