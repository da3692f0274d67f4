namespace Gillbrawl.Engine.Physics;

/// <summary>Two layers by name (the order does not matter).</summary>
public sealed class LayerPair
{
    /// <summary>A layer name.</summary>
    public string A = "";

    /// <summary>The other layer name (may equal <see cref="A"/>).</summary>
    public string B = "";

    public LayerPair() { }

    public LayerPair(string a, string b)
    {
        A = a;
        B = b;
    }
}
