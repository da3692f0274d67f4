using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The bag: the player's fish as buttons under <see cref="ButtonHolder"/>, the currency counters
/// in the shop's counter bars, and the detail of the entry tapped last (<see cref="LateClick"/>),
/// which the amulet panel, feeding and the fish sale act on. Tab opens and closes it and stops
/// game time while it is open; Escape closes it.
/// </summary>
public partial class InventoryDisplay : Component
{
    /// <summary>The live bag, set when it starts and cleared when it goes.</summary>
    public static InventoryDisplay? IDss;

    public TavoInventory? inventory;

    public Text? LevelCount, ExpCount, DescriptionTexs;

    /// <summary>
    /// Under the experience: the fame level that holds the shown fish back ("Batas level:
    /// Ketenaran 1"), while its level has reached it; empty while the fish can still rise.
    /// </summary>
    public Text? LevelCap;

    /// <summary>The cap line's words in "GillbrawlMain"; the fame level follows them.</summary>
    public const string LevelCapKey = "BagLevelCap";

    /// <summary>Entry of "GillbrawlMain" saying that fame lifts the cap, after the cap line.</summary>
    public const string LevelCapHintKey = "BagLevelCapHint";

    /// <summary>The shown entry's name; editable after <see cref="SetName"/>.</summary>
    public InputField? NameTexs;

    public ImageSettler? ItemIcon;

    /// <summary>Parent of the attribute rows.</summary>
    public Transform? AttributeHolder;

    /// <summary>Parent of the fish buttons.</summary>
    public Transform? ButtonHolder;

    /// <summary>Shown only while the shown entry is a fish (amulets, feeding, sale, position).</summary>
    public SceneObject? TitikTiga;

    /// <summary>One attribute row: a <see cref="BonusStatsDisp"/>.</summary>
    public SceneObject? AttsText;

    /// <summary>One fish button: a <see cref="TavoItemDisplayInven"/>.</summary>
    public SceneObject? Button;

    /// <summary>One currency counter: a <see cref="TavoItemDisplayInven"/>.</summary>
    public SceneObject? Button2;

    /// <summary>The bag's panel, opened and closed by the named button "Inventory".</summary>
    public SceneObject? InventoryPanel;

    /// <summary>One worn-amulet icon (an image).</summary>
    public SceneObject? AzimatInvDispObj;

    public Transform? AzimatParentDisp;

    public Text? HPName, AtkCDName, AtkName, ShieldName;

    /// <summary>The fish's own bonuses "HPBNS", "AtkBNS", "ShieldBNS".</summary>
    public Text? HPNameBNS, AtkNameBNS, ShieldBns;

    public Text? Rarity;

    /// <summary>The amulet bonuses "AzimatHPBonus", "AzimatAtkBonus", "AzimatShdBonus".</summary>
    public Text? HPNameBNS2, AtkNameBNS2, ShieldBns2;

    /// <summary>The buttons and counters made, in order.</summary>
    public List<TavoItemDisplayInven> InstancedButton = new();

    /// <summary>The entry shown last: the selected entry.</summary>
    public TavoItemSaveData? LateClick;

    /// <summary>
    /// The fish shown last in the detail. The skill page shows its cards: switching to that page
    /// clears the detail (and so the selection), and the fish list is on the other page.
    /// </summary>
    public CupangCharacter? LastFish { get; private set; }

    /// <summary>The attribute rows of the shown entry.</summary>
    public BonusStatsDisp[] bonusInfo = Array.Empty<BonusStatsDisp>();

    /// <summary>The display model of the shown fish.</summary>
    public SceneObject? SpwCup;

    /// <summary>Parent of the display model (a <see cref="UIWorldView"/>).</summary>
    public Transform? SpwCupTran;

    /// <summary>The skill-card panel, found when first needed.</summary>
    public InfokanSkill? iss;

    /// <summary>While the bag is open with time stopped, the inventory's pass runs this often on real time.</summary>
    public const float PassInterval = 5f;

    private bool _stoppedTime;
    private float _foundTimeScale = 1f;
    private float _passWait;
    private bool _issSought;
    private bool _warnedUnknown;
    private InputSystem? _input;
    private readonly List<BonusStatsDisp> _rows = new();

