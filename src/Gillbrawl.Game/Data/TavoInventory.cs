using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The player's possessions in a scene: the entry list, its file "/GameFileBase.qev" and the
/// item registry. Every grant goes through <see cref="AddItem"/>, which saves the file. A pass
/// every 5 seconds and after every change drops empty entries, relinks entries to their items,
/// keeps fish levels within the fame level, sets up achievements and feeds the screens.
/// Published as <see cref="instance"/>; the main menu and every battle scene hold one.
/// </summary>
public partial class TavoInventory : Component
{
    public const string FileName = "/GameFileBase.qev";

    /// <summary>ID of the entry whose count is the player's fame level.</summary>
    public const string FameID = "Database:Fame";

    public const int DecoyCount = 30;
    public const string DecoyText = "Junk!!!";
    public const int JunkCount = 1000;

    /// <summary>Seconds between periodic passes.</summary>
    public const float PassInterval = 5f;

    private const string DecoyLetters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    // A pass that keeps asking for itself again is a content or code fault, not something to spin on.
    private const int MaxPassRepeats = 16;

    /// <summary>The entries; before a file exists, the designer's list is the starting inventory.</summary>
    public List<TavoItemSaveData> ItemOnInventory = new();

    /// <summary>The item registry, copied from the global registry asset at start.</summary>
    public List<TavoItem> RegisteredItem = new();

    /// <summary>The first-start marker: 1000 of it mean the first start has happened.</summary>
    public TavoItem? JunkItem;

    /// <summary>Granted by the designer command "Debug Add".</summary>
    public TavoItem? DebugItem;

    /// <summary>Welcome panel shown on the very first start.</summary>
    public SceneObject? WanTaim;

    /// <summary>Loading-screen template; taken over from an already published inventory when unset.</summary>
    public SceneObject? LoadingScreen;

    /// <summary>The published inventory: the one most recently started or updated.</summary>
    public static TavoInventory? instance;

    /// <summary>The global registry asset; taken from the published one when unset.</summary>
    public StatusEffectGlobalVarialbe? gl;

    /// <summary>The scene this inventory belongs to; the launcher overwrites it with the scene being entered.</summary>
    public string SceneName = "";

    private float UpdateDelay;
    private AchievementRuntime? AR;
    private TavoItemSaveData? FameItem;

    /// <summary>
    /// The fame level the last pass held the fish to: no fish's level rises above it, nor its
    /// experience above that level's requirement (0 before the first pass, or with no fame entry).
    /// </summary>
    public float FameLevel { get; private set; }

    // A load has been attempted; nothing is saved before (not even on destroy).
    private bool Loaded;

    // The last load found the file there but unreadable, with no good copy to read instead.
    private bool _unreadable;

    /// <summary>Reward panel shown when a bundle is granted.</summary>
    public SceneObject? MultiRewardPanel;

    /// <summary>Parent of that panel.</summary>
    public Transform? CNVS;

    private bool _passRunning;
    private bool _passAgain;

    // Numbers the outermost pass calls, across all inventories, so an entry counts once a call
    // however often the pass repeats inside it (or however many inventories it has been in).
    private static int _passCalls;
    private int _thisCall;

    static TavoInventory() => EngineStatics.Register(static () => instance = null);

    /// <summary>The published inventory if it is alive, else the scene's first one (then published), else null.</summary>
    public static TavoInventory? FindLive()
    {
        if (instance.IsAlive()) return instance;
        var found = World.Current?.FindFirst<TavoInventory>();
        if (found != null) instance = found;
        return found;
    }

    // ---- start, frames, destroy ------------------------------------------------------------

    protected override void OnStart()
    {
        if (LoadingScreen == null && instance.IsAlive())
        {
            LoadingScreen = instance.LoadingScreen;
            Log.Info("Anodah Has");
        }
        instance = this;
        JmlhPertarungan.LoadGame(World);
        if (gl == null) gl = StatusEffectGlobalVarialbe.gl;
        UpdateRegisteredItem();
        if (StatusEffectGlobalVarialbe.gl == null && gl != null) gl.SetTO(gl);

        // A damaged file was set aside by the store and reads as none: the starting list is
        // written in its place and the player's old file survives next to it.
        if (LoadGame() == null) SaveGame(ItemOnInventory);

        foreach (var entry in ItemOnInventory) entry.UIGenerateME = false;

        if (_unreadable)
        {
            // Something stands at the file's name that could not be read (a folder, a FIFO, a
            // device): the player's inventory may still be in it, so this is no first start. No
            // welcome, no decoys, no junk; the store refuses every write to the name this run.
            Log.Error("Inventory '" + Name + "': its file " + FileName + " is unreadable, so the game runs on the starting list without a first start and writes nothing over it.");
        }
        else if (JunkItem != null && GetCountOfItem(JunkItem.ID) <= 0)
        {
            WanTaim?.SetActive(true);
            WriteDecoys();
            // The daily reset writes the counters on every first start too; until it exists this
            // keeps the counters file present from the first start on.
            JmlhPertarungan.SaveGame(World);
            AddItem(JunkItem, JunkCount);
        }
        instance = this;
    }

