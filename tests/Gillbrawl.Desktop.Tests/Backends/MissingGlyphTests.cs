/*
 * Covers what happens to text a font cannot show, from encoding down to the pixels of the
 * replacement box. Utf8Text turns a string into zero-terminated UTF-8 and swaps characters outside
 * a coverage set for the box; BytesOf caches that result on a CachedText per font and value.
 * FontLoader.ReadGlyphs supplies the real coverage and glyph images, and must give null for a file
 * that is not a whole font.
 */
using System.Text;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>Characters a font lacks are drawn as a box, never as '?' or nothing.</summary>
public unsafe class MissingGlyphTests
{
    /// <summary>
    /// Spelled as a literal because InlineData needs constant strings; it must stay the same
    /// character as FontGlyphs.Box.
    /// </summary>
    private const string Box = "\u25A1";

    private static string FontFile(string name) => Path.Combine(ContentLibrary.FindContentFolder(), "fonts", name);

    /// <summary>
    /// Stops at the first zero byte, since the buffer may be longer than the text. Without a
    /// terminator IndexOf gives -1 and GetString throws, which fails the test.
    /// </summary>
    private static string Decode(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Array.IndexOf(bytes, (byte)0));

    private static readonly HashSet<int> AsciiAndE = BuildCoverage();

    /// <summary>
    /// Holds 32 to 126, é and the box, but neither tab nor newline. A tab therefore becomes a box,
    /// while a newline still has to pass through because Encode treats it apart from coverage.
    /// </summary>
    private static HashSet<int> BuildCoverage()
    {
        var set = new HashSet<int> { 0xE9, FontGlyphs.Box };
        for (int c = 32; c < 127; c++) set.Add(c);
        return set;
    }

    /// <summary>
    /// Replacement goes by codepoint, not by char: the two Chinese characters give two boxes, while
    /// the fish, two chars in UTF-16, gives one.
    /// </summary>
    [Theory]
    [InlineData("Pelindor", "Pelindor")]
    [InlineData("Café?", "Café?")]
    [InlineData("中文", Box + Box)]
    [InlineData("Nemo\U0001F41F", "Nemo" + Box)]
    [InlineData("a\tb", "a" + Box + "b")]
    [InlineData("baris\nkedua", "baris\nkedua")]
    [InlineData("", "")]
    public void Characters_outside_the_font_become_the_box(string text, string drawn)
    {
        byte[]? buffer = null;
        Utf8Text.Encode(text, AsciiAndE, ref buffer);
        Assert.Equal(drawn, Decode(buffer));
        // The built-in font keeps the text as it is.
        Utf8Text.Encode(text, null, ref buffer);
        Assert.Equal(text, Decode(buffer));
    }

    [Fact]
    public void Half_a_surrogate_pair_is_one_box()
    {
        byte[]? buffer = null;
        // The high surrogate is followed by a space, so it can't form a pair, and the text after
        // it must come through intact.
        Utf8Text.Encode("lone " + (char)0xD800 + " half", AsciiAndE, ref buffer);
        Assert.Equal("lone " + Box + " half", Decode(buffer));
    }

    [Fact]
    public void A_cached_text_is_encoded_again_only_for_another_font_or_a_new_value()
    {
        var text = new CachedText("Ikan 中");
        // The number identifies the font: the same number with an unchanged text must give back
        // the very same array.
        var first = Utf8Text.BytesOf(text, 1, AsciiAndE);
        Assert.Equal("Ikan " + Box, Decode(first));
        Assert.Same(first, Utf8Text.BytesOf(text, 1, AsciiAndE));

        // A copy, so that the static set shared by the other tests stays as it is.
        var withChinese = new HashSet<int>(AsciiAndE) { 0x4E2D };
        // Decoded at once, because a later BytesOf on the same text may write into the same array.
        Assert.Equal("Ikan 中", Decode(Utf8Text.BytesOf(text, 2, withChinese)));
        Assert.Equal("Ikan " + Box, Decode(Utf8Text.BytesOf(text, 1, AsciiAndE)));
        text.Set("Ikan 文");
        Assert.Equal("Ikan " + Box, Decode(Utf8Text.BytesOf(text, 1, AsciiAndE)));
    }

