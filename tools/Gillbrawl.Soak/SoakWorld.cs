using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Dialogue;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Soak;

public enum SoakOutcome { Win, Loss, TimeOut, Failed }

/// <summary>
/// One battle's result: the outcome, the battle's length in game seconds from the first round's
/// start to its decision, what the log said, and how many objects of the battle scene were still
/// live after the return to the menu.
/// </summary>
public sealed record SoakResult(SoakOutcome Outcome, float Seconds, int Exceptions, IReadOnlyList<string> Errors, IReadOnlyList<string> Warnings,
    int LeftOver, int LiveAfter, string Failure = "");

/// <summary>
/// One world that plays battle after battle the way the game does: the menu, the battle scene
/// with the stage on the next-battle carrier, the fight with the balance bot on the keys and the
/// pick panel clicked through, the round end up to the results, then back to the menu, where the
/// result carrier books the outcome and goes. Everything is written to the data folder given
/// (a temporary one: nothing reaches a player's saves).
/// </summary>
public sealed class SoakWorld : IDisposable
{
    public const string MenuScene = BattleSession.MenuScene;
    public const float TimeOutSeconds = BalanceBattle.TimeOutSeconds;
    // The versus and preparation panels, and the picks of a team battle, come before the first round.
    private const float StartLimitSeconds = 60f;
    // From the decision to the results panel: the banner and the result routine.
    private const float ResultsLimitSeconds = 20f;
    // The result carrier books and goes within a few tenths of a second; at the latest after ten.
    private const float MenuLimitSeconds = 15f;

    private readonly ContentLibrary _library;
    private readonly StatusEffectGlobalVarialbe _registry;
    private readonly NextScene _carrier;
    private readonly List<SceneObject> _roots = new();
    // The shipped stages' own enemy tables, before the opponent under test is put in.
    private readonly Dictionary<string, List<SceneObject>> _shippedTables = new();

    /// <summary>The leading fish wears an amulet of the registry, each in turn by the battle's seed (<c>--amulets</c>).</summary>
    public static bool AmuletsWorn;

    private readonly List<Azimat> _amulets = new();

    private Azimat Amulet(int seed)
    {
        if (_amulets.Count == 0)
            foreach (var item in _registry.registem)
                if (item is Azimat a) _amulets.Add(a);
        if (_amulets.Count == 0) throw new InvalidOperationException("the registry has no amulet to wear");
        return _amulets[(int)((uint)seed % (uint)_amulets.Count)];
    }

    public SoakWorld(string contentFolder, string dataFolder)
    {
        _library = new ContentLibrary(contentFolder, new ContentTypes().Add(typeof(GameManager).Assembly));
        Host = new HeadlessHost(scenes: _library, seed: 1, dataFolder: dataFolder, contentFolder: contentFolder, frameTicks: BalanceBattle.FrameTicks);
        try
        {
            _library.ConfigureWorld(Host.World);
            _registry = _library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
            // A folder that has been played: a player who has chosen in a conversation has the
            // remembered-choices file, and the menu does not report it missing at every visit.
            DialogueManager.SimpanKata(World, new List<string>());
            if (!World.LoadSceneNow(MenuScene)) throw new InvalidOperationException("the scene '" + MenuScene + "' did not load");
            Host.Step(2);
            // The menu's own next-battle carrier, kept across every load from now on.
            _carrier = NextScene.ns.IsAlive() ? NextScene.ns! : throw new InvalidOperationException("the scene '" + MenuScene + "' has no next-battle carrier");
        }
        catch
        {
            Host.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;

    /// <summary>Weak references to the objects of the battle scene last played, kept to see they are collected.</summary>
    public List<WeakReference> LastBattleObjects { get; } = new();

    /// <summary>Objects live in the whole world (every scene, the kept one included).</summary>
    public int LiveObjects() => Count(World.ActiveScene.Roots) + Count(World.KeptScene.Roots);

    private static int Count(IReadOnlyList<SceneObject> roots)
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++) n += Count(roots[i].Transform);
        return n;
    }

    private static int Count(Transform t)
    {
        if (t.Object.IsDestroyed) return 0;
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }

    public SoakResult Play(SoakBattle battle, IReadOnlyList<string> fish)
    {
        using var log = Log.Capture();
        int exceptions = 0;
        string failure = "";
        var outcome = SoakOutcome.Failed;
        float seconds = 0f;
        int leftOver = 0;
        LastBattleObjects.Clear();
        TimeOutState = "";
        try
        {
            (outcome, seconds) = Fight(battle, fish);
            if (outcome == SoakOutcome.TimeOut) failure = TimeOutState;
        }
        catch (Exception e)
        {
            exceptions++;
            failure = e.GetType().Name + ": " + e.Message;
        }
        try
        {
            leftOver = BackToMenu();
        }
        catch (Exception e)
        {
            exceptions++;
            if (failure.Length == 0) failure = "back to the menu: " + e.GetType().Name + ": " + e.Message;
            outcome = SoakOutcome.Failed;
        }
        // What the battle scene handed over to the kept scene (its debug overlay) lives on by design.
        LastBattleObjects.RemoveAll(w => w.Target is SceneObject o && !o.IsDestroyed && o.Scene == World.KeptScene);
        var errors = log.Errors;
        for (int i = 0; i < errors.Count; i++)
            if (errors[i].StartsWith("Exception in ", StringComparison.Ordinal)) exceptions++;
        return new SoakResult(outcome, seconds, exceptions, errors, log.Warnings, leftOver, LiveObjects(), failure);
    }

