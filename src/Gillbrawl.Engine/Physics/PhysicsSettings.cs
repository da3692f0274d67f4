using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Physics;

/// <summary>
/// The designer's layer interaction matrix: every pair of layers interacts (contacts and
/// pushing) except the pairs listed in <see cref="IgnoredPairs"/>. Layers are named as in the
/// world's layer table. Queries are not filtered by it; they take their own layer mask.
/// </summary>
public sealed class PhysicsSettings : Asset, IContentValidation
{
    /// <summary>Layer pairs that do not interact; a layer paired with itself stops its own objects meeting.</summary>
    public List<LayerPair> IgnoredPairs = new();

    /// <summary>Bumped by the setters so the physics system picks changes up at its next step.</summary>
    internal int Version;

    /// <summary>Whether the named layers interact by this matrix (names are compared as written).</summary>
    public bool Interacts(string a, string b) => IndexOfPair(a, b) < 0;

    /// <summary>Makes the named layers interact or not.</summary>
    public void SetInteracts(string a, string b, bool interacts)
    {
        int i = IndexOfPair(a, b);
        if (interacts)
        {
            while (i >= 0)
            {
                IgnoredPairs.RemoveAt(i);
                i = IndexOfPair(a, b);
            }
        }
        else if (i < 0)
        {
            IgnoredPairs.Add(new LayerPair(a, b));
        }
        Version++;
    }

    /// <summary>
    /// Adds a "where: field: what" line for each empty entry or unnamed layer; true when there
    /// was none. Whether the names are layers is known only against the world's layer table,
    /// when the physics system takes the settings (it logs unknown names then).
    /// </summary>
    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        string where = Where;
        for (int i = 0; i < IgnoredPairs.Count; i++)
        {
            var p = IgnoredPairs[i];
            string field = "IgnoredPairs[" + i + "]";
            if (p == null)
            {
                problems.Add(where + ": " + field + ": is empty");
                continue;
            }
            if (string.IsNullOrEmpty(p.A)) problems.Add(where + ": " + field + ".A: names no layer");
            if (string.IsNullOrEmpty(p.B)) problems.Add(where + ": " + field + ".B: names no layer");
        }
        return problems.Count == before;
    }

    private string Where => ContentPath.Length > 0 ? ContentPath : Name.Length > 0 ? Name : "(made at run time)";

    private int IndexOfPair(string a, string b)
    {
        for (int i = 0; i < IgnoredPairs.Count; i++)
        {
            var p = IgnoredPairs[i];
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a)) return i;
        }
        return -1;
    }

    /// <summary>Fills one interaction mask per layer; names the table does not know are reported and skipped.</summary>
    internal void Resolve(LayerTable layers, int[] masks)
    {
        Array.Fill(masks, -1);
        string where = Where;
        for (int i = 0; i < IgnoredPairs.Count; i++)
        {
            var p = IgnoredPairs[i];
            if (p == null)
            {
                Logging.Log.Error("Physics settings '" + where + "': IgnoredPairs[" + i + "] is empty.");
                continue;
            }
            int a = LayerOf(layers, p.A, where, i, "A");
            int b = LayerOf(layers, p.B, where, i, "B");
            if (a < 0 || b < 0) continue;
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
    }

    private static int LayerOf(LayerTable layers, string? name, string where, int index, string field)
    {
        int layer = name == null ? -1 : layers.IndexOf(name);
        if (layer < 0)
            Logging.Log.Error("Physics settings '" + where + "': IgnoredPairs[" + index + "]." + field + " names no layer ('" + name + "'); the pair is ignored.");
        return layer;
    }
}
