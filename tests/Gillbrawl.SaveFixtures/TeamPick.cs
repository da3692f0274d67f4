using Gillbrawl.Engine.Persistence;

/// <summary>A chosen team: one entry, a list of entries (often the same objects) and indices.</summary>
[Serializable, SaveRecord]
public class TeamPick
{
    public InventoryEntry? Current;
    public List<InventoryEntry>? Team;
    public int Index;
    public List<int> TeamIndices = new() { -1, -1, -1 };
}
