using BenchmarkDotNet.Attributes;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of six fixture fighters with thirty running status records of the per-frame kinds
/// (burns, doom, recovery, shield mend, a recovering slow and stuns, building meters, modifiers),
/// against the same six fighters bare; no strikes. The difference is the effects' share. The kit
/// pair does the same with thirty records of the counting and passive kinds (stacks, charges,
/// counters, thorns, fire fins, drains, a reversal over a listed pool) on fighters that aim at
/// each other. <c>--stopwatch</c> measures all four over 20,000 frames without BenchmarkDotNet.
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

    private StatusKitFrameScene _kit = null!;

    [GlobalSetup(Target = nameof(KitBareFighters))]
    public void SetupKitBare() => _kit = SettledKit(effects: false);

    [GlobalSetup(Target = nameof(KitThirtyRecords))]
    public void SetupKitBusy() => _kit = SettledKit(effects: true);

    private static StatusKitFrameScene SettledKit(bool effects)
    {
        var scene = new StatusKitFrameScene(effects);
        scene.F.Step(300);
        return scene;
    }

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

    [Benchmark]
    public void KitBareFighters() => _kit.F.Step();

    [Benchmark]
    public void KitThirtyRecords() => _kit.F.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene?.Dispose();
        _kit?.Dispose();
    }

    /// <summary>Both frames by stopwatch: microseconds a frame and bytes allocated over the run.</summary>
    public static void Stopwatch(int frames = 20_000)
    {
        var (bare, bareBytes, _) = Time(false, frames);
        var (busy, busyBytes, records) = Time(true, frames);
        Console.WriteLine($"bare fighters: {bare:F2} us a frame, {bareBytes} B");
        Console.WriteLine($"thirty records: {busy:F2} us a frame, {busyBytes} B");
        Console.WriteLine($"the effects' share: {busy - bare:F2} us a frame ({records} records)");
        var (kitBare, kitBareBytes, _) = TimeKit(false, frames);
        var (kit, kitBytes, kitRecords) = TimeKit(true, frames);
        Console.WriteLine($"kit fighters bare: {kitBare:F2} us a frame, {kitBareBytes} B");
        Console.WriteLine($"thirty kit records: {kit:F2} us a frame, {kitBytes} B");
        Console.WriteLine($"the kit effects' share: {kit - kitBare:F2} us a frame ({kitRecords} records)");
    }

    private static (double Micro, long Bytes, int Records) TimeKit(bool effects, int frames)
    {
        using var scene = SettledKit(effects);
        for (int i = 0; i < 500; i++) scene.F.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.F.Step();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, GC.GetAllocatedBytesForCurrentThread() - before, scene.Records);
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
