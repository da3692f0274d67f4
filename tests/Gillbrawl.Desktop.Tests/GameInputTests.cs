/*
 * Runs the built game as its own process through GameProcess and tests its --input option from
 * outside. The first class passes refused command lines without a display and looks at the exit
 * code, the single error line and the absence of a data folder. The second needs a real display:
 * it writes a script of frame, verb and object path, lets the game play it to its quit button,
 * then decodes the settings file left behind. Each class works under its own temp root, which
 * doubles as working folder or data home.
 */
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Desktop.Tests;

/// <summary>The game's own <c>--input</c>: a script read before anything starts, or one clear line and exit 2.</summary>
public sealed class GameInputOptionTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gillbrawl-input-" + Guid.NewGuid().ToString("N"));

    public GameInputOptionTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // arguments (a file "bad.txt" holding a bad second line sits in the folder), the line expected
    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--input" }, "Gillbrawl: --input needs a file; usage: Gillbrawl" },
        { new[] { "--input", "none.txt" }, "Gillbrawl: cannot read the input file 'none.txt'" },
        { new[] { "--input", "bad.txt" }, "Gillbrawl: bad.txt:2: unknown action 'swim'" },
        { new[] { "--input", "bad.txt", "--stray" }, "Gillbrawl: bad.txt:2: unknown action 'swim'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_missing_or_bad_script_stops_the_start_with_one_line_naming_it(string[] args, string expected)
    {
        // Written for all rows, also those that never name it. The first line is valid, so
        // "bad.txt:2" in the message shows that lines are counted from one.
        File.WriteAllLines(Path.Combine(_root, "bad.txt"), new[] { "5 click Canvas Menu/Tombol/Kampung", "9 swim Canvas Menu" });
        // Starting in _root lets the bare name "bad.txt" resolve, and the message repeats it as
        // typed. The data home is a subfolder nobody has created, so finding it afterwards would
        // mean the game had started.
        var run = GameProcess.RunIn(_root, Path.Combine(_root, "data"), display: null, args);

        Assert.Equal(2, run.ExitCode);
        // Exactly one line, also for the row with both a bad script and a stray option: the
        // script's error is the one reported.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith(expected, line);
        // Nothing was started: no data folder, no log.
        Assert.False(Directory.Exists(Path.Combine(_root, "data")));
    }

    [Fact]
    public void A_good_script_with_an_unknown_option_beside_it_gets_the_usage()
    {
        File.WriteAllLines(Path.Combine(_root, "good.txt"), new[] { "5 click Canvas Menu/Tombol/Kampung" });
        var run = GameProcess.RunIn(_root, Path.Combine(_root, "data"), display: null, "--input", "good.txt", "--fast");
        Assert.Equal(2, run.ExitCode);
        // Compared whole, not by its start, so the usage text has to follow the unknown option
        // unchanged.
        Assert.Equal("Gillbrawl: unknown option '--fast'; " + Program.Usage, Assert.Single(run.ErrorLines));
    }
}

