using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The tournament of the main menu: one tournament of <see cref="tur"/> runs for 15 days of the
/// minute clock, a generated three-against-three stage per round, kept in "/GameFileTR.qev".
/// Winning the current round (booked by the result carrier) moves it to the next; when the time
/// is up the next tournament is drawn and starts at round 1.
/// </summary>
public partial class ActiveTournament : Component, IContentValidation
{
    public const string FileName = "/GameFileTR.qev";

    /// <summary>How long a tournament runs, in minutes of the minute clock (15 days).</summary>
    public const float RunMinutes = 21600f;

    /// <summary>A running tournament that ends further ahead than this many days (the clock fell back) is replaced.</summary>
    public const float MaxDaysAhead = 20f;

    /// <summary>The table of the description keys.</summary>
    public const string DescriptionTable = "TournamentDatabase";

    /// <summary>Nothing reads it.</summary>
    public TournamentBas? genekampung;

    /// <summary>Shows the running tournament's icon.</summary>
    public Image? FinalRewardIcon;

    /// <summary>Shows the current round.</summary>
    public Text? ReachedLevelT;

    /// <summary>Shows the description.</summary>
    public Text? Deskripsi;

    /// <summary>Shows the time left.</summary>
    public Text? WaktuTersisaT;

    /// <summary>Identifier of the previous tournament; lives only while the component does.</summary>
    public string TurnamenMingguSebelumnya = "";

    /// <summary>Shown while rounds remain, and once every round is won.</summary>
    public SceneObject? InCompleteButton, CompleteButton;

    /// <summary>The tournaments.</summary>
    public Tournament[] tur = Array.Empty<Tournament>();

    /// <summary>The current round's stage.</summary>
    public BattleData? CurrentBattleData;

    /// <summary>The team panel.</summary>
    public BattleSelection? sel;

    /// <summary>Parent of the round buttons.</summary>
    public Transform? trnsfm;

    /// <summary>One prize card (<see cref="TournamentRewardCard"/>).</summary>
    public SceneObject? RepeatRewardTournamentOBJ;

    /// <summary>Parent of the prize cards.</summary>
    public Transform? RepeatRewardTournamentTRF;

    /// <summary>One round button (<see cref="BattleSelectionDes"/>).</summary>
    public SceneObject? RepeatBtn;

    /// <summary>Notice shown when stamina is used up.</summary>
    public SceneObject? StaminaHabisIndicator;

    /// <summary>While it is active the three opponent icons are shown.</summary>
    public SceneObject? ic44;

    /// <summary>The running tournament: the designer's record until one is loaded or drawn.</summary>
    public TournamentBas FightingTournament = new();

    /// <summary>Identifier of the tournament drawn when none was loaded.</summary>
    public string Default = "";

    /// <summary>The stage slot of the current round.</summary>
    public Tenar? nardi;

    /// <summary>Days left.</summary>
    public float i2;

    /// <summary>Icons of the three opponents.</summary>
    public Image? Ic1, Ic2, Ic3;

    /// <summary>A saved tournament was loaded.</summary>
    public bool Loaded;

    private readonly List<SceneObject> _roundButtons = new();
    private readonly List<SceneObject> _cards = new();
    private readonly List<SceneObject> _trimmed = new(3);
    private readonly List<SceneObject> _opened = new(2);
    private int _buttonsFor = int.MinValue;
    private long _shownMinutes = long.MinValue;
    private DurationUnits? _units;
    private int _unitsLocale = int.MinValue;
    private string? _shownDesc;
    private bool _descLocalized;
    private int _shownLocale = -1;
    private bool _started;
    private bool _warnedNoTournaments, _warnedNoCarrier, _warnedNoMenu, _warnedNoPanel, _warnedNoStage;

    // ---- start, frame, destroy ---------------------------------------------------------------

    protected override void OnStart()
    {
        var saved = Load();
        if (saved != null)
        {
            FightingTournament = saved;
            Loaded = true;
            var table = GetEnemyListOfCurrentStage();
            if (saved.bds != null) CurrentBattleData = saved.bds.CreateFromThis(table?.EnemyRefs ?? Array.Empty<DeferredTemplate?>());
            else MakeDat(); // a record without its stage gets one for its round
        }
        RebuildRounds();
        _started = true;
    }

    protected override void OnFrame()
    {
        var t = FightingTournament;
        var running = Current();
        int rounds = running?.PanjangPertarungan ?? 0;

        bool open = t.ReachedLevel < rounds + 1;
        if (InCompleteButton != null && InCompleteButton.ActiveSelf != open) InCompleteButton.SetActive(open);
        if (CompleteButton != null && CompleteButton.ActiveSelf == open) CompleteButton.SetActive(!open);

        if (ic44 != null && ic44.ActiveInHierarchy) ShowOpponents(CurrentBattleData, Ic1, Ic2, Ic3);

        var carrier = NextScene.ns;
        if (carrier.IsAlive()) carrier!.Round = t.ReachedLevel;
        else if (!_warnedNoCarrier)
        {
            _warnedNoCarrier = true;
            Log.Warning("Tournament '" + Name + "': the scene has no NextScene, so the round is not carried to a battle.");
        }

        float now = WorldCalculator.NowTime(World.Clock.LocalNow);
        float left = t.StartOn - now;
        ShowTimeLeft(left);
        if (left <= 0f) GenerateKampung();
        t = FightingTournament;
        left = t.StartOn - now;
        i2 = left / WorldCalculator.MinutesPerDay;
        if (left / WorldCalculator.MinutesPerDay > MaxDaysAhead) GenerateKampung();
        t = FightingTournament;

        ShowDescription(t.Desc);
        running = Current();
        if (FinalRewardIcon != null && !ReferenceEquals(FinalRewardIcon.Sprite, running?.Icon)) FinalRewardIcon.Sprite = running?.Icon;
        ReachedLevelT?.SetNumber(t.ReachedLevel);
        if (t.ReachedLevel != _buttonsFor) RebuildRounds();
        CloseOpened(sel, _opened);
    }

