// Long file, on purpose: the village screen as one component (villages, paged stage buttons, the stage card, stamina and its file, content rules).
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
public class BattleKampung : Component, IContentValidation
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

    // ---- the stage hand-over -------------------------------------------------------------------

    /// <summary>Confirms the stage last tapped: the pre-fight panel of its mode, or straight to its scene.</summary>
    [Bindable]
    public void SelectAct()
    {
        var slot = SelectedAct;
        var stage = slot?.battle;
        if (slot == null || stage == null)
        {
            if (!_warnedNoAct) Log.Warning("Village menu: no stage has been tapped, so there is nothing to start.");
            _warnedNoAct = true;
            return;
        }
        switch (stage.mode)
        {
            case BattleData.GameMode.Battle:
            case BattleData.GameMode.EndlessBattle:
                OpenPanel(selector, stage, slot, team: false);
                break;
            case BattleData.GameMode.Raid:
            case BattleData.GameMode.Vs3:
            case BattleData.GameMode.Vs2:
                if (selector3vs3 != null) selector3vs3.Is2VS2 = stage.mode == BattleData.GameMode.Vs2;
                OpenPanel(selector3vs3, stage, slot, team: true);
                break;
            default:
                SetFight(stage, slot);
                if (fb == null)
                {
                    if (!_warnedNoLauncher) Log.Warning("Village menu: no launcher is set (fb), so the stage cannot start.");
                    _warnedNoLauncher = true;
                    return;
                }
                fb.LoadScene(stage.Scene);
                break;
        }
    }

    private void OpenPanel(BattleSelection? panel, BattleData stage, Tenar slot, bool team)
    {
        if (panel == null)
        {
            if (!_warnedNoPanel) Log.Warning("Village menu: the pre-fight panel for " + stage.mode + " is not set, so the stage cannot start.");
            _warnedNoPanel = true;
            return;
        }
        if (Hakku < 1)
        {
            panel.Notif?.SetActive(true);
            return;
        }
        panel.SetFight(stage, slot);
        if (team) slot.Started = true;
    }

    /// <summary>Stores the slot and the stage in the scene's next-battle carrier.</summary>
    public void SetFight(BattleData battle, Tenar b)
    {
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        if (carrier == null)
        {
            Log.Error("Village menu: the scene has no NextScene, so the stage cannot be carried to the battle.");
            return;
        }
        carrier.kampung = b;
        carrier.nextbattle = battle;
    }

    /// <summary>Marks the slot started.</summary>
    public void ShowDialouge(Tenar dipertunjukan) => dipertunjukan.Started = true;

    /// <summary>Sets every village's stage slots' root to the village's name.</summary>
    [DesignerCommand("PerbaikiKetenaran")]
    public void PerbaikiKetenaran()
    {
        for (int i = 0; i < Perdandingan.Length; i++) Perdandingan[i]?.PerbaikiKetenaran();
    }

    // ---- stamina -------------------------------------------------------------------------------

    /// <summary>Spends one stamina; spending from the maximum starts the refill wait.</summary>
    public void ConsumeStamina()
    {
        if (Hakku == HakPermainan) NextHakReload = ToTalTime + RefillMinutes;
        Hakku = Math.Clamp(Hakku - 1, 0, HakPermainan);
    }

    /// <summary>Adds one stamina, up to the maximum; nothing is saved.</summary>
    [Bindable]
    public void AddStamina() => Hakku = Math.Clamp(Hakku + 1, 0, HakPermainan);

    /// <summary>
    /// Refills by the clock: one at the refill minute, and 1 + 10 per overdue minute (so the
    /// maximum) when a refill is a minute or more late.
    /// </summary>
    public void RegenerateHak()
    {
        if (Hakku >= HakPermainan) return;
        // The minute clock steps back at a month's end and at the year's turn: a refill minute
        // further ahead than one wait was set before that and would hold the refill back.
        if (NextHakReload - ToTalTime > RefillMinutes) NextHakReload = ToTalTime + RefillMinutes;
        float a = (NextHakReload - ToTalTime) * 10f;
        if (a > 0) return;
        float steps = 1f + MathF.Floor(-a);
        Hakku = steps >= HakPermainan - Hakku ? HakPermainan : Hakku + (int)steps;
        NextHakReload = ToTalTime + RefillMinutes;
    }

    /// <summary>The minute clock of a (minute, hour, day, month) quadruple.</summary>
    public static float KalkulasiWaktu(float[] Waktus) => Waktus[3] * 43200f + Waktus[2] * 1440f + Waktus[0] + Waktus[1] * 60f;

    /// <summary>Copies the page into the settings record and writes [refill minute, current, maximum] to the stamina file.</summary>
    public void SaveGame(float StaminaCharge, float CurrentStamina, float MaxStamina)
    {
        var settings = Settings();
        if (settings != null) settings.LastRow = Row;
        if (!HasDataFolder()) return;
        GameFiles.Store(World).Save(FileName, new[] { StaminaCharge, CurrentStamina, MaxStamina });
    }

    /// <summary>
    /// The stamina file's three values; null when it is missing, empty with no last good copy
    /// beside it, or damaged or holding values stamina cannot take (then it is set aside and
    /// reported). An empty file next to a good copy is a save cut short: the copy is put back and
    /// used, as for any damaged save, so the empty file never becomes the copy. When a file is
    /// there the page is first set to the settings record's last one.
    /// </summary>
    public float[]? LoadGame()
    {
        if (!HasDataFolder()) return null;
        var store = GameFiles.Store(World);
        if (!store.Exists(FileName)) return null;
        Row = Settings()?.LastRow ?? Row;
        if (IsEmptyWithoutCopy(store))
        {
            Log.Warning("Stamina file " + FileName + " is empty and has no last good copy; stamina starts from the defaults.");
            return null;
        }
        if (!store.TryLoad<float[]>(FileName, out var values)) return null;
        string? problem = StaminaProblem(values);
        if (problem == null) return values;
        store.SetAsideBadValues(FileName, problem);
        return null;
    }

    // Read from the disk, so a save of the file still being written behind lands first.
    private static bool IsEmptyWithoutCopy(SaveStore store)
    {
        if (store.IsWritingBehind) store.WaitForWrites();
        var path = store.PathOf(FileName);
        var file = new FileInfo(path);
        return file.Exists && file.Length == 0 && file.LinkTarget == null && !File.Exists(path + SaveStore.BackupSuffix);
    }

    private bool _warnedNoFolder;

    // A world without a data folder (a test host, a tool) plays with the defaults and saves nothing.
    private bool HasDataFolder()
    {
        if (!string.IsNullOrEmpty(World.DataFolder)) return true;
        if (!_warnedNoFolder) Log.Error("Village menu: the world has no data folder, so stamina is neither read nor saved.");
        _warnedNoFolder = true;
        return false;
    }

    /// <summary>Why a stamina file's values cannot be used, or null when they can.</summary>
    public static string? StaminaProblem(float[] values)
    {
        if (values.Length != 3) return "it holds " + values.Length + " values, not 3 (refill minute, stamina, maximum)";
        for (int i = 0; i < 3; i++)
            if (!float.IsFinite(values[i])) return "value " + i + " is not a finite number";
        if (values[2] < 1 || values[2] >= MaxStaminaLimit + 1) return "the maximum " + Text.Invariant(values[2]) + " is not from 1 to " + MaxStaminaLimit;
        int max = (int)values[2];
        if (values[1] < 0 || (int)values[1] > max) return "the stamina " + Text.Invariant(values[1]) + " is not from 0 to the maximum " + max;
        if (values[0] < 0) return "the refill minute " + Text.Invariant(values[0]) + " is below 0";
        return null;
    }

    // ---- lookups -------------------------------------------------------------------------------

    /// <summary>Index of the first village named <paramref name="Kampung"/>; -1 when none.</summary>
    public int GetIndexOfKampung(string Kampung)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
            if (Perdandingan[i] != null && Perdandingan[i].Name == Kampung) return i;
        return -1;
    }

    /// <summary>Index in its village's list of the first slot with t's root and the same stage; -1 (logged) when none.</summary>
    public int GetIndexOfBattle(Tenar t)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null) continue;
            for (int j = 0; j < slots.Length; j++)
                if (slots[j] != null && slots[j].Root == t.Root && ReferenceEquals(slots[j].battle, t.battle)) return j;
        }
        Log.Warning("Failed To Get Index!");
        return -1;
    }

    /// <summary>The page-forward test: the shown village has a key for the next page and the inventory holds it.</summary>
    public bool SearchTranOfRow()
    {
        int index = GetIndexOfKampung(YangSedangDiperhatikan);
        if (index < 0) return false;
        var keys = Perdandingan[index].PartAcessItem;
        if (Row < 0 || Row >= keys.Length || keys[Row] == null) return false;
        var inventory = TavoInventory.FindLive();
        return inventory != null && inventory.CheckContaining(keys[Row].ID, 1);
    }

    /// <summary>True when some slot of the page shown has a transition condition and is completed.</summary>
    public bool SearchTranOfRowOlder()
    {
        int index = GetIndexOfKampung(YangSedangDiperhatikan);
        if (index < 0) return false;
        var slots = Perdandingan[index].battle;
        for (int j = Row * PageSize; j < slots.Length && j < (Row + 1) * PageSize; j++)
        {
            var slot = slots[j];
            if (slot?.battle == null || !slot.Completed) continue;
            var conditions = slot.battle.fc;
            for (int c = 0; c < conditions.Count; c++)
                if (conditions[c] is NextTransition) return true;
        }
        return false;
    }

    // ---- progress conversions ------------------------------------------------------------------

    /// <summary>Applies progress records to the slots; a later match wins, a slot without one keeps its flags, a record matching no slot is ignored.</summary>
    public void ConvertUToA(List<KampungTeramankan> Save)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null) continue;
            for (int j = 0; j < slots.Length; j++)
            {
                var slot = slots[j];
                if (slot == null) continue;
                for (int r = 0; r < Save.Count; r++)
                {
                    var record = Save[r];
                    if (record == null || record.Root != slot.Root || record.Level != j) continue;
                    slot.Started = record.Started;
                    slot.LostAtOnce = record.Lost;
                    slot.Completed = record.Completed;
                }
            }
        }
    }

    /// <summary>Rebuilds <see cref="saveResult"/> from every slot, villages in order; the records are reused.</summary>
    public void ConvertAToU()
    {
        int n = 0;
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null) continue;
            for (int j = 0; j < slots.Length; j++)
            {
                var slot = slots[j];
                if (slot == null) continue;
                KampungTeramankan record;
                if (n < saveResult.Count) record = saveResult[n];
                else saveResult.Add(record = new KampungTeramankan());
                record.Root = slot.Root;
                record.Level = j;
                record.Started = slot.Started;
                record.Lost = slot.LostAtOnce;
                record.Completed = slot.Completed;
                n++;
            }
        }
        if (saveResult.Count > n) saveResult.RemoveRange(n, saveResult.Count - n);
    }

    /// <summary>A record of the first slot of the first village with slots (level 0); null when no village has any.</summary>
    public KampungTeramankan? GetKampungSave(KampungTeramankan? ToSet)
    {
        for (int i = 0; i < Perdandingan.Length; i++)
        {
            var slots = Perdandingan[i]?.battle;
            if (slots == null || slots.Length == 0 || slots[0] == null) continue;
            var slot = slots[0];
            return new KampungTeramankan { Root = slot.Root, Level = 0, Started = slot.Started, Lost = slot.LostAtOnce, Completed = slot.Completed };
        }
        return null;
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
