using Gillbrawl.Engine.Persistence;

/// <summary>A keyed (text, integer, real) triple.</summary>
[Serializable, SaveRecord]
public class KeyedCounter
{
    public string? Key;
    public int Count;
    public float Real;
}
