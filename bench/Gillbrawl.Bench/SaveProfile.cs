/*
 * Times the stages of loading one made-up save of 1000 entries, so a slow load can be traced to
 * the stage that costs it. Run encodes the list once and hands each stage to Measure as a
 * delegate, which prints mean milliseconds and kilobytes per call. Repeating the set for three
 * rounds shows how far the numbers drift within one process.
 */
using System.Diagnostics;
using System.Formats.Nrbf;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Bench;

/// <summary>
/// One save decode taken apart by stopwatch: the walk over the bytes, the class library's
/// records, and our mapping with and without the record table. Allocation per run beside.
/// </summary>
public static class SaveProfile
{
    public static void Run()
    {
        var bytes = SaveCodec.Encode(MakeInventory());
        for (int round = 0; round < 3; round++)
        {
            Measure("scan", 50, () => NrbfScan.Check(bytes, 0, bytes.Length));
            Measure("decode records", 50, () => NrbfDecoder.Decode(new MemoryStream(bytes, writable: false)));
            // Decoded once outside the timing, so both mapping cases read the same records and
            // carry none of the decoding cost.
            var root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
            var type = SaveSchema.Root<List<InventoryEntry>>();
            Measure("map", 50, () => new NrbfGraphReader().ReadRoot(type, root));
            Measure("map as a tree", 50, () => new NrbfGraphReader(tree: true).ReadRoot(type, root));
            Measure("whole", 50, () => SaveCodec.Decode<List<InventoryEntry>>(bytes));
        }
    }

    private static List<InventoryEntry> MakeInventory()
    {
        var list = new List<InventoryEntry>();
        string[] names = ["LV", "Experience", "HP", "HPBNS", "TerakhirMakan"];
        for (var i = 0; i < 1000; i++)
        {
            var e = new InventoryEntry { ID = "Fish:" + i, Name = "Fish number " + i, RegisterID = 100000 + i, Description = "A fighting fish of the reef, number " + i, Count = i % 7, ShownInList = i % 2 == 0, FavoriteIndex = i % 3 };
            for (var k = 0; k < names.Length; k++) e.Values.Add(new NamedValue(names[k], k == 3 ? "+" : "", i * 0.5f + k));
            e.Slots[0] = i;
            list.Add(e);
        }
        return list;
    }

    private static void Measure(string what, int n, Func<object?> f)
    {
        // One unmeasured call first, so compilation and first-use setup stay out of the average.
        f();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++) f();
        sw.Stop();
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        // The byte difference is divided by n as whole numbers, dropping any fraction of a byte,
        // and covers only this thread's allocations.
        Console.WriteLine($"{what,-16} {sw.Elapsed.TotalMilliseconds / n,8:F3} ms  {(a1 - a0) / n / 1024.0,9:F1} KB");
    }
}