    [Theory]
    [InlineData("Quicksand-Bold.ttf", 32)]
    [InlineData("DejaVuSans-Bold.ttf", 32)]
    [InlineData("DejaVuSans-Bold.ttf", 128)]
    public void Each_game_font_knows_what_it_holds_and_has_a_visible_box(string file, int baseSize)
    {
        // 中 is asked for although neither font has it, so its absence from the coverage below
        // shows that the font was really consulted.
        var codepoints = FontGlyphs.Codepoints("é中");
        Assert.Contains(FontGlyphs.Box, codepoints);
        using var glyphs = FontLoader.ReadGlyphs(FontFile(file), baseSize, codepoints);
        Assert.NotNull(glyphs);

        Assert.Contains('A', glyphs.Coverage);
        Assert.Contains(' ', glyphs.Coverage);
        Assert.Contains(0xE9, glyphs.Coverage);
        Assert.DoesNotContain(0x4E2D, glyphs.Coverage);
        Assert.Contains(FontGlyphs.Box, glyphs.Coverage);

        // The box is a ring of lit pixels around a dark middle, about as tall as a capital.
        var box = glyphs.Find(FontGlyphs.Box)!.Value;
        var capital = glyphs.Find('H')!.Value;
        Assert.True(box.AdvanceX > 0);
        Assert.InRange(box.Image.Height, capital.Image.Height * 0.7, capital.Image.Height * 1.4);
        // One byte per pixel is what makes the y * w + x indexing below valid, so the format is
        // checked before the pointer is read.
        Assert.Equal(Raylib_cs.PixelFormat.UncompressedGrayscale, box.Image.Format);
        byte* pixels = (byte*)box.Image.Data;
        int w = box.Image.Width, h = box.Image.Height;
        bool Lit(int x, int y) => pixels[y * w + x] > 128;
        // The upper bounds are exclusive: h / 2 to h / 2 + 1 is the middle row alone.
        bool AnyLit(int x0, int x1, int y0, int y1)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (Lit(x, y)) return true;
            return false;
        }
        // Across the middle row and down the middle column: lit near both ends, dark in between.
        Assert.True(AnyLit(0, w / 4 + 1, h / 2, h / 2 + 1) && AnyLit(3 * w / 4, w, h / 2, h / 2 + 1), "no left and right sides");
        Assert.True(AnyLit(w / 2, w / 2 + 1, 0, h / 4 + 1) && AnyLit(w / 2, w / 2 + 1, 3 * h / 4, h), "no top and bottom sides");
        // With a width of 24 this covers columns 9 to 15, and not one pixel there may be lit.
        Assert.False(AnyLit(w / 3 + 1, 2 * w / 3, h / 3 + 1, 2 * h / 3), "the middle of the box is filled");
        // Each side is at least a tenth of the face thick, so it still shows when drawn at an eighth of the size.
        int side = 0;
        while (side < w && Lit(side, h / 2)) side++;
        // The count runs inwards from the left edge along the middle row. At base size 128 the
        // side must be at least 12 pixels, at 32 at least 3; the upper bound of a third keeps the
        // middle open.
        Assert.InRange(side, Math.Max(2, baseSize / 10), w / 3);
    }

    /// <summary>
    /// The number is how many bytes of a real font are kept; the text and empty cases ignore it.
    /// </summary>
    public static TheoryData<string, int> NotFonts => new()
    {
        { "text", 0 },
        { "empty", 0 },
        // A real font cut short: its table directory points past the end.
        { "cut", 4000 },
        { "header only", 12 },
    };

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_file_that_is_not_a_whole_font_reads_as_nothing(string kind, int keep)
    {
        string path = Path.Combine(Path.GetTempPath(), "gillbrawl-notafont-" + Guid.NewGuid().ToString("N") + ".ttf");
        byte[] real = File.ReadAllBytes(FontFile("Quicksand-Bold.ttf"));
        byte[] bytes = kind switch
        {
            "text" => Encoding.UTF8.GetBytes("bukan font, hanya teks biasa"),
            "empty" => Array.Empty<byte>(),
            _ => real[..keep],
        };
        File.WriteAllBytes(path, bytes);
        try
        {
            // The check on the bytes and the read from the path must both refuse the file. The
            // whole font is accepted afterwards, so a check that refuses everything would fail
            // too.
            Assert.False(FontLoader.LooksLikeFont(bytes));
            Assert.Null(FontLoader.ReadGlyphs(path, 32, FontGlyphs.Codepoints("")));
            Assert.True(FontLoader.LooksLikeFont(real));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