    protected override void OnFrame()
    {
        UpdateDelay -= Time.DeltaTime;
        instance = this;
        if (UpdateDelay <= 0)
        {
            // Set before the pass: a pass that throws is tried again in 5 seconds, not every frame.
            UpdateDelay = PassInterval;
            UpdateInven();
        }
    }

    protected override void OnDestroyed() => SaveGame(ItemOnInventory);

    // ---- the file --------------------------------------------------------------------------

    /// <summary>Saves the entries after they were edited in place.</summary>
    [DesignerCommand("SaveThis")]
    public void SaveThis() => SaveGame(ItemOnInventory);

    /// <summary>Writes <paramref name="Save"/> as the inventory file ("Saved"), then runs the pass. Does nothing before a load was attempted.</summary>
    public void SaveGame(List<TavoItemSaveData> Save)
    {
        if (!Loaded) return;
        GameFiles.Store(World).Save(FileName, Save ?? new List<TavoItemSaveData>(), "Saved");
        UpdateInven();
    }

    /// <summary>
    /// Reads the inventory file into <see cref="ItemOnInventory"/>; null when it is missing, damaged
    /// (then set aside and reported) or unreadable with no good copy (then left as it is, and the
    /// start runs no first start).
    /// </summary>
    [DesignerCommand("Load")]
    public List<TavoItemSaveData>? LoadGame()
    {
        Loaded = true;
        if (!GameFiles.Store(World).TryLoad<List<TavoItemSaveData>>(FileName, out var list, out var status))
        {
            _unreadable = status == SaveLoadStatus.Unreadable;
            return null;
        }
        _unreadable = false;
        // A hand-edited or partly damaged file may hold empty entries, values or slots: mended once
        // here, so the pass and every reader can rely on whole entries.
        int mended = TavoItemSaveData.MakeWhole(list);
        if (mended > 0)
            Log.Warning("Inventory file " + FileName + " had " + mended + " empty entries, values or fields; they were mended (empty ones dropped).");
        ItemOnInventory = list;
        return list;
    }

    /// <summary>Copies the registry of the global registry asset and logs what it got.</summary>
    [DesignerCommand("ReAssign")]
    public void UpdateRegisteredItem()
    {
        if (gl == null)
        {
            Log.Error("Inventory '" + Name + "': no global registry asset (gl) is set or published, so no item can be found by ID.");
            RegisteredItem = new List<TavoItem>();
            return;
        }
        RegisteredItem = new List<TavoItem>(gl.registem ?? new List<TavoItem>());
        var first = RegisteredItem.Count > 0 && RegisteredItem[0] != null ? ((Asset)RegisteredItem[0]).Name : "none";
        Log.Info(Name + " " + gl.Name + " " + RegisteredItem.Count + " " + first);
    }

    [DesignerCommand("Debug Add")]
    private void DebugAdd() => AddItem(DebugItem, 1);

    private void WriteDecoys()
    {
        var store = GameFiles.Store(World);
        Span<char> name = stackalloc char["/GameFile".Length + 3 + ".qev".Length];
        "/GameFile".AsSpan().CopyTo(name);
        ".qev".AsSpan().CopyTo(name.Slice("/GameFile".Length + 3));
        for (int n = 0; n < DecoyCount; n++)
        {
            for (int i = 0; i < 3; i++) name["/GameFile".Length + i] = DecoyLetters[Random.Range(0, DecoyLetters.Length)];
            store.Save(new string(name), DecoyText, savedLogText: null);
        }
    }

    // ---- lookups ---------------------------------------------------------------------------

    /// <summary>The count of the first entry with this ID (others are not counted); 0 when none.</summary>
    public int GetCountOfItem(string id) => SearchItemInInventory(id)?.Count ?? 0;

    /// <summary>True when some entry with this ID holds at least <paramref name="count"/>.</summary>
    public bool CheckContaining(string id, int count)
    {
        foreach (var entry in ItemOnInventory)
            if (entry.ID == id && entry.Count >= count) return true;
        return false;
    }

    /// <summary>The first entry with this ID, or null.</summary>
    public TavoItemSaveData? SearchItemInInventory(string id)
    {
        foreach (var entry in ItemOnInventory)
            if (entry.ID == id) return entry;
        return null;
    }

    /// <summary>The first registry item with this ID, or null.</summary>
    public TavoItem? SearchItemByID(string id)
    {
        var registry = RegisteredItem;
        for (int i = 0; i < registry.Count; i++)
            if (registry[i] != null && registry[i].ID == id) return registry[i];
        return null;
    }

    /// <summary>How many entries of the published inventory have an item whose kind text is <paramref name="Identifier"/> (entries, not counts; unlinked entries skipped).</summary>
    public static int FindCountOfTypicalItemOnInventory(string Identifier)
    {
        var inventory = instance;
        if (!inventory.IsAlive()) return 0;
        int n = 0;
        foreach (var entry in inventory.ItemOnInventory)
            if (entry.item != null && entry.item.Typical() == Identifier) n++;
        return n;
    }
}
