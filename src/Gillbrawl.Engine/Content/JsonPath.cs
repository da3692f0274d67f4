/*
 * Records a place in a JSON document as a chain of links from child to parent, ending at Root.
 * Stepping down adds a link and changes none, so siblings share their parent, and text is built
 * only when asked for.
 */
using System.Text;

namespace Gillbrawl.Engine.Content;

/// <summary>An immutable JSON path ("$.objects[2].components[0].Speed"), built as the loader walks a file.</summary>
internal sealed class JsonPath
{
    public static readonly JsonPath Root = new(null, null, -1);

    private readonly JsonPath? _parent;
    private readonly string? _property;
    /// <summary>
    /// Holds -1 when the link is a property or the root.
    /// </summary>
    private readonly int _index;

    private JsonPath(JsonPath? parent, string? property, int index)
    {
        _parent = parent;
        _property = property;
        _index = index;
    }

    public JsonPath Property(string name) => new(this, name, -1);

    public JsonPath Index(int index) => new(this, null, index);

    public override string ToString()
    {
        if (_parent == null) return "$";
        var sb = new StringBuilder();
        Append(sb);
        return sb.ToString();
    }

    /// <summary>
    /// The parent writes itself first, so the text runs from the root down.
    /// </summary>
    private void Append(StringBuilder sb)
    {
        if (_parent == null)
        {
            sb.Append('$');
            return;
        }
        _parent.Append(sb);
        if (_property == null) sb.Append('[').Append(_index).Append(']');
        else if (IsPlain(_property)) sb.Append('.').Append(_property);
        else sb.Append("['").Append(_property.Replace("'", "\\'")).Append("']");
    }

    /// <summary>
    /// Other names are quoted: "max speed" becomes ['max speed'].
    /// </summary>
    private static bool IsPlain(string name)
    {
        if (name.Length == 0 || char.IsDigit(name[0])) return false;
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}
