using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Gillbrawl.SceneShot;
using Gillbrawl.Desktop.Scripting;
using Raylib_cs;
using Xunit.Abstractions;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// A stage played in the real window as a player plays it: the village, stage 1, "Mulai", the
/// preselected fish, "Bertarung!", the loading screen, a fight won on the keys, the results,
/// "Kembali", and the menu again with the stage booked. Every tap is a pointer press on the
/// button's middle through the host's input; frames are counted, never timed. Each step's screen
/// is written to <see cref="ShotFolder"/>.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BattleRoadWindowTests : IDisposable
{
    /// <summary>Where the screens are written (kept after the run, to look at).</summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "gillbrawl-battle-road");

    private const int PerSecond = 50;
    private const long Frame = FrameTime.TicksPerSecond / PerSecond;
    private const string Village = "Kampung/Layar Kampung";

    private readonly ITestOutputHelper _out;
    private readonly string _saves = BattleLaunch.NewDataFolder();
    private readonly Engine.Input.ScriptedInput _input = new();
    private DesktopHost? _host;
    private int _shots;

    public BattleRoadWindowTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _host?.Dispose();
        BattleLaunch.DeleteDataFolder(_saves);
    }

    private World World => _host!.Engine.World;

    private void Start()
    {
        // Set up as the game's own start does, on a fresh data folder.
        string content = DesktopContent.ContentFolder();
        var scenes = DesktopContent.CreateSceneSource(content);
        _host = new DesktopHost(new DesktopHostOptions
        {
            // Three quarters of the usual window: the picture is drawn in software under Xvfb, and
            // fewer pixels keep the few thousand frames of the run quick on a busy machine.
            Width = 960,
            Height = 540,
            TargetFrameRate = 0,
            Audio = false,
            DataFolder = _saves,
            ContentFolder = content,
            SceneSource = scenes,
            Clock = new SetClock(new DateTime(2026, 3, 10, 12, 0, 0)),
            Random = new GameRandom(7),
            Input = _input,
        });
        DesktopContent.ConfigureWorld(World, scenes);
        Assert.True(_host.LoadScene(DesktopContent.FirstScene));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host!.Step(Frame);
    }

    private int Until(Func<bool> done, float seconds, string what)
    {
        int n = 0;
        for (; n < seconds * PerSecond && !done(); n++) _host!.Step(Frame);
        Assert.True(done(), what + " did not happen within " + seconds + " s of frames");
        return n;
    }

    // The first segment names a root object, the rest a path below it, as the screenshot runner's scripts do.
    private SceneObject Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = World.Find("/" + (slash < 0 ? path : path[..slash]));
        var found = slash < 0 ? root : root?.Transform.Find(path[(slash + 1)..])?.Object;
        Assert.True(found != null, "no object at '" + path + "'");
        return found!;
    }

    /// <summary>A tap on the middle of the button: pressed for a frame, released the next.</summary>
    private void Tap(string path)
    {
        var button = Find(path).GetComponent<Button>();
        Assert.True(button != null && button.IsInteractable, "'" + path + "' is no button that can be pressed now");
        var box = button!.GetComponent<RectTransform>()!.ScreenRect;
        var middle = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        _input.PointerDown(middle);
        _host!.Step(Frame);
        _input.PointerUp(middle);
        _host.Step(Frame);
    }

    private Pixels Shot(string name)
    {
        _host!.Draw.CaptureNextFrame();
        _host.Step(Frame);
        Assert.True(_host.Draw.TakeCapture(out var image));
        try
        {
            Directory.CreateDirectory(ShotFolder);
            _shots++;
            Assert.True(Raylib.ExportImage(image, Path.Combine(ShotFolder, _shots.ToString("00") + "-" + name + ".png")));
            return Pixels.FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Orange(Color c) => c.R > 200 && c.G > 130 && c.G < 200 && c.B < 100;

    private static int Count(string id) => TavoInventory.instance!.GetCountOfItem(id);

    private static float Experience(TavoItemSaveData fish) => fish.SearchVariableFloat(GameManager.ExperienceName);

    [SkippableFact]
    public void A_stage_won_in_the_window_is_booked_once_back_in_the_menu()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var log = Engine.Logging.Log.Capture();
        Start();
        Frames(10);
        Shot("menu");

        Tap("Canvas Menu/Tombol/Kampung");
        Frames(PerSecond + 10); // the village title comes a second after the screen opens
        var menu = BattleKampung.instance!;
        Assert.Equal("5/5", menu.Hak!.Content);
        Shot("village");
        Tap(Village + "/par/ButtonHolder/StageButton");
        Frames(5);
        Shot("stage-card");
        Tap(Village + "/Kartu/Mulai");
        Frames(PerSecond);
        var panel = Find(Village + "/Pilih Ikan").GetComponent<BattleSelection>()!;
        Assert.Equal("Cupang:Plakat", panel.selected?.ID);
        Shot("prefight");

        var fish = TavoInventory.instance!.ItemOnInventory.Single(e => e.ID == "Cupang:Plakat");
        float experience = Experience(fish);
        int coins = Count("Duit:Koin"), pellets = Count("Pakan:Pelet");
        var stage = menu.Perdandingan[0].battle[0].battle!;
        Assert.False(menu.Perdandingan[0].battle[0].Completed);
        Assert.False(menu.BattleBut[1].tombol!.Interactable);

        Tap(Village + "/Pilih Ikan/Panel/Bertarung");
        Assert.Equal(4, menu.Hakku);
        // The loading screen: shot once its bar is about half way.
        var bar = World.FindFirst<LoadingScreen>()!.Prog!;
        var values = new List<float>();
        Pixels? loading = null;
        float shown = 0f;
        var track = default(Engine.Backends.RectF);
        Until(() =>
        {
            if (bar.IsAlive())
            {
                values.Add(bar.Value);
                if (loading == null && bar.Value >= 0.4f && bar.Value < 1f)
                {
                    loading = Shot("loading");
                    // The picture shows the bar as the frame it was taken in left it.
                    shown = bar.Value;
                    track = bar.GetComponent<RectTransform>()!.ScreenRect;
                }
            }
            return World.ActiveScene.Name == "Arena Kampung";
        }, 10f, "the arena's load");
        _out.WriteLine("loading bar: " + string.Join(" ", values.Distinct()) + "; shot at " + shown);
        Assert.True(loading != null, "the bar never stood between 0.4 and 1");
        // On screen: the orange fill up to the bar's value, the dark track beyond it.
        int middle = (int)(track.Y + track.Height / 2), left = (int)track.X, width = (int)track.Width;
        int fillEnd = left + (int)(width * (shown - 0.08f));
        Assert.True(loading.Share(left + 6, middle - 3, fillEnd - left - 6, 6, Orange) > 0.9, "no fill up to " + shown + " of the bar");
        int emptyFrom = left + (int)(width * (shown + 0.08f));
        if (emptyFrom < left + width - 8)
            Assert.True(loading.Share(emptyFrom, middle - 3, left + width - 8 - emptyFrom, 6, Orange) < 0.05, "the bar is filled past " + shown);

        var gm = World.FindFirst<GameManager>()!;
        var fighter = new KeyFighter(_input);
        Until(() => gm.RoundStarted, 10f, "the round's start");
        int fought = 0;
        Until(() =>
        {
            fighter.Frame();
            if (++fought == 8 * PerSecond) Shot("fight");
            return gm.RoundWinned;
        }, 120f, "a decided round");
        fighter.Stop();
        _out.WriteLine("round decided at " + gm.Waktu + " s of battle clock, " + fought + " frames fought");
        Assert.True(gm.RoundPlayerSideWin, "the fish on the keys lost the round at " + gm.Waktu + " s");
        Assert.True(fighter.Fought);
        Frames(PerSecond / 2);
        Shot("won");
        Until(() => gm.RewardPanel!.ActiveInHierarchy, 8f, "the results panel");
        Frames(PerSecond);
        Shot("results");

        // Not before the menu: nothing is booked in the arena.
        Assert.Equal((coins, pellets), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        Tap("GameManager/HUD/Results/Kembali");
        Until(() => World.ActiveScene.Name == BattleSession.MenuScene, 10f, "the way back to the menu");
        Frames(5);

        menu = BattleKampung.instance!;
        Assert.True(menu.Perdandingan[0].battle[0].Completed);
        Assert.Equal((coins + 300, pellets + 2), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        fish = TavoInventory.instance!.ItemOnInventory.Single(e => e.ID == "Cupang:Plakat");
        Assert.Equal(experience + stage.ExperienceOfWin, Experience(fish));
        Assert.Equal(4, menu.Hakku);
        Assert.Equal(menu.ToTalTime + 10, menu.NextHakReload, 1f);

        Tap("Canvas Menu/Tombol/Kampung");
        Frames(PerSecond + 10);
        Assert.Equal("4/5", menu.Hak!.Content);
        Assert.True(menu.BattleBut[1].tombol!.Interactable);
        Shot("menu-after");

        // Ten seconds on: booked once, the carrier gone.
        Frames(10 * PerSecond);
        Assert.Null(World.FindFirst<BattleSession>());
        Assert.Equal((coins + 300, pellets + 2), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        Assert.Equal(experience + stage.ExperienceOfWin, Experience(fish));

        // What a restart would read.
        var store = new SaveStore(_saves);
        Assert.True(store.TryLoad<float[]>(BattleKampung.FileName, out var stamina));
        Assert.Equal(4f, stamina[1]);
        Assert.True(store.TryLoad<List<KampungTeramankan>>(AmankanKampung.FileName, out var progress));
        Assert.Contains(progress, p => p.Root == menu.Perdandingan[0].Name && p.Level == 0 && p.Completed);
        Assert.True(store.TryLoad<List<TavoItemSaveData>>(TavoInventory.FileName, out var saved));
        Assert.Equal(coins + 300, saved.Where(e => e.ID == "Duit:Koin").Sum(e => e.Count));
        Assert.Equal(experience + stage.ExperienceOfWin, Experience(saved.Single(e => e.ID == "Cupang:Plakat")));
        Assert.True(store.TryLoad<Batel>(FightBaten.FileName, out var team));
        Assert.Equal("Cupang:Plakat", team.CupangName!.ID);

        _out.WriteLine(_host!.FramesRun + " frames in " + _host.RealTimeRun.TotalSeconds + " s");

        // A restart reads it back: the same village, stamina, purse and experience.
        _host!.Dispose();
        Start();
        Frames(10);
        Tap("Canvas Menu/Tombol/Kampung");
        Frames(PerSecond + 10);
        menu = BattleKampung.instance!;
        Assert.True(menu.Perdandingan[0].battle[0].Completed);
        Assert.True(menu.BattleBut[1].tombol!.Interactable);
        Assert.Equal("4/5", menu.Hak!.Content);
        Assert.Equal((coins + 300, pellets + 2), (Count("Duit:Koin"), Count("Pakan:Pelet")));
        Assert.Equal(experience + stage.ExperienceOfWin, Experience(TavoInventory.instance!.ItemOnInventory.Single(e => e.ID == "Cupang:Plakat")));
        Shot("after-restart");

        // A first run has no files to read yet; anything else logged as an error is a fault on the road.
        var errors = log.Errors.Where(e => e != SaveStore.NoSaveDataText).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
