using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The village menu of the main menu: one button per village, the shown village's stage slots as
/// numbered stage buttons, 50 to a page, the card of the stage last tapped, and play stamina
/// (saved in "/GameFileE.qev" when the menu goes) that refills on the minute clock.
/// </summary>
public partial class BattleKampung : Component, IContentValidation
{
    public const string FileName = "/GameFileE.qev";

    /// <summary>Stage buttons on one page.</summary>
    public const int PageSize = 50;

    /// <summary>Minutes between two stamina refills.</summary>
    public const float RefillMinutes = 10f;

    /// <summary>The largest stamina maximum a stamina file may hold.</summary>
    public const int MaxStaminaLimit = 1_000_000;

    /// <summary>The villages, in button order.</summary>
    public Kampung[] Perdandingan = Array.Empty<Kampung>();

    /// <summary>Designer data only.</summary>
    public List<KampungFamily> kmpung = new();

    /// <summary>The progress list, rebuilt from all stage slots every frame.</summary>
    public List<KampungTeramankan> saveResult = new();

    /// <summary>The stage buttons of the page shown.</summary>
    public List<BattleSelectionDes> BattleBut = new();

    public Transform? ButtonHolder;
    public Transform? KampungHolder;

    /// <summary>One village button: a button with a <see cref="KampungSel"/>, a text and images (one named "Profil").</summary>
    public SceneObject? KampungButtonTemplate;

    /// <summary>One stage button: a <see cref="BattleSelectionDes"/>.</summary>
    public SceneObject? ButtonTemplate;

    /// <summary>The pre-fight panel for teams.</summary>
    public BattleSelection? selector3vs3;

    /// <summary>The one-fish pre-fight panel.</summary>
    public BattleSelection? selector;

    /// <summary>Shows stamina as current "/" maximum.</summary>
    public Text? Hak;

    /// <summary>Stamina maximum.</summary>
    public int HakPermainan = 5;

    /// <summary>Name of the village shown.</summary>
    public string YangSedangDiperhatikan = "";

    /// <summary>Current stamina.</summary>
    public int Hakku = 5;

    /// <summary>Page shown, from 0.</summary>
    public int Row;

    public int layer;

    /// <summary>The minute clock as read by the last frame step.</summary>
    public float ToTalTime;

    /// <summary>Minute of the next stamina refill.</summary>
    public float NextHakReload;

    /// <summary>Minute, hour, day of month and month read by the last frame step.</summary>
    public float[] Waktu = new float[4];

    /// <summary>The stage slot last tapped.</summary>
    public Tenar? SelectedAct;

    /// <summary>Minutes left to the next refill.</summary>
    public Text? KampungCD;

    /// <summary>Page number, from 1.</summary>
    public Text? partOfKampung;

    /// <summary>Title of the village shown.</summary>
    public Text? NamaKampung;

    /// <summary>Description of the stage last tapped.</summary>
    public Text? Deskripsi;

    /// <summary>Title of the stage last tapped.</summary>
    public Text? Level;

    /// <summary>Kind of the stage last tapped.</summary>
    public Text? StoryType;

    public Button? Club, Story1, Story2;

    /// <summary>The stage-list panel: active only while the village shown has stage slots.</summary>
    public SceneObject? par;

    /// <summary>Picture on a locked village button.</summary>
    public Picture? Hitam1px;

    /// <summary>The live village menu.</summary>
    public static BattleKampung? instance;

    /// <summary>The launcher for stages that skip the pre-fight panel.</summary>
    public FightBaten? fb;

    /// <summary>The scenery object now shown.</summary>
    public SceneObject? oldj;

    /// <summary>Page back.</summary>
    public Button? UpButton;

    /// <summary>Page forward.</summary>
    public Button? DownButton;

    /// <summary>The start step has completed.</summary>
    public bool Crited;

    public string Kpng = "";

    // Village buttons still locked, by village index; re-tested every frame.
    private KampungSel?[] _villageButtons = Array.Empty<KampungSel?>();
    private bool[] _villageLocked = Array.Empty<bool>();
    private readonly List<Image> _images = new();

    // What the texts show, so they are written on change only.
    private int _shownHakku = -1, _shownMax = -1;
    private int _shownCountdown = -1;
    private readonly string?[] _countdownTexts = new string?[60];
    private DurationUnits? _units;
    private int _unitsLocale = int.MinValue;

