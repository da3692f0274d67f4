using System.Text;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Text;

/// <summary>
/// Per-locale string tables read from <c>strings/&lt;locale&gt;/&lt;table&gt;.json</c> in the content
/// folder. Lookups try the selected locale, then the base locale; a key neither has yields
/// <see cref="MissingEntryText"/>. The locale list puts the base locale first, then the others
/// by code. Lookups of existing entries allocate nothing.
/// </summary>
public sealed class StringTables : IEngineSystem
{
    /// <summary>The project's base (fallback) locale: Indonesian.</summary>
    public const string DefaultBaseLocale = "id";

    /// <summary>Folder of the tables inside the content folder.</summary>
    public const string FolderName = "strings";

    private readonly string? _contentFolder;
    private readonly List<LocaleInfo> _locales = new();
    // Per locale index: table name -> table.
    private readonly List<Dictionary<string, StringTable>> _tables = new();
    private readonly Dictionary<(string Table, string Key), string> _missing = new();
    private StringTablesInitialization? _init;
    private bool _loaded;
    private int _baseIndex = -1;
    private int _selected = -1;

    /// <param name="contentFolder">The content folder; null or "" for no tables at all.</param>
    /// <param name="baseLocale">The fallback locale's code.</param>
    public StringTables(string? contentFolder, string baseLocale = DefaultBaseLocale)
    {
        _contentFolder = string.IsNullOrEmpty(contentFolder) ? null : contentFolder;
        BaseLocaleCode = baseLocale;
    }

    public string BaseLocaleCode { get; }

    /// <summary>Raised after the selected locale changed, with the new one.</summary>
    public GameEvent<LocaleInfo> SelectedLocaleChanged;

    /// <summary>The start-up handle (the same one on every call); it finishes at the start of a later frame.</summary>
    public StringTablesInitialization Initialization => _init ??= new StringTablesInitialization();

    /// <summary>The locales in language-list order: the base locale, then the others by code.</summary>
    public IReadOnlyList<LocaleInfo> Locales
    {
        get
        {
            EnsureLoaded();
            return _locales;
        }
    }

    /// <summary>The base locale, or null when there are no tables for it.</summary>
    public LocaleInfo? BaseLocale
    {
        get
        {
            EnsureLoaded();
            return _baseIndex >= 0 ? _locales[_baseIndex] : null;
        }
    }

    /// <summary>The selected locale (at first the base locale, else the first); null when there are no locales.</summary>
    public LocaleInfo? SelectedLocale
    {
        get
        {
            EnsureLoaded();
            return _selected >= 0 ? _locales[_selected] : null;
        }
    }

    /// <summary>Index of the selected locale in <see cref="Locales"/>; -1 when there are none.</summary>
    public int SelectedLocaleIndex
    {
        get
        {
            EnsureLoaded();
            return _selected;
        }
    }

    /// <summary>The selected locale's display name ("English (United States) (en-US)"); "" when there are none.</summary>
    public string SelectedLocaleName => SelectedLocale?.DisplayName ?? "";

    /// <summary>Selects entry <paramref name="index"/> of <see cref="Locales"/>. Out of range: logs an error and changes nothing.</summary>
    public bool SelectLocale(int index)
    {
        EnsureLoaded();
        if ((uint)index >= (uint)_locales.Count)
        {
            Log.Error("String tables: no locale at index " + index + " (there are " + _locales.Count + "); the selection stays "
                + (_selected >= 0 ? _locales[_selected].DisplayName : "empty") + ".");
            return false;
        }
        if (index == _selected) return true;
        _selected = index;
        SelectedLocaleChanged.Raise(_locales[index]);
        return true;
    }

