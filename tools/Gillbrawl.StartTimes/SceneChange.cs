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
/// it. Prints one line of milliseconds from the press of "Bertarung!".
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
        return 0;
    }
}
