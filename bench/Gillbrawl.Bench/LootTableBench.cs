using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>A weighted draw from a loot table of 100 entries, and the simulator's 100,000 draws grouped.</summary>
[MemoryDiagnoser]
public class LootTableBench
{
    private LootTable _table = null!;
    private GameRandom _random = null!;

    [GlobalSetup]
    public void Setup()
    {
        _table = Asset.Create<LootTable>("bench");
        for (int i = 0; i < 100; i++) _table._items.Add(new RewardItem { itemName = "e" + i, weight = 1 + i % 7 });
        _random = new GameRandom(5);
        _table.GetRandomItem(_random);
    }

    [Benchmark]
    public RewardItem Draw() => _table.GetRandomItem(_random);

    /// <summary>What the simulator's run does before its rows: 100,000 draws counted per entry.</summary>
    [Benchmark]
    public int HundredThousandDrawsCounted()
    {
        var counts = new Dictionary<RewardItem, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 100_000; i++)
        {
            var drawn = _table.GetRandomItem(_random);
            counts[drawn] = counts.TryGetValue(drawn, out int n) ? n + 1 : 1;
        }
        return counts.Count;
    }
}
