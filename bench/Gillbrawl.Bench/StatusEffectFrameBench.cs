using BenchmarkDotNet.Attributes;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of six fixture fighters with thirty running status records of the per-frame kinds
/// (burns, doom, recovery, shield mend, a recovering slow and stuns, building meters, modifiers),
/// against the same six fighters bare; no strikes. The difference is the effects' share.
/// <c>--stopwatch</c> measures both over 20,000 frames without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class StatusEffectFrameBench
{
    // One scene at a time: a fixture publishes its controller for the whole process.
    private StatusFrameScene _scene = null!;

    [GlobalSetup(Target = nameof(BareFighters))]
    public void SetupBare() => _scene = Settled(effects: false);

    [GlobalSetup(Target = nameof(ThirtyRecords))]
    public void SetupBusy() => _scene = Settled(effects: true);

    private static StatusFrameScene Settled(bool effects)
    {
        var scene = new StatusFrameScene(effects);
        scene.F.Step(300);
        return scene;
    }

    [Benchmark(Baseline = true)]
    public void BareFighters() => _scene.F.Step();

    [Benchmark]
    public void ThirtyRecords() => _scene.F.Step();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>Both frames by stopwatch: microseconds a frame and bytes allocated over the run.</summary>
    public static void Stopwatch(int frames = 20_000)
    {
        var (bare, bareBytes, _) = Time(false, frames);
        var (busy, busyBytes, records) = Time(true, frames);
        Console.WriteLine($"bare fighters: {bare:F2} us a frame, {bareBytes} B");
        Console.WriteLine($"thirty records: {busy:F2} us a frame, {busyBytes} B");
        Console.WriteLine($"the effects' share: {busy - bare:F2} us a frame ({records} records)");
    }

    private static (double Micro, long Bytes, int Records) Time(bool effects, int frames)
    {
        using var scene = Settled(effects);
        for (int i = 0; i < 500; i++) scene.F.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.F.Step();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, GC.GetAllocatedBytesForCurrentThread() - before, scene.Records);
    }
}
