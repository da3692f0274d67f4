using BenchmarkDotNet.Attributes;
using Gillbrawl.Game.Tests.Skills;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of twenty fixture fighters with the second kit's gates, scripted moves, stamina,
/// click chains, charges, rushes, waypoint jumps and followers, against the same fighters
/// without them. The difference is the kit's share. <c>--kit-stopwatch</c> measures both over
/// 20,000 frames without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class KitFrameBench
{
    private KitFrameScene _scene = null!;
    private int _frame;

    [GlobalSetup(Target = nameof(BareFighters))]
    public void SetupBare() => _scene = Settled(kit: false);

    [GlobalSetup(Target = nameof(WithKit))]
    public void SetupKit() => _scene = Settled(kit: true);

    private static KitFrameScene Settled(bool kit)
    {
        var scene = new KitFrameScene(kit);
        for (int i = 0; i < 300; i++) scene.Step(i);
        return scene;
    }

    [Benchmark(Baseline = true)]
    public void BareFighters() => _scene.Step(_frame++);

    [Benchmark]
    public void WithKit() => _scene.Step(_frame++);

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    public static void Stopwatch(int frames = 20_000)
    {
        var (bare, bareBytes) = Time(false, frames);
        var (kit, kitBytes) = Time(true, frames);
        Console.WriteLine($"bare fighters: {bare:F2} us a frame, {bareBytes} B");
        Console.WriteLine($"with the kit: {kit:F2} us a frame, {kitBytes} B");
        Console.WriteLine($"the kit's share: {kit - bare:F2} us a frame");
    }

    private static (double Micro, long Bytes) Time(bool kit, int frames)
    {
        using var scene = Settled(kit);
        for (int i = 300; i < 800; i++) scene.Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.Step(800 + i);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
