using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Balance;

/// <summary>
/// A battle set up and ready to step: the base stage with the enemy swapped in, each side at its
/// level (<see cref="BalanceBattle.Level"/> unless told), nothing worn, the fish on the team files of its data folder,
/// the bot on the keys. Given a stage of its own, the battle is that stage as it ships (its enemy,
/// its enemy's level unless told, what the enemy wears), only the lent fish left out: the fish
/// played is the one named, so a lent fish is measured by naming it at its lent level.
/// </summary>
public sealed class BalanceSession : IDisposable
{
    private readonly FrameSteps _steps;

    private BalanceSession(HeadlessHost host, GameManager controller, IBalanceBot bot, FrameSteps steps)
    {
        Host = host;
        Controller = controller;
        Bot = bot;
        _steps = steps;
    }

    public HeadlessHost Host { get; }
    public GameManager Controller { get; }
    public IBalanceBot Bot { get; }

    /// <summary>Seconds stepped since the session opened, paused or not.</summary>
    public double Seconds { get; private set; }

    /// <summary>Frames stepped since the session opened.</summary>
    public int Frames { get; private set; }

    /// <summary>How often the pick panel was answered with a fish.</summary>
    public int Picks { get; private set; }

    /// <param name="enemy">The enemy template's name on the base stage; unused when <paramref name="stage"/> is given.</param>
    /// <param name="enemyLevel">The enemy's level; null keeps the stage's own (the base stage's enemy is at <see cref="BalanceBattle.Level"/>).</param>
    /// <param name="stage">A stage to play as it ships ("stages/Citarung_1"), instead of the base stage with <paramref name="enemy"/>;
    /// its mode stays its own (endless rounds, two or three against each other).</param>
    /// <param name="team">The team to field instead of <paramref name="fishId"/> alone, in slot order, each fish at its own level.</param>
    /// <param name="steps">Each frame's length; 50 frames a second unless given.</param>
    /// <param name="amulet">The ID of an amulet the first fish wears in its first slot ("Azimat:Gesit"); none when null.</param>
    public static BalanceSession Open(string contentFolder, string data, string fishId, string enemy, int seed,
                                      int fishLevel = BalanceBattle.Level, int? enemyLevel = BalanceBattle.Level,
                                      BotKind bot = BotKind.Steady, string? stage = null,
                                      IReadOnlyList<TeamFish>? team = null, FrameSteps? steps = null, string? amulet = null)
    {
        steps ??= FrameSteps.Fixed();
        // A library of its own per battle: nothing one battle loads or changes reaches the next.
        var library = new ContentLibrary(contentFolder, new ContentTypes().Add(typeof(GameManager).Assembly));
        var host = new HeadlessHost(scenes: library, seed: seed, dataFolder: data, contentFolder: contentFolder, frameTicks: steps.Next());
        try
        {
            library.ConfigureWorld(host.World);
            BattleData battle;
            if (stage != null)
            {
                battle = library.Load<BattleData>(stage);
                if (enemyLevel is int own) battle.CupangLevel = own;
            }
            else
            {
                battle = library.Load<BattleData>(BalanceBattle.BaseStage);
                battle.Enemy = library.LoadTemplate(BalanceBattle.EnemyPath(enemy));
                battle.CupangLevel = enemyLevel ?? BalanceBattle.Level;
                battle.EnemyAzimatMono = null;
                battle.EnemyAzimat.Clear();
            }
            battle.TC.Clear();
            if (stage == null) battle.mode = BattleData.GameMode.Battle;

            var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
            team ??= new[] { new TeamFish(fishId, fishLevel) };
            var fish = new List<CupangCharacter>(team.Count);
            var levels = new List<int>(team.Count);
            foreach (var member in team)
            {
                CupangCharacter? found = null;
                foreach (var item in registry.registem)
                    if (item is CupangCharacter c && c.ID == member.Id) found = c;
                fish.Add(found ?? throw new ArgumentException("no fish item '" + member.Id + "' in data/GlobalRegistry"));
                levels.Add(member.Level ?? fishLevel);
            }
            if (!BalanceBattle.WriteTeam(GameFiles.Store(host.World), fish, levels)) throw new InvalidOperationException("the team files could not be written to " + data);
            if (amulet != null) BalanceBattle.Wear(GameFiles.Store(host.World), BalanceBattle.FindAmulet(registry, amulet));

            var carrier = host.World.Create("NextScene").AddComponent<NextScene>();
            carrier.nextbattle = battle;
            carrier.kampung = new Tenar { Root = "Kampung Uji", battle = battle };
            host.World.KeepAcrossLoads(carrier.Object);
            if (!host.World.LoadSceneNow(battle.Scene)) throw new InvalidOperationException("the scene '" + battle.Scene + "' did not load");
            var gm = host.World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the scene '" + battle.Scene + "' has no battle controller");
            IBalanceBot player = bot switch
            {
                BotKind.Careless => new CarelessBot(host.Input, seed),
                BotKind.Masher => new MasherBot(host.Input, seed),
                _ => new BalanceBot(host.Input, seed),
            };
            return new BalanceSession(host, gm, player, steps);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>The player's shield and health together as a share of their full amounts; 0 once it has fallen.</summary>
    public float PlayerLeft
    {
        get
        {
            var p = Controller.player;
            var h = p.IsAlive() && !p!.DestroyRequested ? p.GetComponent<Health>() : null;
            if (h == null) return 0f;
            float full = h.MaxHP + h.MaxShield;
            return full > 0f ? Math.Clamp((h.CurrentHP + h.CurrentShield) / full, 0f, 1f) : 0f;
        }
    }

    /// <summary>The match is over: a team battle by its own flags, any other at the round's decision.</summary>
    public bool Decided => Controller.IsTeamMode ? Controller.WonRoundedBattle || Controller.LoseRoundedBattle : Controller.RoundWinned;

    /// <summary>Whether the match was won, once <see cref="Decided"/>.</summary>
    public bool Won => Controller.IsTeamMode ? Controller.WonRoundedBattle : Controller.RoundPlayerSideWin;

    /// <summary>One frame: its length, the pick panel answered, the bot's keys, then the step.</summary>
    public void Step()
    {
        Host.FrameTicks = _steps.Next();
        // In the team modes the player taps the first fish still swimming on the pick panel.
        var gm = Controller;
        if (gm.IsTeamMode && !gm.CupangSelected && !gm.RoundWinned && gm.VERSUS3.IsAlive() && gm.VERSUS3!.ActiveInHierarchy)
        {
            for (int i = 0; i < gm.PlayerSes.Count; i++)
            {
                var entry = gm.PlayerSes[i];
                if (entry == null || entry.HasDied) continue;
                gm.SelectCupang(entry.From);
                if (gm.CupangSelected) Picks++;
                break;
            }
        }
        Bot.Frame(Host.FrameSeconds);
        Host.Step();
        Seconds += Host.FrameSeconds;
        Frames++;
    }

    public void Dispose() => Host.Dispose();
}
