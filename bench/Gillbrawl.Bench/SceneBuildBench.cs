using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// Building a shipped scene headless: the load (every object and component made, over the
/// library's cached assets; <see cref="Fresh"/>: over a new library, so the files are read and
/// parsed too) and its first frame, where the starts run. Both have to fit well inside the
/// launcher's one-second wait.
/// </summary>
[MemoryDiagnoser]
public class SceneBuildBench
{
    private string _content = "";
    private string _folder = "";
    private HeadlessHost _host = null!;
    private HeadlessHost? _fresh;
    private IDisposable? _quiet;

    [Params("Menu Awal", "Arena Kampung")]
    public string Scene { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        _content = ContentLibrary.FindContentFolder();
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-build-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        // A scene built on its own logs what it misses (no carrier, no saves): not what is measured.
        _quiet = Log.Capture();
        _host = Host(_content, _folder);
        if (!_host.World.LoadSceneNow(Scene)) throw new InvalidOperationException("no scene '" + Scene + "'");
        _host.Step();
    }

    private static HeadlessHost Host(string content, string data, bool defersTemplates = false)
    {
        var library = new ContentLibrary(content, new ContentTypes().Add(typeof(TavoItem).Assembly)) { DefersTemplates = defersTemplates };
        var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: content, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        library.ConfigureWorld(host.World);
        return host;
    }

    /// <summary>The scene again over the warm library, and its first frame.</summary>
    [Benchmark]
    public void Build()
    {
        _host.World.LoadSceneNow(Scene);
        _host.Step();
    }

    [IterationSetup(Target = nameof(Fresh))]
    public void NewLibrary() => _fresh = Host(_content, _folder);

    [IterationCleanup(Target = nameof(Fresh))]
    public void DropLibrary() => _fresh?.Dispose();

    /// <summary>The scene over a library that has read nothing yet, and its first frame.</summary>
    [Benchmark]
    public void Fresh()
    {
        _fresh!.World.LoadSceneNow(Scene);
        _fresh.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _quiet?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// From the press of "Bertarung!" on the shipped menu to the first frame of the arena, at
    /// 60 frames a second: the frames and their clock (what a player waits when no frame is
    /// late), the work those frames took by stopwatch, and the longest one (the scene switch).
    /// </summary>
    public static void Launch(int runs = 5)
    {
        using var quiet = Log.Capture();
        for (int run = 0; run < runs; run++)
        {
            string data = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-launch-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            try
            {
                // As the game's own library: the fighters load when the battle is on its way.
                using var host = Host(ContentLibrary.FindContentFolder(), data, defersTemplates: true);
                host.FrameTicks = FrameTime.TicksPerSecond / 60;
                var world = host.World;
                world.LoadSceneNow(BattleSession.MenuScene);
                host.Step(2);
                Press(world.Find("/Canvas Menu")!.Transform.Find("Tombol/Kampung")!);
                host.Step();
                var screen = world.Find("/Kampung")!.Transform.Find("Layar Kampung")!;
                Press(screen.Find("par/ButtonHolder")!.GetChild(0));
                Press(screen.Find("Kartu/Mulai")!);
                host.Step(60);
                var fight = screen.Find("Pilih Ikan/Panel/Bertarung")!;

                long startTicks = world.Time.UnscaledTicks;
                var all = Stopwatch.StartNew();
                Press(fight);
                int frames = 0;
                double longest = 0;
                var one = new Stopwatch();
                while (world.ActiveScene.Name != "Arena Kampung")
                {
                    one.Restart();
                    host.Step();
                    one.Stop();
                    longest = Math.Max(longest, one.Elapsed.TotalMilliseconds);
                    if (++frames > 600) throw new InvalidOperationException("the arena never came");
                }
                all.Stop();
                double clock = (world.Time.UnscaledTicks - startTicks) / (double)FrameTime.TicksPerSecond;
                Console.WriteLine($"run {run + 1}: {frames} frames, {clock:F3} s of frame clock at 60 frames a second; " +
                                  $"work {all.Elapsed.TotalMilliseconds:F1} ms, longest frame {longest:F1} ms");
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
            }
        }
    }

    private static void Press(Transform t) => t.Object.GetComponent<Button>()!.Press();
}
