using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>An entry's count reaching <see cref="Count"/> (the fame level, as shipped); completes once.</summary>
public class ReachFameAcv : Achievement
{
    public string itemid = "";

    /// <summary>The count to reach. A real, and so not the item's own whole <see cref="TavoItem.Count"/>.</summary>
    public new float Count;

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        // Looked up on every pass: each visit to the menu loads new entries, so one kept from an
        // earlier visit would never move again.
        var inventory = TavoInventory.instance;
        if (inventory.IsAlive()) dat.SetOveride("Progress", inventory!.SearchItemInInventory(itemid)?.Count ?? 0);
        else Report(NoInventory, "no inventory is published, so '" + itemid + "' is not read.");
        dat.SetOveride("Required", Count);
        CompleteOnce(dat);
    }
}
