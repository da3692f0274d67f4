namespace Gillbrawl.Engine.Physics;

/// <summary>Two layers by name (the order does not matter).</summary>
public sealed class LayerPair
{
    public string A = "";
    public string B = "";

    public LayerPair() { }

    public LayerPair(string a, string b)
    {
        A = a;
        B = b;
    }
}
