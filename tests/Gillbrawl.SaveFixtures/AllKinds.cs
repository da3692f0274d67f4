using Gillbrawl.Engine.Persistence;

/// <summary>One member of every kind a save record can hold.</summary>
[Serializable, SaveRecord]
public class AllKinds
{
    public string? Text;
    public int Number;
    public bool Flag;
    public float Real;
    public Stage.Mode Mode;
    public NamedValue? Nested;
    public List<NamedValue>? Values;
    public int[]? Numbers;
    public float[]? Reals;
    public string[]? Texts;
    public string? Nothing;
}
