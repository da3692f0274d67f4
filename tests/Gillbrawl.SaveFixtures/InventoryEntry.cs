using Gillbrawl.Engine.Persistence;

/// <summary>One owned thing: texts, numbers, flags, a list of named values and four slots.</summary>
[Serializable, SaveRecord]
public class InventoryEntry
{
    public string ID = "";
    public string Name = "";
    public int RegisterID = -1;
    public string Description = "";
    public List<NamedValue> Values = new();
    public List<int> Slots = new() { -1, -1, -1, -1 };
    public int Count;
    public bool ShownInList;
    public bool ShownInPicker;
    public int FavoriteIndex;

    /// <summary>A run-time link that is never stored.</summary>
    [NonSerialized]
    public object? Item;
}
