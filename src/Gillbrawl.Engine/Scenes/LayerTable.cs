namespace Gillbrawl.Engine.Scenes;

/// <summary>The 32 layer names of a world; layer 0 is "Default".</summary>
public sealed class LayerTable
{
    private readonly string?[] _names = new string?[32];

    public LayerTable()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Names a layer; null leaves the index unnamed.</summary>
    public void Define(int index, string? name)
    {
        if (index < 0 || index > 31) throw new ArgumentOutOfRangeException(nameof(index), "Layers are 0..31.");
        _names[index] = name;
    }

    /// <summary>Index of a named layer, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public string? NameOf(int index) => index is >= 0 and < 32 ? _names[index] : null;

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
