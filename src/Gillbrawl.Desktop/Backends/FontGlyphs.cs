using System.Text;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// The codepoints a font is rasterised with, and how texts are fitted to what a font holds: a
/// character the font lacks is drawn as a box (□), never as a '?' that reads like part of the text.
/// </summary>
internal static class FontGlyphs
{
    /// <summary>What a character the font lacks is drawn as: every font is loaded with it, made by hand when the font has none.</summary>
    public const int Box = 0x25A1;

    /// <summary>Printable ASCII, the box, and every distinct one of the given glyphs.</summary>
    public static int[] Codepoints(string glyphs)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        set.Add(Box);
        foreach (var rune in glyphs.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    /// <summary>
    /// The codepoint to draw for <paramref name="codepoint"/>: itself when the font holds it (or
    /// it is a line break), else the box. Without a coverage (the built-in font) nothing changes.
    /// </summary>
    public static int Drawn(int codepoint, IReadOnlySet<int>? coverage)
    {
        if (coverage == null || codepoint == '\n' || coverage.Contains(codepoint)) return codepoint;
        return Box;
    }
}
