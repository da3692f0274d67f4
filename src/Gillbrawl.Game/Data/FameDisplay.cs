using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The fame widget. So far only the fame item and the published fame-level entry the shop reads;
/// the widget itself (texts, bar, clamping) comes with missions and fame.
/// </summary>
public class FameDisplay : Component
{
    /// <summary>The fame item.</summary>
    public TavoItem? Fame;

    /// <summary>The fame-level entry; an empty record until bound.</summary>
    public static TavoItemSaveData Fames = new();

    static FameDisplay() => EngineStatics.Register(static () => Fames = new TavoItemSaveData());

    protected override void OnStart() => Bind();

    /// <summary>Binds <see cref="Fames"/> to the published inventory's entry of the fame item (the last match wins).</summary>
    public void Bind()
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null || Fame == null) return;
        var entries = inventory.ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].ID == Fame.ID) Fames = entries[i];
    }

    /// <summary>
    /// The player's fame level: the bound entry's count, else (no widget has bound it) the
    /// count of "Database:Fame" in the published inventory.
    /// </summary>
    public static int Level()
    {
        var fames = Fames;
        if (fames != null && !string.IsNullOrEmpty(fames.ID)) return fames.Count;
        return TavoInventory.FindLive()?.GetCountOfItem(TavoInventory.FameID) ?? 0;
    }
}
