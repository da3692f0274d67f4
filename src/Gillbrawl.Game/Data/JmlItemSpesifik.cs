namespace Gillbrawl.Game.Data;

/// <summary>Fish held: the number of fish entries in the inventory.</summary>
public class JmlItemSpesifik : Achievement
{
    public int ItemCount = 3;

    /// <summary>Designer note; every fish counts whatever it says.</summary>
    public string ItemType = "";

    public override void Init(TavoItemSaveData dat)
    {
        base.Init(dat);
        dat.SetOveride("Progress", TavoInventory.FindCountOfTypicalItemOnInventory("Character"));
        dat.SetOveride("Required", ItemCount);
        CountWhileMet(dat);
    }
}