    private bool _warnedNoAct, _warnedNoPanel, _warnedNoLauncher;

    static BattleKampung() => EngineStatics.Register(static () => instance = null);

    // ---- start, frame, destroy ---------------------------------------------------------------

    protected override void OnStart() => RunStart();

    /// <summary>
    /// The start step: stamina from its file, the last village and page, one button per village.
    /// It runs once; without a published inventory (the passes cannot be tested) it waits for a
    /// later frame before doing anything.
    /// </summary>
    private void RunStart()
    {
        if (Crited) return;
        var inventory = TavoInventory.instance;
        if (!inventory.IsAlive()) return;

        instance = this;
        ReadClock();
        var stamina = LoadGame();
        if (stamina != null)
        {
            HakPermainan = (int)stamina[2];
            Hakku = (int)stamina[1];
            NextHakReload = stamina[0];
        }
        if (!Preference.Setingan.IsAlive())
        {
            var found = World.FindFirst<Preference>(includeInactive: true);
            if (found != null) Preference.Setingan = found;
        }
        var settings = Settings();
        int lastRow = settings?.LastRow ?? 0;
        string lastVillage = settings?.LastKampung ?? "";

        GantiKampung(lastVillage);
        StartRoutine(IESEna(lastVillage));

        _villageButtons = new KampungSel?[Perdandingan.Length];
        _villageLocked = new bool[Perdandingan.Length];
        for (int i = 0; i < Perdandingan.Length; i++) BuildVillageButton(i, inventory!);

        int pages = PagesOf(GetIndexOfKampung(YangSedangDiperhatikan));
        lastRow = Math.Clamp(lastRow, 0, Math.Max(0, pages - 1));
        for (int r = 0; r < lastRow; r++) DownRow();
        _strings = World.GetSystem<StringTables>();
        if (_strings != null) _strings.SelectedLocaleChanged += OnLocaleChanged;
        Crited = true;
    }

    private StringTables? _strings;

    // A change of language in the settings re-texts what the screen already shows: the village's
    // title and the card of the stage last tapped (the stage buttons carry numbers only).
    private void OnLocaleChanged(LocaleInfo _)
    {
        if (_strings == null) return;
        for (int i = 0; i < Perdandingan.Length && i < _villageLocked.Length; i++)
            if (!_villageLocked[i]) ShowVillageButton(i, true);
        if (NamaKampung != null && _strings.TryLookup(YangSedangDiperhatikan, YangSedangDiperhatikan, out var title)) NamaKampung.Content = title;
        var slot = SelectedAct;
        if (slot?.battle != null) BattleSelectionDes.ShowCard(this, slot, slot.battle, _strings);
    }

    protected override void OnFrame()
    {
        if (!Crited)
        {
            RunStart();
            if (!Crited) return;
        }
        if (Hak != null && (Hakku != _shownHakku || HakPermainan != _shownMax))
        {
            _shownHakku = Hakku;
            _shownMax = HakPermainan;
            Hak.Content = Hakku + "/" + HakPermainan;
        }
        ReadClock();
        RegenerateHak();
        ConvertAToU();
        if (KampungCD != null)
        {
            // The countdown reads only the minutes within the hour of the started minutes left, so
            // its 60 texts are made once each (per language) and the minute's turn allocates nothing.
            float left = NextHakReload - ToTalTime;
            int key = left > 0f ? (int)(Math.Ceiling((double)Math.Min(left, 1e9f)) % 60) : 0;
            if (DurationUnits.Refresh(World, ref _units, ref _unitsLocale))
            {
                Array.Clear(_countdownTexts);
                _shownCountdown = -1;
            }
            if (key != _shownCountdown)
            {
                _shownCountdown = key;
                KampungCD.Content = _countdownTexts[key] ??= _units!.Minutes(left);
            }
        }
        for (int i = 0; i < BattleBut.Count; i++)
        {
            var button = BattleBut[i];
            if (!button.IsAlive() || button.tombol == null) continue;
            var stage = button.iniapa?.battle;
            button.tombol.Interactable = stage != null && stage.Arrage(this, BattleBut, Perdandingan, button.Order, button.Reorder);
        }
        OpenEarnedVillages();
        if (DownButton != null) DownButton.Interactable = SearchTranOfRow();
    }

