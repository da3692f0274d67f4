namespace Gillbrawl.Engine.Text;

/// <summary>The entries of one table in one locale, as read from its file.</summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _entries;

    public StringTable(string name, string locale, Dictionary<string, string> entries, string sourcePath = "")
    {
        Name = name;
        Locale = locale;
        _entries = entries;
        SourcePath = sourcePath;
    }

    public string Name { get; }
    public string Locale { get; }

    /// <summary>The file it came from, relative to the content folder ("" when built in code).</summary>
    public string SourcePath { get; }

    public int Count => _entries.Count;
    public IReadOnlyDictionary<string, string> Entries => _entries;

    /// <summary>The entry's text; false for a missing or empty entry (an empty text is an untranslated one).</summary>
    public bool TryGet(string key, out string text)
    {
        if (_entries.TryGetValue(key, out var t) && t.Length > 0)
        {
            text = t;
            return true;
        }
        text = "";
        return false;
    }
}