/// <summary>The game in a real window played by a script: the options in English, then "Keluar".</summary>
[Collection(WindowCollection.Name)]
public sealed class GameInputWindowTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gillbrawl-input-window-" + Guid.NewGuid().ToString("N"));

    public GameInputWindowTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [SkippableFact]
    public void A_scripted_window_run_chooses_English_quits_by_its_button_and_keeps_the_choice()
    {
        // Skip.If ends the test by throwing, which is reported as skipped only under
        // SkippableFact.
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string script = Path.Combine(_root, "english.txt");
        // A touch and an untouch one frame later make a tap. The list item is addressed ten frames
        // after the tap on Bahasa, because the list has to be open before its items can be found.
        File.WriteAllLines(script, new[]
        {
            "10 click Canvas Menu/Tombol/Pengaturan",
            "20 touch Canvas Pengaturan/Panel Pengaturan/Bahasa",
            "21 untouch Canvas Pengaturan/Panel Pengaturan/Bahasa",
            "30 touch Canvas Pengaturan/Dropdown List/Item 1",
            "31 untouch Canvas Pengaturan/Dropdown List/Item 1",
            "90 wait Canvas Pengaturan/Panel Pengaturan/Keluar",
            "100 click Canvas Pengaturan/Panel Pengaturan/Keluar",
        });
        // _root is the data home here, so the log and the settings end up in _root/Gillbrawl.
        var run = GameProcess.Run(_root, Environment.GetEnvironmentVariable("DISPLAY"), "--input", script);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        var log = File.ReadAllText(Path.Combine(_root, "Gillbrawl", DesktopPaths.LogFileName));
        // It ran the script's frames and no more: "Keluar" on frame 100 closed the window.
        var ran = System.Text.RegularExpressions.Regex.Match(log, @"Ran (\d+) scripted frames");
        Assert.True(ran.Success, "no scripted frames in the log:\n" + log);
        // The last script line is on frame 100; the range leaves two frames for the window to
        // close.
        Assert.InRange(int.Parse(ran.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 100, 102);
        // An empty data folder makes the game log that there is no save data. That one message is
        // removed first, so any other error still fails the test.
        Assert.DoesNotContain("[error]", log.Replace("[error] " + SaveStore.NoSaveDataText, ""));

        // The quit saved the settings with the language chosen: English is the second locale.
        var data = SaveDumper.ReadFile(Path.Combine(_root, "Gillbrawl", "PlayerSettings.Sorvane"), out var problem, out _);
        Assert.True(data != null, problem);
        using var json = new MemoryStream();
        Assert.True(SaveDumper.TryWriteJson(data!, json, out var reason), reason);
        // The word boundary keeps 1 from matching 10 or 12.
        Assert.Matches("\"LastLanguage\":\\s*1\\b", System.Text.Encoding.UTF8.GetString(json.ToArray()));
    }

    [SkippableFact]
    public void A_scripted_window_run_over_the_players_settings_leaves_their_choices_as_they_were()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string folder = Path.Combine(_root, "Gillbrawl");
        Directory.CreateDirectory(folder);
        // The same path the game saves to, so the file is found at the start and can be read again
        // after the run.
        string settings = Path.Combine(folder, "PlayerSettings.Sorvane");
        // The player's own: Indonesian, a 30 fps cap, quiet music.
        File.WriteAllBytes(settings, SaveCodec.Encode(new Game.Data.PreferenceSave
        {
            FPSLimit = "30", MusicVolume = 0.25f, DailyLimitedItem = new List<Game.Data.FloatString>(),
        }));
        // English and 120 fps, picked once the saved language has been applied (a second in).
        string script = Path.Combine(_root, "english-120.txt");
        // At 1/60 s a scripted frame, the language is touched at 2.5 s (frame 150), where the
        // script for an empty folder does it on frame 20.
        File.WriteAllLines(script, new[]
        {
            "10 click Canvas Menu/Tombol/Pengaturan",
            "150 touch Canvas Pengaturan/Panel Pengaturan/Bahasa",
            "151 untouch Canvas Pengaturan/Panel Pengaturan/Bahasa",
            "160 touch Canvas Pengaturan/Dropdown List/Item 1",
            "161 untouch Canvas Pengaturan/Dropdown List/Item 1",
            "250 touch Canvas Pengaturan/Panel Pengaturan/FPS",
            "251 untouch Canvas Pengaturan/Panel Pengaturan/FPS",
            "260 touch Canvas Pengaturan/Dropdown List/Item 3",
            "261 untouch Canvas Pengaturan/Dropdown List/Item 3",
            "350 wait Canvas Pengaturan/Panel Pengaturan/Keluar",
            "360 click Canvas Pengaturan/Panel Pengaturan/Keluar",
        });

        var run = GameProcess.Run(_root, Environment.GetEnvironmentVariable("DISPLAY"), "--input", script);

        Assert.True(run.ExitCode == 0, "exit " + run.ExitCode + ": " + run.Error);
        var data = SaveDumper.ReadFile(settings, out var problem, out _);
        Assert.True(data != null, problem);
        using var json = new MemoryStream();
        Assert.True(SaveDumper.TryWriteJson(data!, json, out var reason), reason);
        var text = System.Text.Encoding.UTF8.GetString(json.ToArray());
        // The same tap on Item 1 saves a 1 when the folder starts empty; here the 0 must survive
        // it.
        Assert.Matches("\"LastLanguage\":\\s*0\\b", text);
        // The limit is stored as text, hence the quotes in the pattern.
        Assert.Matches("\"FPSLimit\":\\s*\"30\"", text);
        Assert.Matches("\"MusicVolume\":\\s*0\\.25\\b", text);
    }
}
