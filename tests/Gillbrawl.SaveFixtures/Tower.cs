using Gillbrawl.Engine.Persistence;

/// <summary>Progress record nested in the profile.</summary>
[Serializable, SaveRecord]
public class Tower
{
    public int Reached = 1;
    public StageSnapshot? Current;
}
