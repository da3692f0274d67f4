using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Null-terminated UTF-8 forms of texts for Raylib's pointer overloads, with each character the
/// font lacks turned into the box. A cached text keeps its bytes in its backend slot and is
/// re-encoded only when its version or font changes, so drawing an unchanged text allocates nothing.
/// </summary>
internal static class Utf8Text
{
    internal sealed class Encoded
    {
        public byte[]? Bytes;
        public int Font = -1;
    }

    /// <summary>The text as it is, for the built-in font.</summary>
    public static byte[] BytesOf(CachedText text) => BytesOf(text, 0, null);

    /// <param name="font">Which font the bytes are for (the cache is kept per text, for its last font).</param>
    /// <param name="coverage">Codepoints the font holds; null keeps every character.</param>
    public static byte[] BytesOf(CachedText text, int font, IReadOnlySet<int>? coverage)
    {
        var encoded = text.BackendData as Encoded;
        if (encoded != null && text.BackendVersion == text.Version && encoded.Font == font && encoded.Bytes != null) return encoded.Bytes;
        encoded ??= new Encoded();
        Encode(text.Value, coverage, ref encoded.Bytes);
        encoded.Font = font;
        text.BackendData = encoded;
        text.BackendVersion = text.Version;
        return encoded.Bytes;
    }

    /// <summary>Encodes into <paramref name="buffer"/>, growing it only when it is too small.</summary>
    public static void Encode(ReadOnlySpan<char> text, [NotNull] ref byte[]? buffer) => Encode(text, null, ref buffer);

    /// <summary>Encodes into <paramref name="buffer"/> with the characters outside <paramref name="coverage"/> as the box.</summary>
    public static void Encode(ReadOnlySpan<char> text, IReadOnlySet<int>? coverage, [NotNull] ref byte[]? buffer)
    {
        if (coverage == null)
        {
            int count = Encoding.UTF8.GetByteCount(text);
            Fit(ref buffer, count + 1);
            int written = Encoding.UTF8.GetBytes(text, buffer);
            buffer[written] = 0;
            return;
        }
        // Each UTF-16 unit becomes at most three bytes, the box included.
        Fit(ref buffer, text.Length * 3 + 1);
        int at = 0;
        while (!text.IsEmpty)
        {
            // A lone surrogate decodes as U+FFFD, which no font here holds: it shows as the box too.
            Rune.DecodeFromUtf16(text, out var rune, out int used);
            text = text[used..];
            var drawn = new Rune(FontGlyphs.Drawn(rune.Value, coverage));
            at += drawn.EncodeToUtf8(buffer.AsSpan(at));
        }
        buffer[at] = 0;
    }

    private static void Fit([NotNull] ref byte[]? buffer, int needed)
    {
        if (buffer == null || buffer.Length < needed)
            buffer = new byte[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)needed))];
    }
}