    protected override void OnDestroyed()
    {
        // Only a menu that read the file writes it, so a start that never ran loses nothing.
        if (_strings != null) _strings.SelectedLocaleChanged -= OnLocaleChanged;
        if (Crited) SaveGame(NextHakReload, Hakku, HakPermainan);
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void ReadClock()
    {
        var now = World.Clock.LocalNow;
        Waktu[0] = now.Minute;
        Waktu[1] = now.Hour;
        Waktu[2] = now.Day;
        Waktu[3] = now.Month;
        ToTalTime = KalkulasiWaktu(Waktu);
    }

    private static PreferenceSave? Settings() =>
        Preference.Setingan.IsAlive() ? Preference.Setingan!.pref : Preference.prefs;

    // ---- village buttons ---------------------------------------------------------------------

    private void BuildVillageButton(int index, TavoInventory inventory)
    {
        var village = Perdandingan[index];
        if (KampungButtonTemplate == null || village == null) return;
        var made = Instantiate(KampungButtonTemplate, KampungHolder);
        var button = made.GetComponent<Button>() ?? made.GetComponentInChildren<Button>(includeInactive: true);
        village.MyButton = button;
        var sel = made.GetComponent<KampungSel>() ?? made.GetComponentInChildren<KampungSel>(includeInactive: true);
        if (sel != null) sel.AIDI = village.Name;
        _villageButtons[index] = sel;
        bool open = village.AccessItem == null || inventory.CheckContaining(village.AccessItem.ID, 1);
        _villageLocked[index] = !open;
        ShowVillageButton(index, open);
    }

    private void ShowVillageButton(int index, bool open)
    {
        var village = Perdandingan[index];
        var button = village.MyButton;
        if (button == null) return;
        var root = button.Object;
        button.Interactable = open;
        _images.Clear();
        root.GetComponentsInChildren(_images, includeInactive: true);
        for (int i = 0; i < _images.Count; i++)
            if (_images[i].Object.Name == "Profil") _images[i].Sprite = open ? village.PenampakanKampung : Hitam1px;
        var label = root.GetComponentInChildren<Text>(includeInactive: true);
        if (open)
        {
            // The button keeps the village's name as its object name (scripts and the save find it
            // by that); its label is that name in the base language and the village's title from
            // its own table in any other.
            if (label != null) label.Content = VillageTitle(village.Name);
            root.Name = village.Name;
        }
        else if (label != null) label.Content = "???";
    }

    private string VillageTitle(string name)
    {
        var strings = _strings ?? World.GetSystem<StringTables>();
        var locale = strings?.SelectedLocale;
        if (strings == null || locale == null || locale.Code == strings.BaseLocaleCode) return name;
        return strings.GetTable(name, locale.Code) is { } table && table.TryGet(name, out var title) && title.Length > 0 ? title : name;
    }

    // A pass booked after the start (the first menu frames after a battle) opens its village at once.
    private void OpenEarnedVillages()
    {
        TavoInventory? inventory = null;
        for (int i = 0; i < _villageLocked.Length; i++)
        {
            if (!_villageLocked[i]) continue;
            var pass = Perdandingan[i].AccessItem;
            inventory ??= TavoInventory.FindLive();
            if (pass == null || inventory == null || !inventory.CheckContaining(pass.ID, 1)) continue;
            _villageLocked[i] = false;
            ShowVillageButton(i, true);
        }
    }

    // ---- showing a village and paging --------------------------------------------------------

    /// <summary>Shows a village, page 1.</summary>
    [Bindable]
    public void GantiKampung(string SetKampung)
    {
        Row = 0;
        if (partOfKampung != null) partOfKampung.Content = "1";
        if (UpButton != null) UpButton.Interactable = false;
        YangSedangDiperhatikan = SetKampung;
        BattleBut.Clear();
        if (NamaKampung != null) StartRoutine(Setex(NamaKampung, SetKampung));
        var settings = Settings();
        if (settings != null) settings.LastKampung = SetKampung;
        ClearStageButtons();
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var village = Perdandingan[i];
            if (village == null || village.Name != SetKampung) continue;
            ShowScenery(village);
            par?.SetActive(village.battle.Length > 0);
            BuildPage(i, village);
        }
        if (settings != null) settings.LastRow = Row;
    }

    /// <summary>Page forward.</summary>
    [Bindable]
    public void DownRow()
    {
        Row++;
        if (UpButton != null) UpButton.Interactable = true;
        TurnPage();
    }

