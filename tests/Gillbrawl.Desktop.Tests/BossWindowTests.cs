/*
 * Opens the shipped menu in a real window and checks two things: one tap on the boss plate selects
 * the day's boss, and a won boss pays out a reward panel. Each test builds its own host over a new
 * save folder, loads the scene, and then moves time on only by stepping fixed frames. Game state
 * is read through static instances such as DailyMission.dm and NextScene.ns, so they are used only
 * after the scene has loaded. xUnit makes a new instance for each test and calls Dispose after it.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// The boss of the day on the shipped "Menu Awal" in the real window: a pointer tap on its plate,
/// and a won Ratu Karang booked, whose reward is a bundle, so its panel opens over the menu (the
/// screen is written to <see cref="BattleScreensWindowTests.ShotFolder"/> as "boss-bundle.png").
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BossWindowTests : IDisposable
{
    /// <summary>
    /// A fiftieth of a second, which must match the factor of 50 in Seconds.
    /// </summary>
    private const long Frame = FrameTime.TicksPerSecond / 50;
    private readonly string _saves = BattleLaunch.NewDataFolder();
    private DesktopHost? _host;

    /// <summary>
    /// The host goes first because it was given this folder for its data. It is still null when a
    /// test was skipped.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        BattleLaunch.DeleteDataFolder(_saves);
    }

    /// <summary>
    /// Rounds before the cast, since the cast alone would cut a product just under a whole number:
    /// 0.2 s gives 10 frames and 1.5 s gives 75.
    /// </summary>
    private void Seconds(float seconds)
    {
        for (int n = 0; n < (int)MathF.Round(seconds * 50); n++) _host!.Step(Frame);
    }

    [SkippableFact]
    public void The_first_pointer_tap_on_the_boss_plate_shows_its_card()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var input = new Engine.Input.ScriptedInput();
        var content = DesktopContent.ContentFolder();
        var scenes = DesktopContent.CreateSceneSource(content);
        _host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, DataFolder = _saves, ContentFolder = content, SceneSource = scenes, Input = input });
        DesktopContent.ConfigureWorld(_host.Engine.World, scenes);
        Assert.True(_host.LoadScene(DesktopContent.FirstScene));
        var world = _host.Engine.World;
        Seconds(0.2f);

        // Press and release each get a frame of their own, so the engine sees both changes. The
        // rectangle is read at the call, so the target must already be laid out.
        void Tap(Engine.Scenes.SceneObject target)
        {
            var box = target.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            var middle = new System.Numerics.Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            input.PointerDown(middle);
            _host!.Step(Frame);
            input.PointerUp(middle);
            _host.Step(Frame);
        }

        Tap(world.Find("/Canvas Menu")!.Transform.Find("Tombol/Kampung")!.Object);
        Seconds(2f);
        var plate = world.Find("/Kampung")!.Transform.Find("Layar Kampung/KampungHolder/BossButton")!.Object;
        Tap(plate);
        Seconds(0.2f);
        var menu = BattleKampung.instance!;
        Assert.Same(DailyMission.dm!.des!.iniapa, menu.SelectedAct);
        Assert.Equal(DailyMission.dm.BossOnHisDay!.Name, menu.Level!.Content);
    }

    [SkippableFact]
    public void A_won_Ratu_Karang_opens_her_bundle_panel_over_the_menu()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var content = ContentLibrary.FindContentFolder();
        var library = (ContentLibrary)DesktopContent.CreateSceneSource(content);
        _host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, DataFolder = _saves, ContentFolder = content, SceneSource = library });
        DesktopContent.ConfigureWorld(_host.Engine.World, library);
        Assert.True(_host.LoadScene("Menu Awal"));
        Seconds(1.5f);
        var world = _host.Engine.World;

        // Ratu Karang as the day's boss on the plate's slot, won: the result carrier books her
        // first-win reward, the bundle.
        var daily = DailyMission.dm!;
        var slot = daily.des!.iniapa!;
        var queen = daily.RandomBoss.Single(s => s.Name == "Ratu Karang");
        slot.battle = BattleDataSerialized.Serialize(queen).CreateFromThis(daily.enem);
        slot.battle.IsDaily = true;
        NextScene.ns!.kampung = slot;
        var carrier = world.Create("BattleSession").AddComponent<BattleSession>();
        carrier.RewardWinFirst = queen.RewardWinFirst.ToArray();
        carrier.Won = true;
        var inventory = TavoInventory.instance!;
        // Counted before the frames that book the win, so the check below measures the gain of 20
        // and not a total.
        int gems = inventory.GetCountOfItem("Duit:Permata");
        Seconds(1f);

        var panel = world.FindFirst<RewardPanel>()!;
        Assert.True(panel.Object.ActiveInHierarchy);
        Assert.Equal(2, panel.RewardHold!.Children.Count);
        Assert.Equal(gems + 20, inventory.GetCountOfItem("Duit:Permata"));
        Assert.False(slot.Completed);

        // The capture has to be asked for before the frame that it should hold, and is taken after
        // that step.
        _host.Draw.CaptureNextFrame();
        _host.Step(Frame);
        Assert.True(_host.Draw.TakeCapture(out var image));
        try
        {
            Directory.CreateDirectory(BattleScreensWindowTests.ShotFolder);
            Assert.True(Raylib.ExportImage(image, Path.Combine(BattleScreensWindowTests.ShotFolder, "boss-bundle.png")));
            var shot = Pixels.FromImage(image);
            // The panel's paper left of its two cards, and the cards' teal tops in the middle.
            Assert.True(shot.Share(340, 300, 140, 100, c => c.R > 225 && c.G > 200 && c.B > 160) > 0.9, "no paper panel left of the middle");
            // The area runs from 520 to 760, centred on 640, the middle of a window 1280 wide.
            Assert.True(shot.Share(520, 290, 240, 60, c => c.B > c.R + 40) > 0.4, "no cards in the middle of the panel");
        }
        finally
        {
            // The pixels lie outside the garbage collector's reach, so they are freed here even
            // when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
