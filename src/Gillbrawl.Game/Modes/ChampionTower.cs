using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The champion tower of the main menu. So far only its progress record, which the settings
/// load hands over; the floors, their generation and the advance come with the tower.
/// </summary>
public class ChampionTower : Component
{
    /// <summary>The progress record has been handed over by the settings load (or the first floor generated).</summary>
    public bool Loaded;

    /// <summary>The progress: a fresh one (floor 1) until the settings load hands over the saved one.</summary>
    public ChampionTowerData ctd = new();
}
