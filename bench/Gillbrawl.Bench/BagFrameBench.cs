/*
 * Builds a full bag screen and amulet panel in a headless world and measures their frames. Build
 * makes the inventory entries, the screen tree and the selections, steps the host until the lists
 * are filled, and checks the counts before handing the scene over. The benchmark methods all run
 * on the one scene kept in the fields, and Cleanup disposes the host before it deletes the save
 * folder. Stopwatch takes the same set-up without the benchmark runner and switches components off
 * in turn, so that the differences between its figures show what each costs.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Tests;

namespace Gillbrawl.Bench;

/// <summary>
/// The bag at its fullest: 200 fish in 10 favourite groups listed, the amulet panel shown with 50
/// amulets and a waiting amulet in the chosen slot. <see cref="Frame"/> is one headless frame,
/// <see cref="AmuletStep"/> one step of the amulet panel, <see cref="ShowFish"/> the detail of a
/// fish with its display model (a rig of 12 parts).
/// </summary>
[MemoryDiagnoser]
public class BagFrameBench
{
    private HeadlessHost _host = null!;
    private InventoryDisplay _bag = null!;
    private AzimatLister _amulets = null!;
    private TavoItemSaveData[] _fish = null!;
    /// <summary>
    /// Index of the fish shown last; it starts at 0, the fish that Build has already opened.
    /// </summary>
    private int _shown;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        // The random part of the name gives each run its own empty folder, so saves from one run
        // cannot reach another.
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-bag-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        (_host, _bag, _amulets, _fish) = Build(_folder);
    }

    /// <summary>
    /// Returns the host with the parts the benchmarks call directly; the caller must dispose the
    /// host and remove the folder. Throws when the lists do not hold 200 fish and 50 amulets.
    /// </summary>
    public static (HeadlessHost, InventoryDisplay, AzimatLister, TavoItemSaveData[]) Build(string dataFolder)
    {
        // The fixed local time starts each run at the same moment, whatever the machine's clock
        // says.
        var host = new HeadlessHost(dataFolder: dataFolder, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        var world = host.World;
        var items = new TestItems();
        items.Plakat.Character = Fighter();
        items.Plakat.CharacterMedel = Model();
        // The order of this list matters further down: index 0 is the fame entry, 1 to 200 are the
        // fish and 201 to 250 the amulets.
        var entries = new List<TavoItemSaveData> { TestItems.Entry(items.Fame, 100) };
        var fish = new TavoItemSaveData[200];
        for (int i = 0; i < fish.Length; i++)
        {
            fish[i] = TestItems.Entry(items.Plakat, 1, 1000 + i, new Attributes("LV", "", 3), new Attributes("Experience", "", 10));
            // Gives the ten values 0 to -9 with twenty fish each; fish 13, for example, gets -3.
            fish[i].FavoriteIndex = -(i % 10);
            entries.Add(fish[i]);
        }
        // Numbers from 5000 stay clear of the fish, which use 1000 to 1199.
        for (int i = 0; i < 50; i++) entries.Add(TestItems.Entry(items.AmuletPercent, 1, 5000 + i, new Attributes("HP", "%", 10), new Attributes("User", "", 0)));
        var inventory = world.Create("Inventory").AddComponent<TavoInventory>();
        inventory.gl = items.Registry;
        inventory.ItemOnInventory = entries;

        var canvas = world.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var screen = world.Create("Tas", canvas.Transform);
        var bag = screen.AddComponent<InventoryDisplay>();
        bag.inventory = inventory;
        var panel = world.Create("Panel", screen.Transform);
        bag.InventoryPanel = panel;
        var list = world.Create("List", panel.Transform);
        list.AddComponent<VerticalLayoutGroup>();
        bag.ButtonHolder = list.Transform;
        // Made with new SceneObject and not world.Create, like the fish button, the row and the
        // amulet button below: these are templates handed to the screens, without a place in the
        // tree built here.
        var group = new SceneObject("Group");
        group.AddComponent<ContentSizeFitter>();
        group.AddComponent<VerticalLayoutGroup>();
        list.AddComponent<CupangLister>().Cupar = group;
        var button = new SceneObject("FishButton");
        button.AddComponent<Button>();
        var display = button.AddComponent<TavoItemDisplayInven>();
        display.Name = button.AddComponent<Text>();
        bag.Button = button;
        bag.SpwCupTran = world.Create("Model", panel.Transform).Transform;
        bag.AttributeHolder = world.Create("Attributes", panel.Transform).Transform;
        var row = new SceneObject("Row");
        row.AddComponent<BonusStatsDisp>().QuantityT = row.AddComponent<Text>();
        bag.AttsText = row;
        bag.HPName = world.Create("HP", panel.Transform).AddComponent<Text>();
        bag.ExpCount = world.Create("Exp", panel.Transform).AddComponent<Text>();

        var amuletPanel = world.Create("Azimat", canvas.Transform);
        var amulets = amuletPanel.AddComponent<AzimatLister>();
        amulets.AzimatPanel = amuletPanel;
        amulets.AzimatListPos = world.Create("AmuletList", amuletPanel.Transform).Transform;
        var selector = new SceneObject("AmuletButton");
        selector.AddComponent<AzimatSelectorButton>();
        amulets.AzimatDisp = selector;
        amulets.Delay = world.Create("Delay", amuletPanel.Transform).AddComponent<Text>();
        for (int i = 0; i < 4; i++) amulets.azimatlist[i] = world.Create("Slot", amuletPanel.Transform).AddComponent<AzimatSelectedDisp>();

        // The components get two frames in the world before the calls below drive them from
        // outside.
        host.Step(2);
        inventory.UpdateInven();
        bag.ShowInfo(fish[0]);
        // The slot is chosen first, then the amulet for it, and only then is the choice set. Entry
        // 201 is the first amulet, after one fame entry and 200 fish.
        amulets.SelectSomeOne(0);
        amulets.SelectSelectorButton(entries[201]);
        amulets.SetSelectedAzimat();
        // Gives the lists time to fill and settle, so the measured frames are those of a finished
        // screen.
        host.Step(400);
        // Stops the run when a list came out short, since the figures would then describe a
        // smaller bag.
        if (bag.InstancedButton.Count != 200 || amulets.ListOfButton.Count != 50)
            throw new InvalidOperationException("the bag lists " + bag.InstancedButton.Count + " fish and " + amulets.ListOfButton.Count + " amulets");
        return (host, bag, amulets, fish);
    }

    private static SceneObject Fighter()
    {
        var fighter = new SceneObject("Fighter");
        fighter.AddComponent<CharacterAttribution>();
        var body = new SceneObject("Body");
        body.Transform.SetParent(fighter.Transform, false);
        body.AddComponent<Movement>();
        return fighter;
    }

    /// <summary>
    /// The empty root carries the Animator and the twelve sprites hang under it as children, so
    /// showing a fish has a whole tree to handle and not a single object.
    /// </summary>
    private static SceneObject Model()
    {
        var model = new SceneObject("Model");
        model.AddComponent<Animator>();
        for (int i = 0; i < 12; i++)
        {
            var part = new SceneObject("Part" + i);
            part.Transform.SetParent(model.Transform, false);
            part.AddComponent<SpriteRenderer>();
        }
        return model;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [Benchmark]
    public void AmuletStep() => _amulets.Step();

    [Benchmark]
    public void ShowFish()
    {
        // Moves on before showing, so the first call opens fish 1 and each call opens another fish
        // than the one on display; after 199 the remainder leads back to 0.
        _bag.ShowInfo(_fish[_shown = (_shown + 1) % _fish.Length]);
        // The frame after the change is part of the figure, so work that ShowInfo leaves to the
        // next step is counted too.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // A file still held open leaves the folder behind in the temporary directory and does not
        // fail the run; only IOException is passed over.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A quick figure for each by stopwatch (median of batches), with the bytes each allocates.</summary>
    public static void Stopwatch()
    {
        var bench = new BagFrameBench();
        bench.Setup();
        Measure("frame, 200 fish in 10 groups", 2000, bench.Frame);
        var lister = bench._bag.ButtonHolder!.Object.GetComponent<CupangLister>()!;
        Measure("the favourite grouping alone", 2000, lister.Sort);
        // Stays off for the next three measurements, so each of them compares with the one before
        // it and not with the full frame.
        lister.Enabled = false;
        Measure("frame without the favourite grouping", 2000, bench.Frame);
        var fitters = bench._bag.ButtonHolder.Object.GetComponentsInChildren<ContentSizeFitter>();
        foreach (var f in fitters) f.Enabled = false;
        Measure("frame without the grouping and the groups' fitting", 2000, bench.Frame);
        // The fitters come back on so that the next case switches layouts and fitters off together
        // from a known state.
        foreach (var f in fitters) f.Enabled = true;
        var layouts = bench._bag.ButtonHolder.Object.GetComponentsInChildren<LayoutGroup>();
        foreach (var l in layouts) l.Enabled = false;
        foreach (var f in fitters) f.Enabled = false;
        Measure("frame without the grouping and any list layout", 2000, bench.Frame);
        foreach (var l in layouts) l.Enabled = true;
        foreach (var f in fitters) f.Enabled = true;
        // The grouping returns before the bag screen goes off, so the next figure lacks only the
        // screen's own step and compares with the first one.
        lister.Enabled = true;
        bench._bag.Enabled = false;
        Measure("frame without the bag screen's own step", 2000, bench.Frame);
        bench._bag.Enabled = true;
        Measure("amulet step, 50 amulets", 20000, bench.AmuletStep);
        Measure("ShowInfo of a fish with its model, and its frame", 200, bench.ShowFish);
        bench.Cleanup();
    }

    /// <summary>
    /// Prints the median time and the bytes of one run. A quarter of the runs warms up untimed,
    /// then nine batches of a tenth each are timed: 2000 runs give 500 for warming and nine batches
    /// of 200. The count must be at least 10, because a smaller one makes the batch size zero and
    /// the division fails.
    /// </summary>
    private static void Measure(string what, int runs, Action run)
    {
        for (int i = 0; i < runs / 4; i++) run();
        var times = new List<double>();
        long bytes = 0;
        for (int batch = 0; batch < 9; batch++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The full name is needed because inside this class Stopwatch means the method above.
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < runs / 10; i++) run();
            sw.Stop();
            // Counts this thread's allocations only, rounds down to whole bytes, and keeps the
            // value of the last batch.
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (runs / 10);
            times.Add(sw.Elapsed.TotalMicroseconds / (runs / 10));
        }
        times.Sort();
        // Index 4 is the middle of the nine sorted times, so one slow batch does not move the
        // figure. The invariant culture keeps a decimal point on every machine.
        Console.WriteLine(what + ": " + times[4].ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + " µs, " + bytes + " B");
    }
}
