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
/// inventory that finds no entry without a card. <see cref="Shown.CardsOnly"/> is the same frame with
/// the panel's component switched off (its cards stay), <see cref="Shown.Bare"/> without panel and
/// cards: the differences are the panel's own step and its cards' share (their refresh routines,
/// the UI walk over them).
/// </summary>
[MemoryDiagnoser]
public class PreFightPanelFrameBench
{
    private HeadlessHost _host = null!;
    private string _folder = "";

    public enum Shown
    {
        Panel,
        CardsOnly,
        Bare,
    }

    // One host a run: the game's statics (the live inventory) belong to the last host made.
    [Params(Shown.Panel, Shown.CardsOnly, Shown.Bare)]
    public Shown Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-panel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = Build(_folder, Case);
    }

    private static HeadlessHost Build(string folder, Shown shown)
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
        if (shown == Shown.Bare)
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
        if (shown == Shown.CardsOnly)
        {
            selection.Enabled = false;
            host.Step();
            if (panelObject.Transform.Find("List")!.ChildCount != 150) throw new InvalidOperationException("the cards went with the panel's component");
        }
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
