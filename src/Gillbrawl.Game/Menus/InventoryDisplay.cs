using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The inventory screen of the main menu. Only what the inventory calls so far; the screen
/// itself (its buttons, counters and the selected entry) is built with the inventory screen.
/// </summary>
public class InventoryDisplay : Component
{
    /// <summary>The published inventory screen.</summary>
    public static InventoryDisplay? IDss;

    static InventoryDisplay() => EngineStatics.Register(static () => IDss = null);

    /// <summary>Makes list buttons for entries that have none yet; the inventory calls it on every grant and pass. The buttons come with the screen.</summary>
    public void UpdateNewObject()
    {
    }
}
