/*
 * Checks the encoding of text for Raylib without a coverage set, and the list of codepoints a font
 * is loaded with. Utf8Text keeps a zero-terminated buffer on the CachedText and reuses it where it
 * can.
 */
using System.Text;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Desktop.Tests.Backends;

public class TextEncodingTests
{
    private static string Decode(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Array.IndexOf(bytes, (byte)0));

    [Fact]
    public void A_text_is_encoded_once_until_it_changes()
    {
        var text = new CachedText("Serangan");
        var first = Utf8Text.BytesOf(text);
        Assert.Equal("Serangan", Decode(first));
        Assert.Same(first, Utf8Text.BytesOf(text));

        // Setting an equal value must not cost a new array.
        text.Set("Serangan");
        Assert.Same(first, Utf8Text.BytesOf(text));

        text.Set("Ikan");
        var shorter = Utf8Text.BytesOf(text);
        // The shorter text is written over the old one, leaving stale bytes after its terminator:
        // "Ikan", a zero, then "gan". Readers must stop at the zero.
        Assert.Same(first, shorter);
        Assert.Equal("Ikan", Decode(shorter));

        text.Set("Pertarungan ikan cupang yang sangat panjang — é");
        Assert.Equal("Pertarungan ikan cupang yang sangat panjang — é", Decode(Utf8Text.BytesOf(text)));
    }

    [Fact]
    public void An_empty_text_is_just_the_terminator()
    {
        byte[]? buffer = null;
        Utf8Text.Encode("", ref buffer);
        Assert.Equal(0, buffer[0]);
    }

    [Fact]
    public void Fonts_get_printable_ASCII_and_each_extra_glyph_once()
    {
        var codepoints = FontGlyphs.Codepoints("ééñ\n\U0001F41FA");
        for (int c = 32; c < 127; c++) Assert.Contains(c, codepoints);
        // ASCII, the three extra glyphs, and the box that stands in for anything the font lacks.
        Assert.Equal(95 + 3 + 1, codepoints.Length);
        Assert.Contains(FontGlyphs.Box, codepoints);
        Assert.Contains(0xE9, codepoints);
        Assert.Contains(0x1F41F, codepoints);
        Assert.DoesNotContain('\n', codepoints);
    }
}
