using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Data;

/// <summary>Mystery boxes opened: one named box's history count, or every history count when no box is named.</summary>
public class GachaAcv : Achievement
{
    public int GachaCount = 3;

    /// <summary>The history key counted; empty: all of them.</summary>
    public string GachaSpesifik = "";

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        var inventory = TavoInventory.instance;
        if (!inventory.IsAlive()) Report(NoInventory, "no inventory is published, so the boxes opened are not read.");
        // The shop sits on the inventory's object; where there is none (a battle) progress stays.
        else if (inventory!.GetComponent<TokoJajan>() is { } shop)
            dat.SetOveride("Progress", string.IsNullOrEmpty(GachaSpesifik) ? shop.TotalGacha() : shop.GetGachaHis(GachaSpesifik));
        dat.SetOveride("Required", GachaCount);
        CountWhileMet(dat);
    }
}
