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
