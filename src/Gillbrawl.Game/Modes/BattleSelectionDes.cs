using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// A stage button of the village menu, the tournament and the daily boss. So far only which
/// slot it shows; its look, lock and tap come with the village menu.
/// </summary>
public class BattleSelectionDes : Component
{
    /// <summary>Index of the stage in its village's slot list.</summary>
    public int Order;

    /// <summary>Index of the village that holds the slot.</summary>
    public int Reorder;

    /// <summary>The stage slot of this button.</summary>
    public Tenar? iniapa;
}
