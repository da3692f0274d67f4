using System.Diagnostics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// The tournament's and the tower's costs on the shipped "Menu Awal", by stopwatch: each one's
/// frame step with its screen open (the menu's frame with the component on, less the frame with
/// it off), the bytes those frames allocate, a tenth floor's generation, and both menu roots made and
/// started over saved records.
/// </summary>
public static class LadderFrameBench
{
    public static void Stopwatch()
    {
        string content = ContentLibrary.FindContentFolder();
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-ladder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var quiet = Log.Capture();
        try
        {
            var host = Open(content, data);
            var tour = host.World.FindFirst<ActiveTournament>()!;
            var tower = host.World.FindFirst<ChampionTower>()!;
            Press(host, "Turnamen");
            Press(host, "Menara Juara");
            host.RunSeconds(2f);
            Console.WriteLine("tournament step: " + StepCost(host, on => tour.Enabled = on));
            Console.WriteLine("tower step:      " + StepCost(host, on => tower.Enabled = on));

            // One floor a frame, so the cards it replaces go as they do in play; a plain frame's time is taken off.
            tower.ctd.ReachedLevel = 10;
            Console.WriteLine("MakeDat floor 10: " + Cost(host, () => tower.MakeDat()));
            Console.WriteLine("MakeDat round 5:  " + Cost(host, () => { tour.FightingTournament.ReachedLevel = 5; tour.MakeDat(); }));
            tower.ctd.ReachedLevel = 1;

            // Both roots of the menu made again over the saved records: their screens, starts and stages.
            tour.Save();
            var settings = host.World.FindFirst<Preference>()!;
            settings.pref.TowerData = tower.ctd;
            settings.SaveGame();
            var tourRoot = tour.Object;
            var towerRoot = tower.Object;
            Console.WriteLine("both roots made and started: " + Cost(host, () =>
            {
                var t = host.World.Instantiate(tourRoot);
                var c = host.World.Instantiate(towerRoot);
                c.GetComponent<ChampionTower>()!.Loaded = true;
                host.World.Destroy(t);
                host.World.Destroy(c);
            }, runs: 200));
            host.Dispose();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }

    private static HeadlessHost Open(string content, string data)
    {
        var library = new ContentLibrary(content, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: content, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        library.ConfigureWorld(host.World);
        if (!host.World.LoadSceneNow("Menu Awal")) throw new InvalidOperationException("no menu");
        host.Step(2);
        return host;
    }

    private static void Press(HeadlessHost host, string name)
    {
        host.World.Find("/Canvas Menu")!.Transform.Find("Tombol/" + name)!.Object.GetComponent<Button>()!.Press();
        host.Step();
    }

    // The median of 9 runs of 2,000 frames, on less off, and the bytes of a run with it on (the
    // daily reset's stopwatch measures its step the same way).
    internal static string StepCost(HeadlessHost host, Action<bool> set, string bytesOf = "")
    {
        const int frames = 2000;
        var diffs = new double[9];
        long bytes = 0;
        for (int r = 0; r < diffs.Length; r++)
        {
            set(true);
            host.Step(50);
            var sw = System.Diagnostics.Stopwatch.StartNew();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            double on = sw.Elapsed.TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            set(false);
            host.Step(50);
            sw.Restart();
            host.Step(frames);
            double off = sw.Elapsed.TotalMilliseconds;
            diffs[r] = (on - off) * 1000 / frames;
        }
        set(true);
        Array.Sort(diffs);
        return diffs[diffs.Length / 2].ToString("F2") + " us a frame, " + bytes + " B over " + frames + " frames" + bytesOf;
    }

    // The mean time of one call and the frame after it, less a plain frame's.
    private static string Cost(HeadlessHost host, Action call, int runs = 2000)
    {
        for (int i = 0; i < 100; i++) { call(); host.Step(); }
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) { call(); host.Step(); }
        double with = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        for (int i = 0; i < runs; i++) host.Step();
        double without = sw.Elapsed.TotalMilliseconds;
        return ((with - without) * 1000 / runs).ToString("F2") + " us";
    }
}
