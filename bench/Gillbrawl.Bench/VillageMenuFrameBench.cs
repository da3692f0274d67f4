/*
 * Builds a headless world holding the village menu and measures single steps of it. Setup makes a
 * fresh temporary folder and passes it to Build, which fills the world, steps it until the menu's
 * page of buttons exists and returns the host. Frame then steps that same host over and over, so
 * state carries on from one measured frame to the next. Cleanup disposes of the host before its
 * folder is deleted.
 */
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Bench;

/// <summary>
/// One headless frame of the village menu at its largest: two villages of 120 slots, a full page
/// of 50 stage buttons whose stages each ask two unlock conditions (in order, and a held key),
/// the stamina clock and the progress list of all 240 slots rebuilt.
/// </summary>
[MemoryDiagnoser]
public class VillageMenuFrameBench
{
    private HeadlessHost _host = null!;
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each set-up its own folder, so runs side by side don't share saved data.
        _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-village-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _host = Build(_folder);
    }

    /// <summary>
    /// Static and free of benchmark state, so a caller can build the same scene from a folder
    /// alone; that caller then owns the host and must dispose of it.
    /// </summary>
    public static HeadlessHost Build(string dataFolder)
    {
        // A fixed local time starts every run from the same clock reading.
        var host = new HeadlessHost(dataFolder: dataFolder, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        var world = host.World;
        var key = new Key { ID = "Kunci:Bench", Name = "Bench key", AlwaysStack = true };
        var inventory = world.Create("Inventory").AddComponent<TavoInventory>();
        inventory.gl = new StatusEffectGlobalVarialbe { registem = new List<TavoItem> { key } };
        host.Step();
        inventory.AddItem(key, 1);
        // Must equal the name of one of the villages made below; "Kampung 1" is the one built with
        // v = 0.
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung 1" };
        world.Create("NextScene").AddComponent<NextScene>();

        // All 240 stages share these two condition objects, so state kept in one would be seen by
        // every stage.
        var conditions = new FightCondition[] { new OlderToUnlock(), new NeedItemToUnlock { req = key } };
        var villages = new Kampung[2];
        for (int v = 0; v < 2; v++)
        {
            string name = "Kampung " + (v + 1);
            villages[v] = new Kampung { Name = name, battle = new Tenar[120] };
            for (int i = 0; i < 120; i++)
            {
                var stage = new BattleData { mode = BattleData.GameMode.Battle };
                stage.fc.AddRange(conditions);
                // Every third slot is completed, which makes 40 of the 120 in each village.
                villages[v].battle[i] = new Tenar { Root = name, battle = stage, Completed = i % 3 == 0 };
            }
        }

        var root = world.Create("Kampung");
        var menu = root.AddComponent<BattleKampung>();
        menu.Perdandingan = villages;
        menu.ButtonHolder = world.Create("ButtonHolder", root.Transform).Transform;
        menu.KampungHolder = world.Create("KampungHolder", root.Transform).Transform;
        menu.Hak = world.Create("Hak", root.Transform).AddComponent<Text>();
        menu.KampungCD = world.Create("KampungCD", root.Transform).AddComponent<Text>();
        menu.partOfKampung = world.Create("Halaman", root.Transform).AddComponent<Text>();
        menu.UpButton = world.Create("UpButton", root.Transform).AddComponent<Button>();
        menu.DownButton = world.Create("DownButton", root.Transform).AddComponent<Button>();

        // The templates are built with the constructor instead of world.Create, and reach the menu
        // only through its template fields.
        var village = new SceneObject("VillageButton");
        village.AddComponent<Button>();
        village.AddComponent<KampungSel>();
        menu.KampungButtonTemplate = village;
        var stageButton = new SceneObject("StageButton");
        var des = stageButton.AddComponent<BattleSelectionDes>();
        des.tombol = stageButton.AddComponent<Button>();
        var lockOverlay = new SceneObject("ituloh");
        lockOverlay.Transform.SetParent(stageButton.Transform);
        des.ituloh = lockOverlay;
        menu.ButtonTemplate = stageButton;
        root.AddComponent<AmankanKampung>().kampung = menu;

        host.Step(3);
        // Nothing in this method fills BattleBut, so the steps above have to; a short page stops
        // the set-up instead of giving a figure for a smaller scene.
        if (menu.BattleBut.Count != 50) throw new InvalidOperationException("the page holds " + menu.BattleBut.Count + " buttons, not 50");
        return host;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // An IOException here only leaves the temporary folder behind; it doesn't fail a finished
        // run.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
