using System.Diagnostics.Tracing;
using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Bench;

/// <summary>
/// What a warm live fight still allocates, by type: the runtime's allocation ticks (one about every
/// 100 KB allocated) counted by the type that crossed the mark, over a long fight per pairing after
/// a minute and a half of warm-up. A ranking of what to pool next, not a byte count.
/// </summary>
public static class LiveFightAllocations
{
    public static void Run(int frames = 90_000)
    {
        Engine.Logging.Log.ToConsole = false;
        string content = ContentLibrary.FindContentFolder();
        for (int p = 0; p < LiveFight.Busiest.Length; p++)
        {
            var (fish, enemy) = LiveFight.Busiest[p];
            using var fight = LiveFight.Open(content, fish, enemy, seed: 1, warmSeconds: 90f);
            using var log = Engine.Logging.Log.Capture();
            using var ticks = new TickListener();
            var world = fight.Session.Host.World;
            long bytes = 0, making = 0;
            int makingFrames = 0;
            for (int i = 0; i < frames; i++)
            {
                fight.Refill();
                int made = world.CopiesCloned;
                long before = GC.GetAllocatedBytesForCurrentThread();
                fight.Step();
                long b = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += b;
                // Frames that cloned a new copy (a summoned fighter, more of a kind alive than ever) apart.
                if (world.CopiesCloned == made) continue;
                making += b;
                makingFrames++;
            }
            Thread.Sleep(1500); // the listener's events come in on their own thread
            Console.WriteLine($"{fish} / {enemy}: {bytes / (double)frames:0.0} B a frame over {frames} frames; {making / (double)frames:0.0} of it in the {makingFrames} frames that made new copies");
            foreach (var (type, count) in ticks.Ranked()) Console.WriteLine($"  {count,6}  {type}");
            // Log lines are texts built in the frame too.
            var lines = new Dictionary<string, int>();
            foreach (var entry in log.Entries) lines[entry.Message] = lines.GetValueOrDefault(entry.Message) + 1;
            foreach (var (line, count) in lines.OrderByDescending(kv => kv.Value).Take(10)) Console.WriteLine($"  {count,6}  log: {line}");
        }
    }

    private sealed class TickListener : EventListener
    {
        private readonly Dictionary<string, int> _types = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            string type = e.Payload![i] as string ?? "?";
            lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
        }

        public List<(string, int)> Ranked()
        {
            lock (_types)
            {
                var list = _types.Select(kv => (kv.Key, kv.Value)).ToList();
                list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
                return list;
            }
        }
    }
}
