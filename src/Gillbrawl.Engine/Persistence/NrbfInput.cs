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
    public static SerializationRecord? TryDecode(ReadOnlyMemory<byte> data, out string? reason) => TryDecode(data, out reason, out _);

    /// <summary>As above; <paramref name="tree"/> is true when no record of the graph is reached twice.</summary>
    public static SerializationRecord? TryDecode(ReadOnlyMemory<byte> data, out string? reason, out bool tree)
    {
        tree = false;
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
        using var stream = AsStream(data, out var array, out var start);
        reason = NrbfScan.Check(array, start, data.Length, out tree);
        if (reason != null) return null;
        try
        {
            var root = NrbfDecoder.Decode(stream, Options, leaveOpen: true);
            reason = null;
            return root;
        }
        catch (Exception e)
        {
            // The decoder reads straight from the stream, so its position is where it gave up.
            reason = $"{Describe(e)} at byte {stream.Position}";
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

    /// <summary>A short text for why decoding or mapping stopped; the class library's own texts are long and name its internals.</summary>
    public static string Describe(Exception e) => e switch
    {
        EndOfStreamException => "the data ends inside a record",
        SaveDamagedException => e.Message,
        System.Runtime.Serialization.SerializationException => "records that do not fit together (" + FirstSentence(e.Message) + ")",
        NotSupportedException => "a record kind save files never use",
        OverflowException => "a length out of range",
        ArgumentException => "a class name that is not a type name",
        InsufficientExecutionStackException => $"records nested too deep",
        _ => $"{e.GetType().Name}: {FirstSentence(e.Message)}",
    };

    private static string FirstSentence(string text)
    {
        var end = text.IndexOf(". ", StringComparison.Ordinal);
        var first = end < 0 ? text.TrimEnd('.') : text[..end];
        return first.ReplaceLineEndings(" ");
    }

    private static MemoryStream AsStream(ReadOnlyMemory<byte> data, out byte[] array, out int start)
    {
        if (System.Runtime.InteropServices.MemoryMarshal.TryGetArray(data, out var segment))
        {
            array = segment.Array!;
            start = segment.Offset;
            return new MemoryStream(array, start, segment.Count, writable: false);
        }
        array = data.ToArray();
        start = 0;
        return new MemoryStream(array, writable: false);
    }
}