    private (SoakOutcome, float) Fight(SoakBattle battle, IReadOnlyList<string> fish)
    {
        World.Random.Reseed(battle.Seed);
        var (stage, slot) = MakeStage(battle);
        _carrier.nextbattle = stage;
        _carrier.kampung = slot;
        if (!World.LoadSceneNow(stage.Scene)) throw new InvalidOperationException("the scene '" + stage.Scene + "' did not load");
        // The menu's inventory saved itself as it went; the battle's team is written over it before the scene starts.
        var team = new List<CupangCharacter>();
        foreach (var id in SoakPlan.Team(fish, battle.Fish, battle.Mode.Team)) team.Add(FishItem(id));
        if (!BalanceBattle.WriteTeam(GameFiles.Store(World), team)) throw new InvalidOperationException("the team files could not be written to " + World.DataFolder);
        if (AmuletsWorn) BalanceBattle.Wear(GameFiles.Store(World), Amulet(battle.Seed));
        foreach (var root in World.ActiveScene.Roots) LastBattleObjects.Add(new WeakReference(root));

        var gm = World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the scene '" + stage.Scene + "' has no battle controller");
        LastBattleObjects.Add(new WeakReference(gm));
        var bot = new BalanceBot(Host.Input, battle.Seed);
        long frameTicks = Host.FrameTicks;
        long began = World.Time.GameTicks;
        long started = -1, decided = -1;
        // Paused frames (the pick panel) do not move the game clock; a stuck panel still ends.
        long frameLimit = (long)((StartLimitSeconds + TimeOutSeconds + ResultsLimitSeconds) * 2 * FrameTime.TicksPerSecond / frameTicks);
        bool endless = battle.Mode.Mode == BattleData.GameMode.EndlessBattle;
        try
        {
            for (long frame = 0; ; frame++)
            {
                long now = World.Time.GameTicks;
                if (started < 0 && gm.RoundStarted) started = now;
                if (started < 0 && now - began > FrameTime.ToTicks(StartLimitSeconds))
                    throw new InvalidOperationException("the first round did not start within " + StartLimitSeconds + " s");
                if (frame > frameLimit) throw new InvalidOperationException("the battle neither ended nor moved its clock in " + frame + " frames");

                bool results = gm.RewardPanel != null && gm.RewardPanel.ActiveInHierarchy;
                // An endless run's first won round ends with the next round set up afresh.
                bool nextRound = endless && gm.ActiveRound > 1 && !gm.RoundWinned;
                if (decided < 0 && (results || nextRound || (!gm.IsTeamMode && gm.RoundWinned)))
                    decided = now;
                if (results || nextRound)
                {
                    bool won = gm.IsTeamMode || gm.Mode == BattleData.GameMode.Raid ? gm.WonRoundedBattle : nextRound || gm.RoundPlayerSideWin;
                    return (won ? SoakOutcome.Win : SoakOutcome.Loss, Seconds(decided - Math.Max(0, started)));
                }
                if (decided >= 0 && now - decided > FrameTime.ToTicks(ResultsLimitSeconds))
                    throw new InvalidOperationException("the results did not show within " + ResultsLimitSeconds + " s of the decision");
                if (decided < 0 && started >= 0 && now - started >= FrameTime.ToTicks(TimeOutSeconds))
                {
                    TimeOutState = "round " + gm.ActiveRound + ", player " + Bars(gm.player) + ", enemy " + Bars(gm.enemy);
                    return (SoakOutcome.TimeOut, TimeOutSeconds);
                }

                if (SoakPicker.Waiting(gm))
                {
                    if (!SoakPicker.Pick(Host, gm)) throw new InvalidOperationException("the pick panel offered no fish to pick");
                    continue;
                }
                bot.Frame(Host.FrameSeconds);
                Host.Step();
            }
        }
        finally
        {
            // Lets go of every key the bot held: the round is over, and the controller may be gone.
            bot.Frame(Host.FrameSeconds);
        }
    }

    /// <summary>Where a timed-out battle stood: the round and both fighters' bars.</summary>
    public string TimeOutState { get; private set; } = "";

    private static string Bars(CharaBaseBehaviour? f)
    {
        var h = f.IsAlive() && !f!.DestroyRequested ? f.GetComponent<Health>() : null;
        return h == null ? "none" : (int)h.CurrentHP + "/" + (int)h.MaxHP + " hp " + (int)h.CurrentShield + "/" + (int)h.MaxShield + " shield";
    }

