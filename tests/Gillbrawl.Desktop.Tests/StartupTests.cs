/*
 * Starts the game as a separate process through GameProcess.Run and judges it from outside: exit
 * code, error lines and the log under the data folder. The cases follow the order of a start: the
 * command line fails with exit 2, then content and after it the display fail with exit 1.
 * DisplayCheck and SoundCheck are also called directly, with made-up answers in place of a real
 * server or sound card. The second class makes one real start up to its first frame and reads the
 * logged step times.
 */
using Gillbrawl.Desktop.Platform;

namespace Gillbrawl.Desktop.Tests;

/// <summary>What a player sees when the game cannot start: one line naming the cause, in the log too, and exit 1.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case, theory rows
    /// included, a folder of its own.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gillbrawl-start-" + Guid.NewGuid().ToString("N"));

    public StartupTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Nothing here creates this folder, so LogText can be read only after a run has written its
    /// log; before that ReadAllText throws.
    /// </summary>
    private string DataHome => Path.Combine(_root, "data");
    private string LogText => File.ReadAllText(Path.Combine(DataHome, "Gillbrawl", "Gillbrawl.log"));

    /// <summary>A content folder holding the given files (path relative to it, text).</summary>
    private string Content(params (string Path, string Text)[] files)
    {
        string folder = Path.Combine(_root, "content");
        Directory.CreateDirectory(folder);
        foreach (var (path, text) in files)
        {
            string full = Path.Combine(folder, path);
            // A path such as items/Pelet.json names a subfolder that WriteAllText would not
            // create; CreateDirectory does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return folder;
    }

    /// <summary>
    /// Loads without a problem. Its name, Baik, is searched for in the error output to show that an
    /// intact file is not blamed.
    /// </summary>
    private const string GoodFood = """{ "kind": "CupangFood", "ID": "Pakan:Baik", "Name": "Baik", "Variable": [ { "Name": "AtkBNS", "Quantity": 5 } ] }""";

    /// <summary>
    /// File, its text and the start of the expected message: a value of the wrong type, JSON that
    /// ends in the middle of a property, and an unknown kind. The last two expectations stop early,
    /// so the wording after them is left open.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "items/Pelet.json", """{ "kind": "CupangFood", "ID": "Pakan:Pelet", "Name": "Pelet", "Variable": [ { "Name": "AtkBNS", "Quantity": "lima" } ] }""",
          "items/Pelet.json: $.Variable[0].Quantity: expected a number" },
        { "items/Cut.json", """{ "kind": "CupangFood", "ID": "Pakan:Cut", "Name": """, "items/Cut.json: $" },
        { "items/Odd.json", """{ "kind": "NoSuchKind" }""", "items/Odd.json: $.kind: " },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_content_file_stops_the_start_with_one_line_naming_it(string file, string text, string expected)
    {
        string content = Content(("items/Baik.json", GoodFood), (file, text));

        // With no display given, a start that got past the content would end on the display
        // message, which is ruled out below.
        var run = GameProcess.Run(DataHome, display: null, "--content", content);

        Assert.Equal(1, run.ExitCode);
        // Single fails on no line as well as on two, and hands back the one line for the checks
        // that follow.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("[error] " + expected, line);
        Assert.DoesNotContain("Exception", run.Error);
        Assert.DoesNotContain("Baik", run.Error);
        // It fails before the display is even asked for.
        Assert.DoesNotContain("no display", run.Error);
        // The range cuts off the "[error] " prefix, so only the message itself has to be found in
        // the log.
        Assert.Contains(line["[error] ".Length..], LogText);
    }

    [Fact]
    public void A_broken_file_reached_through_others_is_named_once()
    {
        // Replacing Uji changes both ID and Name, giving the packs Paket:A and Paket:B. Both point
        // at items/Pelet, so the broken file is met on its own and through two references, yet the
        // whole error output must be one line.
        string pack = """{ "kind": "ItemPack", "ID": "Paket:Uji", "Name": "Uji", "Pack": [ { "item": "@items/Pelet", "CountMin": 1, "CountMax": 1 } ] }""";
        string content = Content(
            ("items/Pelet.json", """{ "kind": "CupangFood", "ID": "Pakan:Pelet", "Name": "Pelet", "Variable": [ { "Name": "AtkBNS", "Quantity": "lima" } ] }"""),
            ("items/PaketA.json", pack.Replace("Uji", "A")),
            ("items/PaketB.json", pack.Replace("Uji", "B")));

        var run = GameProcess.Run(DataHome, display: null, "--content", content);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(new[] { "[error] items/Pelet.json: $.Variable[0].Quantity: expected a number, found the text \"lima\"" }, run.ErrorLines);
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_instead_of_crashing()
    {
        // The content has to be good, because a content error would end the start before the
        // display is looked at.
        string content = Content(("items/Baik.json", GoodFood));

        var run = GameProcess.Run(DataHome, display: null, "--content", content);

        Assert.Equal(1, run.ExitCode);
        Assert.Equal(new[] { "[error] " + DisplayCheck.NoDisplay }, run.ErrorLines);
        Assert.Contains(DisplayCheck.NoDisplay, LogText);
    }

    [Fact]
    public void A_display_that_cannot_be_reached_is_named()
    {
        string content = Content(("items/Baik.json", GoodFood));

        // DISPLAY is set here but no server is expected behind it, so the message must quote the
        // value instead of saying that none is set.
        var run = GameProcess.Run(DataHome, display: ":97531", "--content", content);

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("no display: cannot open DISPLAY ':97531'", line);
    }

    /// <summary>
    /// The first value is the reason and the rest become the process arguments. In the last row the
    /// escape and bell characters must come out as \x1B and \x07, so the printed line carries no
    /// raw control characters.
    /// </summary>
    [Theory]
    [InlineData("--content needs a folder", "--content")]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("--content is given twice", "--content", "a", "--content", "b")]
    [InlineData("unexpected argument '\\x1B]0;owned\\x07'", "\u001b]0;owned\u0007")]
    public void A_wrong_command_line_gives_the_reason_and_the_usage_and_exit_2(string reason, params string[] args)
    {
        var run = GameProcess.Run(DataHome, display: null, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal(new[] { "Gillbrawl: " + reason + "; " + Program.Usage }, run.ErrorLines);
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        // Only the path is made up; the folder is never created.
        string missing = Path.Combine(_root, "nowhere");
        var run = GameProcess.Run(DataHome, display: null, "--content", missing);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal(new[] { "[error] content folder '" + missing + "' does not exist" }, run.ErrorLines);
    }

    // DISPLAY, the server's answers in turn (the last one repeats; null: cannot be asked), the
    // start of the problem line (null: none) and how often it is asked.
    [Theory]
    [InlineData(null, new[] { true }, DisplayCheck.NoDisplay, 0)]
    [InlineData("", new[] { true }, DisplayCheck.NoDisplay, 0)]
    [InlineData("  ", new[] { true }, DisplayCheck.NoDisplay, 0)]
    [InlineData(":0", new[] { true }, null, 1)]
    [InlineData(":0", null, null, 1)]
    // A server that has just reset refuses for a moment, then answers.
    [InlineData(":0", new[] { false, true }, null, 2)]
    [InlineData(":0", new[] { false, false, false, false, false, false, true }, null, 7)]
    [InlineData(":5", new[] { false }, "no display: cannot open DISPLAY ':5'", 7)]
    public void The_display_is_asked_for_before_the_window_library_runs(string? display, bool[]? answers, string? problem, int asks)
    {
        var asked = new List<string>();
        // Adds up the waits that DisplayCheck asks for instead of sleeping, so the refusal rows
        // take no real time.
        var waited = TimeSpan.Zero;
        string? found = DisplayCheck.Problem(display, d =>
        {
            asked.Add(d);
            // The current ask is already in the list, so ask n reads answer n - 1, held at the
            // last one. With { false, true } ask 1 gets false, ask 2 gets true, and a third would
            // get true again.
            return answers?[Math.Min(asked.Count, answers.Length) - 1];
        }, w => waited += w);
        if (problem == null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
        // An empty DISPLAY is never tried: the window library would crash on it.
        Assert.Equal(asks, asked.Count);
        Assert.All(asked, d => Assert.Equal(display, d));
        // A refusal is asked again over about a second before the game gives up; an answer is not waited for.
        if (problem != null && asks > 0) Assert.InRange(waited.TotalSeconds, 0.9, 1.1);
        // The row with six refusals succeeds on ask 7, the same ask after which the ':5' row gives
        // up, so even the latest success stays within the same limit.
        if (problem == null && asks > 1) Assert.True(waited.TotalSeconds < 1.1);
        if (asks <= 1) Assert.Equal(TimeSpan.Zero, waited);
    }

    /// <summary>
    /// A sound server is enough by itself. Without one, the text must list a card and devSnd must
    /// be true: a listed card with devSnd false gives false, and so does an empty list with devSnd
    /// true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData("--- no soundcards ---\n", true, false, false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true, false, true)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", false, false, false)]
    [InlineData("", true, false, false)]
    [InlineData(null, false, true, true)]
    public void The_sound_device_is_opened_only_when_there_may_be_one(string? cards, bool devSnd, bool server, bool expected)
        => Assert.Equal(expected, SoundCheck.MayHaveDevice(cards, devSnd, server));
}

/// <summary>A real start to the first frame: the times of its steps reach the log, in order.</summary>
[Collection(WindowCollection.Name)]
public sealed class StartupTimesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gillbrawl-times-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never starts the game, so the folder may not exist, and Delete would
        // throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [SkippableFact]
    public void A_start_logs_the_time_of_each_step_up_to_its_first_frame()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        // Read only now, because the collection's TestDisplay may have set DISPLAY to its own
        // server before the test began.
        var run = GameProcess.Run(_root, Environment.GetEnvironmentVariable("DISPLAY"), quitAfterFirstFrame: true);

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllText(Path.Combine(_root, "Gillbrawl", "Gillbrawl.log"));
        var m = System.Text.RegularExpressions.Regex.Match(log, @"Start-up: (.*) \(ms from the process start\)");
        Assert.True(m.Success, "no start-up line in the log:\n" + log);
        var steps = m.Groups[1].Value.Split(", ");
        string[] expected = ["main", "window open", "sound open", "window and host", "content checked", "scene loaded", "first frame"];
        // Step names contain spaces, so each entry is cut at its last one: "window open 85" gives
        // the name "window open" here and the time 85 below.
        Assert.Equal(expected, Array.ConvertAll(steps, s => s[..s.LastIndexOf(' ')]));
        var times = Array.ConvertAll(steps, s => int.Parse(s[(s.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        // Equal neighbours are allowed, since two steps can fall within the same whole
        // millisecond.
        for (int i = 1; i < times.Length; i++) Assert.True(times[i] >= times[i - 1], m.Value);
        // It closed after that frame, saving as a closed window does.
        Assert.Contains("Ran 1 frames", log);
    }
}
