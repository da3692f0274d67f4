using Gillbrawl.Engine.Persistence;

/// <summary>A named real value, the shape of an inventory entry's per-entry values.</summary>
[Serializable, SaveRecord]
public class NamedValue
{
    public string Name = "";
    public string Scaling = "";
    public string MidName = "";
    public float Quantity;

    public NamedValue()
    {
    }

    public NamedValue(string name, string scaling, float quantity)
    {
        Name = name;
        Scaling = scaling;
        Quantity = quantity;
    }
}
