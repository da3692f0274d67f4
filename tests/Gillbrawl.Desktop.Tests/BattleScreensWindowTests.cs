/*
 * Drives the shipped arena through a real window with fixed frames of a fiftieth of a second, so
 * waits are counted in steps and not in real time. Start prepares a stage and team and loads the
 * scene, Fell ends a round with one huge hit, Press fires a button's click event, and Shot saves a
 * frame and returns its pixels. The tests chain these and then check what share of a rectangle has
 * a given colour. The rectangles are fixed window coordinates for the host's default size, so a
 * changed layout or window size moves them off their targets.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// The end of a battle, the pick screen and the pause menu in the real window, over the shipped
/// arena. The fish do not fight here: the test fells a fighter once the round runs. Each screen is
/// written as a PNG to <see cref="ShotFolder"/> and a few of its pixels are checked.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BattleScreensWindowTests : IDisposable
{
    /// <summary>Where the screens are written (kept after the run, to look at).</summary>
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "gillbrawl-battle-screens");

    private const long Frame = FrameTime.TicksPerSecond / 50;
    private readonly string _saves = BattleLaunch.NewDataFolder();
    private DesktopHost? _host;

    public void Dispose()
    {
        // The host goes first because it works on the folder deleted next. It is still null when a
        // test was skipped, since the skip comes before Start.
        _host?.Dispose();
        BattleLaunch.DeleteDataFolder(_saves);
    }

    private World World => _host!.Engine.World;
    /// <summary>
    /// Looked up on each use, so it follows the scene that is loaded now and does not hold on to a
    /// manager from an earlier one.
    /// </summary>
    private GameManager Gm => World.FindFirst<GameManager>()!;

    private void Start(string stage, string team)
    {
        var library = (ContentLibrary)DesktopContent.CreateSceneSource(ContentLibrary.FindContentFolder());
        _host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, DataFolder = _saves, SceneSource = library });
        library.ConfigureWorld(World);
        Assert.True(BattleLaunch.TryTake(new List<string> { "--stage", stage, "--team", team }, out var launch, out var error), error);
        // Begin needs the configured world and must run before LoadScene: it writes the save
        // files, places the stage's carrier in the world and names the scene to load.
        Assert.True(BattleLaunch.Begin(launch, World, library, _saves, out var first));
        Assert.True(_host.LoadScene(first));
    }

    private void Seconds(float seconds)
    {
        // Rounded before the cast, so that a product just below a whole number does not lose a
        // frame: 1.2 seconds is 60 steps.
        for (int n = 0; n < (int)MathF.Round(seconds * 50); n++) _host!.Step(Frame);
    }

    private void Until(Func<bool> done, float seconds)
    {
        // The condition is tested before each step, so nothing runs if it already holds; a limit
        // of 1 second allows at most 50 steps.
        for (int n = 0; n < seconds * 50 && !done(); n++) _host!.Step(Frame);
        Assert.True(done());
    }

    private void Fell(bool enemy)
    {
        var gm = Gm;
        // After an earlier round the manager may still refer to a fish that is on its way out, so
        // both fighters must be live before one is struck.
        Until(() => gm.RoundStarted && !gm.RoundWinned && Live(gm.player) && Live(gm.enemy), 12f);
        Seconds(0.1f);
        CharaBaseBehaviour loser = enemy ? gm.enemy! : gm.player!;
        // Far more than a fighter's health, so a single hit decides the round.
        loser.hp!.TakeDamage(1e7f, null);
        Until(() => gm.RoundWinned, 1f);
    }

    /// <summary>
    /// An object can be marked for destruction and still count as alive, so both are checked. Null
    /// is accepted, as a side may have no fish yet.
    /// </summary>
    private static bool Live(EngineObject? o) => o.IsAlive() && !o.DestroyRequested;

    private Pixels Shot(string name)
    {
        // The capture is requested first and filled by the step that follows, so every shot also
        // moves the game on by one frame.
        _host!.Draw.CaptureNextFrame();
        _host.Step(Frame);
        Assert.True(_host.Draw.TakeCapture(out var image));
        try
        {
            Directory.CreateDirectory(ShotFolder);
            Assert.True(Raylib.ExportImage(image, Path.Combine(ShotFolder, name + ".png")));
            return Pixels.FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Invokes the click event directly, with no pointer involved, so where the button lies on
    /// screen plays no part.
    /// </summary>
    private void Press(string name) => World.Find(name)!.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>
    /// Light and warm: red may not fall below blue, so (240, 225, 190) passes and a bluish white
    /// such as (230, 235, 250) does not.
    /// </summary>
    private static bool Paper(Color c) => c.R > 225 && c.G > 200 && c.B > 160 && c.R >= c.B;

    [SkippableFact]
    public void A_won_stage_shows_the_banner_then_the_results_panel_with_its_cards()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        Start("KampungUji_1", "Cupang:Plakat");
        Fell(enemy: true);
        Seconds(0.5f);
        var banner = Shot("banner-menang");
        Assert.Equal("Menang!", Gm.WinPanel!.GetComponentInChildren<Text>()!.Content);
        // The water-glass ribbon across the middle, its cream text on it.
        Assert.True(banner.Share(300, 220, 680, 40, c => c.B > c.R + 20) > 0.6, "no water-glass ribbon above the middle");
        // Letters cover little of their box, hence the low bar: 0.04 of 320 by 110 pixels is about
        // 1,400.
        Assert.True(banner.Share(480, 230, 320, 110, c => c.R > 230 && c.G > 220 && c.B > 190) > 0.04, "no cream banner text");

        Seconds(5f);
        var results = Shot("results-stage-1");
        Assert.True(Gm.RewardPanel!.ActiveSelf);
        Assert.True(results.Share(240, 560, 150, 50, Paper) > 0.9, "no paper at the bottom left of the results panel");
        // Three cards (two rewards and the experience card) in a centred row; the coin icon is a stack of gold coins.
        Assert.True(results.Share(455, 205, 70, 70, c => c.R > 200 && c.G > 140 && c.B < 110) > 0.08, "no gold coins on the first card");
        Assert.True(results.Share(725, 205, 70, 70, c => c.G > 150 && c.B > 130 && c.R < 120) > 0.05, "no teal arrow on the experience card");
    }

    [SkippableFact]
    public void After_a_lost_team_round_the_pick_screen_marks_the_fallen_fish()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        Start("KampungUji_3", "Cupang:Plakat,Cupang:Halfmoon,Cupang:Naga");
        Seconds(2.5f);
        Press("Pilih Ikan");
        _host!.Step(Frame);
        var copier = World.Find("Pilih Ikan")!.GetComponent<TemplateCopier>()!;
        // Chooses the first card by its index and confirms with the button of the copy just
        // opened, so the fish that falls next is the one on card 1.
        copier.Last!.GetComponentInChildren<PemilihanKartu>()!.PilihKartu(0);
        copier.Last.FindChild("Screen/Pilih")!.GetComponent<Button>()!.onClick.Invoke();
        Fell(enemy: false);
        // Waits for the versus screen with the won flag cleared again, which means the lost round
        // is over and the next pick can be made.
        Until(() => Gm.VERSUS3!.ActiveSelf && !Gm.RoundWinned, 2f);
        Seconds(1.2f);
        Press("Pilih Ikan");
        Seconds(0.1f);
        var pick = Shot("pick-after-loss");
        // Last is read again after the second press, so the check looks at the screen open now.
        Assert.True(copier.Last!.FindChild("Screen/Outline 1/Shade")!.ActiveSelf);
        // Card 1 greyed under its shade, card 2 bright paper below its picture band.
        Assert.True(pick.Share(300, 352, 30, 18, c => c.R < 140 && Math.Abs(c.R - c.G) < 20 && c.B - c.R < 35) > 0.8, "the fallen card is not greyed");
        Assert.True(pick.Share(555, 352, 30, 18, Paper) > 0.8, "the living card is not paper");
    }

    [SkippableFact]
    public void The_pause_menu_asks_before_surrendering()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        Start("KampungUji_1", "Cupang:Plakat");
        Seconds(1.5f);
        Press("Pause Button");
        Assert.Equal(0f, World.Time.TimeScale);
        Press("Menyerah");
        // Time scale 0 stops game time but not the host's frames, so the question can still be
        // drawn and captured.
        var pause = Shot("pause-surrender");
        Assert.True(World.Find("Surrender")!.ActiveSelf);
        Assert.True(pause.Share(420, 250, 60, 40, Paper) > 0.9, "no paper of the surrender question");
        Press("Ya");
        _host!.Step(Frame);
        _host.Step(Frame);
        // The scale must be back at 1 by the time the menu is active, or the menu would start with
        // its game time stopped.
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal("Menu Awal", World.ActiveScene.Name);
    }
}
