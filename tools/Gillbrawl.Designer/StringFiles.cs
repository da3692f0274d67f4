using System.Text.Json.Nodes;

namespace Gillbrawl.Designer;

/// <summary>The string tables of a content folder, read and extended the way the designer tool needs.</summary>
internal sealed class StringFiles
{
    public static readonly string[] Locales = { "id", "en-US" };

    private readonly string _content;

    public StringFiles(string content) => _content = content;

    public string RelativePath(string locale, string table) => "strings/" + locale + "/" + table + ".json";

    private string Full(string locale, string table) => Path.Combine(_content, "strings", locale, table + ".json");

    /// <summary>The entry, or null when the table or the key is missing (or the text is empty).</summary>
    public string? Lookup(string locale, string table, string key)
    {
        var file = Full(locale, table);
        if (!File.Exists(file)) return null;
        var entries = ContentJson.Parse(File.ReadAllText(file))?["entries"] as JsonObject;
        var text = entries?[key]?.GetValue<string>();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    /// <summary>Sets the entry, making the table file when there is none.</summary>
    public void Set(string locale, string table, string key, string text)
    {
        var file = Full(locale, table);
        JsonObject root;
        if (File.Exists(file)) root = (JsonObject)ContentJson.Parse(File.ReadAllText(file))!;
        else root = new JsonObject { ["table"] = table, ["locale"] = locale, ["entries"] = new JsonObject() };
        var entries = root["entries"] as JsonObject ?? new JsonObject();
        root["entries"] = entries;
        entries[key] = text;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, ContentJson.Format(root, "") + "\n");
    }
}
