using Gillbrawl.Engine.Persistence;

/// <summary>A generated stage as stored: two enum members, lists of texts and integers.</summary>
[Serializable, SaveRecord]
public class StageSnapshot
{
    public Stage.Mode Kind;
    public int Experience;
    public string? Scene;
    public List<string>? Enemies;
    public List<int>? Counts;
    public Stage.Mode Mode;
}
