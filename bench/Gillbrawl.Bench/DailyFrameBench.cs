using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// The daily reset's costs on the shipped "Menu Awal", by stopwatch: its frame step between day
/// boundaries (the menu's frame with it on, less the frame with it off) with the bytes those
/// frames allocate, and one start on a new day (the clock moved a day on before each).
/// </summary>
public static class DailyFrameBench
{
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

            const int days = 25;
            double total = 0;
            for (int d = 1; d <= days; d++)
            {
                host.Clock.Set(start.AddDays(d).AddMinutes(1));
                daily.enem.Clear();
                var sw = System.Diagnostics.Stopwatch.StartNew();
                daily.RunStart();
                total += sw.Elapsed.TotalMilliseconds;
            }
            Console.WriteLine("new-day start: " + (total / days).ToString("F3") + " ms (mean of " + days + " days, " + quiet.Infos.Count(m => m == DailyMission.NewDayText) + " new days logged)");
            host.Dispose();
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
