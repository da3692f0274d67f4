using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// The daily reset's costs on the shipped "Menu Awal", by stopwatch: its frame step between day
/// boundaries (the menu's frame with it on, less the frame with it off) with the bytes those
/// frames allocate, and one start on a new day (the clock moved a day on before each), whole and
/// with its file writes held back (the difference is the disk's syncs).
/// </summary>
public static class DailyFrameBench
{
    private static void Played(HeadlessHost host)
    {
        JmlhPertarungan.Count[6] = 2;
        JmlhPertarungan.Count[11] = 3;
        JmlhPertarungan.SaveGame(host.World);
    }

    private static string Figures(double[] ms)
    {
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return "median " + sorted[sorted.Length / 2].ToString("F2") + " ms, least " + sorted[0].ToString("F2") + " ms, mean " + ms.Average().ToString("F2") + " ms";
    }

    public static void Stopwatch()
    {
        string content = ContentLibrary.FindContentFolder();
        string data = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-daily-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var quiet = Log.Capture();
        try
        {
            var start = new DateTime(2026, 3, 1, 12, 0, 0);
            var library = new ContentLibrary(content, new ContentTypes().Add(typeof(TavoItem).Assembly));
            var host = new HeadlessHost(scenes: library, dataFolder: data, contentFolder: content, localNow: start);
            library.ConfigureWorld(host.World);
            if (!host.World.LoadSceneNow("Menu Awal")) throw new InvalidOperationException("no menu");
            host.Step(2);
            var daily = DailyMission.dm!;
            Console.WriteLine("daily frame step: " + LadderFrameBench.StepCost(host, on => daily.Enabled = on, " (the whole menu's)"));

            // Each day as one played: some battles started and tower floors won, so the new day
            // has counters to clear. Timed twice a day: the whole start, and its steps with the
            // writes held back to after the stopwatch (so the rest is the disk's).
            const int days = 25;
            var store = GameFiles.Store(host.World);
            var whole = new double[days];
            var steps = new double[days];
            for (int d = 1; d <= days; d++)
            {
                Played(host);
                host.Clock.Set(start.AddDays(2 * d - 1).AddMinutes(1));
                daily.enem.Clear();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                daily.RunStart();
                whole[d - 1] = sw.Elapsed.TotalMilliseconds;

                Played(host);
                host.Clock.Set(start.AddDays(2 * d).AddMinutes(1));
                daily.enem.Clear();
                var held = store.BeginBatch();
                sw.Restart();
                daily.RunStart();
                steps[d - 1] = sw.Elapsed.TotalMilliseconds;
                held.Dispose();
            }
            Console.WriteLine("new-day start: " + Figures(whole) + "; its steps with the writes held back: " + Figures(steps)
                + " (" + days + " + " + days + " days, " + quiet.Infos.Count(m => m == DailyMission.NewDayText) + " new days logged)");
            host.Dispose();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
