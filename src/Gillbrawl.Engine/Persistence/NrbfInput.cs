using System.Formats.Nrbf;
using System.Reflection.Metadata;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The one door through which save bytes are decoded: bounded in size, decoded by the class
/// library's safe NRBF reader (which never loads a type), every failure turned into a reason.
/// </summary>
internal static class NrbfInput
{
    private static readonly PayloadOptions Options = new()
    {
        // Our names are short: a record, or List`1 of one record.
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>Decodes <paramref name="data"/>; null with a reason when it is not a sound NRBF graph.</summary>
    public static SerializationRecord? TryDecode(ReadOnlyMemory<byte> data, out string? reason)
    {
        if (data.Length == 0)
        {
            reason = "the file is empty";
            return null;
        }
        if (data.Length > SaveLimits.MaxFileBytes)
        {
            reason = $"the file is {data.Length} bytes, over the bound of {SaveLimits.MaxFileBytes}";
            return null;
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(data.Span))
        {
            reason = "not an NRBF object graph (no serialization header)";
            return null;
        }
        try
        {
            using var stream = AsStream(data);
            var root = NrbfDecoder.Decode(stream, Options, leaveOpen: false);
            reason = null;
            return root;
        }
        catch (Exception e)
        {
            reason = Describe(e);
            return null;
        }
    }

    /// <summary>Reads a whole stream within the size bound.</summary>
    public static byte[]? ReadBounded(Stream source, out string? reason)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = source.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > SaveLimits.MaxFileBytes)
            {
                reason = $"the file is over the bound of {SaveLimits.MaxFileBytes} bytes";
                return null;
            }
            buffer.Write(chunk, 0, n);
        }
        reason = null;
        return buffer.ToArray();
    }

    public static string Describe(Exception e) => e switch
    {
        EndOfStreamException => "truncated: the data ends inside a record",
        SaveDamagedException => e.Message,
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    private static MemoryStream AsStream(ReadOnlyMemory<byte> data) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(data, out var segment)
            ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
            : new MemoryStream(data.ToArray(), writable: false);
}
