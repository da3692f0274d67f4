/*
 * Loads an SVG as XML and reads sizes, the viewBox and number lists from its attributes. Load is
 * the way in: it checks the root element, and the constructor relies on that. The number readers
 * build on each other, from OptionalNumbers to Numbers and OptionalNumber, and report bad input
 * through Error, so each message names the file, the element and the attribute.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Gillbrawl.ArtBake;

/// <summary>An SVG source file as XML, with the bake attributes (data-*) read from it.</summary>
internal sealed class SvgSource
{
    public static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    private SvgSource(string name, XDocument document)
    {
        Name = name;
        Document = document;
        Root = document.Root!;
    }

    /// <summary>The file's path inside art/, for messages.</summary>
    public string Name { get; }

    public XDocument Document { get; }
    public XElement Root { get; }

    public static SvgSource Load(string fullPath, string name)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Load(fullPath, LoadOptions.None);
        }
        catch (System.Xml.XmlException e)
        {
            throw new ArtBakeException("art/" + name + ": not well-formed XML: " + e.Message);
        }
        // The comparison includes the namespace, so a bare <svg> without the xmlns is refused as
        // well.
        if (doc.Root == null || doc.Root.Name != Svg + "svg")
            throw new ArtBakeException("art/" + name + ": the root element must be <svg xmlns=\"http://www.w3.org/2000/svg\">");
        return new SvgSource(name, doc);
    }

    /// <summary>The viewBox (x, y, w, h); width and height in user units when it is missing.</summary>
    public (float X, float Y, float W, float H) ViewBox()
    {
        var vb = (string?)Root.Attribute("viewBox");
        if (vb != null) { var v = Numbers(Root, "viewBox", 4); return (v[0], v[1], v[2], v[3]); }
        return (0, 0, Size("width"), Size("height"));
    }

    /// <summary>The picture's size in pixels at scale 1 (width/height attributes, "px" allowed).</summary>
    public float Size(string attribute)
    {
        var text = (string?)Root.Attribute(attribute)
            ?? throw Error(Root, attribute, "is missing: give the picture's size in pixels");
        // Just the px ending is removed: 64px reads as 64, while 100% or 10em fails to parse and
        // is reported.
        if (text.EndsWith("px", StringComparison.Ordinal)) text = text[..^2];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0)
            throw Error(Root, attribute, "must be a positive number of pixels, found \"" + text + "\"");
        return v;
    }

    public ArtBakeException Error(XElement element, string attribute, string problem)
    {
        // The id is added when the element has one, to tell apart the many <g> elements a drawing
        // may hold.
        string where = element == Root ? "<svg>" : "<" + element.Name.LocalName + ((string?)element.Attribute("id") is { } id ? " id=\"" + id + "\"" : "") + ">";
        return new ArtBakeException("art/" + Name + ": " + where + " " + attribute + " " + problem);
    }

    /// <summary>A list of numbers separated by spaces or commas; null when the attribute is absent.</summary>
    public float[]? OptionalNumbers(XElement element, string attribute, int count)
    {
        var text = (string?)element.Attribute(attribute);
        if (text == null) return null;
        // Separators may be mixed and repeated, since empty pieces are dropped: "0, 0  64,64"
        // gives four numbers.
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count)
            throw Error(element, attribute, "needs " + count + " numbers, found \"" + text + "\"");
        var values = new float[count];
        // TryParse accepts NaN and infinity as floats, so the finite check is what keeps them out
        // of the size and pivot arithmetic.
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]))
                throw Error(element, attribute, "needs " + count + " numbers, found \"" + text + "\"");
        return values;
    }

    /// <summary>
    /// For required attributes: a missing one is an error here, where OptionalNumbers returns null.
    /// A malformed one fails in both.
    /// </summary>
    public float[] Numbers(XElement element, string attribute, int count) =>
        OptionalNumbers(element, attribute, count) ?? throw Error(element, attribute, "is missing");

    /// <summary>
    /// An absent attribute gives null and not 0, so callers can supply their own default or demand
    /// a value.
    /// </summary>
    public float? OptionalNumber(XElement element, string attribute) => OptionalNumbers(element, attribute, 1)?[0];
}
