using BenchmarkDotNet.Attributes;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of two fixture fighters mid-round with 200 live skill objects that move for good
/// (boomerangs on their way back, homing missiles, pending speed changes, out-and-back discs,
/// aimed turrets between shots, followers, aimers, turns, tethers), against the same fighters
/// without them. The difference is the kit's share. <c>--stopwatch-skills</c> measures both over
/// 5,000 frames without BenchmarkDotNet.
/// </summary>
[MemoryDiagnoser]
public class SkillFrameBench
{
    // One scene at a time: a fixture publishes its controller for the whole process.
    private ProjectileFrameScene _scene = null!;

    [GlobalSetup(Target = nameof(TwoFighters))]
    public void SetupBare() => _scene = Settled(projectiles: false);

    [GlobalSetup(Target = nameof(TwoHundredSkillObjects))]
    public void SetupBusy() => _scene = Settled(projectiles: true);

    private static ProjectileFrameScene Settled(bool projectiles)
    {
        var scene = new ProjectileFrameScene(projectiles);
        scene.F.Step(300);
        return scene;
    }

    [Benchmark(Baseline = true)]
    public void TwoFighters() => _scene.F.Step();

    [Benchmark]
    public void TwoHundredSkillObjects() => _scene.F.Step();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>Both frames by stopwatch: microseconds a frame and bytes allocated over the run.</summary>
    public static void Stopwatch(int frames = 5_000)
    {
        var (bare, bareBytes) = Time(false, frames);
        var (busy, busyBytes) = Time(true, frames);
        Console.WriteLine($"two fighters: {bare:F2} us a frame, {bareBytes} B");
        Console.WriteLine($"with {ProjectileFrameScene.Count} skill objects: {busy:F2} us a frame, {busyBytes} B");
        Console.WriteLine($"the kit's share: {busy - bare:F2} us a frame");
    }

    private static (double Micro, long Bytes) Time(bool projectiles, int frames)
    {
        using var scene = Settled(projectiles);
        for (int i = 0; i < 5000; i++) scene.F.Step(); // long enough for the optimising compiler
        var sw = new System.Diagnostics.Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) scene.F.Step();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / frames, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
