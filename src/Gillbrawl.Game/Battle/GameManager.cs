using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The battle controller of a battle scene, reachable as <see cref="instance"/> once it has
/// started. It builds both sides from the carried stage and the chosen team, spawns the
/// fighters, runs the intro clock and its panels, starts the rounds and keeps the HUD in step.
/// This part holds every field; the fighters' members live in another part of the class.
/// It starts before every combatant (and before <see cref="Health"/>), so a fighter placed in
/// the scene ahead of it still finds it published and is announced.
/// </summary>
[ExecutionOrder(-200)]
public partial class GameManager : Component
{
    /// <summary>The stage being fought; the next-battle carrier writes it every frame.</summary>
    public BattleData? CurrentBattle;

    /// <summary>Item whose icon the experience card shows.</summary>
    public TavoItem? itemXP;

    /// <summary>The far background; it shows the stage's background.</summary>
    public SpriteRenderer? FGBG;

    /// <summary>The player's fighter now in play.</summary>
    public PlayerBehaviour? player;

    /// <summary>The enemy fighter now in play.</summary>
    public EnemyBehaviour? enemy;

    /// <summary>Seconds the versus panel shows.</summary>
    public float VersusTime = 2f;

    /// <summary>Seconds of the preparation panel after it.</summary>
    public float PrepareTime = 3f;

    /// <summary>Fighting is allowed; the controls and the enemy wait for it.</summary>
    public bool RoundStarted;

    /// <summary>The round is decided.</summary>
    public bool RoundWinned;

    /// <summary>The player's side won the decided round.</summary>
    public bool RoundPlayerSideWin;

    /// <summary>The controller of the running battle scene.</summary>
    public static GameManager? instance;

    /// <summary>Reward card template.</summary>
    public SceneObject? ItemCard;

    /// <summary>Results panel.</summary>
    public SceneObject? RewardPanel;

    /// <summary>Round-result banner; its first text shows the result.</summary>
    public SceneObject? WinPanel;

    /// <summary>The versus panel.</summary>
    public SceneObject? VersusPanel;

    /// <summary>The preparation panel shown after it.</summary>
    public SceneObject? PreparePanel;

    /// <summary>HUD holder of the player side's status icons.</summary>
    public SceneObject? StatusVXHoldP;

    /// <summary>HUD holder of the enemy's status icons.</summary>
    public SceneObject? StatusVXHoldEnemy;

    /// <summary>Template of a HUD status icon: an image and a <see cref="GriefFriend"/>.</summary>
    public SceneObject? StatusVX;

    /// <summary>HUD ammunition labels of the three skills.</summary>
    public Magaziner? Mag1, Mag2, Mag3;

    /// <summary>Picture for an empty skill icon.</summary>
    public Picture? NullFill;

    /// <summary>The player's trailing shield bar, shield bar, trailing health bar and health bar.</summary>
    public Image? PlayerShieldBarTakeDamage, PlayerShieldBar, PlayerDamageTakeBar, PlayerHealthBar;

    /// <summary>Name of the player's fish item.</summary>
    public Text? PlayerName;

    /// <summary>Cool-down fills of the attack button and the three skill buttons.</summary>
    public Image? PlayerATK, PlayerSK1, PlayerSK2, PlayerSK3;

    /// <summary>Level labels.</summary>
    public Text? PlayerLV, EnemyLV;

    /// <summary>The enemy's trailing shield bar, shield bar, trailing health bar and health bar.</summary>
    public Image? EnemyShieldBarTakeDamage, EnemyShieldBar, EnemyDamageTakeBar, EnemyHealthBar;

    /// <summary>Portraits.</summary>
    public ImageSettler? PlayerFace, PlayerFace1, PlayerFace2, EnemyFace, EnemyFace1, EnemyFace2;

    /// <summary>Fighter name, opponent name, player-side name.</summary>
    public Text? EnemyName, OpponentName, PlayerNem;

    /// <summary>Holder of amulet skill objects.</summary>
    public Transform? AzimatActiveSkill;

    /// <summary>Holder of the reward cards.</summary>
    public Transform? ParentItem;

    public Transform? playerSpawnPoint, enemySpawnPoint;

    /// <summary>The global registry asset handed to every combatant.</summary>
    public StatusEffectGlobalVarialbe? segv;

    /// <summary>The merged endless-mode drops.</summary>
    public List<Loot> tl = new();

