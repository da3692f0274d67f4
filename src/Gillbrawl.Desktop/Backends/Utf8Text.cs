using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Null-terminated UTF-8 forms of texts for Raylib's pointer overloads. A cached text keeps its
/// bytes in its backend slot and is re-encoded only when its version moves, so drawing an
/// unchanged text allocates nothing.
/// </summary>
internal static class Utf8Text
{
    public static byte[] BytesOf(CachedText text)
    {
        if (text.BackendVersion == text.Version && text.BackendData is byte[] cached) return cached;
        var buffer = text.BackendData as byte[];
        Encode(text.Value, ref buffer);
        text.BackendData = buffer;
        text.BackendVersion = text.Version;
        return buffer;
    }

    /// <summary>Encodes into <paramref name="buffer"/>, growing it only when it is too small.</summary>
    public static void Encode(ReadOnlySpan<char> text, [NotNull] ref byte[]? buffer)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        if (buffer == null || buffer.Length < count + 1)
            buffer = new byte[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)count + 1))];
        int written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
    }
}