    private static float Seconds(long ticks) => ticks / (float)FrameTime.TicksPerSecond;

    /// <summary>
    /// Returns to the menu and runs it until the battle's result carrier has booked and gone; the
    /// number of the battle scene's objects not destroyed by the change.
    /// </summary>
    private int BackToMenu()
    {
        _roots.Clear();
        _roots.AddRange(World.ActiveScene.Roots);
        if (!World.LoadSceneNow(MenuScene)) throw new InvalidOperationException("the scene '" + MenuScene + "' did not load");
        int left = 0;
        foreach (var root in _roots)
            if (!root.IsDestroyed) left++;
        _roots.Clear();
        long limit = World.Time.GameTicks + FrameTime.ToTicks(MenuLimitSeconds);
        Host.Step(2);
        while (BattleSession.bs.IsAlive() && World.Time.GameTicks < limit) Host.Step();
        if (BattleSession.bs.IsAlive()) Log.Warning("Soak: the battle's result carrier was still there " + MenuLimitSeconds + " s after the return to the menu.");
        return left;
    }

    private CupangCharacter FishItem(string id)
    {
        foreach (var item in _registry.registem)
            if (item is CupangCharacter c && c.ID == id) return c;
        throw new ArgumentException("no fish item '" + id + "' in data/GlobalRegistry");
    }

    // The stage of a battle with its slot on the carrier. Shipped stages keep everything but their
    // opponents; the ladders' stages are generated as their screens generate them.
    private (BattleData, Tenar) MakeStage(SoakBattle battle)
    {
        var mode = battle.Mode;
        switch (mode.Kind)
        {
            case SoakKind.Daily:
            {
                var boss = _library.Load<BattleData>(battle.Opponent);
                boss.IsDaily = true;
                return (boss, new Tenar { Root = "Daily", battle = boss, IsDaily = true });
            }
            case SoakKind.Tournament:
            case SoakKind.Tower:
            {
                // The ladder's own tables from the menu (its first three rounds or floors), the
                // opponent under test first in the team and as the stage's single enemy.
                bool tower = mode.Kind == SoakKind.Tower;
                int reach = 1 + battle.Seed % 3;
                EnemyListTournament[]? tables;
                AzimatFullTable[]? amulets;
                string root;
                if (tower)
                {
                    var ct = World.FindFirst<ChampionTower>() ?? throw new InvalidOperationException("the menu has no champion tower");
                    (tables, amulets, root) = (ct.EnemyList, ct.AzimatList, "Tower");
                }
                else
                {
                    var tour = World.FindFirst<ActiveTournament>() ?? throw new InvalidOperationException("the menu has no tournament");
                    var t = tour.tur.Length > 0 ? tour.tur[battle.Seed % tour.tur.Length] : throw new InvalidOperationException("the menu's tournament lists none");
                    (tables, amulets, root) = (t.EnemyList, t.AzimatList, t.IdentifierName);
                }
                var stage = RoundGenerator.Build("Soak " + mode.Name, RoundGenerator.TableOf(tables, reach), reach, null, amulets, null, mode.Scene,
                                reach + " " + (tower ? "" : root), World.Random)
                            ?? throw new InvalidOperationException("no stage was generated");
                var opponent = _library.LoadTemplate(BalanceBattle.EnemyPath(battle.Opponent));
                stage.EnemyTable[0] = opponent;
                stage.Enemy = opponent;
                stage.CupangLevel = BalanceBattle.Level;
                stage.IsTournament = !tower;
                stage.IsTower = tower;
                stage.AlternateNaming = tower;
                return (stage, new Tenar { Root = root, battle = stage });
            }
            default:
            {
                // The stage as shipped, the opponent under test in place of its enemy and of the
                // team entry fought first; the other entries are the stage's own.
                var stage = _library.Load<BattleData>(mode.Stage);
                if (!_shippedTables.TryGetValue(mode.Stage, out var shipped)) _shippedTables[mode.Stage] = shipped = new List<SceneObject>(stage.EnemyTable);
                var opponent = _library.LoadTemplate(BalanceBattle.EnemyPath(battle.Opponent));
                stage.Enemy = opponent;
                stage.EnemyTable.Clear();
                // An endless run draws each round's enemy from the whole table: only the opponent stands in it.
                if (stage.mode != BattleData.GameMode.EndlessBattle) stage.EnemyTable.AddRange(shipped);
                if (stage.EnemyTable.Count == 0) stage.EnemyTable.Add(opponent);
                int first = stage.Ordered.Count > 0 && stage.Ordered[0] >= 0 && stage.Ordered[0] < stage.EnemyTable.Count ? stage.Ordered[0] : 0;
                stage.EnemyTable[first] = opponent;
                return (stage, new Tenar { Root = "Soak", battle = stage });
            }
        }
    }

    public void Dispose() => Host.Dispose();
}