    /// <summary>The pick panel of the team modes.</summary>
    public SceneObject? VERSUS3;

    /// <summary>Portraits of the player's fish on the versus panel.</summary>
    public ImageSettler? Cup1, Cup2, Cup3;

    /// <summary>HUD portraits of the player's fish, removed as they fall.</summary>
    public SceneObject? c1, c2, c3;

    /// <summary>Result music.</summary>
    public AudioClip? WinMusic, LossingMusic;

    /// <summary>The player's and the enemy's current team entry: records of the scene until the team modes replace them.</summary>
    public InGameCupang PU = new(), EU = new();

    /// <summary>Output of the result music.</summary>
    public AudioGroup MusicGroup = AudioGroup.Music;

    /// <summary>Slot picked last on the fighter pick screen.</summary>
    public int pelase = -1;

    /// <summary>Debug stats on (from the settings record): damage operations write the debug texts.</summary>
    public bool StatDebug;

    /// <summary>Debug panels.</summary>
    public SceneObject? PlayerStatDebug, EnemyStatDebug;

    /// <summary>Damage number template of the debug panels (its first text shows the number).</summary>
    public SceneObject? DamageTakeSpawn;

    public Text? EnemyHPDebug;
    public Text? EnemySHDDebug;
    public Transform? EnemyDMGDebug;
    public Text? PlayerHPDebug;
    public Text? PlayerSHDDebug;
    public Transform? PlayerDMGDebug;

    /// <summary>The two teams.</summary>
    public List<InGameCupang> EnemySes = new(), PlayerSes = new();

    /// <summary>Endless-mode drops collected.</summary>
    public List<Loot> LevelDrop = new();

    /// <summary>Designer-set: this scene's battles are not counted.</summary>
    public bool Hass;

    /// <summary>A fish has been picked for the coming round (team modes).</summary>
    public bool CupangSelected;

    /// <summary>Round number.</summary>
    public int ActiveRound = 1;

    /// <summary>Experience shown on the experience card.</summary>
    public int AllXP;

    /// <summary>
    /// Experience the fame cap took from the battle's credit: what the inventory's pass cuts off
    /// once a fish's experience is past its fame level's requirement (for a team, the fish that
    /// lost most). The experience card says so when it is above 0.
    /// </summary>
    public int XPLost;

    /// <summary>The battle clock, seconds of game time.</summary>
    public float Waktu;

    /// <summary>The player spawn routine may spawn; the team intros clear it until a pick.</summary>
    public bool Stritad = true;

    /// <summary>Position in the stage's <see cref="BattleData.Ordered"/> list.</summary>
    public int roun;

    /// <summary>Seconds from a round's end to its results.</summary>
    public float UproundTime = 5f;

    /// <summary>A team battle was won or lost.</summary>
    public bool WonRoundedBattle, LoseRoundedBattle;

    /// <summary>Raised for every new combatant (fighters and creeps) from its start-up, before its status holder exists.</summary>
    public static GameEvent<CharaBaseBehaviour> OnAdd;

    /// <summary>The three-against-three intro has run.</summary>
    public bool Gurane;

    /// <summary>Debug texts of the two attack values.</summary>
    public Text? PlayerAtkDMG, EnemyAtkMG;

    // ---- bookkeeping of the controller itself -----------------------------------------------

    // The player spawn routine is waiting to spawn (a pick then only closes the pick panel).
    private bool _playerSpawning;

    // The portraits of the clock's 0.1-s step have been set since the last start.
    private bool _clockFacesDone;

    // What tl was merged from, so the drops are merged again only when they change.
    private readonly List<Loot?> _mergedFrom = new();

    // The endless round's opponent, drawn by the set-up so the versus panel can name it.
    private SceneObject? _endlessEnemy;

    private Movement? _playerMovement;
    private PlayerBehaviour? _movementOf;
    private Action? _introAgain;

    // One reset for the statics of every part of the class (the published controller and the
    // announcement of new combatants).
    static GameManager() => Engine.Core.EngineStatics.Register(static () =>
    {
        instance = null;
        OnAdd = default;
    });

    public const string EnemyNameTable = "EnemyName";
    public const string EnglishLocaleName = "English (United States) (en-US)";
    public const string LevelPrefix = "Level ";

    /// <summary>The mode of the stage being fought (a story battle while there is none).</summary>
    public BattleData.GameMode Mode => CurrentBattle?.mode ?? BattleData.GameMode.StoryMode;

