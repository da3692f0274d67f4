// The class library's serializer is the baseline being measured, on graphs the bench makes.
#pragma warning disable RS0030
#pragma warning disable SYSLIB0011
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Bench;

/// <summary>Encode and decode of a 1,000-entry inventory: ours against the class library's serializer.</summary>
[MemoryDiagnoser]
public class SaveCodecBench
{
    private List<InventoryEntry> _inventory = null!;
    private byte[] _ours = null!;
    private byte[] _theirs = null!;
    /// <summary>
    /// Shared by both encoders so that, once grown, its buffer is not allocated again inside a
    /// measured call.
    /// </summary>
    private readonly MemoryStream _sink = new();

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's generated host project does not carry our project property; switch it on here.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        _inventory = new List<InventoryEntry>();
        string[] names = ["LV", "Experience", "HP", "HPBNS", "TerakhirMakan"];
        for (var i = 0; i < 1000; i++)
        {
            var entry = new InventoryEntry
            {
                ID = "Fish:" + i,
                Name = "Fish number " + i,
                RegisterID = 100000 + i,
                Description = "A fighting fish of the reef, number " + i,
                Count = i % 7,
                ShownInList = i % 2 == 0,
                FavoriteIndex = i % 3,
            };
            // Five values an entry, only the fourth with "+" scaling: entry 10 gets 5, 6, 7, 8 and
            // 9.
            for (var k = 0; k < names.Length; k++) entry.Values.Add(new NamedValue(names[k], k == 3 ? "+" : "", i * 0.5f + k));
            entry.Slots[0] = i;
            _inventory.Add(entry);
        }
        _ours = SaveCodec.Encode(_inventory);
        // Needs the switch set above, without which BinaryFormatter refuses to run. The bytes
        // serve the check and the size line below; the decode benchmarks read _ours.
        _theirs = Serialize(_inventory);
        // Stops the run if the codec cannot read the class library's bytes, since the two sides
        // would then not be comparable.
        if (SaveCodec.Decode<List<InventoryEntry>>(_theirs).IsDamaged) throw new InvalidOperationException("bench graph does not read back");
        Console.WriteLine($"// file size: ours {_ours.Length} bytes, class library {_theirs.Length} bytes");
    }

    [Benchmark]
    public long EncodeOurs()
    {
        // Rewinding does not shorten the stream, so the result is Position, the bytes just
        // written, and not Length, which can still reflect a longer earlier write.
        _sink.Position = 0;
        SaveCodec.Encode(_sink, _inventory);
        return _sink.Position;
    }

    [Benchmark(Baseline = true)]
    public long EncodeBinaryFormatter()
    {
        _sink.Position = 0;
        new BinaryFormatter().Serialize(_sink, _inventory);
        return _sink.Position;
    }

    [Benchmark]
    public int DecodeOurs() => SaveCodec.Decode<List<InventoryEntry>>(_ours).Value!.Count;

    /// <summary>The safe decoder alone, without our mapping: the floor under DecodeOurs.</summary>
    [Benchmark]
    public object DecodeRecordsOnly() => NrbfDecoder.Decode(new MemoryStream(_ours, writable: false));

    /// <summary>
    /// Reads the codec's own output, so both decoders work on identical bytes; it also fails if the
    /// codec writes something BinaryFormatter cannot read.
    /// </summary>
    [Benchmark]
    public int DecodeBinaryFormatter()
    {
        using var stream = new MemoryStream(_ours, writable: false);
        return ((List<InventoryEntry>)new BinaryFormatter().Deserialize(stream)).Count;
    }

    /// <summary>
    /// Encode of ours against the class library's by interleaved stopwatch rounds: on a loaded
    /// machine both sides see the same load, so the median ratio holds where single times do not.
    /// </summary>
    public static void EncodeStopwatch()
    {
        var bench = new SaveCodecBench();
        // No benchmark runner is involved here, so the setup has to be called by hand before any
        // encode.
        bench.Setup();
        const int rounds = 21, perRound = 40;
        var ours = new double[rounds];
        var theirs = new double[rounds];
        var ratios = new double[rounds];
        // Untimed calls warm up both encoders and grow the shared sink to its full size.
        for (var i = 0; i < 20; i++)
        {
            bench.EncodeOurs();
            bench.EncodeBinaryFormatter();
        }
        for (var r = 0; r < rounds; r++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < perRound; i++) bench.EncodeOurs();
            ours[r] = sw.Elapsed.TotalMilliseconds / perRound;
            sw.Restart();
            for (var i = 0; i < perRound; i++) bench.EncodeBinaryFormatter();
            theirs[r] = sw.Elapsed.TotalMilliseconds / perRound;
            // The ratio is taken within a round, where both sides ran back to back, and the median
            // of those ratios is printed rather than the ratio of the two medians.
            ratios[r] = ours[r] / theirs[r];
        }
        // Measured after the rounds, so the sink's growth is not counted; the counter covers this
        // thread only.
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        bench.EncodeOurs();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        Console.WriteLine($"encode ours {Median(ours):F3} ms, class library {Median(theirs):F3} ms, ratio {Median(ratios):F3}x (median of {rounds} rounds), ours allocates {allocated} bytes");
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's rounds in order. With 21 rounds it returns index 10, the
    /// exact middle; an even count would give the upper of the two middle values.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>
    /// Uses its own stream, and ToArray returns just the written bytes without the buffer's spare
    /// capacity.
    /// </summary>
    private static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }
}
