using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// One headless frame of the shipped arena mid-round: the three-against-three test stage, a fish
/// picked, both fighters on their rigs, the whole HUD. Set up as the game's --stage/--team start
/// does it, over throw-away saves. The decided case: stage 1 after its round was won, the banner
/// up and the fallen enemy reporting every frame (its results held off).
/// </summary>
[MemoryDiagnoser]
public class ArenaFrameBench
{
    public const string Stage = "stages/KampungUji_3";
    public static readonly string[] Team = { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga" };

    public const string DecidedStage = "stages/KampungUji_1";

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

    private static HeadlessHost Load(string dataFolder, string stagePath, string[] fish)
    {
        string content = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(content, new ContentTypes().Add(typeof(GameManager).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: dataFolder, contentFolder: content);
        library.ConfigureWorld(host.World);
        var stage = library.Load<BattleData>(stagePath);
        var registry = library.Load<StatusEffectGlobalVarialbe>("data/GlobalRegistry");

        var team = new Batel { integer = 0 };
        var entries = new List<TavoItemSaveData>();
        foreach (var id in fish)
        {
            var item = registry.registem.OfType<CupangCharacter>().Single(f => f.ID == id);
            var entry = new TavoItemSaveData { ID = item.ID, Name = item.Name, Count = 1, RegisterID = entries.Count + 1, item = item };
            foreach (var v in item.Variable) entry.Modifer.Add(new Attributes(v.Name, v.Scaling, v.Quantity));
            team.Anopang[entries.Count] = entry;
            team.AllCupang[entries.Count] = entries.Count;
            entries.Add(entry);
        }
        team.CupangName = entries[0];
        var store = new SaveStore(dataFolder);
        store.Save(TavoInventory.FileName, entries, null);
        store.Save(FightBaten.FileName, team, null);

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

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