    /// <summary><c>Vs3</c> and <c>Vs2</c>: teams on both sides, and a round starts as soon as both fighters exist.</summary>
    public bool IsTeamMode => Mode is BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2;

    /// <summary>The modes whose intro opens the pick panel and clears <see cref="Stritad"/>.</summary>
    public bool HasTeamIntro => Mode is BattleData.GameMode.Raid or BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2;

    protected override void OnStart() => StartUp();

    /// <summary>
    /// The controller's start-up, also run again between endless rounds: an empty announcement
    /// handler, the battle counters (unless <see cref="Hass"/>), the debug panels, the
    /// publication, and the set-up 0.1 seconds later.
    /// </summary>
    public void StartUp()
    {
        OnAdd += NobodyAdded;
        if (!Hass) CountBattleStarted();
        if (Preference.prefs != null) StatDebug = Preference.prefs.StatsDebug;
        if (StatDebug)
        {
            PlayerStatDebug?.SetActive(true);
            EnemyStatDebug?.SetActive(true);
        }
        instance = this;
        _clockFacesDone = false;
        StartRoutine(SetUp());
    }

    private static void NobodyAdded(CharaBaseBehaviour added) { }

    private void CountBattleStarted()
    {
        if (string.IsNullOrEmpty(World.DataFolder))
        {
            Problem("the world has no data folder, so this battle is not counted");
            return;
        }
        // Read the file first: this scene's inventory loads the counters only after the
        // controller has started, and a battle launched straight into must not write zeros over them.
        JmlhPertarungan.LoadGame(World);
        var count = JmlhPertarungan.Count;
        while (count.Count < JmlhPertarungan.Slots) count.Add(0);
        count[0]++;
        count[11]++;
        JmlhPertarungan.SaveGame(World);
    }

    /// <summary>
    /// The intro, run once per battle by the next-battle carrier. <c>Raid</c>, <c>Vs3</c> and
    /// <c>Vs2</c> open the versus and pick panels with the team's portraits, and once the enemy
    /// team is known its portraits (until then the intro comes back every 0.25 seconds); the
    /// other modes open the versus and preparation panels in the first round.
    /// </summary>
    public void RunIntro()
    {
        if (!HasTeamIntro)
        {
            if (ActiveRound > 1) return;
            VersusPanel?.SetActive(true);
            PreparePanel?.SetActive(true);
            return;
        }
        VersusPanel?.SetActive(true);
        VERSUS3?.SetActive(true);
        var team = TeamRecord();
        if (team != null)
        {
            Show(Cup1, IconOfSlot(team, 0));
            Show(Cup2, IconOfSlot(team, 1));
            if (Mode != BattleData.GameMode.Vs2 && SlotRecord(team, 2) != null) Show(Cup3, IconOfSlot(team, 2));
        }
        if (EnemySes.Count == 0)
        {
            Invoke(_introAgain ??= RunIntro, 0.25f);
            return;
        }
        if (IsTeamMode && EU?.E != null && !Live(enemy))
        {
            // The team's first enemy is drawn already: the versus panel shows the one coming in.
            var coming = EU.E.GetComponent<EnemyBehaviour>();
            Show(EnemyFace, coming?.icon);
            SetText(EnemyName, EnemyShownName(coming?.LocalName ?? ""));
            ShowEnemyTeam(EU);
        }
        else if (!IsTeamMode || !Live(enemy))
        {
            Show(EnemyFace, IconOfEnemy(EnemySes, 0));
            Show(EnemyFace1, IconOfEnemy(EnemySes, 1));
            Show(EnemyFace2, IconOfEnemy(EnemySes, 2));
        }
        var stage = CurrentBattle;
        if (stage != null && stage.PenamaanKhusus)
        {
            SetText(OpponentName, stage.OpponentName);
            // A team's member names itself on the HUD as it comes in.
            if (!IsTeamMode) SetText(EnemyName, EnemyShownName(stage.OpponentName));
        }
        Stritad = false;
    }

    /// <summary>The sum over the chosen team's three slots of each fish's level (<see cref="FishLevel"/>); empty slots count 0.</summary>
    public int TotalLevel()
    {
        var team = TeamRecord();
        if (team == null) return 0;
        int sum = 0;
        for (int slot = 0; slot < 3; slot++)
        {
            var fish = SlotRecord(team, slot);
            if (fish != null) sum += FishLevel(fish);
        }
        return sum;
    }
}
