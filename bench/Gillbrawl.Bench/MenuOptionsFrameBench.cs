using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Bench;

/// <summary>
/// The shipped "Menu Awal" in English with the settings panel open, the frame-rate overlay on and
/// its widgets running, plus shown labels to make about 150 localizers; and one refresh of 200
/// localized labels on their own.
/// </summary>
[MemoryDiagnoser]
public class MenuOptionsFrameBench
{
    private HeadlessHost _menu = null!;
    private HeadlessHost _labels = null!;
    private readonly List<LocalizeText> _refresh = new();
    private string _menuData = "", _labelData = "";

    /// <summary>Labels added to the menu's own (about 20 shown): 130 make about 150 localizers.</summary>
    [Params(0, 130)]
    public int ExtraLabels;

    /// <summary>Whether the added labels carry a LocalizeText (without: what the labels cost by themselves).</summary>
    [Params(true, false)]
    public bool Localized;

    [GlobalSetup]
    public void Setup()
    {
        var folder = ContentLibrary.FindContentFolder();
        // The label host first: every host clears the game's statics when it starts, which the menu needs.
        _labelData = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-labels-" + Guid.NewGuid().ToString("N"));
        _labels = new HeadlessHost(dataFolder: _labelData, contentFolder: folder);
        AddLabels(_labels, _labels.World.Create("Canvas").Transform, 200, _refresh);
        _labels.Step(3);
        _menuData = Path.Combine(Path.GetTempPath(), "gillbrawl-bench-options-" + Guid.NewGuid().ToString("N"));
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        _menu = new HeadlessHost(scenes: library, dataFolder: _menuData, contentFolder: folder);
        library.ConfigureWorld(_menu.World);
        if (!_menu.World.LoadSceneNow("Menu Awal")) throw new InvalidOperationException("no Menu Awal");
        _menu.Step(2);
        _menu.World.Find("/Canvas Menu")!.Transform.Find("Tombol/Pengaturan")!.Object.GetComponent<Button>()!.Press();
        _menu.Step();
        var settings = _menu.World.Find("Canvas Pengaturan")!;
        var panel = settings.Transform.Find("Panel Pengaturan")!;
        panel.Find("Tampilkan FPS")!.Object.GetComponent<Toggle>()!.IsOn = true;
        _menu.RunSeconds(1.5f);
        panel.Find("Bahasa")!.Object.GetComponent<Dropdown>()!.Value = 1;
        AddLabels(_menu, settings.Transform, ExtraLabels, null, Localized);
        _menu.RunSeconds(3f);
        int n = 0;
        foreach (var _ in _menu.World.Scan<LocalizeText>()) n++;
        if (n < 15 + (Localized ? ExtraLabels : 0)) throw new InvalidOperationException("only " + n + " localizers run");
    }

    private static void AddLabels(HeadlessHost host, Transform parent, int count, List<LocalizeText>? into, bool localized = true)
    {
        string[] keys = { "Back", "Settings", "Start", "Villages", "Quality", "Music" };
        for (int i = 0; i < count; i++)
        {
            var o = host.World.Create("Label " + i, parent);
            o.AddComponent<RectTransform>();
            var text = o.AddComponent<Text>();
            if (!localized)
            {
                text.Content = keys[i % keys.Length];
                continue;
            }
            var l = o.AddComponent<LocalizeText>();
            (l.txt, l.Key) = (text, keys[i % keys.Length]);
            into?.Add(l);
        }
    }

    [Benchmark]
    public void MenuFrame() => _menu.Step();

    [Benchmark]
    public void Refresh200Labels()
    {
        for (int i = 0; i < _refresh.Count; i++) _refresh[i].Refresh();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _menu.Dispose();
        _labels.Dispose();
        foreach (var d in new[] { _menuData, _labelData })
        {
            try { Directory.Delete(d, recursive: true); }
            catch (IOException) { }
        }
    }
}
