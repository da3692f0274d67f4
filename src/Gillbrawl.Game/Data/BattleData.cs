using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// One stage: a designer asset for the village stages, also made at run time for tournament
/// rounds, tower floors and the boss of the day (<see cref="BattleDataSerialized.CreateFromThis"/>).
/// The defaults are those of a stage made at run time.
/// </summary>
public class BattleData : Asset, IContentSelfCheck
{
    /// <summary>The kind of battle; stored as its number.</summary>
    public enum GameMode
    {
        StoryMode = 0,
        Battle = 1,
        Adventure = 2,
        EndlessBattle = 3,
        Raid = 4,
        Vs3 = 5,
        Vs2 = 6,
        Taruhan = 7,
    }

    /// <summary>A tower floor.</summary>
    public bool IsTower;

    /// <summary>The boss of the day; a win counts in battle counter 8.</summary>
    public bool IsDaily;

    /// <summary>The versus panel shows <see cref="TeamName"/>, and the stage is booked like a village stage.</summary>
    public bool AlternateNaming;

    /// <summary>A tournament round.</summary>
    public bool IsTournament;

    public AudioClip? Music;
    public string AnIdentifier = "";
    public Picture? Bg;

    /// <summary>Name of the scene the battle is fought in.</summary>
    public string Scene = "";

    /// <summary>Name of the dialogue trigger object of a story stage.</summary>
    public string DialogueGroupName = "Cerita1";

    /// <summary>The stage's name (the asset's own name is its file name).</summary>
    public new string Name = "";

    /// <summary>Designer link to following stages.</summary>
    public List<BattleData> nextUnlocked = new();

    /// <summary>Designer flags; progress lives in <see cref="Tenar"/> and the village file.</summary>
    public bool Unlocked, Completed;

    public Picture? EnemyFace;

    /// <summary>Shown when <see cref="PenamaanKhusus"/> is set; key in the "EnemyName" table.</summary>
    public string OpponentName = "Bocah SD Sukaperkara";

    /// <summary>Opponent team's name in tournament and alternate-naming battles.</summary>
    public string TeamName = "Tim Lawan";

    public string Deskripsi = "";

    /// <summary>The enemies' level.</summary>
    public int CupangLevel = 1;

    /// <summary>Experience each fighting fish gains on a win.</summary>
    public int ExperienceOfWin = 100;

    /// <summary>Experience on a loss.</summary>
    public int ExperienceOfLose = 30;

    // An enemy is a whole fighter (skills, effects, animators). Every stage of the village, the
    // bosses and the tournament tables name one, but the menu that lists them only compares the
    // names: the templates are read when a battle (or a card that shows one) first asks.
    [Serialized, ContentName("Enemy")]
    private DeferredTemplate? _enemy;

    [Serialized, ContentName("EnemyTable")]
    private List<DeferredTemplate?> _enemyRefs = new();

    // The table once something asked for its templates (or set it); from then on it is the table.
    private List<SceneObject>? _enemyTable;

    /// <summary>The opponent of one-against-one modes, read from its file when first asked for.</summary>
    public SceneObject? Enemy
    {
        get => _enemy?.Root;
        set => _enemy = value == null ? null : DeferredTemplate.Of(value);
    }

    /// <summary>The name of <see cref="Enemy"/>'s root (what a saved stage stores), read without loading it; null without an enemy.</summary>
    public string? EnemyName => _enemy?.Name;

    /// <summary>The reference behind <see cref="Enemy"/> (its name known without reading the template).</summary>
    public DeferredTemplate? EnemyRef => _enemy;

    /// <summary>True when the stage has an enemy, loaded or not (nothing is read to answer this).</summary>
    public bool HasEnemy => _enemy != null;

    /// <summary>True once <see cref="Enemy"/> is in memory (or there is none).</summary>
    public bool EnemyLoaded => _enemy == null || _enemy.IsLoaded;

    /// <summary>Loaner fish the pre-fight panel offers.</summary>
    public List<TrialCharacter> TC = new();

    /// <summary>Amulets of the enemies of team modes, by enemy index.</summary>
    public List<EnemyAzimat> EnemyAzimat = new();

    /// <summary>Amulets of the single enemy.</summary>
    public EnemyAzimat? EnemyAzimatMono;

    /// <summary>Unlock conditions, all of which must hold (<see cref="Arrage"/>).</summary>
    public List<FightCondition> fc = new();

    public List<Loot> RewardWinFirst = new();
    public List<Loot> RewardWin = new();

    public GameMode mode = GameMode.StoryMode;

    /// <summary>The opponents of endless and team modes, in order; asking for the list reads every template in it.</summary>
    public List<SceneObject> EnemyTable
    {
        get => _enemyTable ??= Load(_enemyRefs);
        set => _enemyTable = value;
    }

    /// <summary>Number of opponents in <see cref="EnemyTable"/>, read without loading them.</summary>
    public int EnemyCount => _enemyTable?.Count ?? _enemyRefs.Count;

    /// <summary>The root name of opponent <paramref name="i"/> of <see cref="EnemyTable"/> without loading it; null for an empty entry.</summary>
    public string? EnemyNameAt(int i) => _enemyTable != null ? _enemyTable[i]?.Name : _enemyRefs[i]?.Name;

