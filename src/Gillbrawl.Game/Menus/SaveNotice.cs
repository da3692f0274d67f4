using System.Runtime.CompilerServices;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Tells the player, in a short notice, what happened to a save file this run: set aside because
/// it was damaged, restored from the last good copy, unreadable, or not written. It reads the
/// save store's incident list rather than listening for incidents, so it also catches those of
/// components that started before it; how many incidents have been shown is kept per store, so
/// entering the menu again does not repeat them. Notices queue: each stays up for
/// <see cref="Seconds"/> or until clicked. Texts come from the "SaveNotice" table and are looked
/// up again when the language changes. The log keeps the detail; the notice says it in player words.
/// </summary>
public class SaveNotice : Component, IPointerClickHandler
{
    public const string Table = "SaveNotice";

    /// <summary>Stands in the kind texts for the file's words ("The inventory file", ...).</summary>
    public const string FileToken = "{file}";

    /// <summary>The notice box, shown while a notice is up.</summary>
    public SceneObject? Panel;

    public Text? Title;

    /// <summary>What happened, in player words.</summary>
    public Text? Message;

    /// <summary>How to close it.</summary>
    public Text? Hint;

    /// <summary>Seconds a notice stays up unless clicked.</summary>
    public float Seconds = 6f;

    /// <summary>The file kinds the player hears about, by save name; any other name is "a save file".</summary>
    public static readonly (string Name, string Key)[] FileKeys =
    {
        (TavoInventory.FileName, "File:Inventory"),
        (Preference.FileName, "File:Settings"),
        (JmlhPertarungan.FileName, "File:Counters"),
        (FightBaten.FileName, "File:Team"),
        (TokoJajan.HistoryFile, "File:Shop"),
        (Dialogue.DialogueManager.FileName, "File:Choices"),
        (BattleKampung.FileName, "File:Stamina"),
        (AmankanKampung.FileName, "File:Progress"),
        (ActiveTournament.FileName, "File:Tournament"),
        (DailyMission.FileName, "File:Day"),
    };

    public const string OtherFileKey = "File:Other";

    private static readonly string[] KindKeys = { "SetAside", "Restored", "Unreadable", "WriteFailed" };

    /// <summary>Every key the notice looks up in <see cref="Table"/>: its title, hint, file names and kinds of trouble.</summary>
    public static IEnumerable<string> Keys()
    {
        yield return "Title";
        yield return "Hint";
        foreach (var (_, key) in FileKeys) yield return key;
        yield return OtherFileKey;
        foreach (var key in KindKeys) yield return key;
    }

    // Incidents taken from each store so far (shown or folded into one shown): outlives the menu.
    private static readonly ConditionalWeakTable<SaveStore, StrongBox<int>> Taken = new();

    private SaveStore? _store;
    private StrongBox<int>? _taken;
    private StringTables? _strings;
    private bool _textsReady;

    // Looked up when the language changes: one text per file kind (the last is "a save file") and per incident kind.
    private readonly string[] _fileTexts = new string[FileKeys.Length + 1];
    private readonly string[] _kindTexts = new string[KindKeys.Length];
    private string _titleText = "", _hintText = "";

    private bool _showing;
    private SaveIncidentKind _kind;
    private int _file;
    private float _left;

    /// <summary>A notice is up.</summary>
    public bool IsShowing => _showing;

    /// <summary>The notice up now in the current language, or "" when none is.</summary>
    public string ShownText => _showing ? Compose(_kind, _file) : "";

    /// <summary>The words an incident is told in, in the current language; "" until the string tables are up.</summary>
    public string TextFor(SaveIncident incident) => _textsReady ? Compose(incident.Kind, FileKindOf(incident.Name)) : "";

    protected override void OnStart()
    {
        _store = GameFiles.Store(World);
        _taken = Taken.GetValue(_store, static _ => new StrongBox<int>());
        _strings = World.GetSystem<StringTables>();
        if (_strings != null) _strings.SelectedLocaleChanged += OnLocaleChanged;
        else Log.Error("SaveNotice '" + Name + "': the world has no string tables, so save notices cannot be worded.");
        Panel?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_strings != null) _strings.SelectedLocaleChanged -= OnLocaleChanged;
    }

    protected override void OnFrame()
    {
        if (_store == null || _taken == null || _strings == null) return;
        if (!_textsReady)
        {
            // The tables start up over the first frames; incidents wait in the store till then.
            if (!_strings.Initialization.IsDone) return;
            LookUpTexts();
        }
        var incidents = _store.Incidents;
        if (_showing)
        {
            // The same news again while it is up (a save failing on every grant) is already being told.
            while (_taken.Value < incidents.Count && Matches(incidents[_taken.Value], _kind, _file)) _taken.Value++;
            _left -= Time.UnscaledDeltaTime;
            if (_left > 0f) return;
            Close();
        }
        if (_taken.Value < incidents.Count) ShowNext(incidents);
    }

    /// <summary>A click on the notice closes it; the next one, if any, shows on the next frame.</summary>
    public void OnPointerClick(PointerEventData e) => Close();

    /// <summary>Closes the notice up now.</summary>
    public void Close()
    {
        _showing = false;
        Panel?.SetActive(false);
    }

    /// <summary>Which file kind a save name is: an index into <see cref="FileKeys"/>, or its length for any other file.</summary>
    public static int FileKindOf(string name)
    {
        var plain = name.AsSpan();
        // The last good copy is the same file to the player.
        if (plain.EndsWith(".bak", StringComparison.Ordinal)) plain = plain[..^4];
        for (int i = 0; i < FileKeys.Length; i++)
            if (plain.SequenceEqual(FileKeys[i].Name)) return i;
        return FileKeys.Length;
    }

    private static bool Matches(SaveIncident incident, SaveIncidentKind kind, int file) =>
        incident.Kind == kind && FileKindOf(incident.Name) == file;

    private void ShowNext(IReadOnlyList<SaveIncident> incidents)
    {
        var first = incidents[_taken!.Value++];
        _kind = first.Kind;
        _file = FileKindOf(first.Name);
        // Several of one kind for one file kind (thirty decoys that failed to write) make one notice.
        while (_taken.Value < incidents.Count && Matches(incidents[_taken.Value], _kind, _file)) _taken.Value++;
        _showing = true;
        _left = Seconds;
        Panel?.SetActive(true);
        Render();
    }

    private void OnLocaleChanged(LocaleInfo _)
    {
        if (!_textsReady) return;
        LookUpTexts();
    }

    private void LookUpTexts()
    {
        var strings = _strings!;
        for (int i = 0; i < FileKeys.Length; i++) _fileTexts[i] = strings.Lookup(Table, FileKeys[i].Key);
        _fileTexts[FileKeys.Length] = strings.Lookup(Table, OtherFileKey);
        for (int i = 0; i < KindKeys.Length; i++) _kindTexts[i] = strings.Lookup(Table, KindKeys[i]);
        _titleText = strings.Lookup(Table, "Title");
        _hintText = strings.Lookup(Table, "Hint");
        _textsReady = true;
        if (Title != null) Title.Content = _titleText;
        if (Hint != null) Hint.Content = _hintText;
        if (_showing) Render();
    }

    private void Render()
    {
        if (Message != null) Message.Content = Compose(_kind, _file);
    }

    private string Compose(SaveIncidentKind kind, int file)
    {
        int k = (int)kind;
        var template = (uint)k < (uint)_kindTexts.Length ? _kindTexts[k] : _kindTexts[0];
        return (template ?? "").Replace(FileToken, _fileTexts[file] ?? "", StringComparison.Ordinal);
    }
}
