using Gillbrawl.Engine.Persistence;
using Gillbrawl.KillRun;

namespace Gillbrawl.Tools.Tests;

public sealed class KillRunTests : IDisposable
{
    private const string A = "aaaaaaaaaaaaaaaa", B = "bbbbbbbbbbbbbbbb", C = "cccccccccccccccc";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string Line(string verb, string fingerprint, string how = "") => $"[info] {verb} /GameFileIA.qev{how} (40 bytes, {fingerprint})";

    [Theory]
    // What a killed run said, what the file held after it ("-": nothing), what the next run read ("" nothing).
    [InlineData("Saved " + A, A, "", 0)]
    [InlineData("Saved " + A + ";Saving " + B, B, "", 0)] // killed after the rename, before its line
    [InlineData("Saved " + A + ";Saving " + B, A, "", 0)] // killed before the rename
    [InlineData("Saved " + A + ";Saved " + B, A, "", 1)] // the file went back a save
    [InlineData("Saved " + A, "-", "", 1)] // a saved file gone
    [InlineData("Saved " + A + ";Saving " + B, C, "", 1)] // neither
    [InlineData("Saved " + A, A, "Loaded " + A, 0)]
    [InlineData("Saved " + A, A, "Copy " + A, 1)] // read from the last good copy instead of the file
    [InlineData("Saved " + A, A, "Loaded " + B, 1)] // read something else than the folder held
    public void The_trace_allows_the_last_saved_bytes_or_a_save_under_way_and_nothing_older(string said, string held, string nextRead, int regressions)
    {
        var trace = new SaveTrace();
        foreach (var step in said.Split(';'))
        {
            var (verb, fingerprint) = (step.Split(' ')[0], step.Split(' ')[1]);
            Assert.True(trace.Read(Line(verb, fingerprint), "run 1"));
        }
        Assert.Equal(said.Contains("Saving"), trace.InsideSave);
        trace.CheckFolder(held == "-" ? new Dictionary<string, string>() : new Dictionary<string, string> { ["/GameFileIA.qev"] = held }, "run 1");
        Assert.False(trace.InsideSave);
        if (nextRead.Length > 0)
        {
            var (verb, fingerprint) = (nextRead.Split(' ')[0], nextRead.Split(' ')[1]);
            Assert.True(trace.Read(verb == "Copy" ? Line("Loaded", fingerprint, " from the last good copy") : Line(verb, fingerprint), "run 2"));
        }

        Assert.Equal(regressions, trace.Regressions.Count);
        Assert.Equal(said.Split(';').Count(s => s.StartsWith("Saved ", StringComparison.Ordinal)), trace.Saves);
        Assert.False(trace.Read("[info] Saved", "run 1"));
    }

    [Fact]
    public void The_folder_check_decodes_saves_and_copies_and_counts_torn_set_aside_and_temporary_files()
    {
        var data = _folder.Sub("Gillbrawl");
        var bytes = SaveCodec.Encode(new List<int> { 1, 2, 3 });
        File.WriteAllBytes(Path.Combine(data, "GameFileIA.qev"), bytes);
        File.WriteAllBytes(Path.Combine(data, "GameFileIA.qev.bak"), bytes);
        File.WriteAllBytes(Path.Combine(data, "GameFileE.qev"), bytes[..^3]);
        File.WriteAllBytes(Path.Combine(data, "GameFileDM.qev.damaged-20260102T030405Z"), [1, 2]);
        File.WriteAllBytes(Path.Combine(data, "GameFileIA.qev.0123456789abcdef0123456789abcdef.tmp"), bytes[..4]);
        File.WriteAllText(Path.Combine(data, "Gillbrawl.log"), "[info] Saved\n");

        var check = FolderCheck.Of(data);

        Assert.Equal(new Dictionary<string, string> { ["/GameFileIA.qev"] = SaveStore.Fingerprint(bytes) }, check.Saves);
        Assert.Equal(1, check.Copies);
        Assert.StartsWith("GameFileE.qev: ", Assert.Single(check.Unreadable));
        Assert.Equal(["GameFileDM.qev.damaged-20260102T030405Z"], check.SetAside);
        Assert.Equal(["GameFileIA.qev.0123456789abcdef0123456789abcdef.tmp"], check.Temps);
    }

