using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Bench;

/// <summary>
/// Missions on the shipped "Menu Awal": one inventory pass over the starting list (every kind of
/// mission), the counters file read on its own (what a pass costs when the file changed), and a
/// frame of the menu with the mission screen open on 30 rows, the badge and the fame widget.
/// </summary>
[MemoryDiagnoser]
public class MissionFrameBench
{
    private HeadlessHost _menu = null!;
    private TavoInventory _inventory = null!;
    private string _data = "";

    /// <summary>The mission screen open (30 rows shown) or closed (the rows wait, the badge still reads them).</summary>
    [Params(true, false)]
    public bool ScreenOpen;

    /// <summary>The rows' and the badge's own steps run; off: what drawing the rows costs by itself.</summary>
    [Params(true, false)]
    public bool RowSteps;

    [GlobalSetup]
    public void Setup()
    {
        var folder = ContentLibrary.FindContentFolder();
        _data = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-missions-" + Guid.NewGuid().ToString("N"));
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        _menu = new HeadlessHost(scenes: library, dataFolder: _data, contentFolder: folder);
        library.ConfigureWorld(_menu.World);
        if (!_menu.World.LoadSceneNow("Menu Awal")) throw new InvalidOperationException("no Menu Awal");
        _menu.Step(2);
        _inventory = TavoInventory.instance!;
        // Sixteen more records of the shipped missions: 30 rows in all.
        var missions = _inventory.RegisteredItem.OfType<Achievement>().ToList();
        for (int i = 0; i < 16; i++) _inventory.AddItem(missions[i % missions.Count], 1);
        _menu.World.Find("/Canvas Menu")!.Transform.Find("Tombol/Misi")!.Object.GetComponent<Button>()!.Press();
        _menu.RunSeconds(11f);
        int rows = _inventory.GetComponent<AchievementRuntime>()!.DispAcv.Count(r => r.IsAlive());
        if (rows != 30) throw new InvalidOperationException(rows + " rows, not 30");
        if (!ScreenOpen) _menu.World.Find("Canvas Misi")!.SetActive(false);
        if (!RowSteps)
        {
            foreach (var row in _inventory.GetComponent<AchievementRuntime>()!.DispAcv) row.Enabled = false;
            _menu.World.FindFirst<ActiveJikaMisiKomplit>()!.Enabled = false;
        }
        _menu.Step(3);
    }

    [Benchmark]
    public void Pass() => _inventory.UpdateInven();

    [Benchmark]
    public void CountersFileRead() => JmlhPertarungan.LoadGame(_menu.World);

    [Benchmark]
    public void MissionScreenFrame() => _menu.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
