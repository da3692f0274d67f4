using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// The project's layer names (content/project/layers.json): name to index 0..31. Objects in
/// content name their layer; the loader turns the name into the index through this table, and
/// <see cref="ContentLibrary.ConfigureWorld"/> gives the same names to a world.
/// </summary>
public sealed class LayerNames : Asset, IContentValidation
{
    /// <summary>Layer name to index 0..31.</summary>
    public Dictionary<string, int> Layers = new();

    /// <summary>Index of a named layer, or -1.</summary>
    public int IndexOf(string name) => Layers.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Makes <paramref name="table"/> hold exactly these names.</summary>
    public void ApplyTo(LayerTable table)
    {
        for (int i = 0; i < 32; i++) table.Define(i, null);
        foreach (var kv in Layers) table.Define(kv.Value, kv.Key);
    }

    /// <summary>Names sorted by index, for messages.</summary>
    public string Describe()
    {
        var list = new List<KeyValuePair<string, int>>(Layers);
        list.Sort(static (a, b) => a.Value.CompareTo(b.Value));
        return string.Join(", ", list.ConvertAll(static kv => kv.Key));
    }

    /// <summary>Names must be non-empty, indexes 0..31 and unique, and layer 0 must be "Default".</summary>
    public bool Check(List<string> problems)
    {
        var problem = Problem();
        if (problem == null) return true;
        problems.Add(problem);
        return false;
    }

    private string? Problem()
    {
        var seen = new Dictionary<int, string>();
        foreach (var kv in Layers)
        {
            if (kv.Key.Length == 0) return "Layers: a layer name may not be empty";
            if (kv.Value is < 0 or > 31) return "Layers." + kv.Key + ": expected an index 0..31, found " + kv.Value;
            if (seen.TryGetValue(kv.Value, out var other)) return "Layers: '" + other + "' and '" + kv.Key + "' both use index " + kv.Value;
            seen[kv.Value] = kv.Key;
        }
        if (!seen.TryGetValue(0, out var zero) || zero != "Default") return "Layers: layer 0 must be \"Default\" (objects without a layer are on it)";
        return null;
    }

    /// <summary>The names a world starts with, for content folders that have no layer file.</summary>
    public static LayerNames FromTable(LayerTable table)
    {
        var names = new LayerNames { Name = "layers" };
        for (int i = 0; i < 32; i++)
        {
            var n = table.NameOf(i);
            if (!string.IsNullOrEmpty(n)) names.Layers[n] = i;
        }
        return names;
    }
}