    /// <summary>Index of the locale with this code in <see cref="Locales"/>, or -1.</summary>
    public int IndexOfLocale(string code)
    {
        EnsureLoaded();
        for (int i = 0; i < _locales.Count; i++)
            if (string.Equals(_locales[i].Code, code, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The exact text a lookup yields when neither the selected nor the base locale has the entry.</summary>
    public static string MissingEntryText(string table, string key) => "No translation found for '" + key + "' in " + table;

    /// <summary>The entry in the selected locale, else in the base locale, else <see cref="MissingEntryText"/>.</summary>
    public string Lookup(string table, string key)
    {
        table ??= "";
        key ??= "";
        if (TryLookup(table, key, out var text)) return text;
        // Callers ask every frame; keep one missing text per pair rather than building it anew.
        if (!_missing.TryGetValue((table, key), out text))
        {
            text = MissingEntryText(table, key);
            _missing[(table, key)] = text;
        }
        return text;
    }

    /// <summary>The entry in the selected locale, else in the base locale; false when neither has it.</summary>
    public bool TryLookup(string table, string key, out string text)
    {
        EnsureLoaded();
        text = "";
        if (table == null || key == null) return false;
        if (_selected >= 0 && _tables[_selected].TryGetValue(table, out var t) && t.TryGet(key, out text)) return true;
        if (_baseIndex >= 0 && _baseIndex != _selected && _tables[_baseIndex].TryGetValue(table, out t) && t.TryGet(key, out text)) return true;
        text = "";
        return false;
    }

    /// <summary>The table in a locale, or null.</summary>
    public StringTable? GetTable(string table, string localeCode)
    {
        int i = IndexOfLocale(localeCode);
        return i >= 0 && _tables[i].TryGetValue(table, out var t) ? t : null;
    }

    /// <summary>
    /// Every distinct non-ASCII character (as Unicode code points, ascending) in the texts of all
    /// loaded tables of all locales: what a font must hold beyond ASCII to draw them.
    /// </summary>
    public int[] NonAsciiCodepoints()
    {
        EnsureLoaded();
        var set = new SortedSet<int>();
        foreach (var byName in _tables)
            foreach (var t in byName.Values)
                foreach (var text in t.Entries.Values)
                    foreach (var r in text.EnumerateRunes())
                        if (r.Value > 0x7F) set.Add(r.Value);
        var result = new int[set.Count];
        set.CopyTo(result);
        return result;
    }

    public void BeginFrame(World world)
    {
        // Start-up begins on the first frame even when nobody asked yet, and finishes on the
        // next one: loading happens here, completion one frame later.
        var init = Initialization;
        if (init.IsDone) return;
        if (init.LoadFrame == 0)
        {
            EnsureLoaded();
            init.LoadFrame = world.Time.FrameCount;
            init.Progress = 0.5f;
        }
        else if (world.Time.FrameCount > init.LoadFrame)
            init.Complete(this);
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (_contentFolder == null) return;
        string root = Path.Combine(_contentFolder, FolderName);
        if (!Directory.Exists(root))
        {
            Log.Warning("String tables: no folder " + root + "; every lookup yields its missing-entry text.");
            return;
        }

        var codes = new List<string>();
        foreach (var dir in Directory.GetDirectories(root))
        {
            string code = Path.GetFileName(dir);
            if (!IsLocaleCode(code))
            {
                Log.Error("String tables: " + Relative(dir) + ": '" + code + "' is not a locale code (letters, digits and '-'); its tables are skipped.");
                continue;
            }
            if (Directory.GetFiles(dir, "*.json").Length > 0) codes.Add(code);
        }
        codes.Sort(StringComparer.Ordinal);
        int b = codes.IndexOf(BaseLocaleCode);
        if (b > 0)
        {
            codes.RemoveAt(b);
            codes.Insert(0, BaseLocaleCode);
        }
        else if (b < 0)
            Log.Error("String tables: the base locale '" + BaseLocaleCode + "' has no tables in " + root + "; lookups have no fallback.");

        foreach (var code in codes)
        {
            var byName = new Dictionary<string, StringTable>(StringComparer.Ordinal);
            var files = Directory.GetFiles(Path.Combine(root, code), "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                string rel = Relative(file);
                try
                {
                    var table = StringTableFile.Read(file, rel, code, Path.GetFileNameWithoutExtension(file));
                    byName[table.Name] = table;
                }
                catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
                {
                    Log.Error("String tables: " + (e is InvalidDataException ? e.Message : rel + ": " + e.Message) + " The table is skipped.");
                }
            }
            _locales.Add(new LocaleInfo(code, _locales.Count));
            _tables.Add(byName);
        }
        _baseIndex = _locales.Count > 0 && _locales[0].Code == BaseLocaleCode ? 0 : -1;
        _selected = _locales.Count > 0 ? 0 : -1;
    }

    private string Relative(string path) => Path.GetRelativePath(_contentFolder!, path).Replace('\\', '/');

    private static bool IsLocaleCode(string code)
    {
        if (code.Length == 0 || !char.IsAsciiLetter(code[0])) return false;
        foreach (char c in code)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-') return false;
        return true;
    }
}
