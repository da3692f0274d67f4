using BenchmarkDotNet.Attributes;
using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Bench;

/// <summary>
/// One frame of a fight that never ends, over the busiest pairings (the coral queen against the
/// mirror twin and against Varnok, the river king against the dragon): the balance bot strikes and
/// casts as its skills come ready, the enemy under its AI; both fighters get their health and
/// shield back before each iteration, outside the timed frames, so every frame timed is a frame of
/// the fight (hits, casts, numbers, status records, effect areas). Timed after a second of fight
/// and the warm-up iterations. <see cref="Recycles"/> off is the engine as it was before recycled
/// copies: the two are measured in one run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LiveFightBench
{
    // 250 frames an iteration (5 s of fight at 50 a second): no fish falls in that time from full.
    public const int FramesPerIteration = 250;

    [Params(0, 1, 2)]
    public int Pairing;

    [Params(true, false)]
    public bool Recycles;

    private LiveFight _fight = null!;

    public string Fish => LiveFight.Busiest[Pairing].Fish;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Logging.Log.ToConsole = false;
        var (fish, enemy) = LiveFight.Busiest[Pairing];
        _fight = LiveFight.Open(ContentLibrary.FindContentFolder(), fish, enemy, seed: 1, warmSeconds: 0f);
        _fight.Session.Host.World.Recycles = Recycles;
        _fight.Seconds(1f);
    }

    [IterationSetup]
    public void Refill() => _fight.Refill();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1)]
    public void LiveFrame()
    {
        for (int i = 0; i < FramesPerIteration; i++) _fight.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _fight.Dispose();
}

/// <summary>
/// The live fight by stopwatch and by this thread's allocation count, old (no recycled copies)
/// and new in interleaved rounds: per pairing the median frame, the bytes a frame allocates on
/// average, the share of frames that allocate at all and the most one frame allocated; timed
/// after the fight's first second, and again after a minute and a half (the kept copies full).
/// </summary>
public static class LiveFightStopwatch
{
    public const int Rounds = 7;
    public const int Frames = 2500;

    public static void Run()
    {
        Engine.Logging.Log.ToConsole = false;
        string content = ContentLibrary.FindContentFolder();
        Console.WriteLine($"live fight, {Rounds} interleaved rounds of {Frames} frames (50 s), both fish refilled between frames");
        Console.WriteLine("pairing                          after  recycled  median us   B/frame   frames allocating   most in a frame");
        foreach (float warm in new[] { 1f, 90f })
        for (int p = 0; p < LiveFight.Busiest.Length; p++)
        {
            var (fish, enemy) = LiveFight.Busiest[p];
            var medians = new[] { new List<double>(), new List<double>() };
            var bytes = new long[2];
            var allocating = new int[2];
            var most = new long[2];
            for (int round = 0; round < Rounds; round++)
            {
                for (int k = 0; k < 2; k++)
                {
                    // Old and new take turns going first.
                    int v = (round + k) % 2;
                    using var fight = LiveFight.Open(content, fish, enemy, seed: 1, warmSeconds: 0f);
                    fight.Session.Host.World.Recycles = v == 1;
                    fight.Seconds(warm);
                    var times = new double[Frames];
                    for (int i = 0; i < Frames; i++)
                    {
                        fight.Refill();
                        long before = GC.GetAllocatedBytesForCurrentThread();
                        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                        fight.Step();
                        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
                        long b = GC.GetAllocatedBytesForCurrentThread() - before;
                        times[i] = (t1 - t0) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
                        bytes[v] += b;
                        if (b > 0) allocating[v]++;
                        most[v] = Math.Max(most[v], b);
                    }
                    Array.Sort(times);
                    medians[v].Add(times[Frames / 2]);
                }
            }
            for (int v = 0; v < 2; v++)
            {
                medians[v].Sort();
                double frames = (double)Rounds * Frames;
                Console.WriteLine($"{fish + " / " + enemy,-32} {warm,4:0} s {(v == 1 ? "yes" : "no"),8} {medians[v][Rounds / 2],10:0.0} {bytes[v] / frames,9:0} {100.0 * allocating[v] / frames,18:0.0} % {most[v],17}");
            }
        }
    }
}
