// Long file, on purpose: the snack shop's five tabs, limited stock, purchase history and selling back share one component's state.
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
public class TokoJajan : Component, IContentSelfCheck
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

    // ---- tabs ------------------------------------------------------------------------------

    /// <summary>The current tab's list; shows the remaining-time box on the limited and special tabs.</summary>
    public ShopLoot[] GetF()
    {
        ExlusifLimitedTime?.SetActive(pilihan == ShopBarang.Terbatas || pilihan == ShopBarang.Special);
        return pilihan switch
        {
            ShopBarang.Pakan => LootPakan,
            ShopBarang.Terbatas => ArrayedTerbatas,
            ShopBarang.Gacha => LootGacha,
            ShopBarang.Special => LootSpecial,
            _ => LootIkan,
        };
    }

    /// <summary>Tab button: 1 fish, 2 food, 3 boxes, 4 limited, 5 special; any other value lists nothing.</summary>
    [Bindable]
    public void LihatPilihanJualUI(int i)
    {
        ShopBarang tab;
        switch (i)
        {
            case 1: tab = ShopBarang.Ikan; break;
            case 2: tab = ShopBarang.Pakan; break;
            case 3: tab = ShopBarang.Gacha; break;
            case 4:
                ArrayedTerbatas = LootTerbatas.ToArray();
                tab = ShopBarang.Terbatas;
                break;
            case 5: tab = ShopBarang.Special; break;
            default: return;
        }
        ShowTab(tab);
    }

    private void ShowTab(ShopBarang tab)
    {
        LihatPilihanJual(tab);
        ShowFirstOffer();
    }

    /// <summary>
    /// Shows and selects the tab's first offer that has a card (Buy waits for a tap). A leading
    /// information card shows itself with no offer to buy; a tab with nothing shows the empty notice.
    /// </summary>
    private void ShowFirstOffer()
    {
        Wia = false;
        var list = GetF();
        if (list.Length > 0 && list[0].Loot?.ID == InfoID)
        {
            var info = TavoItemSaveData.MakeFromRawItem(list[0].Loot!, 1);
            ShowInfo(info, 1);
            ShowInfo(info, -1);
            // A list of the information card alone selects nothing, but the card is still shown.
            if (disp != null && !ReferenceEquals(disp.item, info))
            {
                disp.item = info;
                disp.SlowUpdate();
            }
            EmptyNotice?.SetActive(false);
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            if (!HasCard(pilihan, list[i])) continue;
            EmptyNotice?.SetActive(false);
            ShowInfo(TavoItemSaveData.MakeFromRawItem(list[i].Loot!, 1), i);
            return;
        }
        EmptyNotice?.SetActive(true);
        LastClick = null;
        NowSelecting = -1;
        ShowInfo(new TavoItemSaveData(), -1);
        disp?.Clear();
    }

    /// <summary>Whether an offer of this tab gets a card.</summary>
    public bool HasCard(ShopBarang tab, ShopLoot? offer)
    {
        if (offer?.Loot == null) return false;
        switch (tab)
        {
            case ShopBarang.Terbatas:
                return offer.Loot.ID != InfoID;
            case ShopBarang.Special:
                var prefs = Preference.prefs;
                bool anyBought = prefs != null && prefs.BuyedSpecia != null && prefs.BuyedSpecia.Count > 0;
                bool soldOut = anyBought && prefs!.GetBuyAmount(offer.Label) >= offer.MaxLimitedPurchase;
                return !offer.Loot.Hidden && !soldOut && offer.FameReq < FameDisplay.Level();
            default:
                return true;
        }
    }

    /// <summary>Lists a tab's cards (old cards are destroyed first).</summary>
    public void LihatPilihanJual(ShopBarang barangsiapa)
    {
        ClearCards();
        pilihan = barangsiapa;
        MarkTab();
        var list = GetF();
        switch (barangsiapa)
        {
            case ShopBarang.Terbatas:
                for (int i = 0; i < LootTerbatas.Count; i++)
                    if (HasCard(barangsiapa, LootTerbatas[i])) MakeCard(LootTerbatas[i], i, i < list.Length ? list[i] : LootTerbatas[i]);
                break;
            default:
                for (int i = 0; i < list.Length; i++)
                    if (HasCard(barangsiapa, list[i])) MakeCard(list[i], i, list[i]);
                break;
        }
    }

    private void MarkTab()
    {
        int open = pilihan switch
        {
            ShopBarang.Ikan => 0,
            ShopBarang.Pakan => 1,
            ShopBarang.Gacha => 2,
            ShopBarang.Terbatas => 3,
            _ => 4,
        };
        for (int i = 0; i < TabImages.Length; i++)
            if (TabImages[i] != null) TabImages[i].Sprite = i == open ? TabActive : TabNormal;
    }

    private void ClearCards()
    {
        if (IkanParent != null)
            for (int i = IkanParent.ChildCount - 1; i >= 0; i--) Destroy(IkanParent.GetChild(i).Object);
        _cards.Clear();
    }

    /// <summary>The cards listed now.</summary>
    public IReadOnlyList<SceneObject> Cards => _cards;

    private void MakeCard(ShopLoot offer, int index, ShopLoot gateOffer)
    {
        if (IkanCard == null) return;
        var card = Instantiate(IkanCard, IkanParent);
        // Named after the offer, so a script or a test can tap a given one.
        if (offer.Label.Length > 0) card.Name = offer.Label;
        card.SetActive(true);
        _cards.Add(card);
        var display = card.GetComponentInChildren<TavoItemDisplayInven>(includeInactive: true);
        if (display != null)
        {
            // The card shows how many one purchase gives.
            display.item = TavoItemSaveData.MakeFromRawItem(offer.Loot!, offer.Count);
            display.index = index;
            display.UsedForJajan = true;
            var picture = offer.Loot!.Icons;
            if (display.icon != null) display.icon.tex = picture;
        }
        var gate = card.GetComponentInChildren<ShopCard>(includeInactive: true);
        if (gate != null) gate.loot = gateOffer;
        int rarity = offer.Loot is CupangCharacter fish ? (int)fish._Rarity : 0;
        if (gate?.HolderImage != null && rarity >= 0 && rarity < RarityFrames.Length && RarityFrames[rarity] != null)
            gate.HolderImage.Sprite = RarityFrames[rarity];
    }

    // ---- the shown offer -------------------------------------------------------------------

    /// <summary>Shows one offer: a card tap passes the card's record and index.</summary>
    public void ShowInfo(TavoItemSaveData ITEM, int index)
    {
        var list = GetF();
        if (index < 0 || index >= list.Length)
        {
            if (BuyButton != null) BuyButton.Interactable = false;
            ClearCostLines();
            return;
        }
        CostPoint?.Object.SetActive(Wia);
        if (BuyButton != null) BuyButton.Interactable = Wia;
        ClearCostLines();
        LastClick = list[index];
        NowSelecting = index;
        bool fish = ITEM.item is CupangCharacter;
        DeskripsiCupang?.SetActive(fish);
        DeskripsiJahatBanget?.SetActive(!fish);
        var costs = LastClick.Cost ?? Array.Empty<Loot>();
        if (CostObj != null)
        {
            for (int i = 0; i < costs.Length; i++)
            {
                var line = costs[i];
                if (line?.item == null) continue;
                var lineObject = Instantiate(CostObj, CostPoint);
                lineObject.SetActive(true);
                var display = lineObject.GetComponentInChildren<TavoItemDisplayInven>(includeInactive: true);
                if (display == null) continue;
                display.item = TavoItemSaveData.MakeFromRawItem(line.item, line.CountMin);
                io.Add(display);
            }
        }
        var group = CostPoint?.Object.GetComponentInParent<LayoutGroup>(includeInactive: true);
        if (group != null) StartRoutine(UpdateLayoutGroup(group));
        if (disp != null)
        {
            disp.item = ITEM;
            disp.SlowUpdate();
        }
    }

    private void ClearCostLines()
    {
        io.Clear();
        if (CostPoint == null) return;
        for (int i = CostPoint.ChildCount - 1; i >= 0; i--) Destroy(CostPoint.GetChild(i).Object);
    }

    /// <summary>Refreshes a layout group: off and rebuilt at the end of this frame, on again at the end of the next.</summary>
    public IEnumerator<Wait> UpdateLayoutGroup(LayoutGroup obj) => LayoutRefresh.Run(obj);

    /// <summary>Buy: hands the shown offer to the confirmation.</summary>
    [Bindable]
    public void Purpace()
    {
        var list = GetF();
        if (konf == null || NowSelecting < 0 || NowSelecting >= list.Length) return;
        var offer = list[NowSelecting];
        konf.Cost = offer.Cost;
        konf.BarangJualan = offer.Loot;
        konf.Count = offer.Count;
        konf.ShoLot = offer;
        konf.ActivePending();
    }

    // ---- the day's stock -------------------------------------------------------------------

    /// <summary>Rolls the day's stock (daily copies by the player's holdings, then the fixed offers) and saves the settings.</summary>
    public void RegenerateDailyLimitedItem()
    {
        var inventory = TavoInventory.FindLive();
        var prefs = Preference.prefs;
        var previous = prefs?.DailyLimitedItem;
        bool full = LimitedReq != null && inventory != null && inventory.GetCountOfItem(LimitedReq.ID) > 0;
        bool one = !full && LimitedReq1 != null && inventory != null && inventory.GetCountOfItem(LimitedReq1.ID) > 0;
        var pool = LootTerbatasWaktu ?? Array.Empty<ShopLoot>();
        var picks = new List<int>();
        while (true)
        {
            Adit = false;
            LootTerbatas = new List<ShopLoot>();
            int n = Random.Range(MinimalDailyItem, MaximalDailyItem);
            if (previous != null)
                for (int i = 0; i < previous.Count; i++) RemoveGachaHis(previous[i].str);
            // An offer sold out earlier today has left the saved stock; its count goes too, so a new copy starts from 0.
            for (int i = 0; i < pool.Length; i++)
                if (pool[i] != null) RemoveGachaHis(pool[i].Label);
            if (!full && !one) break;
            if (one) n = 1;
            picks.Clear();
            if (n > pool.Length)
            {
                // A draw without repeats cannot find n offers in a smaller pool: it gets the whole pool.
                Log.Warning("Shop '" + Name + "': the daily pool has " + pool.Length + " offers, fewer than the " + n + " to draw; all of them are drawn.");
                for (int i = 0; i < pool.Length; i++) picks.Add(i);
                for (int i = picks.Count - 1; i > 0; i--)
                {
                    int j = Random.Range(0, i + 1);
                    (picks[i], picks[j]) = (picks[j], picks[i]);
                }
            }
            else
            {
                bool repeated = false;
                for (int k = 0; k < n && !repeated; k++)
                {
                    int a = Random.Range(0, pool.Length);
                    if (picks.Contains(a)) repeated = true;
                    else picks.Add(a);
                }
                // A repeated pick starts the roll over: new count, new draws.
                if (repeated) continue;
            }
            float expiry = -1f;
            foreach (int a in picks)
            {
                var copy = pool[a].MakeReplication(Random);
                if (expiry < 0f) expiry = ExpiryBase();
                copy.LimitedTimeNow = expiry + copy.LimitedTimeDuration * 60f;
                LootTerbatas.Add(copy);
                Log.Info(Text.Invariant(a));
            }
            break;
        }
        if (!Adit)
        {
            foreach (var fixedOffer in LootTerbatasWaktuPasti)
                if (fixedOffer != null) LootTerbatas.Add(fixedOffer);
            Adit = true;
        }
        Sedidol();
        ArrayedTerbatas = LootTerbatas.ToArray();
        Preference.Setingan?.SaveGame();
    }

    /// <summary>
    /// Start of the current game day in minutes of the minute clock: the daily reset's anchor plus
    /// its whole days; without a daily reset or an anchor, the start of the clock's current day.
    /// </summary>
    public float ExpiryBase()
    {
        var path = DailyMission.dm.IsAlive() ? DailyMission.dm!.SaveablePath : null;
        if (path != null && path.Length >= 2 && path[0] > 1f) return path[0] + path[1] * 1440f;
        if (!_expiryFallbackLogged)
        {
            _expiryFallbackLogged = true;
            Log.Warning("Shop '" + Name + "': no daily reset has set a day anchor, so the day's offers run to the end of the clock's day.");
        }
        return MathF.Floor(WorldCalculator.NowTime() / 1440f) * 1440f;
    }

    /// <summary>Writes the day's stock into the settings record (not saved).</summary>
    public void Sedidol()
    {
        var prefs = Preference.prefs;
        if (prefs == null) return;
        var records = new List<FloatString>(LootTerbatas.Count);
        foreach (var offer in LootTerbatas) records.Add(new FloatString(offer.Label, offer.MaxLimitedPurchase, offer.LimitedTimeNow));
        prefs.DailyLimitedItem = records;
    }

    /// <summary>
    /// Reads the purchase history from its file (a missing file leaves it; a damaged one is set
    /// aside by the store and the history starts empty) and restores the day's stock from the
    /// settings record; returns that record's stock. The settings load calls it.
    /// </summary>
    public List<FloatString>? LoadGame()
    {
        var saved = Preference.Setingan.IsAlive() ? Preference.Setingan!.pref.DailyLimitedItem : Preference.prefs?.DailyLimitedItem;
        LootTerbatas = new List<ShopLoot>();
        ReadHistory();
        if (saved != null)
        {
            foreach (var record in saved)
            {
                var offer = new ShopLoot { Label = record.str, LimitedTimeNow = record.Fl, MaxLimitedPurchase = record.Iv, IsDaily = true, Cost = Array.Empty<Loot>() };
                Restore(offer, LootTerbatasWaktu);
                Restore(offer, LootTerbatasWaktuPasti);
                LootTerbatas.Add(offer);
            }
        }
        ArrayedTerbatas = LootTerbatas.ToArray();
        LootTerbatas = new List<ShopLoot>(ArrayedTerbatas);
        return saved;
    }

    private static void Restore(ShopLoot offer, ShopLoot[] catalogue)
    {
        foreach (var entry in catalogue)
        {
            if (entry == null || entry.Label != offer.Label) continue;
            offer.Cost = entry.Cost;
            offer.Loot = entry.Loot;
            offer.Count = entry.Count;
            Log.Info(entry.Loot?.Name ?? "");
        }
    }

    private void ReadHistory()
    {
        _historyRead = true;
        var store = GameFiles.Store(World);
        if (store.TryLoad<FloatString[]>(HistoryFile, out var stored))
        {
            var history = new List<FloatString>(stored ?? Array.Empty<FloatString>());
            FloatString.MakeWhole(history);
            fs = history;
        }
    }

    private void EnsureHistory()
    {
        if (!_historyRead) ReadHistory();
    }

    // ---- the history -----------------------------------------------------------------------

    /// <summary>The history count under <paramref name="name"/>; 0 when there is none.</summary>
    public int GetGachaHis(string name)
    {
        EnsureHistory();
        for (int i = 0; i < fs.Count; i++)
            if (fs[i].str == name) return fs[i].Iv;
        return 0;
    }

    /// <summary>Counts one more under <paramref name="name"/> and saves.</summary>
    public void AddGachaHis(string name)
    {
        EnsureHistory();
        bool found = false;
        for (int i = 0; i < fs.Count && !found; i++)
        {
            if (fs[i].str != name) continue;
            fs[i].Iv += 1;
            found = true;
        }
        if (!found) fs.Add(new FloatString(name, 1, 0));
        SaveGame();
    }

    /// <summary>Deletes a key and saves; a key that is not there writes nothing.</summary>
    public void RemoveGachaHis(string name)
    {
        EnsureHistory();
        for (int i = 0; i < fs.Count; i++)
        {
            if (fs[i].str != name) continue;
            fs.RemoveAt(i);
            SaveGame();
            return;
        }
    }

    /// <summary>The sum of every history count, whatever the key.</summary>
    public int TotalGacha()
    {
        EnsureHistory();
        int total = 0;
        for (int i = 0; i < fs.Count; i++) total += fs[i].Iv;
        return total;
    }

    /// <summary>Writes the history file.</summary>
    public void SaveGame()
    {
        Instances = this;
        ArrayedTerbatas = LootTerbatas.ToArray();
        GameFiles.Store(World).Save(HistoryFile, fs.ToArray(), savedLogText: null);
    }

    // ---- selling ---------------------------------------------------------------------------

    /// <summary>Sells the fish selected in the inventory screen (refused under 4 fish).</summary>
    [Bindable]
    public void SellIkan()
    {
        PM ??= World.FindFirst<PartionManager>();
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        if (TavoInventory.FindCountOfTypicalItemOnInventory("Character") < 4)
        {
            FailSell?.SetActive(true);
            return;
        }
        var screen = InventoryDisplay.IDss;
        var record = screen.IsAlive() ? screen.LateClick : null;
        // Only a live fish of the list is sold: the placeholder shown after a sale is not.
        if (record == null || record.Count <= 0 || !inventory.ItemOnInventory.Contains(record)) return;
        var item = record.item ?? inventory.SearchItemByID(record.ID);
        if (item is not CupangCharacter) return;
        var coin = inventory.SearchItemByID(CoinCurreny);
        if (coin == null)
        {
            Log.Error("Shop '" + Name + "': CoinCurreny '" + CoinCurreny + "' is no registered item; the fish is not sold.");
            return;
        }
        inventory.AddItem(coin, (int)WorldCalculator.GetSellCup(record));
        var slots = record.AzimatSave;
        if (slots != null)
        {
            foreach (int slot in slots)
            {
                if (slot == -1) continue;
                AzimatLister.SearchAzimatByRegisterID(slot)?.SetOveride("User", 0);
                // After a re-entry the amulet screen's list may hold old copies: free the live entries too.
                foreach (var entry in inventory.ItemOnInventory)
                    if (entry.RegisterID == slot && entry.item is Azimat) entry.SetOveride("User", 0);
            }
        }
        record.Count = 0;
        inventory.ItemOnInventory.Remove(record);
        AS?.Play();
        var placeholder = PM?.dat ?? new TavoItemSaveData();
        if (screen.IsAlive()) screen.ShowInfo(placeholder);
    }
}
