/*
 * Checks the screenshot runner from two sides: as a child process started through
 * SceneShotProcess, judged by exit code, error text and the PNG it leaves, and in process, by
 * calling SceneShotArgs and ScriptedInput directly. Picture tests read the PNG back through Pixels
 * and measure what share of a box has a given colour, so they tolerate small shifts in the drawing
 * but depend on the 1280 by 720 layout. Tests that need a picture skip themselves when TestDisplay
 * gives a reason, while the parsing, failure and headless tests run without a display. Files a
 * test writes go into its own temporary folder, which is removed when the test ends.
 */
using System.Diagnostics;
using Gillbrawl.SceneShot;
using Gillbrawl.Desktop.Scripting;
using Gillbrawl.Desktop;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Desktop.Tests.SceneShot;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so the window runs here do
/// not overlap.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneShotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a folder of its
    /// own and a PNG left by one test cannot satisfy another's File.Exists check.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-shot-test-" + Guid.NewGuid().ToString("N"));

    public SceneShotTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// At the runner's 60 frames a second, frame 150 falls at 2.5 s, which is after the title card
    /// has gone at 2.1 s. A lower frame count could catch the card instead of the menu.
    /// </summary>
    [SkippableFact]
    public void Menu_Awal_is_shot_in_the_real_window_and_is_not_blank()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string png = Path.Combine(_folder, "menu.png");
        // With Xvfb at hand the runner is shown no display, so it must bring up (and stop) its own.
        bool ownXvfb = TestDisplay.XvfbInstalled;
        // The ids must be taken before the run starts, because the check at the end only looks at
        // servers that are new since this snapshot.
        var xvfbBefore = XvfbIds();

        // Past the title card of the run's first menu (gone after 2.1 s).
        var run = SceneShotProcess.Run(withoutDisplay: ownXvfb, "Menu Awal", "150", png);

        // The exit code comes first, with the runner's own output as the message, so a failed run
        // explains itself instead of surfacing as a missing PNG.
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error + run.Output);
        Assert.Contains("wrote " + png, run.Output);
        var pixels = Pixels.FromFile(png);
        // The pixel boxes below are absolute positions in a 1280 by 720 picture, so a change of
        // size would make them all point at the wrong place.
        Assert.Equal((1280, 720), (pixels.Width, pixels.Height));
        Assert.True(pixels.DistinctColors() > 50, "only " + pixels.DistinctColors() + " colours: the picture is as good as blank");
        // The bottom of the menu is deep water; the top holds the cream title over the warm surface light.
        var corner = pixels[5, 714];
        Assert.True(corner.B > corner.R + 20, "the bottom corner is not the water of the menu: " + corner);
        // The box is 500 by 100 pixels, so 5% asks for more than 2,500 cream pixels: enough for
        // lettering, without requiring the title to fill the box.
        Assert.True(pixels.Share(390, 140, 500, 100, c => c.R > 230 && c.G > 220 && c.B > 190) > 0.05, "no title at the top of the screen");
        // When the runner was given an existing display it had no Xvfb of its own to stop, so
        // there is nothing to look for.
        if (ownXvfb) Assert.Empty(OrphanedXvfbSince(xvfbBefore));
    }

    private static HashSet<int> XvfbIds()
    {
        var ids = new HashSet<int>();
        foreach (var p in Process.GetProcessesByName("Xvfb")) ids.Add(p.Id);
        return ids;
    }

    // Other test runs on the machine may start an Xvfb of their own meanwhile; the runner's own one
    // would outlive it only as an orphan, handed to init once the runner has exited.
    private static List<int> OrphanedXvfbSince(HashSet<int> before)
    {
        var left = new List<int>();
        foreach (var p in Process.GetProcessesByName("Xvfb"))
        {
            // A server that was already running belongs to someone else, even if its parent is
            // init.
            if (before.Contains(p.Id)) continue;
            string stat;
            // The process can exit between the listing and this read. Its /proc entry is then
            // gone, which raises an IOException and means it was not left behind.
            try { stat = File.ReadAllText("/proc/" + p.Id + "/stat"); }
            catch (IOException) { continue; }
            // The parent id is the second field after the command name in parentheses.
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // For a stat of "812 (Xvfb) S 1 812", the text after the last parenthesis and its
            // space splits into "S", "1", "812", so rest[1] is the parent. Searching for the last
            // parenthesis keeps a command name that contains one from shifting the fields.
            if (rest.Length > 1 && rest[1] == "1") left.Add(p.Id);
        }
        return left;
    }

    /// <summary>
    /// Unlike the menu test, this run keeps the DISPLAY of the test process. Each fish is sampled
    /// in a small box on its body, where more than half of the pixels must carry the tint.
    /// </summary>
    [SkippableFact]
    public void The_engine_showcase_shows_its_fish_in_their_tints_and_the_hit_burst()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string png = Path.Combine(_folder, "showcase.png");
        var run = SceneShotProcess.Run(false, "EngineShowcase", "60", png);
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error + run.Output);
        var pixels = Pixels.FromFile(png);

        // One picture, three tints: the red fish as drawn, its hue-turned rival blue, the washed-out one grey.
        Assert.True(pixels.Share(360, 250, 90, 40, c => c.R > 150 && c.R > c.B + 80) > 0.5, "no red betta on the left");
        Assert.True(pixels.Share(860, 190, 80, 40, c => c.B > 150 && c.B > c.R + 80) > 0.5, "no blue betta on the right");
        // Grey means that red stays within 25 of both green and blue. The floor of 50 on red keeps
        // near-black pixels from counting as the washed-out fish.
        Assert.True(pixels.Share(705, 495, 60, 25, c => Math.Abs(c.R - c.B) < 25 && Math.Abs(c.R - c.G) < 25 && c.R > 50) > 0.5, "no grey betta below");
        // The sparks of the burst between the fighters are warm and bright over the teal water.
        Assert.True(pixels.Share(600, 180, 160, 150, c => c.R > 200 && c.G > 170 && c.R > c.B + 40) > 0.05, "no burst of sparks");
    }

    /// <summary>
    /// Two separate runs of the same battle are shot at frame 60, during the versus panel, and at
    /// frame 400, once the round is on. Comparing them shows that the panel both appears and goes
    /// away.
    /// </summary>
    [SkippableFact]
    public void A_battle_set_up_by_the_runner_shows_the_versus_panel_then_two_fish_under_the_HUD()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string intro = Path.Combine(_folder, "intro.png"), round = Path.Combine(_folder, "round.png");
        var battle = new[] { "--stage", "stages/KampungUji_1", "--team", "Cupang:Plakat" };
        // The battle options follow the three positional arguments, and both runs share them so
        // that they set up the same stage and team.
        Assert.Equal(0, SceneShotProcess.Run(false, new[] { "Arena Kampung", "60", intro }.Concat(battle).ToArray()).ExitCode);
        var run = SceneShotProcess.Run(false, new[] { "Arena Kampung", "400", round }.Concat(battle).ToArray());
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error + run.Output);

        var first = Pixels.FromFile(intro);
        Assert.True(first.Share(590, 205, 100, 55, c => c.R > 200 && c.G > 170 && c.B < 140) > 0.15, "no golden VS in the middle of the versus panel");
        var p = Pixels.FromFile(round);
        // The blue plakat on the left, the slate enemy to its right in open water (the enemy has swum in
        // at it since the round started). The enemy's hue is drawn anew each battle, but its body keeps
        // its dark, greyish shade, which the teal water never has.
        Assert.True(p.Share(380, 375, 110, 55, c => c.B > 180 && c.B > c.G + 50 && c.R < 90) > 0.1, "no blue plakat on the left");
        // The test takes the brightest channel below 110 and a spread between channels below 50. A
        // pixel of (60, 80, 90) passes with a spread of 30, while (20, 90, 100) fails with 80. The
        // box has 70,000 pixels, so 0.5% is 350 of them.
        Assert.True(p.Share(500, 330, 500, 140, c => Math.Max(c.R, Math.Max(c.G, c.B)) < 110 && Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 50) > 0.005, "no slate enemy on the right");
        // This is the same box and colour test as for the intro picture, now with an upper limit:
        // over 15% gold while the panel is up, under 2% once it is gone.
        Assert.True(p.Share(590, 205, 100, 55, c => c.R > 200 && c.G > 170 && c.B < 140) < 0.02, "the versus panel is still up");
        // Full bars: the player's green at the top left, the enemy's red at the top right.
        Assert.True(p.Share(200, 80, 300, 8, c => c.G > 150 && c.G > c.R + 40) > 0.5, "no full green bar at the top left");
        Assert.True(p.Share(780, 80, 300, 8, c => c.R > 180 && c.R > c.G + 60) > 0.5, "no full red bar at the top right");
    }

    /// <summary>
    /// Plays the script in process through the same argument parser and battle setup, then reads
    /// the outcome from GameManager instead of from pixels. At 60 frames a second, 3600 frames are
    /// one minute of game time.
    /// </summary>
    [Fact]
    public void The_shipped_win_script_chases_the_enemy_wins_stage_1_and_reaches_the_results_panel()
    {
        // The repository's copy: the one the README's command plays. Headless, at the runner's frame
        // length, clock and seed (a window run of 3600 frames takes minutes beside other tests).
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Gillbrawl.sln"))) root = root.Parent;
        // The loop climbs from the test output folder until it meets the solution file. It ends
        // with null at the top of the drive, so this fails when the tests run outside a checkout.
        Assert.NotNull(root);
        var script = Path.Combine(root!.FullName, "tools", "Gillbrawl.SceneShot", "inputs", "win.txt");
        // Arguments are evaluated left to right, so the out variable is already set when it is
        // passed as the failure message. The same pattern is used throughout these tests.
        Assert.True(SceneShotArgs.TryParse(new[] { "Arena Kampung", "3600", "r.png", "--stage", "stages/KampungUji_1", "--team", "Cupang:Plakat", "--input", script }, out var shot, out var error), error);

        var library = new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.FindContentFolder(), new Engine.Content.ContentTypes().Add(typeof(GameManager).Assembly));
        // The fixed seed, clock and frame length make the battle repeatable. The script's actions
        // are tied to frame numbers, so changing any of the three can change who wins.
        using var host = new Engine.Hosting.HeadlessHost(scenes: library, seed: 1, localNow: new DateTime(2026, 1, 1, 12, 0, 0), dataFolder: _folder,
            frameTicks: Engine.Time.FrameTime.TicksPerSecond / 60, contentFolder: library.ContentFolder);
        DesktopContent.ConfigureWorld(host.World, library);
        // The stage has to be prepared and carried into the world before the arena loads, and the
        // script is attached to the host's input before the first step.
        Assert.True(shot!.Battle!.TryPrepare(library, _folder, out var stage, out error), error);
        BattleLaunch.Carry(host.World, stage!);
        Assert.True(host.World.LoadSceneNow("Arena Kampung"));
        var input = shot.Input!.Into(host.Input);
        for (int frame = 1; frame <= shot.Frames; frame++)
        {
            // Script lines for a frame are applied before that frame is stepped, so the game sees
            // them in the same frame. Frames count from 1, as in the script.
            Assert.True(input.Run(host.World, frame, out error), error);
            host.Step();
        }

        var gm = GameManager.instance!;
        // Both flags are needed: a finished round and a win for the player's side. The message
        // prints both health bars to show how close a lost run came.
        Assert.True(gm.RoundWinned && gm.RoundPlayerSideWin, "not won: player " + gm.PlayerHealthBar!.FillAmount + ", enemy " + gm.EnemyHealthBar!.FillAmount);
        Assert.True(gm.RewardPanel!.ActiveInHierarchy, "no results panel by frame " + shot.Frames);
    }

    [SkippableFact]
    public void The_same_scene_and_frame_count_give_the_same_picture()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string a = Path.Combine(_folder, "a.png"), b = Path.Combine(_folder, "b.png");
        Assert.Equal(0, SceneShotProcess.Run(false, "Menu Awal", "3", a).ExitCode);
        Assert.Equal(0, SceneShotProcess.Run(false, "Menu Awal", "3", b).ExitCode);
        // The comparison covers whole files, so two separate processes must agree on every pixel
        // and also on the PNG encoding.
        Assert.Equal(File.ReadAllBytes(a), File.ReadAllBytes(b));
    }

    /// <summary>
    /// Has no skip, so it also runs on a machine without a display, where the missing scene must
    /// still be the one error reported.
    /// </summary>
    [Fact]
    public void A_scene_that_does_not_exist_fails_with_one_clear_line_and_no_picture()
    {
        string png = Path.Combine(_folder, "none.png");
        var run = SceneShotProcess.Run(false, "Menu Yang Tidak Ada", "3", png);
        Assert.Equal(1, run.ExitCode);
        // Removing empty entries drops the piece after the final line break, so Single really
        // means one line of text.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("scene 'Menu Yang Tidak Ada' does not exist", line);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void With_no_display_and_no_Xvfb_the_runner_says_so_and_exits_1()
    {
        string png = Path.Combine(_folder, "none.png");
        // An empty folder as PATH: no Xvfb to be found (the runner itself is started by its full path).
        string emptyPath = Path.Combine(_folder, "bin");
        Directory.CreateDirectory(emptyPath);
        var run = SceneShotProcess.RunWithPath(true, emptyPath, "Menu Awal", "3", png);
        Assert.Equal(1, run.ExitCode);
        // The whole error output is compared, apart from surrounding white space, so any extra
        // line, such as a stack trace, fails the test.
        Assert.Equal("SceneShot: " + Gillbrawl.Desktop.Platform.DisplayCheck.NoDisplay, run.Error.Trim());
        Assert.False(File.Exists(png));
    }

    /// <summary>
    /// The numeric cases sit on the edges: frames start at 1, so 0 is refused like a negative
    /// number, and timing from frame 31 of a 30-frame run would have nothing to time.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Menu Awal", "3" }, "expected 3 arguments")]
    [InlineData(new[] { "Menu Awal", "zero", "x.png" }, "frames must be a whole number")]
    [InlineData(new[] { "Menu Awal", "0", "x.png" }, "frames must be a whole number")]
    [InlineData(new[] { "Menu Awal", "-4", "x.png" }, "frames must be a whole number")]
    [InlineData(new[] { "Menu Awal", "3", "x.jpg" }, "must be a .png file")]
    [InlineData(new[] { " ", "3", "x.png" }, "scene name is empty")]
    [InlineData(new[] { "Menu Awal", "30", "x.png", "--timed" }, "--timed needs the first frame")]
    [InlineData(new[] { "Menu Awal", "30", "x.png", "--timed", "0" }, "--timed needs the first frame")]
    [InlineData(new[] { "Menu Awal", "30", "x.png", "--timed", "31" }, "starts after the last frame")]
    public void Wrong_arguments_are_refused_with_the_usage(string[] args, string reason)
    {
        Assert.False(SceneShotArgs.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
        Assert.Contains(SceneShotArgs.Usage, error);
    }

    [Fact]
    public void Wrong_arguments_exit_with_code_2_and_one_line()
    {
        var run = SceneShotProcess.Run(false, "Menu Awal", "many", Path.Combine(_folder, "x.png"));
        // Exit code 2 is for wrong arguments, while a run that starts with good arguments and then
        // fails ends with 1. Scripts can tell the two apart.
        Assert.Equal(2, run.ExitCode);
        Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_timed_shot_times_from_its_frame_and_an_untimed_one_times_nothing()
    {
        // The option sits between the scene and the frame count here, so it has to be taken out
        // with its value before the three positional arguments are counted.
        Assert.True(SceneShotArgs.TryParse(new[] { "Menu Awal", "--timed", "600", "1100", "m.png" }, out var shot, out var error), error);
        Assert.Equal(600, shot.TimedFrom);
        Assert.Equal(1100, shot.Frames);
        Assert.True(SceneShotArgs.TryParse(new[] { "Menu Awal", "1100", "m.png" }, out shot, out _));
        // Zero stands for no timing. It cannot clash with a real request, because the parser
        // refuses 0 as the first timed frame.
        Assert.Equal(0, shot.TimedFrom);
    }

    [Fact]
    public void Another_content_folder_is_taken_when_it_exists_and_refused_when_it_does_not()
    {
        Assert.True(SceneShotArgs.TryParse(new[] { "Menu Awal", "--content", _folder, "12", "m.png" }, out var shot, out var error), error);
        Assert.Equal(Path.GetFullPath(_folder), shot.Content);
        Assert.True(SceneShotArgs.TryParse(new[] { "Menu Awal", "12", "m.png" }, out shot, out _));
        Assert.Null(shot.Content);
        Assert.False(SceneShotArgs.TryParse(new[] { "Menu Awal", "12", "m.png", "--content", Path.Combine(_folder, "none") }, out _, out error));
        Assert.Contains("--content needs an existing folder", error);
    }

    /// <summary>
    /// The upper-case extension shows that .png is matched without regard to case, and the relative
    /// path is resolved against the current directory.
    /// </summary>
    [Fact]
    public void Good_arguments_give_a_full_output_path()
    {
        Assert.True(SceneShotArgs.TryParse(new[] { "Menu Awal", "12", "shots/m.PNG" }, out var shot, out _));
        Assert.Equal(("Menu Awal", 12), (shot.Scene, shot.Frames));
        Assert.Equal(Path.GetFullPath("shots/m.PNG"), shot.Output);
    }

    [Theory]
    [InlineData("five click Canvas Menu/Tombol/Kampung", "input.txt:1: expected '<frame> <action> ...'")]
    [InlineData("0 click Canvas Menu/Tombol/Kampung", "input.txt:1: expected '<frame> <action> ...'")]
    [InlineData("# a comment\n\n3 click", "input.txt:3: click needs an object path")]
    [InlineData("3 swim Canvas Menu", "input.txt:1: unknown action 'swim'")]
    [InlineData("3 press Canvas Menu", "input.txt:1: press needs a key")]
    [InlineData("3 tap 7", "input.txt:1: tap needs a key")]
    [InlineData("3 release Gamepad.Middle", "input.txt:1: release needs a key")]
    [InlineData("3 hold J", "input.txt:1: hold needs a key or gamepad button and a number of frames")]
    [InlineData("3 hold J 0", "input.txt:1: hold needs a key or gamepad button and a number of frames")]
    [InlineData("3 stick 1.5 0", "input.txt:1: stick needs two numbers from -1 to 1")]
    [InlineData("3 pad off", "input.txt:1: pad needs two numbers from -1 to 1")]
    [InlineData("3 touch", "input.txt:1: touch needs an object path")]
    [InlineData("3 fight", "input.txt:1: fight needs a number of frames from 1")]
    [InlineData("3 fight 0", "input.txt:1: fight needs a number of frames from 1")]
    [InlineData("3 chase", "input.txt:1: chase needs 'on' or 'off'")]
    [InlineData("3 chase yes", "input.txt:1: chase needs 'on' or 'off'")]
    [InlineData("3 locale", "input.txt:1: locale needs a locale code")]
    public void Bad_input_lines_are_refused_naming_the_line(string text, string reason)
    {
        Assert.False(ScriptedInput.TryParse(text.Split('\n'), "input.txt", out _, out var error));
        Assert.StartsWith(reason, error);
    }

    [Fact]
    public void Input_lines_are_read_in_frame_order_with_spaces_kept_in_object_names()
    {
        string file = Path.Combine(_folder, "input.txt");
        File.WriteAllLines(file, new[] { "# two taps", "20 click Kampung/Layar Kampung/Kartu/Mulai", "5  click  Canvas Menu/Tombol/Kampung" });
        Assert.True(SceneShotArgs.TryParse(new[] { "Menu Awal", "--input", file, "30", "m.png" }, out var shot, out var error), error);
        // The file lists frame 20 before frame 5, yet the actions come out sorted. Doubled spaces
        // between fields are skipped, while the single ones inside "Layar Kampung" stay part of
        // the path.
        Assert.Equal(new[] { (5, "Canvas Menu/Tombol/Kampung"), (20, "Kampung/Layar Kampung/Kartu/Mulai") },
            shot.Input!.Actions.Select(a => (a.Frame, a.Argument)));
        Assert.False(SceneShotArgs.TryParse(new[] { "Menu Awal", "30", "m.png", "--input", Path.Combine(_folder, "none.txt") }, out _, out error));
        Assert.Contains("cannot read the input file", error);
    }

    /// <summary>
    /// Steps the script through eight frames and writes what the devices report as a short string
    /// per frame. In frame 4, J is in its last held frame, K is up again, West has just gone down
    /// and the stick is at 0.5, which gives "J-W0.5".
    /// </summary>
    [Fact]
    public void Scripted_keys_holds_taps_buttons_and_the_gamepad_stick_reach_the_devices_on_their_frames()
    {
        Assert.True(ScriptedInput.TryParse(new[]
        {
            "2 hold J 3", "3 tap K", "4 press Gamepad.West", "6 release gamepad.west", "4 pad 0.5 -1", "7 pad 0 0",
        }, "input.txt", out var input, out var error), error);
        using var host = new Engine.Hosting.HeadlessHost();
        var frame = new Engine.Backends.InputFrame();
        var seen = new List<string>();
        for (int i = 1; i <= 8; i++)
        {
            Assert.True(input!.Run(host.World, i, out error), error);
            input.Source.Poll(frame);
            // The invariant culture keeps 0.5 from being written as "0,5" on a machine with a
            // decimal comma.
            seen.Add((frame.Keys[(int)Engine.Input.Key.J] ? "J" : "-") + (frame.Keys[(int)Engine.Input.Key.K] ? "K" : "-")
                     + (frame.GamepadButtons[(int)Engine.Input.GamepadButton.West] ? "W" : "-") + frame.LeftStick.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // J held frames 2..4, K for frame 3 only, West 4..5, the stick from 4 to 6.
        Assert.Equal(new[] { "---0", "J--0", "JK-0", "J-W0.5", "--W0.5", "---0.5", "---0", "---0" }, seen);
    }

    [Fact]
    public void A_stick_line_without_a_battle_fails_the_run_naming_the_line()
    {
        Assert.True(ScriptedInput.TryParse(new[] { "2 stick 1 0" }, "input.txt", out var input, out var error), error);
        using var host = new Engine.Hosting.HeadlessHost();
        // Frame 1 succeeds because the stick line is not due yet. The missing battle is only
        // noticed when the line is played, not when it is parsed.
        Assert.True(input!.Run(host.World, 1, out error), error);
        Assert.False(input.Run(host.World, 2, out error));
        Assert.Equal("input line 1 (frame 2): no movement stick under the battle controller", error);
    }

    [SkippableFact]
    public void A_scripted_tap_opens_the_village_screen_and_a_missing_button_fails_the_run()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string input = Path.Combine(_folder, "open.txt"), png = Path.Combine(_folder, "village.png");
        File.WriteAllLines(input, new[] { "3 click Canvas Menu/Tombol/Kampung" });
        var run = SceneShotProcess.Run(false, "Menu Awal", "10", png, "--input", input);
        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        var pixels = Pixels.FromFile(png);
        // The stage panel's cream paper fills the middle of the screen, where the home screen is water and buttons.
        Assert.True(pixels.Share(400, 300, 400, 200, c => c.R > 235 && c.G > 225 && c.B > 190) > 0.8, "no stage panel in the middle");

        // The same file is overwritten with a well-formed line whose target does not exist, so the
        // failure comes from playing it at frame 3 and stops the run before a picture is written.
        File.WriteAllLines(input, new[] { "3 click Canvas Menu/Tombol/Tidak Ada" });
        var failed = SceneShotProcess.Run(false, "Menu Awal", "10", Path.Combine(_folder, "none.png"), "--input", input);
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("input line 1 (frame 3): no object at 'Canvas Menu/Tombol/Tidak Ada'", failed.Error);
        Assert.False(File.Exists(Path.Combine(_folder, "none.png")));
    }
}
