using Gillbrawl.Engine.Persistence;

/// <summary>Settings-like record: defaults from the constructor, an enum, nested records, lists.</summary>
[Serializable, SaveRecord]
public class Profile
{
    public string Name = "Player";
    public string? Boss;
    public int LastRow;
    public List<KeyedCounter>? Daily;
    public float Volume = 1f;
    public bool ShowStats;
    public Stage.Mode LastMode = Stage.Mode.Battle;
    public StageSnapshot? BossStage;
    public Tower Tower = new();
    public string FpsLimit = "60";
}
