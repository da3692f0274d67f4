using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The snack shop of the main menu, on the inventory's object: five tabs of offers as cards, the
/// tapped offer with its costs, the day's limited stock (rolled from a pool, kept in the settings
/// record), the purchase history (keyed counters in its own file) and selling fish back.
/// </summary>
public partial class TokoJajan : Component, IContentSelfCheck
{
    /// <summary>The purchase history's file: one array of keyed counters.</summary>
    public const string HistoryFile = "/GameFileLI.qev";

    /// <summary>The goods of the information card at the head of a list.</summary>
    public const string InfoID = "Informasi:Loot Terbatas";

    /// <summary>History key of every box opened today.</summary>
    public const string TodayKey = "PadaHariIni";

    public const string LimitPrefix = "Sisa: ";

    public enum ShopBarang
    {
        Ikan = 0,
        Pakan = 1,
        Terbatas = 2,
        Gacha = 3,
        Special = 4,
    }

    /// <summary>Plays when a fish is sold.</summary>
    public AudioSource? AS;

    /// <summary>The tab shown; its designer value is the tab listed at start.</summary>
    public ShopBarang pilihan;

    /// <summary>The day's limited stock: daily copies, then the fixed offers.</summary>
    public List<ShopLoot> LootTerbatas = new();

    public ShopLoot[] LootIkan = Array.Empty<ShopLoot>();
    public ShopLoot[] LootPakan = Array.Empty<ShopLoot>();
    public ShopLoot[] LootGacha = Array.Empty<ShopLoot>();

    /// <summary>The pool the daily copies are drawn from.</summary>
    public ShopLoot[] LootTerbatasWaktu = Array.Empty<ShopLoot>();

    /// <summary>Offers added to every day's stock as they are.</summary>
    public ShopLoot[] LootTerbatasWaktuPasti = Array.Empty<ShopLoot>();

    public ShopLoot[] LootSpecial = Array.Empty<ShopLoot>();

    /// <summary>Description panel for goods that are not fish.</summary>
    public SceneObject? DeskripsiJahatBanget;

    /// <summary>Description panel for fish.</summary>
    public SceneObject? DeskripsiCupang;

    /// <summary>One card: a <see cref="TavoItemDisplayInven"/> with <see cref="TavoItemDisplayInven.UsedForJajan"/> and a <see cref="ShopCard"/>.</summary>
    public SceneObject? IkanCard;

    /// <summary>One cost line: a <see cref="TavoItemDisplayInven"/>.</summary>
    public SceneObject? CostObj;

    public Transform? IkanParent;

    /// <summary>Parents of the main and the other currency counters (the inventory screen fills them).</summary>
    public Transform? DuitCounterPos, DuitCounterPosSub;

    public Transform? CostPoint;

    /// <summary>ID of the currency paid for a sold fish.</summary>
    public string CoinCurreny = "Duit:Koin";

    /// <summary>Shown when a sale is refused.</summary>
    public SceneObject? FailSell;

    /// <summary>The large display of the shown offer.</summary>
    public TavoItemDisplayInven? disp;

    /// <summary>The cost lines of the shown offer.</summary>
    public List<TavoItemDisplayInven> io = new();

    public Konfirmasi? konf;

    /// <summary>Index of the shown offer in the current tab's list.</summary>
    public int NowSelecting = -1;

    /// <summary>Daily copies drawn: from this (inclusive) ...</summary>
    public int MinimalDailyItem = 4;

    /// <summary>... to this (exclusive).</summary>
    public int MaximalDailyItem = 6;

    /// <summary>Box of the remaining-time and remaining-count texts.</summary>
    public SceneObject? ExlusifLimitedTime;

    public Text? TimeCounter, LimitCounter;

    /// <summary>The shown offer.</summary>
    public ShopLoot? LastClick;

    /// <summary>The mystery box last bought with in-game currency.</summary>
    public static KotakMisteri? LastGachaBox;

    /// <summary>The live shop.</summary>
    public static TokoJajan? Instances;

    /// <summary>Holding one unlocks the full daily draw; holding <see cref="LimitedReq1"/> one copy.</summary>
    public TavoItem? LimitedReq, LimitedReq1;

    /// <summary>The purchase history.</summary>
    public List<FloatString> fs = new();

    /// <summary>Array copy of <see cref="LootTerbatas"/>: the list behind the limited tab.</summary>
    public ShopLoot[] ArrayedTerbatas = Array.Empty<ShopLoot>();

    /// <summary>The fixed offers have been added to the stock being rolled.</summary>
    public bool Adit;

    public PartionManager? PM;

    public Button? BuyButton;

    /// <summary>A card has been tapped since the tab was opened.</summary>
    public bool Wia;

    /// <summary>Shown in place of cards when the tab has nothing ("Belum ada barang").</summary>
    public SceneObject? EmptyNotice;

    /// <summary>The tab buttons' images in button order (fish, food, boxes, limited, special); the open one shows <see cref="TabActive"/>.</summary>
    public Image[] TabImages = Array.Empty<Image>();

    public Engine.Rendering.Picture? TabActive, TabNormal;

