using System.Text.Json;

namespace Gillbrawl.Engine.Text;

/// <summary>
/// Reads one string-table file: <c>{ "table": "GillbrawlMain", "locale": "id", "entries": { "key": "text" } }</c>.
/// Comments and trailing commas are allowed. Faults throw <see cref="InvalidDataException"/>
/// naming the file and field.
/// </summary>
public static class StringTableFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The largest table file read, as for every JSON content file: the largest we ship is a few
    /// dozen KB, so only a file that is no table reaches it.
    /// </summary>
    public const int MaxFileBytes = 32 * 1024 * 1024;

    /// <summary>
    /// Reads and parses the table file at <paramref name="fullPath"/> as content is read: a
    /// regular file only (a FIFO or a device is refused, not waited on), within <see cref="MaxFileBytes"/>.
    /// </summary>
    public static StringTable Read(string fullPath, string path, string expectedLocale, string expectedTable)
    {
        var problem = Persistence.RegularFiles.TryRead(fullPath, MaxFileBytes, out var bytes);
        if (problem != null) throw new InvalidDataException(path + ": the file could not be read: " + problem);
        // As a text reader does: a byte-order mark is no part of the text.
        var text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? System.Text.Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : System.Text.Encoding.UTF8.GetString(bytes);
        return Parse(text, path, expectedLocale, expectedTable);
    }

    /// <param name="path">Named in errors and kept as the table's source.</param>
    /// <param name="expectedLocale">The locale its folder names; the file must agree.</param>
    /// <param name="expectedTable">The table its file name names; the file must agree.</param>
    public static StringTable Parse(string json, string path, string expectedLocale, string expectedTable)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": not valid JSON (line " + (e.LineNumber + 1) + "): " + e.Message, e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Fault(path, "$", "expected an object with \"table\", \"locale\" and \"entries\"");

            string table = RequiredText(root, "table", path);
            string locale = RequiredText(root, "locale", path);
            if (!string.Equals(table, expectedTable, StringComparison.Ordinal))
                throw Fault(path, "$.table", "'" + table + "' does not match the file name (expected '" + expectedTable + "')");
            if (!string.Equals(locale, expectedLocale, StringComparison.Ordinal))
                throw Fault(path, "$.locale", "'" + locale + "' does not match the folder (expected '" + expectedLocale + "')");

            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw Fault(path, "$.entries", "expected an object of key: text");

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in entries.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    throw Fault(path, "$.entries." + p.Name, "expected a text, found " + p.Value.ValueKind);
                if (!map.TryAdd(p.Name, p.Value.GetString()!))
                    throw Fault(path, "$.entries." + p.Name, "the key appears twice");
            }
            foreach (var p in root.EnumerateObject())
                if (p.Name != "table" && p.Name != "locale" && p.Name != "entries")
                    throw Fault(path, "$." + p.Name, "unknown field (expected \"table\", \"locale\" and \"entries\")");
            return new StringTable(table, locale, map, path);
        }
    }

    private static string RequiredText(JsonElement root, string name, string path)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || v.GetString()!.Length == 0)
            throw Fault(path, "$." + name, "expected a non-empty text");
        return v.GetString()!;
    }

    private static InvalidDataException Fault(string path, string field, string what) => new(path + ": " + field + ": " + what);
}