    [Fact]
    public void A_command_that_loses_its_save_fails_the_run_with_the_file_named()
    {
        // A stand-in for a game: the first start writes a save and says so; every later one says it
        // read other bytes and leaves the file cut short.
        var bytes = SaveCodec.Encode(new List<int> { 4 });
        var good = Path.Combine(_folder.Path, "good.qev");
        File.WriteAllBytes(good, bytes);
        var script = _folder.Write("game.sh", $$"""
            d="$XDG_DATA_HOME/Gillbrawl"; mkdir -p "$d"
            if [ ! -f "$d/GameFileIA.qev" ]; then
              cp '{{good}}' "$d/GameFileIA.qev"
              echo "[info] Saved /GameFileIA.qev ({{bytes.Length}} bytes, {{SaveStore.Fingerprint(bytes)}})"
              exit 0
            fi
            echo "[info] Loaded /GameFileIA.qev ({{bytes.Length}} bytes, {{B}})"
            head -c 10 '{{good}}' > "$d/GameFileIA.qev"
            """);
        var output = new StringWriter();
        Assert.True(KillRunArgs.TryParse(["--kills", "1", "--window", "30", "--folder", _folder.Sub("home"), "--command", "/bin/sh", script], _folder.Path, out var args, out var error), error);
        var (program, programArgs) = Gillbrawl.KillRun.Program.Driver(args);

        var result = new KillRunner(args, program, programArgs, output).Run();

        Assert.False(result.Passed);
        Assert.Equal(0, result.Kills); // every run ended well before its moment
        Assert.Equal(1, result.UnreadableFiles);
        Assert.True(result.Regressions >= 2, output.ToString());
        Assert.Contains("loaded /GameFileIA.qev as " + B, output.ToString());
        Assert.Contains("unreadable files: 1", output.ToString());
        Assert.EndsWith("KillRun: FAILED" + Environment.NewLine, output.ToString());
    }

    [Fact]
    public void A_kill_aimed_inside_a_save_that_writes_in_place_finds_the_torn_file()
    {
        // A stand-in for a game whose save is not atomic: it cuts the file (with the shell's own
        // printf, so nothing outlives a kill to finish it), takes a second and only then writes
        // the rest. A kill just after its "Saving" line lands in that second.
        var bytes = SaveCodec.Encode(new List<int> { 4, 5, 6 });
        var good = Path.Combine(_folder.Path, "good.qev");
        File.WriteAllBytes(good, bytes);
        string said = $"/GameFileIA.qev ({bytes.Length} bytes, {SaveStore.Fingerprint(bytes)})";
        var script = _folder.Write("game.sh", $$"""
            d="$XDG_DATA_HOME/Gillbrawl"; mkdir -p "$d"
            printf 'torn' > "$d/GameFileIA.qev"
            echo "[info] Saving {{said}}"
            sleep 1
            cp '{{good}}' "$d/GameFileIA.qev"
            echo "[info] Saved {{said}}"
            """);
        var output = new StringWriter();
        Assert.True(KillRunArgs.TryParse(["--kills", "2", "--seed", "3", "--window", "30", "--folder", _folder.Sub("home"), "--command", "/bin/sh", script], _folder.Path, out var args, out var error), error);
        var (program, programArgs) = Gillbrawl.KillRun.Program.Driver(args);

        var result = new KillRunner(args, program, programArgs, output).Run();

        Assert.True(result.AimedKills >= 1, output.ToString());
        Assert.True(result.UnreadableFiles == 1, output.ToString());
        Assert.Contains("unreadable: GameFileIA.qev: ", output.ToString());
        Assert.False(result.Passed);
    }

    [Theory]
    [InlineData(new[] { "--kills", "0" }, "--kills cannot take '0'")]
    [InlineData(new[] { "--window", "-1" }, "--window cannot take '-1'")]
    [InlineData(new[] { "--leg", "/no/such/leg.txt" }, "--leg cannot take")]
    [InlineData(new[] { "--kills" }, "--kills needs a value")]
    [InlineData(new[] { "--command", "/bin/true" }, "--command needs --window")]
    [InlineData(new[] { "--faster" }, "unknown argument '--faster'")]
    public void Wrong_arguments_are_refused_with_the_usage(string[] args, string reason)
    {
        Assert.False(KillRunArgs.TryParse(args, _folder.Path, out _, out var error));
        Assert.Contains(reason, error);
        Assert.Contains(KillRunArgs.Usage, error);
    }

    [Fact]
    public void Twenty_kills_of_the_play_leave_every_save_readable_nothing_set_aside_and_no_progress_lost()
    {
        // The play as the tool plays it by default (a won stage, a box, an amulet, feeding, the
        // language), killed at 20 seeded moments and started again on the same folder each time.
        var repository = Gillbrawl.KillRun.Program.Repository();
        Assert.NotNull(repository);
        Assert.True(KillRunArgs.TryParse(["--kills", "20", "--seed", "34", "--folder", _folder.Sub("home")], repository!, out var args, out var error), error);
        var (program, programArgs) = Gillbrawl.KillRun.Program.Driver(args);
        var output = new StringWriter();

        var result = new KillRunner(args, program, programArgs, output).Run();

        Assert.True(result.Passed, output.ToString());
        Assert.Equal(20, result.Kills);
        Assert.True(result.AimedKills >= 1, output.ToString());
        Assert.True(result.Restarts >= 21, output.ToString());
        Assert.True(result.Saves > 20 * 5, output.ToString());
        // The play got somewhere through the kills: stage 1 won and booked.
        Assert.True(result.Progress!.StagesCompleted >= 1, output.ToString());
        Assert.True(result.Progress.Fish >= 1 && result.Progress.Entries > 10, output.ToString());
    }
}
