using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>The bag's selected entry, as the small widgets read it.</summary>
internal static class SelectedEntry
{
    public static TavoItemSaveData? Get()
    {
        var screen = InventoryDisplay.IDss;
        return screen.IsAlive() ? screen!.LateClick : null;
    }

    /// <summary>The selected entry's fish, or null for any other entry or none.</summary>
    public static CupangCharacter? Fish()
    {
        var entry = Get();
        if (entry == null) return null;
        entry.item ??= TavoInventory.FindLive()?.SearchItemByID(entry.ID);
        return entry.item as CupangCharacter;
    }

    /// <summary>
    /// The registered fish the bag's detail showed last: an entry read back from a save carries a
    /// plain item record of its own, and the page switch clears the selection.
    /// </summary>
    public static CupangCharacter? LastFish()
    {
        var screen = InventoryDisplay.IDss;
        return screen.IsAlive() ? screen!.LastFish : null;
    }

    /// <summary>The selected fish, else the fish the bag showed last (for the skill page).</summary>
    public static CupangCharacter? FishOrLast() => Fish() ?? LastFish();

    public static CharacterAttribution? Stats(CupangCharacter fish) => fish.Character?.GetComponentInChildren<CharacterAttribution>(includeInactive: true);

    public static Movement? Moves(CupangCharacter fish) => fish.Character?.GetComponentInChildren<Movement>(includeInactive: true);
}