    // What the level, experience and cap lines show and of which entry: the inventory's pass (and
    // a meal) change a shown fish in place, and the lines follow without a new tap.
    private TavoItemSaveData? _linesOf;
    private float _shownLevel, _shownExperience, _shownFame;
    private int _shownLocale;
    private StringTables? _strings;

    static InventoryDisplay() => EngineStatics.Register(static () => IDss = null);

    protected override void OnStart()
    {
        IDss = this;
        UpdateNewObject();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(IDss, this)) IDss = null;
        if (_stoppedTime) Time.TimeScale = _foundTimeScale;
    }

    protected override void OnFrame()
    {
        IDss = this;
        Keys();
        for (int i = InstancedButton.Count - 1; i >= 0; i--)
        {
            var button = InstancedButton[i];
            if (button.IsAlive() && button.item != null && button.item.Count > 0) continue;
            if (button.item != null) button.item.UIGenerateME = false;
            if (button.IsAlive()) Destroy(button.Object);
            InstancedButton.RemoveAt(i);
            Log.Info(Engine.UI.Text.Invariant(i));
        }
        FollowLevelLines();
        if (_stoppedTime)
        {
            // Game time stands still while the bag is open; its pass must not.
            _passWait -= Time.UnscaledDeltaTime;
            if (_passWait <= 0f)
            {
                _passWait = PassInterval;
                Live()?.UpdateInven();
            }
        }
    }

    // Tab toggles the panel, Escape closes it. The pointer stays free: a desktop menu needs it.
    private void Keys()
    {
        if (InventoryPanel == null) return;
        if (_stoppedTime && !InventoryPanel.ActiveSelf) RestoreTime();
        var input = _input ??= World.GetSystem<InputSystem>();
        if (input == null) return;
        if (input.GetButtonDown("Inventory"))
        {
            if (InventoryPanel.ActiveSelf) Close();
            else Open();
        }
        else if (input.GetButtonDown("Pause") && InventoryPanel.ActiveSelf)
        {
            Close();
        }
    }

    /// <summary>Opens the bag and stops game time (a bag opened mid-battle pauses it).</summary>
    [Bindable]
    public void Open()
    {
        if (InventoryPanel == null) return;
        var ui = World.GetSystem<UISystem>();
        if (ui != null)
        {
            ui.CursorLocked = false;
            ui.CursorVisible = true;
        }
        InventoryPanel.SetActive(true);
        // The detail never opens half-filled: with nothing held selected it shows the first fish,
        // and with no fish at all the empty placeholder (no stats, no price tag).
        if (!Holds(LateClick)) ShowInfo(FirstFish() ?? (_nothing ??= new TavoItemSaveData { ID = PartionManager.PlaceholderID, Name = "" }));
        if (!_stoppedTime)
        {
            _foundTimeScale = Time.TimeScale;
            _stoppedTime = true;
            _passWait = PassInterval;
        }
        Time.TimeScale = 0f;
    }

    private TavoItemSaveData? _nothing;

    private bool Holds(TavoItemSaveData? entry)
    {
        if (entry == null || entry.Count <= 0 || entry.ID == PartionManager.PlaceholderID) return false;
        var inv = Live();
        return inv == null || inv.ItemOnInventory.Contains(entry);
    }

    private TavoItemSaveData? FirstFish()
    {
        var inv = Live();
        for (int i = 0; i < InstancedButton.Count; i++)
        {
            var entry = InstancedButton[i].IsAlive() ? InstancedButton[i].item : null;
            if (entry == null || entry.Count <= 0) continue;
            entry.item ??= inv?.SearchItemByID(entry.ID);
            if (entry.item is CupangCharacter) return entry;
        }
        return null;
    }

    /// <summary>Closes the bag and gives back the time scale it found.</summary>
    [Bindable]
    public void Close()
    {
        InventoryPanel?.SetActive(false);
        RestoreTime();
    }

    private void RestoreTime()
    {
        if (!_stoppedTime) return;
        _stoppedTime = false;
        Time.TimeScale = _foundTimeScale;
    }

    private TavoInventory? Live() => inventory.IsAlive() ? inventory : TavoInventory.FindLive();

    // ---- buttons --------------------------------------------------------------------------

    /// <summary>Makes buttons for fish and counters for currencies that have none yet.</summary>
    public void UpdateNewObject()
    {
        var inv = Live();
        if (inv == null) return;
        var shop = TokoJajan.Instances.IsAlive() ? TokoJajan.Instances : World.FindFirst<TokoJajan>();
        var entries = inv.ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.UIGenerateME)
            {
                UpdateOperation();
                continue;
            }
            entry.item ??= inv.SearchItemByID(entry.ID);
            SceneObject? template;
            Transform? parent;
            if (entry.item is CupangCharacter)
            {
                template = Button;
                parent = ButtonHolder;
            }
            else if (entry.item is MataUang currency && shop != null)
            {
                template = Button2;
                parent = currency.IsMain ? shop.DuitCounterPos : shop.DuitCounterPosSub;
            }
            else continue;
            if (template == null || parent == null) continue;
            var made = Instantiate(template, parent);
            made.SetActive(true);
            var display = made.GetComponentInChildren<TavoItemDisplayInven>(includeInactive: true);
            if (display == null) continue;
            display.item = entry;
            InstancedButton.Add(display);
            entry.UIGenerateME = true;
        }
    }

    /// <summary>The flag repair: with no buttons made, every entry's flag is cleared so it gets its button again.</summary>
    public void UpdateOperation()
    {
        if (InstancedButton.Count != 0) return;
        var inv = Live();
        if (inv == null) return;
        foreach (var entry in inv.ItemOnInventory) entry.UIGenerateME = false;
    }

    // ---- naming ---------------------------------------------------------------------------

    /// <summary>The pencil: the name field becomes editable.</summary>
    [Bindable]
    public void SetName()
    {
        if (NameTexs == null) return;
        NameTexs.ReadOnly = false;
        NameTexs.ActivateInputField();
    }

    /// <summary>The name field's end of editing: the entry takes the name (saved with the next save), the field locks.</summary>
    [Bindable]
    public void SumbmitName(string names)
    {
        if (LateClick != null && !string.IsNullOrEmpty(LateClick.ID)) LateClick.Name = names;
        if (NameTexs != null) NameTexs.ReadOnly = true;
    }

    // ---- text makers ----------------------------------------------------------------------

    /// <summary>" " and the value scaled by level: v + v × LV × 0.1.</summary>
    public static string Seto(string Name, TavoItemSaveData dat)
    {
        float v = dat.SearchVariableFloat(Name);
        float level = dat.SearchVariableFloat("LV");
        return " " + MenuNumbers.Real(v + v * (level * 0.1f));
    }

    /// <summary>An amulet bonus: "+(n)" above 0.8, "-(n)" below -0.8 (n whole), else empty.</summary>
    public static string SilverBullet(TavoItemSaveData toDisplay, string VarName, Text? SetCha)
    {
        string text = BonusText(toDisplay.SearchVariableFloat(VarName));
        if (SetCha != null) SetCha.Content = text;
        return text;
    }

    public static string BonusText(float v)
    {
        if (v > 0.8f) return "+(" + Engine.UI.Text.Invariant((int)v) + ")";
        if (v < -0.8f) return "-(" + Engine.UI.Text.Invariant(Math.Abs((int)v)) + ")";
        return "";
    }

    /// <summary>A fish's own bonus: "+(v)" above 0, else empty.</summary>
    public static string OwnBonusText(float v) => v > 0f ? "+(" + MenuNumbers.Real(v) + ")" : "";

    /// <summary>The experience a level needs, as the detail shows it: c + LV × c × 0.1 with c = LV × 50 + 100.</summary>
    public static float ExperienceNeeded(float level)
    {
        float c = level * 50f + 100f;
        return c + level * (c * 0.1f);
    }

    /// <summary>Refreshes a layout group: off and rebuilt at the end of this frame, on again at the end of the next.</summary>
    public IEnumerator<Wait> UpdateLayoutGroup(LayoutGroup obj) => LayoutRefresh.Run(obj);
}
