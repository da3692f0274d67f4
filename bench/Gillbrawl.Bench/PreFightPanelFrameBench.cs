using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// One headless frame of a shown one-fish pre-fight panel over an inventory of 200 entries
/// (150 fish with their cards, 50 other items): the start-button test and the walk over the
/// inventory that finds no entry without a card. Without <see cref="Panel"/> it is the same frame
/// without the panel, so the difference is the panel's own share.
/// </summary>
[MemoryDiagnoser]
public class PreFightPanelFrameBench
{
    private HeadlessHost _host = null!;
    private string _folder = "";

    // One host a run: the game's statics (the live inventory) belong to the last host made.
    [Params(true, false)]
    public bool Panel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-panel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = Build(_folder, Panel);
    }

    private static HeadlessHost Build(string folder, bool panel)
    {
        var host = new HeadlessHost(dataFolder: folder, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        var world = host.World;
        var fish = new CupangCharacter { ID = "Cupang:Bench", Name = "Bench fish" };
        var stone = new Resource { ID = "Bahan:Bench", Name = "Bench stone" };
        var inventory = world.Create("Inventory").AddComponent<TavoInventory>();
        inventory.gl = new StatusEffectGlobalVarialbe { registem = new List<TavoItem> { fish, stone } };
        host.Step();
        for (int i = 0; i < 200; i++)
        {
            var entry = TavoItemSaveData.MakeFromRawItem(i % 4 == 3 ? stone : fish, 1);
            entry.item = i % 4 == 3 ? stone : fish;
            inventory.ItemOnInventory.Add(entry);
        }
        world.Create("NextScene").AddComponent<NextScene>();
        world.Create("Launcher").AddComponent<FightBaten>();
        if (!panel)
        {
            host.Step(3);
            return host;
        }

        var panelObject = world.Create("Pilih Ikan");
        var selection = panelObject.AddComponent<BattleSelection>();
        selection.ListTranform = world.Create("List", panelObject.Transform).Transform;
        selection.FightButton = world.Create("Bertarung", panelObject.Transform).AddComponent<Button>();
        selection.PlayerName = world.Create("PlayerName", panelObject.Transform).AddComponent<Text>();
        var card = new SceneObject("FishCard");
        card.AddComponent<Button>();
        card.AddComponent<TavoItemDisplayInven>();
        selection.CupangButton = card;
        host.Step(3);
        if (selection.InstancedButton.Count != 150) throw new InvalidOperationException("the panel holds " + selection.InstancedButton.Count + " cards, not 150");
        return host;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
