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
/// the bot on the keys.
/// </summary>
public sealed class BalanceSession : IDisposable
{
    private BalanceSession(HeadlessHost host, GameManager controller, BalanceBot bot)
    {
        Host = host;
        Controller = controller;
        Bot = bot;
    }

    public HeadlessHost Host { get; }
    public GameManager Controller { get; }
    public BalanceBot Bot { get; }

    public static BalanceSession Open(string contentFolder, string data, string fishId, string enemy, int seed,
                                      int fishLevel = BalanceBattle.Level, int enemyLevel = BalanceBattle.Level)
    {
        // A library of its own per battle: nothing one battle loads or changes reaches the next.
        var library = new ContentLibrary(contentFolder, new ContentTypes().Add(typeof(GameManager).Assembly));
        var host = new HeadlessHost(scenes: library, seed: seed, dataFolder: data, contentFolder: contentFolder, frameTicks: BalanceBattle.FrameTicks);
        try
        {
            library.ConfigureWorld(host.World);
            var stage = library.Load<BattleData>(BalanceBattle.BaseStage);
            stage.Enemy = library.LoadTemplate(BalanceBattle.EnemyPath(enemy));
            stage.CupangLevel = enemyLevel;
            stage.EnemyAzimatMono = null;
            stage.EnemyAzimat.Clear();
            stage.TC.Clear();
            stage.mode = BattleData.GameMode.Battle;

            var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");
            CupangCharacter? fish = null;
            foreach (var item in registry.registem)
                if (item is CupangCharacter c && c.ID == fishId) fish = c;
            if (fish == null) throw new ArgumentException("no fish item '" + fishId + "' in data/GlobalRegistry");
            if (!BalanceBattle.WriteTeam(GameFiles.Store(host.World), fish, fishLevel)) throw new InvalidOperationException("the team files could not be written to " + data);

            var carrier = host.World.Create("NextScene").AddComponent<NextScene>();
            carrier.nextbattle = stage;
            carrier.kampung = new Tenar { Root = "Kampung Uji", battle = stage };
            host.World.KeepAcrossLoads(carrier.Object);
            if (!host.World.LoadSceneNow(stage.Scene)) throw new InvalidOperationException("the scene '" + stage.Scene + "' did not load");
            var gm = host.World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the scene '" + stage.Scene + "' has no battle controller");
            return new BalanceSession(host, gm, new BalanceBot(host.Input, seed));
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
