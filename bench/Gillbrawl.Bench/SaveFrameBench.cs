using System.Diagnostics;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Bench;

/// <summary>
/// What a save of a 1,000-entry inventory costs the frame that makes it: written at once on the
/// main thread (the store with its writer off) against handed to the writer thread, in
/// interleaved rounds of one run over two folders of the same disk. Each save changes one
/// count, so every save really writes. The writer's own time (hand-over to on disk) beside.
/// </summary>
public static class SaveFrameBench
{
    private const int Rounds = 15, PerRound = 10, Entries = 1000;

    public static void Stopwatch(string? under)
    {
        string root = Path.Combine(under ?? Path.GetTempPath(), "gillbrawl-save-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        bool console = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Run(root);
        }
        finally
        {
            Log.ToConsole = console;
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Run(string root)
    {
        var inventory = Inventory();
        var atOnce = new SaveStore(Path.Combine(root, "at-once"));
        var behind = new SaveStore(Path.Combine(root, "behind")) { WritesBehind = true };
        int bytes = SaveCodec.Encode(inventory).Length;

        var old = new List<double>();
        var now = new List<double>();
        var backToBack = new List<double>();
        var writer = new List<double>();
        var encode = new List<double>();
        long oldAllocated = 0, newAllocated = 0;
        for (int i = 0; i < 10; i++)
        {
            Save(atOnce, inventory);
            Save(behind, inventory);
            behind.WaitForWrites();
        }

        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < PerRound; i++) old.Add(Timed(() => Save(atOnce, inventory), ref oldAllocated));
            for (int i = 0; i < PerRound; i++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                now.Add(Timed(() => Save(behind, inventory), ref newAllocated));
                // Outside the frame's time: a game's saves come seconds apart, the writer idle.
                behind.WaitForWrites();
                writer.Add(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            // Saves one after another while the writer is still at the last: the hand-over does not wait.
            long unused = 0;
            for (int i = 0; i < PerRound; i++) backToBack.Add(Timed(() => Save(behind, inventory), ref unused));
            behind.WaitForWrites();
            for (int i = 0; i < PerRound; i++) encode.Add(Timed(() => SaveCodec.Encode(inventory), ref unused));
        }

        int n = Rounds * PerRound;
        Console.WriteLine($"save of a {Entries}-entry inventory ({bytes} bytes), {Rounds} interleaved rounds of {PerRound}, folder {root}:");
        Console.WriteLine($"  main thread, written at once:  median {Median(old):F3} ms, p90 {Percentile(old, 0.9):F3}, longest {old.Max():F3}; {oldAllocated / n / 1024.0:F1} KB a save");
        Console.WriteLine($"  main thread, handed over:      median {Median(now):F3} ms, p90 {Percentile(now, 0.9):F3}, longest {now.Max():F3}; {newAllocated / n / 1024.0:F1} KB a save");
        Console.WriteLine($"  main thread, handed over while the writer is busy: median {Median(backToBack):F3} ms, longest {backToBack.Max():F3}");
        Console.WriteLine($"  encode alone:                  median {Median(encode):F3} ms, longest {encode.Max():F3}");
        Console.WriteLine($"  the writer, hand-over to on disk: median {Median(writer):F3} ms, longest {writer.Max():F3}");
        Console.WriteLine($"  ratio handed over / at once (medians): {Median(now) / Median(old):F3}x");
    }

    private static double Timed(Action save, ref long allocated)
    {
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        save();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        return ms;
    }

    private static void Save(SaveStore store, List<TavoItemSaveData> inventory)
    {
        // A coin counted, as a battle's reward would: the bytes differ from the file's.
        inventory[0].Count++;
        if (!store.Save(TavoInventory.FileName, inventory, "Saved")) throw new InvalidOperationException("the bench's save failed");
    }

    // A player's inventory grown to a thousand entries: fish with their levels, feeding times and
    // amulet slots, coins and items.
    private static List<TavoItemSaveData> Inventory()
    {
        string[] names = ["LV", "Experience", "HP", "HPBNS", "TerakhirMakan"];
        var list = new List<TavoItemSaveData>(Entries);
        for (int i = 0; i < Entries; i++)
        {
            var entry = new TavoItemSaveData
            {
                ID = i % 3 == 0 ? "Cupang:Plakat" : "Item:" + i,
                Name = "Fish number " + i,
                RegisterID = 100000 + i,
                Description = "A fighting fish of the reef, number " + i,
                Count = i % 7,
                FavoriteIndex = i % 3,
            };
            for (int k = 0; k < names.Length; k++) entry.Modifer.Add(new Attributes { Name = names[k], Scaling = k == 3 ? "+" : "", Quantity = i * 0.5f + k });
            entry.AzimatSave[0] = i;
            list.Add(entry);
        }
        return list;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