    /// <summary>A card's frame by the fish's rarity (in the rarity order); other goods take the first.</summary>
    public Engine.Rendering.Picture[] RarityFrames = Array.Empty<Engine.Rendering.Picture>();

    // The history file is read once before the history is first used (the settings load may never call LoadGame).
    private bool _historyRead;
    private bool _wasOpen, _startFrameDone;
    private bool _expiryFallbackLogged;
    private readonly List<SceneObject> _cards = new();
    private ShopLoot? _shownLimit;
    private int _shownLeft = int.MinValue;
    private long _shownMinutes = long.MinValue;
    private DurationUnits? _units;
    private int _unitsLocale = int.MinValue;

    /// <summary>
    /// Offer labels key the history and the special purchases: each is used once across the
    /// catalogues (the fixed offers and the pool too), and none is a box's ID or "PadaHariIni",
    /// whose counts the boxes keep.
    /// </summary>
    public string? Validate()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var boxes = new HashSet<string>(StringComparer.Ordinal);
        var catalogues = new[] { ("LootIkan", LootIkan), ("LootPakan", LootPakan), ("LootGacha", LootGacha), ("LootTerbatasWaktu", LootTerbatasWaktu), ("LootTerbatasWaktuPasti", LootTerbatasWaktuPasti), ("LootSpecial", LootSpecial) };
        foreach (var (_, list) in catalogues)
            foreach (var offer in list ?? Array.Empty<ShopLoot>())
                if (offer?.Loot is KotakMisteri box) boxes.Add(box.ID);
        foreach (var (field, list) in catalogues)
        {
            var offers = list ?? Array.Empty<ShopLoot>();
            for (int i = 0; i < offers.Length; i++)
            {
                var offer = offers[i];
                if (offer == null) return field + "[" + i + "]: expected an offer, found null";
                if (offer.Loot == null) return field + "[" + i + "].Loot: every offer needs goods";
                if (string.IsNullOrEmpty(offer.Label)) return field + "[" + i + "].Label: every offer needs a label";
                if (offer.Label == TodayKey) return field + "[" + i + "].Label: '" + TodayKey + "' is the key of today's boxes";
                if (boxes.Contains(offer.Label)) return field + "[" + i + "].Label: '" + offer.Label + "' is a box's ID, whose count the box keeps";
                if (!seen.Add(offer.Label)) return field + "[" + i + "].Label: '" + offer.Label + "' is used by another offer";
            }
        }
        return null;
    }

    static TokoJajan() => EngineStatics.Register(static () =>
    {
        Instances = null;
        LastGachaBox = null;
    });

    protected override void OnStart()
    {
        Instances = this;
        ShowTab(pilihan);
        StartRoutine(Sedidal());
    }

    /// <summary>Relists the current tab 2 and 3 seconds after the start.</summary>
    public IEnumerator<Wait> Sedidal()
    {
        yield return Wait.Seconds(1f);
        yield return Wait.Seconds(1f);
        Relist();
        yield return Wait.Seconds(1f);
        Relist();
    }

    // A closed shop is relisted when it opens instead: rebuilding hidden cards would only make garbage.
    private void Relist()
    {
        if (IkanParent != null && !IkanParent.Object.ActiveInHierarchy) return;
        LihatPilihanJual(pilihan);
    }

    protected override void OnFrame()
    {
        Instances = this;
        bool open = IkanParent == null || IkanParent.Object.ActiveInHierarchy;
        // Opening the shop lists the current tab afresh (its stock may have changed while it was closed).
        if (open && !_wasOpen && _startFrameDone) ShowTab(pilihan);
        _wasOpen = open;
        _startFrameDone = true;
        if (pilihan == ShopBarang.Terbatas)
        {
            if (LastClick != null)
            {
                float left = LastClick.LimitedTimeNow - WorldCalculator.NowTime();
                long minutes = left > 0f ? (long)MathF.Ceiling(left) : 0;
                bool unitsChanged = DurationUnits.Refresh(World, ref _units, ref _unitsLocale);
                if (TimeCounter != null && (minutes != _shownMinutes || unitsChanged || !ReferenceEquals(_shownLimit, LastClick)))
                    TimeCounter.Content = _units!.HoursMinutes(left);
                _shownMinutes = minutes;
            }
            if (LootTerbatas.Count == 0)
            {
                RegenerateDailyLimitedItem();
                LihatPilihanJual(ShopBarang.Terbatas);
                ShowFirstOffer();
            }
            if (LastClick != null) ShowLeft(LastClick.MaxLimitedPurchase - GetGachaHis(LastClick.Label));
        }
        else if (pilihan == ShopBarang.Special)
        {
            if (TimeCounter != null && TimeCounter.Content.Length != 0) TimeCounter.Content = "";
            if (LastClick != null) ShowLeft(LastClick.MaxLimitedPurchase - (Preference.prefs?.GetBuyAmount(LastClick.Label) ?? 0));
        }
    }

    // "Sisa: n", written only when the number or the offer changes.
    private void ShowLeft(int left)
    {
        if (left == _shownLeft && ReferenceEquals(_shownLimit, LastClick)) return;
        _shownLeft = left;
        _shownLimit = LastClick;
        if (LimitCounter != null) LimitCounter.Content = LimitPrefix + Text.Invariant(left);
    }
}
