/*
 * Init writes the live inventory's count of one item and the required count into the save entry
 * before passing it to CountWhileMet.
 */
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>Holding <see cref="ItemCount"/> of one item (the first entry of its ID).</summary>
public class ItemCountAcv : Achievement
{
    public int ItemCount = 3;

    public string ItemID = "";

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        var inventory = TavoInventory.instance;
        // With no live inventory, Progress is not written here and keeps its value from after
        // base.Init.
        if (inventory.IsAlive()) dat.SetOveride("Progress", inventory!.GetCountOfItem(ItemID));
        else Report(NoInventory, "no inventory is published, so '" + ItemID + "' is not counted.");
        dat.SetOveride("Required", ItemCount);
        CountWhileMet(dat);
    }
}
