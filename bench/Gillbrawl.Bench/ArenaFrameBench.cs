using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Key = Gillbrawl.Engine.Input.Key;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// One headless frame of the shipped arena mid-round: the three-against-three test stage, a fish
/// picked, both fighters on their rigs, the whole HUD. Set up as the game's --stage/--team start
/// does it, over throw-away saves. The decided case: stage 1 after its round was won, the banner
/// up and the fallen enemy reporting every frame (its results held off). The fight case: stage 1
/// with the two fish striking each other, the player on scripted keys.
/// </summary>
[MemoryDiagnoser]
public class ArenaFrameBench
{
    public const string Stage = "stages/KampungUji_3";
    public static readonly string[] Team = { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga" };

    public const string DecidedStage = "stages/KampungUji_1";

    /// <summary>The busiest pairing: the mirror twin against the coral queen's bombs, decoys, aura and minions.</summary>
    public const string BusiestStage = "stages/KampungUji_Rahasia";
    public const string BusiestFish = "Cupang:Slayer";

    private HeadlessHost _host = null!;
    private string _folder = "";

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        _folder = NewFolder();
        _host = Build(_folder);
    }

    [GlobalSetup(Target = nameof(DecidedFrame))]
    public void SetupDecided()
    {
        _folder = NewFolder();
        _host = BuildDecided(_folder);
    }

    [GlobalSetup(Target = nameof(FightFrame))]
    public void SetupFight()
    {
        _folder = NewFolder();
        _host = BuildFight(_folder);
    }

    [GlobalSetup(Target = nameof(BusiestFightFrame))]
    public void SetupBusiestFight()
    {
        _folder = NewFolder();
        _host = BuildFight(_folder, BusiestStage, BusiestFish);
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-arena-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The arena a round in: 2.5 s to the pick, then on to 8 s of battle clock.</summary>
    public static HeadlessHost Build(string dataFolder)
    {
        var host = Load(dataFolder, Stage, Team);
        var gm = host.World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the arena has no battle controller");
        while (gm.Waktu < 2.5f) host.Step();
        gm.SelectCupang(0);
        while (gm.Waktu < 8f) host.Step();
        if (!gm.RoundStarted || gm.player == null || gm.enemy == null) throw new InvalidOperationException("the round did not start with both fighters");
        gm.SetPlayerSkill(1);
        host.Step(5);
        return host;
    }

    /// <summary>Stage 1 just won: the banner up, the fallen enemy reporting; the results are held off.</summary>
    public static HeadlessHost BuildDecided(string dataFolder)
    {
        var host = Load(dataFolder, DecidedStage, new[] { Team[0] });
        var gm = host.World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the arena has no battle controller");
        while (!gm.RoundStarted) host.Step();
        host.Step(5);
        if (gm.player == null || gm.enemy?.hp == null) throw new InvalidOperationException("the round did not start with both fighters");
        gm.UproundTime = 1e6f;
        gm.enemy.hp.TakeDamage(1e7f, null);
        while (!gm.RoundWinned) host.Step();
        host.Step(5);
        if (!gm.WinPanel!.ActiveSelf || gm.enemy == null || gm.enemy.hp.CurrentHP > 0) throw new InvalidOperationException("the round is not decided with the fallen enemy in place");
        return host;
    }

    /// <summary>
    /// Stage 1 mid-fight: the plakat has swum in to the Preman and both strike (the enemy under its
    /// AI, the player on the keys, <see cref="PlayFight"/>); both are made too tough to fall, so
    /// every measured frame is a frame of the fight.
    /// </summary>
    public static HeadlessHost BuildFight(string dataFolder) => BuildFight(dataFolder, DecidedStage, Team[0]);

    /// <summary>The same mid-fight frame for another stage and fish.</summary>
    public static HeadlessHost BuildFight(string dataFolder, string stagePath, string fish)
    {
        var host = Load(dataFolder, stagePath, new[] { fish });
        var gm = host.World.FindFirst<GameManager>() ?? throw new InvalidOperationException("the arena has no battle controller");
        while (!gm.RoundStarted) host.Step();
        if (gm.player == null || gm.enemy?.hp == null) throw new InvalidOperationException("the round did not start with both fighters");
        foreach (var h in new[] { gm.player.hp!, gm.enemy.hp })
        {
            h.MaxHP = h.CurrentHP = 1e9f;
        }
        int frame = 0;
        while (Vector3.Distance(gm.player.Transform.Position, gm.enemy.Transform.Position) > 1.5f && frame < 500) PlayFight(host, frame++);
        // Warm: every clip, hitbox and effect of the fight has run once.
        for (int i = 0; i < 600; i++) PlayFight(host, frame++);
        return host;
    }

    /// <summary>One frame of the scripted player: swim at the enemy, strike every half second, cast in turn.</summary>
    public static void PlayFight(HeadlessHost host, int frame)
    {
        var gm = GameManager.instance!;
        var input = host.Input;
        input.Release(Key.Left);
        input.Release(Key.Right);
        input.Release(Key.J);
        input.Release(Key.K);
        input.Release(Key.L);
        input.Release(Key.I);
        var p = gm.player;
        var e = gm.enemy;
        if (p != null && e != null)
        {
            float dx = e.Transform.Position.X - p.Transform.Position.X;
            if (dx > 1.2f) input.Press(Key.Right);
            else if (dx < -1.2f) input.Press(Key.Left);
        }
        switch (frame % 120)
        {
            case 0: case 30: case 60: case 90: input.Press(Key.J); break;
            case 15: input.Press(Key.K); break;
            case 45: input.Press(Key.L); break;
            case 75: input.Press(Key.I); break;
        }
        host.Step();
    }

    private int _fightFrame;

    private static HeadlessHost Load(string dataFolder, string stagePath, string[] fish)
    {
        string content = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(content, new ContentTypes().Add(typeof(GameManager).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: content);
        library.ConfigureWorld(host.World);
        var stage = library.Load<BattleData>(stagePath);
        var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");

        var team = fish.Select(id => registry.registem.OfType<CupangCharacter>().Single(f => f.ID == id)).ToList();
        TeamFiles.Write(new SaveStore(dataFolder), team);

        var carrier = host.World.Create("NextScene").AddComponent<NextScene>();
        carrier.nextbattle = stage;
        carrier.kampung = new Tenar { Root = "Kampung Uji", battle = stage };
        host.World.KeepAcrossLoads(carrier.Object);
        if (!host.World.LoadSceneNow(stage.Scene)) throw new InvalidOperationException("no scene '" + stage.Scene + "'");
        return host;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void DecidedFrame() => _host.Step();

    [Benchmark]
    public void FightFrame() => PlayFight(_host, _fightFrame++);

    [Benchmark]
    public void BusiestFightFrame() => PlayFight(_host, _fightFrame++);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
