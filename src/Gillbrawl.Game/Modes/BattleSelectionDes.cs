using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// A stage button of the village menu, the tournament and the daily boss: its number, its lock
/// overlay, the highlight of the stage last tapped, and the tap that shows the stage's card.
/// </summary>
public class BattleSelectionDes : Component
{
    /// <summary>Index of the stage in its village's slot list.</summary>
    public int Order;

    /// <summary>Index of the village that holds the slot.</summary>
    public int Reorder;

    public Button? tombol;

    /// <summary>The number shown on the button.</summary>
    public Text? sas;

    /// <summary>Lock overlay, shown while the button cannot be pressed.</summary>
    public SceneObject? ituloh;

    /// <summary>Highlight of the stage last tapped.</summary>
    public SceneObject? itulohd;

    /// <summary>Tint of story stages.</summary>
    public Color StoryModeColor = Color.White;

    /// <summary>The stage slot of this button, set by the menu.</summary>
    public Tenar? iniapa;

    /// <summary>The one-fish pre-fight panel, set by the menu.</summary>
    public BattleSelection? selector;

    /// <summary>The button reacts to a tap.</summary>
    public bool CanSelect = true;

    /// <summary>The tinted image.</summary>
    public Image? Colored;

    /// <summary>Notice shown when the fame requirement is not met.</summary>
    public SceneObject? FameFail;

    /// <summary>Item whose count is the fame tested.</summary>
    public string ReqItemID = "";

    /// <summary>Count of <see cref="ReqItemID"/> required.</summary>
    public int FameReq = 20;

    /// <summary>The fame requirement applies.</summary>
    public bool RequireFame;

    private Action? _tap;
    private bool _warnedNoMenu, _warnedNoStage;

    protected override void OnStart()
    {
        if (iniapa?.battle is { mode: BattleData.GameMode.StoryMode } && Colored != null) Colored.Color = StoryModeColor;
        if (CanSelect && tombol != null)
        {
            _tap ??= IMListening;
            tombol.onClick.AddListener(_tap);
        }
    }

    protected override void OnFrame()
    {
        if (ituloh == null || tombol == null) return;
        bool locked = !tombol.Interactable;
        if (ituloh.ActiveSelf != locked) ituloh.SetActive(locked);
    }

    /// <summary>The tap: shows this stage's card on the village menu above the button and hands the stage to the next-battle carrier.</summary>
    [Bindable]
    public void IMListening()
    {
        if (RequireFame)
        {
            var inventory = TavoInventory.FindLive();
            int fame = inventory?.GetCountOfItem(ReqItemID) ?? 0;
            if (fame < FameReq)
            {
                FameFail?.SetActive(true);
                return;
            }
        }
        var menu = GetComponentInParent<BattleKampung>(includeInactive: true);
        if (menu == null)
        {
            if (!_warnedNoMenu) Log.Warning("Stage button '" + Name + "': no village menu above it, so the tap shows nothing.");
            _warnedNoMenu = true;
            return;
        }
        var slot = iniapa;
        var stage = slot?.battle;
        if (slot == null || stage == null)
        {
            if (!_warnedNoStage) Log.Warning("Stage button '" + Name + "': its slot has no stage, so the tap shows nothing.");
            _warnedNoStage = true;
            return;
        }

        foreach (var button in World.Scan<BattleSelectionDes>(includeInactive: true))
            button.itulohd?.SetActive(false);
        itulohd?.SetActive(true);

        menu.SetFight(stage, slot);
        menu.SelectedAct = slot;
        ShowCard(menu, slot, stage, World.GetSystem<StringTables>());
        if (stage.mode == BattleData.GameMode.StoryMode && Colored != null) Colored.Color = StoryModeColor;
    }

    /// <summary>The table of the stages' names on the card, keyed by the stage's own (Indonesian) name.</summary>
    public const string StageNameTable = "StageName";

    /// <summary>The key of a mode's label on the card, in "GillbrawlMain".</summary>
    public static string ModeKey(BattleData.GameMode mode) => "Mode" + mode;

    /// <summary>
    /// The stage card's texts in the chosen language: the stage's name (its entry in
    /// <see cref="StageNameTable"/>), the description (the slot's village table under the stage's
    /// file name) and the mode's label; each falls back to the stage's own text. The menu calls it
    /// again when the language changes, so an open card follows.
    /// </summary>
    public static void ShowCard(BattleKampung menu, Tenar slot, BattleData stage, StringTables? strings)
    {
        if (menu.Deskripsi != null)
        {
            menu.Deskripsi.Content = stage.Deskripsi;
            if (!string.IsNullOrEmpty(slot.Root) && strings != null && strings.TryLookup(slot.Root, ((Asset)stage).Name, out var text))
                menu.Deskripsi.Content = text;
        }
        if (menu.Level != null)
            menu.Level.Content = strings != null && strings.TryLookup(StageNameTable, stage.Name, out var name) ? name : stage.Name;

        string? label = ModeLabel(stage);
        if (label != null && menu.StoryType != null)
            menu.StoryType.Content = strings != null && strings.TryLookup(TavoItemSaveData.MainTable, ModeKey(stage), out var shown) ? shown : label;
        // The mode's ribbon stays hidden until a stage is on the card: empty, it is a bare bar.
        menu.StoryType?.Object.Parent?.SetActive(true);
    }

    /// <summary>
    /// The team modes' sizes as the stage fights them: the team's size, and the enemy team's
    /// (its table). A boss of the day is a three-against-one.
    /// </summary>
    public static (int Own, int Theirs) TeamSizes(BattleData stage) => (stage.mode == BattleData.GameMode.Vs2 ? 2 : 3, stage.EnemyCount);

    // A team stage whose enemy team is not as big as the player's says so: "3 Vs 1". A stage
    // without a table (the content check refuses it) keeps the mode's label.
    private static bool Uneven(BattleData stage)
    {
        if (stage.mode is not (BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2)) return false;
        var (own, theirs) = TeamSizes(stage);
        return theirs > 0 && own != theirs;
    }

    /// <summary>The key of a stage's mode label: the mode's, or for an uneven team stage the mode's and the enemy team's size ("ModeVs3_1").</summary>
    public static string ModeKey(BattleData stage) =>
        Uneven(stage) ? ModeKey(stage.mode) + "_" + Engine.UI.Text.Invariant(TeamSizes(stage).Theirs) : ModeKey(stage.mode);

    /// <summary>The label of a stage's mode on its card: as <see cref="ModeLabel(BattleData.GameMode)"/>, with an uneven team stage's own sizes.</summary>
    public static string? ModeLabel(BattleData stage)
    {
        if (!Uneven(stage)) return ModeLabel(stage.mode);
        var (own, theirs) = TeamSizes(stage);
        return Engine.UI.Text.Invariant(own) + " Vs " + Engine.UI.Text.Invariant(theirs);
    }

    /// <summary>The label of a stage's mode on the stage card; null keeps the label in place.</summary>
    public static string? ModeLabel(BattleData.GameMode mode) => mode switch
    {
        BattleData.GameMode.StoryMode => "StoryMode",
        BattleData.GameMode.Battle => "Battle",
        BattleData.GameMode.Adventure => "Adventure",
        BattleData.GameMode.EndlessBattle => "Endless",
        BattleData.GameMode.Raid => "Raid",
        BattleData.GameMode.Vs3 => "3 Vs 3",
        BattleData.GameMode.Vs2 => "2 Vs 2",
        _ => null,
    };
}
