/*
 * Compares, glyph by glyph, the advance width FontLoader reads from a font file with the width
 * FontMetrics works out from the same file in managed code. The codepoints are the engine's
 * default extra glyphs plus the non-ASCII characters of the string tables, so a character new to a
 * translation is compared without touching the test. Mismatches are gathered and reported together
 * at the end.
 */
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Text;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>The headless layout check measures with managed font metrics; they must give the widths the window's font loader gives.</summary>
public class FontMetricsMatchTests
{
    [Theory]
    [InlineData("Quicksand-Bold.ttf", 128)]
    [InlineData("DejaVuSans-Bold.ttf", 128)]
    [InlineData("Quicksand-Bold.ttf", 40)]
    public void Every_glyph_the_game_loads_is_as_wide_as_the_window_s_loader_makes_it(string font, int baseSize)
    {
        var file = Path.Combine(ContentLibrary.FindContentFolder(), "fonts", font);
        var extra = new System.Text.StringBuilder(RenderSystem.DefaultExtraGlyphs);
        foreach (int c in new StringTables(ContentLibrary.FindContentFolder()).NonAsciiCodepoints()) extra.Append(char.ConvertFromUtf32(c));
        var codepoints = FontGlyphs.Codepoints(extra.ToString());
        using var glyphs = FontLoader.ReadGlyphs(file, baseSize, codepoints);
        Assert.NotNull(glyphs);
        var metrics = FontMetrics.Load(file, baseSize);
        var wrong = new List<string>();
        int compared = 0;
        foreach (int c in codepoints)
        {
            // A character the font lacks has no advance of its own to compare, so it is left out
            // of the count too.
            if (c == FontGlyphs.Box || !glyphs.Coverage.Contains(c)) continue;
            Assert.True(metrics.Has(c), "U+" + c.ToString("X4") + " is in the font but not in its managed metrics");
            var g = glyphs.Find(c)!.Value;
            float managed = metrics.Measure(char.ConvertFromUtf32(c), baseSize, 0).X;
            // Exact float equality on purpose: measuring one character at the base size with
            // spacing 0 should leave just its advance.
            if (managed != g.AdvanceX) wrong.Add("U+" + c.ToString("X4") + ": " + managed + " against " + g.AdvanceX);
            compared++;
        }
        // Printable ASCII alone is 95 glyphs, so a near-empty coverage set cannot pass by
        // comparing nothing.
        Assert.True(compared > 90, "only " + compared + " glyphs compared");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
