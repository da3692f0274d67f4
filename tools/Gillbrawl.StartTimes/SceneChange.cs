using System.Diagnostics;
using System.Globalization;
using Gillbrawl.Desktop;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.StartTimes;

/// <summary>
/// One menu-to-battle change in the real window, set up as the game's start sets it up (its scene
/// source and picture decoder, its run-time compile profile, 60 frames a second, the load budget
/// of the game): the village,
/// stage 1, "Mulai", "Bertarung!", then frames until the arena is drawn and until both fish are in
/// it. Prints one line of milliseconds from the press of "Bertarung!", then one of the main
/// thread's cost of a save of a 1,000-entry inventory.
/// </summary>
internal static class SceneChange
{
    private const string Village = "Kampung/Layar Kampung";

    public static int Run(string dataFolder)
    {
        // As the game's start: what an earlier run of this folder compiled is compiled ahead.
        DesktopPaths.StartJitProfile(dataFolder);
        string content = DesktopContent.ContentFolder();
        var pictures = new Gillbrawl.Desktop.Backends.PictureDecoder();
        var scenes = DesktopContent.CreateSceneSource(content, pictures);
        DesktopContent.PrefetchStart(scenes, content, pictures);
        var input = new Gillbrawl.Engine.Input.ScriptedInput();
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Audio = false,
            DataFolder = dataFolder,
            ContentFolder = content,
            SceneSource = scenes,
            Pictures = pictures,
            Input = input,
            LoadBudgetMilliseconds = 8,
        });
        DesktopContent.ConfigureWorld(host.Engine.World, scenes);
        var world = host.Engine.World;
        if (!host.LoadScene(DesktopContent.FirstScene)) return 1;

        long last = Stopwatch.GetTimestamp();
        double longest = 0;
        double Frame()
        {
            long now = Stopwatch.GetTimestamp();
            long elapsed = (now - last) * FrameTime.TicksPerSecond / Stopwatch.Frequency;
            last = now;
            long began = Stopwatch.GetTimestamp();
            host.Step(host.Pacer.NextFrame(elapsed));
            double took = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            longest = Math.Max(longest, took);
            return took;
        }
        void Until(Func<bool> done, string what)
        {
            for (int n = 0; !done(); n++)
            {
                if (n > 60 * 30) throw new TimeoutException(what + " did not happen in 30 s of frames");
                Frame();
            }
        }
        Button? ButtonAt(string path)
        {
            int slash = path.IndexOf('/');
            var root = world.Find("/" + path[..slash]);
            return root?.Transform.Find(path[(slash + 1)..])?.Object.GetComponent<Button>();
        }
        // A press as the button's own click gives it (the pointer's way there is not what is timed).
        void Tap(string path)
        {
            Until(() => ButtonAt(path) is { IsInteractable: true }, "'" + path + "' to be pressable");
            ButtonAt(path)!.Press();
            Frame();
        }

        Tap("Canvas Menu/Tombol/Kampung");
        Until(() => world.Find("/Kampung")?.Transform.Find("Layar Kampung/par/ButtonHolder") is { ChildCount: > 0 }, "the village's stages");
        world.Find("/Kampung")!.Transform.Find("Layar Kampung/par/ButtonHolder")!.GetChild(0).Object.GetComponent<Button>()!.Press();
        Frame();
        Tap(Village + "/Kartu/Mulai");
        for (int i = 0; i < 60; i++) Frame();

        string menu = world.ActiveScene.Name;
        var fight = ButtonAt(Village + "/Pilih Ikan/Panel/Bertarung") ?? throw new InvalidOperationException("no \"Bertarung!\" button");
        Until(() => fight.IsInteractable, "\"Bertarung!\" to be pressable");
        long loadBegan = 0;
        world.SceneLoadBegan += _ => loadBegan = Stopwatch.GetTimestamp();
        long pressed = Stopwatch.GetTimestamp();
        longest = 0;
        fight.Press();
        // A real click runs inside a frame: the press's own work (the loading screen's build, the
        // launcher's start) counts in the frame after it.
        double pressWork = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;
        longest = Math.Max(longest, pressWork + Frame());
        Until(() => world.ActiveScene.Name != menu, "the arena");
        Frame(); // the first frame drawn with the arena's objects started
        double shown = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;
        double fromLoad = Stopwatch.GetElapsedTime(loadBegan).TotalMilliseconds;
        double longestLoading = longest;
        Until(() => GameManager.instance is { player: not null, enemy: not null }, "both fish in the arena");
        Frame();
        double fighters = Stopwatch.GetElapsedTime(pressed).TotalMilliseconds;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("scene change arena " + shown.ToString("0", c) + ", from load " + fromLoad.ToString("0", c)
                          + ", longest frame " + longestLoading.ToString("0", c) + ", both fish " + fighters.ToString("0", c));
        var (median, worst) = SaveCost(world);
        Console.WriteLine("save of 1000 entries median " + median.ToString("0.00", c) + ", worst " + worst.ToString("0.00", c));
        return 0;
    }

    /// <summary>
    /// The main thread's time for a save of a 1,000-entry inventory through the game's own store,
    /// as the bag's saves write it: the median and the worst of 15, after 3 untimed.
    /// </summary>
    private static (double Median, double Worst) SaveCost(World world)
    {
        var entries = new List<Gillbrawl.Game.Data.TavoItemSaveData>(1000);
        for (int i = 0; i < 1000; i++)
        {
            var entry = new Gillbrawl.Game.Data.TavoItemSaveData { ID = "Azimat:" + (i % 40), Name = "Azimat " + i, RegisterID = 100000 + i, Description = "An amulet of the bag, number " + i };
            entry.Modifer.Add(new Gillbrawl.Game.Data.Attributes { Name = "Level", Quantity = i % 30 });
            entry.Modifer.Add(new Gillbrawl.Game.Data.Attributes { Name = "Exp", Quantity = i * 3 });
            entry.Modifer.Add(new Gillbrawl.Game.Data.Attributes { Name = "Equip", Quantity = i % 2 });
            entries.Add(entry);
        }
        var store = Gillbrawl.Game.Data.GameFiles.Store(world);
        var times = new List<double>();
        for (int i = 0; i < 18; i++)
        {
            entries[i % entries.Count].Modifer[0].Quantity += 1; // a changed bag, as a real save has
            long began = Stopwatch.GetTimestamp();
            store.Save(Gillbrawl.Game.Data.TavoInventory.FileName, entries, "Saved");
            double took = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            if (i >= 3) times.Add(took);
        }
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }
}