    protected override void OnDestroyed()
    {
        if (_started && !string.IsNullOrEmpty(World.DataFolder)) Save();
    }

    // Only on change: the duration text is made once a minute.
    private void ShowTimeLeft(float left)
    {
        if (WaktuTersisaT == null) return;
        long minutes = left > 0f ? (long)Math.Ceiling((double)Math.Min(left, 1e9f)) : 0;
        bool unitsChanged = DurationUnits.Refresh(World, ref _units, ref _unitsLocale);
        if (minutes == _shownMinutes && !unitsChanged) return;
        _shownMinutes = minutes;
        WaktuTersisaT.Content = _units!.TimeLeft(left);
    }

    // The key shows until the tables are up; then its entry, when the table has one.
    private void ShowDescription(string desc)
    {
        if (Deskripsi == null) return;
        var strings = World.GetSystem<StringTables>();
        bool ready = strings != null && strings.Initialization.IsDone && strings.Initialization.HasResult;
        int locale = ready ? strings!.SelectedLocaleIndex : -1;
        if (ReferenceEquals(desc, _shownDesc) && (_descLocalized || !ready) && locale == _shownLocale) return;
        _shownDesc = desc;
        _shownLocale = locale;
        _descLocalized = ready;
        Deskripsi.Content = ready && strings!.TryLookup(DescriptionTable, desc ?? "", out var text) ? text : desc ?? "";
    }

    /// <summary>Shows the icons of the first three opponents of <paramref name="stage"/>.</summary>
    internal static void ShowOpponents(BattleData? stage, Image? a, Image? b, Image? c)
    {
        var table = stage?.EnemyTable;
        SetIcon(a, table, 0);
        SetIcon(b, table, 1);
        SetIcon(c, table, 2);
    }

    private static void SetIcon(Image? image, List<SceneObject>? table, int i)
    {
        if (image == null) return;
        var picture = table != null && i < table.Count && table[i] != null ? table[i].GetComponent<EnemyBehaviour>()?.icon : null;
        if (!ReferenceEquals(image.Sprite, picture)) image.Sprite = picture;
    }

    // ---- the file ----------------------------------------------------------------------------

    /// <summary>
    /// The saved tournament, or null when there is none. A record whose end is not a finite
    /// minute or whose round is below 0 is set aside and reported as damaged: a NaN end would
    /// never expire.
    /// </summary>
    public TournamentBas? Load()
    {
        if (string.IsNullOrEmpty(World.DataFolder)) return null;
        var store = GameFiles.Store(World);
        if (!store.TryLoad<TournamentBas>(FileName, out var saved)) return null;
        string? problem = !float.IsFinite(saved.StartOn) ? "StartOn is " + saved.StartOn.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", not a minute"
            : saved.ReachedLevel < 0 ? "ReachedLevel is " + saved.ReachedLevel + ", below 0"
            : null;
        if (problem == null) return saved;
        store.SetAsideBadValues(FileName, problem);
        return null;
    }

    /// <summary>Writes the running tournament to its file.</summary>
    public void Save() => GameFiles.Store(World).Save(FileName, FightingTournament, savedLogText: null);

    // ---- content check -----------------------------------------------------------------------

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        if (tur == null || tur.Length == 0) problems.Add("tur: the tournament needs at least one tournament to draw");
        bool defaultFound = false;
        for (int i = 0; tur != null && i < tur.Length; i++)
        {
            var t = tur[i];
            string at = "tur[" + i + "]";
            if (t == null) { problems.Add(at + ": expected a tournament, found null"); continue; }
            if (t.IdentifierName == Default) defaultFound = true;
            if (string.IsNullOrEmpty(t.IdentifierName)) problems.Add(at + ".IdentifierName: every tournament needs its identifier (the root of its stage slots)");
            if (t.PanjangPertarungan < 1) problems.Add(at + ".PanjangPertarungan: a tournament needs at least one round");
            if (t.Name == null || t.Name.Length == 0) problems.Add(at + ".Name: a tournament needs at least one name to draw");
            if (t.Deskripsi == null || t.Deskripsi.Length == 0) problems.Add(at + ".Deskripsi: a tournament needs at least one description key to draw");
            RoundGenerator.CheckTables(problems, t.EnemyList, t.AzimatList, at + ".");
            for (int p = 0; t.HadiahPasti != null && p < t.HadiahPasti.Length; p++)
            {
                var prize = t.HadiahPasti[p];
                if (prize?.Barang?.array == null || prize.Barang.array.Count == 0)
                    problems.Add(at + ".HadiahPasti[" + p + "].Barang.array: a round prize needs at least one choice to draw");
                else
                    for (int k = 0; k < prize.Barang.array.Count; k++)
                        if (prize.Barang.array[k]?.item == null) problems.Add(at + ".HadiahPasti[" + p + "].Barang.array[" + k + "].item: every choice names its item");
            }
        }
        if (tur != null && tur.Length > 0 && !defaultFound) problems.Add("Default: '" + Default + "' names no tournament of tur");
        return problems.Count == before;
    }
}
