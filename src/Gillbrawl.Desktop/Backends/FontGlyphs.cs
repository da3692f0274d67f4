using System.Text;

namespace Gillbrawl.Desktop.Backends;

/// <summary>The codepoints a font is rasterised with: printable ASCII plus every distinct one of the given glyphs.</summary>
internal static class FontGlyphs
{
    public static int[] Codepoints(string glyphs)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var rune in glyphs.EnumerateRunes())
            if (!Rune.IsControl(rune)) set.Add(rune.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }
}
