namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Save graphs to and from MS-NRBF bytes. Writing is our own deterministic writer; reading
/// decodes with the safe NRBF reader and maps onto the requested type only.
/// </summary>
/// <remarks>
/// A root may be a save record, a List&lt;T&gt; or T[] (T a record, int, float or string), or a text.
/// </remarks>
public static class SaveCodec
{
    /// <summary>The library every class record of ours names. Readers ignore it.</summary>
    public const string LibraryName = "Gillbrawl, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The bytes of <paramref name="graph"/>; throws for a type the schema refuses or a null root.</summary>
    public static byte[] Encode<T>(T graph)
    {
        using var output = Write(graph);
        return output.ToArray();
    }

    /// <summary>Writes the bytes of <paramref name="graph"/> to <paramref name="destination"/>.</summary>
    public static void Encode<T>(Stream destination, T graph)
    {
        using var output = Write(graph);
        destination.Write(output.WrittenSpan);
    }

    /// <summary>Decodes a file's bytes as a <typeparamref name="T"/>; never throws for bad data.</summary>
    public static SaveDecodeResult<T> Decode<T>(ReadOnlyMemory<byte> data)
    {
        var type = SaveSchema.Root<T>();
        var root = NrbfInput.TryDecode(data, out var reason, out var tree);
        if (root == null) return SaveDecodeResult<T>.Damaged(reason!);
        try
        {
            return SaveDecodeResult<T>.Ok(new NrbfGraphReader(tree).ReadRoot(type, root));
        }
        catch (Exception e)
        {
            return SaveDecodeResult<T>.Damaged(NrbfInput.Describe(e));
        }
    }

    /// <summary>Decodes a whole stream as a <typeparamref name="T"/>; never throws for bad data.</summary>
    public static SaveDecodeResult<T> Decode<T>(Stream source)
    {
        SaveSchema.Root<T>();
        var data = NrbfInput.ReadBounded(source, out var reason);
        return data == null ? SaveDecodeResult<T>.Damaged(reason!) : Decode<T>(data);
    }

    /// <summary>
    /// Builds the schemas of every save record in <paramref name="assembly"/> and runs one small
    /// file through the decoder, so the first real load of a start pays for neither. Safe on any
    /// thread; the game calls it beside the window opening.
    /// </summary>
    public static void WarmUp(System.Reflection.Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
            if (type.IsDefined(typeof(SaveRecordAttribute), inherit: false) && !type.IsGenericTypeDefinition)
                SaveSchema.For(type);
        var sample = Encode(new List<string> { "warm" });
        Decode<List<string>>(sample);
    }

    // The size of this thread's last save: the next one of the same file starts with room for it.
    [ThreadStatic]
    private static int _lastLength;

    private static NrbfWriter Write<T>(T graph)
    {
        var type = SaveSchema.Root<T>();
        var output = new NrbfWriter(_lastLength + 1024);
        var writer = NrbfGraphWriter.Rent(output);
        try
        {
            writer.WriteRoot(type, graph);
            _lastLength = output.Length;
            return output;
        }
        catch
        {
            output.Dispose();
            throw;
        }
        finally
        {
            writer.Return();
        }
    }
}
