using System.Globalization;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// The fame widget of the home header: the fame level, the progress toward the next one and its
/// bar. Progress above the requirement buys one fame level a frame (up to 100), and every new
/// level refills play stamina a second later. It publishes the fame-level entry in <see cref="Fames"/>.
/// </summary>
public class FameDisplay : Component
{
    public const int MaxFame = 100;

    /// <summary>Seconds between a new fame level and the stamina refill.</summary>
    public const float RefillDelay = 1f;

    /// <summary>The fame level.</summary>
    public Text? FameText;

    /// <summary>Progress as count "/" requirement.</summary>
    public Text? FameProggText;

    /// <summary>The progress bar (filled to count ÷ requirement).</summary>
    public Image? val;

    /// <summary>The fame-progress item.</summary>
    public TavoItem? FameProg;

    /// <summary>The fame item.</summary>
    public TavoItem? Fame;

    // The progress entry; an empty record until bound.
    private TavoItemSaveData FameProgs = new();

    /// <summary>The fame-level entry; an empty record until bound. The shop's fame gate reads it.</summary>
    public static TavoItemSaveData Fames = new();

    private BattleKampung? bk;

    private int _shownCount = int.MinValue;
    private float _shownReq = float.NaN;
    private bool _warnedInventory, _warnedItems, _warnedProgress, _warnedMenu;

    static FameDisplay() => EngineStatics.Register(static () => Fames = new TavoItemSaveData());

    protected override void OnStart()
    {
        var inventory = TavoInventory.FindLive();
        if (inventory != null) Bind(inventory);
    }

    /// <summary>Binds both entries in the published inventory (the last match wins); none found: an empty record.</summary>
    public void Bind() => Bind(TavoInventory.FindLive());

    private void Bind(TavoInventory? inventory)
    {
        if (inventory == null) return;
        // A return to the menu loads new entries: an old binding must not survive a failed look-up.
        TavoItemSaveData? progress = null, fame = null;
        var entries = inventory.ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (FameProg != null && entry.ID == FameProg.ID) progress = entry;
            if (Fame != null && entry.ID == Fame.ID) fame = entry;
        }
        if (progress != null) FameProgs = progress;
        else if (IsBound(FameProgs)) FameProgs = new TavoItemSaveData();
        if (fame != null) Fames = fame;
        else if (IsBound(Fames)) Fames = new TavoItemSaveData();
    }

    // An entry removed from the list (its count spent to 0) is as good as none.
    private static bool IsBound(TavoItemSaveData? entry) => entry != null && !string.IsNullOrEmpty(entry.ID) && entry.Count > 0;

    protected override void OnFrame()
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null)
        {
            WarnOnce.Say(ref _warnedInventory, "Fame widget '" + Name + "': no inventory is published yet; it waits for one.");
            return;
        }
        if (Fame == null)
        {
            WarnOnce.Say(ref _warnedItems, "Fame widget '" + Name + "': the fame item (Fame) is not set; fame is not shown.");
            return;
        }
        if (!IsBound(FameProgs) || !IsBound(Fames)) Bind(inventory);

        float req = WorldCalculator.GetFameUpReq(IsBound(Fames) ? Fames.Count : 0);
        int progress = IsBound(FameProgs) ? FameProgs.Count : 0;
        ShowProgress(progress, req);

        if (FameProg == null) WarnOnce.Say(ref _warnedProgress, "Fame widget '" + Name + "': the progress item (FameProg) is not set; fame cannot rise.");
        else if (IsBound(FameProgs) && progress > req)
        {
            StartRefill();
            inventory.RemoveItem(FameProg.ID, (int)req, false);
            inventory.AddItem(Fame, 1);
        }

        if (IsBound(Fames)) Fames.Count = Math.Clamp(Fames.Count, 1, MaxFame);

        if (IsBound(Fames)) FameText?.SetNumber(Fames.Count);
        // Makes the entry; it is bound on the next frame.
        else inventory.AddItem(Fame, 1);
    }

    private void ShowProgress(int count, float req)
    {
        if (count == _shownCount && req == _shownReq) return;
        _shownCount = count;
        _shownReq = req;
        if (FameProggText != null) FameProggText.Content = count.ToString(CultureInfo.InvariantCulture) + "/" + HoverAchievement.Number(req);
        if (val != null) val.FillAmount = req > 0 ? count / req : 0f;
    }

    private void StartRefill()
    {
        if (!bk.IsAlive()) bk = BattleKampung.instance.IsAlive() ? BattleKampung.instance : World.FindFirst<BattleKampung>();
        if (!bk.IsAlive())
        {
            WarnOnce.Say(ref _warnedMenu, "Fame widget '" + Name + "': no village menu, so a new fame level refills no stamina.");
            return;
        }
        StartRoutine(Refill(bk!));
    }

    private static IEnumerator<Wait> Refill(BattleKampung menu)
    {
        yield return Wait.Seconds(RefillDelay);
        if (menu.IsAlive()) menu.Hakku = menu.HakPermainan;
    }

    /// <summary>
    /// The player's fame level: the bound entry's count, else (no widget has bound it) the
    /// count of "Database:Fame" in the published inventory.
    /// </summary>
    public static int Level()
    {
        var fames = Fames;
        if (fames != null && !string.IsNullOrEmpty(fames.ID)) return fames.Count;
        return TavoInventory.FindLive()?.GetCountOfItem(TavoInventory.FameID) ?? 0;
    }
}