    /// <summary>True once opponent <paramref name="i"/> is in memory.</summary>
    public bool EnemyLoadedAt(int i) => _enemyTable != null || _enemyRefs[i] is not { IsLoaded: false };

    /// <summary>Reads opponent <paramref name="i"/>'s template if it is not yet in memory (without turning the table into loaded form).</summary>
    public SceneObject? ReadEnemyAt(int i) => _enemyTable != null ? _enemyTable[i] : _enemyRefs[i]?.Root;

    /// <summary>Makes the table of <paramref name="refs"/> without reading their templates (a stage rebuilt from its saved form).</summary>
    public void SetEnemies(DeferredTemplate? enemy, List<DeferredTemplate?> refs)
    {
        _enemy = enemy;
        _enemyRefs = refs;
        _enemyTable = null;
    }

    internal static List<SceneObject> Load(List<DeferredTemplate?> refs)
    {
        var list = new List<SceneObject>(refs.Count);
        for (int i = 0; i < refs.Count; i++) list.Add(refs[i]?.Root!);
        return list;
    }

    /// <summary>Positions of the opponents in the order they come; empty: drawn at random.</summary>
    public List<int> Ordered = new();

    /// <summary>Endless mode: drops tested after every won round.</summary>
    public List<RoundDrop> PerRoundDrop = new();

    /// <summary>Endless mode: drops tied to one round number.</summary>
    public List<RoundDrop> rd = new();

    /// <summary>The versus panel shows <see cref="OpponentName"/> instead of the enemy's own name.</summary>
    public bool PenamaanKhusus;

    /// <summary>When not empty, shown in place of the enemy's level.</summary>
    public string LevelMisteriusBangetCoy = "";

    /// <summary>
    /// True when every unlock condition allows the stage, asked in order with this stage; the
    /// first refusal ends the test, so later conditions (and their side effects) are not asked.
    /// The village menu asks every frame for every stage button.
    /// </summary>
    public bool Arrage(BattleKampung? FullAccess, List<BattleSelectionDes>? bsd, IList<Kampung>? tanding, int order, int preorder)
    {
        var conditions = fc;
        if (conditions == null) return true;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c != null && !c.IsEnabled(FullAccess, this, bsd, tanding, order, preorder)) return false;
        }
        return true;
    }

    /// <summary>Names the stage after its asset: "Stage " followed by the asset's name.</summary>
    [DesignerCommand("BatchRename")]
    public void BatchRename() => Name = "Stage " + ((Asset)this).Name;

    // An endless run pays a drop's sub-entries: a drop without them, or a sub-entry without an
    // item, would pay nothing.
    private static string? DropProblem(string field, List<RoundDrop> drops)
    {
        for (int i = 0; i < drops.Count; i++)
        {
            var drop = drops[i];
            if (drop == null) return field + "[" + i + "]: expected a drop, found null";
            if (drop.Barang == null) return field + "[" + i + "].Barang: every drop needs its loot";
            if (drop.Barang.item == null) return field + "[" + i + "].Barang.item: a drop names its item";
            var paid = drop.Barang.array;
            if (paid == null || paid.Count == 0) return field + "[" + i + "].Barang.array: a drop needs the sub-entries it pays (item and count range)";
            for (int k = 0; k < paid.Count; k++)
                if (paid[k]?.item == null) return field + "[" + i + "].Barang.array[" + k + "].item: every paid sub-entry names its item";
        }
        return null;
    }

    public string? Validate()
    {
        for (int i = 0; i < fc.Count; i++)
            if (fc[i] == null) return "fc[" + i + "]: expected an unlock condition, found null";
        for (int i = 0; i < TC.Count; i++)
        {
            if (TC[i] == null) return "TC[" + i + "]: expected a trial fish, found null";
            if (TC[i].Character == null) return "TC[" + i + "].Character: every trial fish needs its fish item";
        }
        for (int i = 0; i < EnemyCount; i++)
            if (EnemyNameAt(i) == null) return "EnemyTable[" + i + "]: expected an enemy template, found null";
        if (!HasEnemy) return "Enemy: every stage needs an enemy template (the opponent of the one-fish modes and the name on the versus panel)";
        if (mode is GameMode.EndlessBattle or GameMode.Vs3 or GameMode.Vs2 && EnemyCount == 0)
            return "EnemyTable: a stage of mode " + mode + " needs its enemy table (the enemies of its rounds)";
        var drops = DropProblem("PerRoundDrop", PerRoundDrop) ?? DropProblem("rd", rd);
        if (drops != null) return drops;
        // A template not loaded yet is checked by the content check's own pass, which loads every
        // template with the stage that names it.
        var problem = EnemyLoaded ? Battle.FighterParts.Check("Enemy", Enemy!, player: false) : null;
        for (int i = 0; problem == null && i < EnemyCount; i++)
            if (EnemyLoadedAt(i)) problem = Battle.FighterParts.Check("EnemyTable[" + i + "]", ReadEnemyAt(i)!, player: false);
        return problem;
    }
}
