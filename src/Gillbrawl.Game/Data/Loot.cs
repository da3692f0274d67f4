namespace Gillbrawl.Game.Data;

/// <summary>A reward, cost or draw entry: an item with a count (or a count range), a weight, and nested entries.</summary>
public class Loot
{
    public string Label = "";

    /// <summary>Nested entries: a mystery-box tier's rewards, a bundle's sub-entries, a reward panel's contents.</summary>
    public List<Loot> array = new();

    public TavoItem? item;

    /// <summary>Mystery-box guarantee number; negative: none.</summary>
    public int PtReq = -1;

    /// <summary>The count; the lower bound where a count is drawn.</summary>
    public int CountMin = 1000;

    /// <summary>The upper bound (exclusive) where a count is drawn.</summary>
    public int CountMax = 1000;

    public float weight = 100;
    public string Tag2 = "";
}
