namespace Gillbrawl.Game.Data;

/// <summary>Fish food: its template values are added to a fish when it is fed.</summary>
public class CupangFood : TavoItem
{
    public override string Typical() => "Food";
}

/// <summary>A key item.</summary>
public class Key : TavoItem
{
    public override string Typical() => "Key";
}

/// <summary>A currency; amounts are entry counts.</summary>
public class MataUang : TavoItem
{
    /// <summary>Its list button goes to the shop's main money counter, else to the secondary one.</summary>
    public bool IsMain;

    public override string Typical() => "Currency";
}

/// <summary>A material.</summary>
public class Resource : TavoItem
{
    public override string Typical() => "Resource";
}

/// <summary>A village access pass: the village's button is enabled while the inventory holds one.</summary>
public class KampungLokalSave : TavoItem
{
}

/// <summary>A bundle: granting it grants each content's item with the count <see cref="Loot.CountMin"/>.</summary>
public class ItemPack : TavoItem
{
    public List<Loot> Pack = new();

    public override string? Validate()
    {
        for (int i = 0; i < Pack.Count; i++)
            if (Pack[i]?.item == null) return "Pack[" + i + "].item: every content of a bundle needs an item";
        return base.Validate();
    }
}
