using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Game.Data;

/// <summary>The tower's progress, kept inside the settings record: the floor reached and the current floor's stage.</summary>
[SaveRecord]
public class ChampionTowerData
{
    public int ReachedLevel = 1;
    public BattleDataSerialized? BattleDatas;
}

/// <summary>The tower's bonus loot from floor <see cref="StageMinimal"/> on.</summary>
public class RandomLoot
{
    public int StageMinimal = 1;
    public List<Loot> Reward = new();
}