    /// <summary>Page back.</summary>
    [Bindable]
    public void UpRow()
    {
        if (Row <= 0) return;
        Row--;
        if (UpButton != null && Row == 0) UpButton.Interactable = false;
        TurnPage();
    }

    private void TurnPage()
    {
        if (partOfKampung != null) partOfKampung.Content = Text.Invariant(Row + 1);
        BattleBut.Clear();
        ClearStageButtons();
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var village = Perdandingan[i];
            if (village == null || village.Name != YangSedangDiperhatikan) continue;
            ShowScenery(village);
            BuildPage(i, village);
        }
        var settings = Settings();
        if (settings != null) settings.LastRow = Row;
    }

    private void ShowScenery(Kampung village)
    {
        oldj?.SetActive(false);
        if (village.obju != null)
        {
            village.obju.SetActive(true);
            oldj = village.obju;
        }
    }

    // The buttons of page Row of village i, numbered from 1; each button's fields go on the button
    // just made, so a slot of another village in the list shifts nothing.
    private void BuildPage(int villageIndex, Kampung village)
    {
        if (ButtonTemplate == null) return;
        int number = 1;
        for (int j = Row * PageSize; j < village.battle.Length && j < (Row + 1) * PageSize; j++)
        {
            var slot = village.battle[j];
            if (BattleBut.Count >= PageSize || slot == null || slot.Root != village.Name) continue;
            var made = Instantiate(ButtonTemplate, ButtonHolder);
            var button = made.GetComponent<BattleSelectionDes>() ?? made.GetComponentInChildren<BattleSelectionDes>(includeInactive: true);
            if (button == null) continue;
            BattleBut.Add(button);
            button.Order = j;
            button.Reorder = villageIndex;
            button.iniapa = slot;
            if (button.sas != null) button.sas.Content = Text.Invariant(number);
            number++;
            button.selector = selector;
        }
    }

    private void ClearStageButtons()
    {
        if (ButtonHolder == null) return;
        var children = ButtonHolder.Children;
        for (int i = children.Count - 1; i >= 0; i--) Destroy(children[i].Object);
    }

    /// <summary>The pages of village <paramref name="index"/> (at least 1); 1 when there is no such village.</summary>
    public int PagesOf(int index)
    {
        if (index < 0 || index >= Perdandingan.Length) return 1;
        int slots = Perdandingan[index].battle.Length;
        return Math.Max(1, (slots + PageSize - 1) / PageSize);
    }

    // ---- titles --------------------------------------------------------------------------------

    /// <summary>After a frame, the village's title from its own table, when it has one.</summary>
    public IEnumerator<Wait> Setex(Text text, string name)
    {
        yield return Wait.NextFrame;
        var strings = World.GetSystem<StringTables>();
        if (strings != null && strings.TryLookup(name, name, out var title)) text.Content = title;
    }

    /// <summary>The start's title: the raw name after a second, then its title a frame later, while that village is still shown.</summary>
    public IEnumerator<Wait> IESEna(string name)
    {
        yield return Wait.Seconds(1f);
        if (NamaKampung == null || YangSedangDiperhatikan != name) yield break;
        NamaKampung.Content = name;
        yield return Wait.NextFrame;
        if (YangSedangDiperhatikan != name) yield break;
        var strings = World.GetSystem<StringTables>();
        if (strings != null && strings.TryLookup(name, name, out var title)) NamaKampung.Content = title;
    }

    // ---- content check -------------------------------------------------------------------------

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var village = Perdandingan[i];
            if (village == null)
            {
                problems.Add("Perdandingan[" + i + "]: expected a village, found null");
                continue;
            }
            for (int j = 0; j < village.battle.Length; j++)
            {
                var slot = village.battle[j];
                if (slot == null) problems.Add("Perdandingan[" + i + "].battle[" + j + "]: expected a stage slot, found null");
                else if (slot.Root != village.Name)
                    problems.Add("Perdandingan[" + i + "].battle[" + j + "].Root: \"" + slot.Root + "\" is not its village's Name \"" + village.Name + "\"; the slot would not be shown");
                else if (slot.battle == null) problems.Add("Perdandingan[" + i + "].battle[" + j + "].battle: the slot has no stage");
            }
        }
        return problems.Count == before;
    }
}
