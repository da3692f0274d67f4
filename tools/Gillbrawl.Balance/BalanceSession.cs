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
    private BalanceSession(HeadlessHost host, GameManager controller, IBalanceBot bot)
    {
        Host = host;
        Controller = controller;
        Bot = bot;
    }

    public HeadlessHost Host { get; }
    public GameManager Controller { get; }
    public IBalanceBot Bot { get; }

    /// <param name="enemy">The enemy template's name on the base stage; unused when <paramref name="stage"/> is given.</param>
    /// <param name="enemyLevel">The enemy's level; null keeps the stage's own (the base stage's enemy is at <see cref="BalanceBattle.Level"/>).</param>
    /// <param name="stage">A stage to play as it ships ("stages/Citarung_1"), instead of the base stage with <paramref name="enemy"/>.</param>
    public static BalanceSession Open(string contentFolder, string data, string fishId, string enemy, int seed,
                                      int fishLevel = BalanceBattle.Level, int? enemyLevel = BalanceBattle.Level,
                                      BotKind bot = BotKind.Steady, string? stage = null)
    {
        // A library of its own per battle: nothing one battle loads or changes reaches the next.
        var library = new ContentLibrary(contentFolder, new ContentTypes().Add(typeof(GameManager).Assembly));
        var host = new HeadlessHost(scenes: library, seed: seed, dataFolder: data, contentFolder: contentFolder, frameTicks: BalanceBattle.FrameTicks);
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
            battle.mode = BattleData.GameMode.Battle;

            var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
            CupangCharacter? fish = null;
            foreach (var item in registry.registem)
                if (item is CupangCharacter c && c.ID == fishId) fish = c;
            if (fish == null) throw new ArgumentException("no fish item '" + fishId + "' in data/GlobalRegistry");
            if (!BalanceBattle.WriteTeam(GameFiles.Store(host.World), fish, fishLevel)) throw new InvalidOperationException("the team files could not be written to " + data);

            var carrier = host.World.Create("NextScene").AddComponent<NextScene>();
            carrier.nextbattle = battle;
            carrier.kampung = new Tenar { Root = "Kampung Uji", battle = battle };
            host.World.KeepAcrossLoads(carrier.Object);
            if (!host.World.LoadSceneNow(battle.Scene)) throw new InvalidOperationException("the scene '" + battle.Scene + "' did not load");
            var gm = host.World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the scene '" + battle.Scene + "' has no battle controller");
            IBalanceBot player = bot == BotKind.Careless ? new CarelessBot(host.Input, seed) : new BalanceBot(host.Input, seed);
            return new BalanceSession(host, gm, player);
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

    /// <summary>One frame: the bot's keys, then the step.</summary>
    public void Step()
    {
        Bot.Frame(Host.FrameSeconds);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
