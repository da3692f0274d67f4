/*
 * Tests the soak tool in two layers. The quick tests call its parts in-process: the plan that
 * turns a battle number into fish, opponent and seed, the sharing of battles into ranges, the
 * summary that reads battle and process lines back and judges them, the search for what holds an
 * object, and the argument parser. The last two tests start the built tool through RunTool and
 * judge its exit code and printed text, so they also cover how those parts join up. The class
 * shares an xunit collection with other test classes, which keeps them from running in parallel
 * with it.
 */
using System.Diagnostics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Data;
using Gillbrawl.Soak;

namespace Gillbrawl.Tools.Tests;

/// <summary>The soak's plan, its checks and a short run of it through the real tool.</summary>
[Collection(nameof(BalanceTests))]
public class SoakTests
{
    /// <summary>
    /// Looked up again at each use; a missing content folder throws here instead of reaching a test
    /// as null.
    /// </summary>
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public void The_modes_cover_every_battle_mode_the_stages_use_and_a_short_run_meets_every_fish_and_opponent_in_each()
    {
        var modes = SoakPlan.Modes(Content);
        var fish = SoakPlan.Fish(Content);
        var enemies = SoakPlan.Enemies(Content);

        // Every mode a shipped stage fights in (conversations apart), with the team it needs.
        var library = new ContentLibrary(Content, new ContentTypes().Add(typeof(BattleData).Assembly));
        // The plan is held against the stage files themselves, so a new stage with a mode and
        // scene pair the plan lacks fails here. The team size isn't compared in this loop; the
        // table below does that for one arena.
        foreach (var file in Directory.GetFiles(Path.Combine(Content, "stages"), "*.json"))
        {
            var stage = library.Load<BattleData>("stages/" + Path.GetFileNameWithoutExtension(file));
            if (stage.Scene == Gillbrawl.Game.Battle.NextScene.StoryScene) continue;
            Assert.Contains(modes, m => m.Mode == stage.mode && m.Scene == stage.Scene);
        }
        // Assert.Single returns the one match, so each row checks both that the plan holds the
        // mode once in this arena and that its team has the right size.
        foreach (var (mode, team) in new[] { (BattleData.GameMode.Battle, 1), (BattleData.GameMode.EndlessBattle, 1), (BattleData.GameMode.Vs2, 2), (BattleData.GameMode.Vs3, 3), (BattleData.GameMode.Raid, 3) })
            Assert.Equal(team, Assert.Single(modes, m => m.Kind == SoakKind.Stage && m.Mode == mode && m.Scene == "Arena Kampung").Team);
        Assert.Single(modes, m => m.Kind == SoakKind.Tournament);
        Assert.Single(modes, m => m.Kind == SoakKind.Tower);
        var daily = Assert.Single(modes, m => m.Kind == SoakKind.Daily);
        Assert.Contains("stages/Bos_RatuKarang", daily.Opponents);
        Assert.Contains("RatuKarang", enemies);
        Assert.Contains("JagoanOmbak", enemies);

        // 25 battles a mode (the short run's share) put every fish and every opponent in it; a
        // mode's first fish x opponent battles are every pairing once.
        foreach (var m in modes)
        {
            // 25 battles can show at most 25 different opponents, so a mode that grows to 26 fails
            // the counts below even if the plan is sound.
            var firstRun = Enumerable.Range(0, 25).Select(k => SoakPlan.Battle(m, fish, k)).ToList();
            Assert.Equal(fish.Count, firstRun.Select(b => b.Fish).Distinct().Count());
            Assert.Equal(m.Opponents.Count, firstRun.Select(b => b.Opponent).Distinct().Count());
            int pairs = fish.Count * m.Opponents.Count;
            var all = Enumerable.Range(0, pairs).Select(k => SoakPlan.Battle(m, fish, k)).ToList();
            // As many distinct pairs as battles means that none is repeated and none is left out.
            Assert.Equal(pairs, all.Select(b => (b.Fish, b.Opponent)).Distinct().Count());
            // Seeds follow the battle number plus one: battle 0 has seed 1, and the last pairing
            // has seed F x E.
            Assert.Equal(Enumerable.Range(1, pairs), all.Select(b => b.Seed));
        }
        // The chosen fish leads and the list's next ones fill the team, wrapping at the end: the
        // last fish is joined by the first two.
        Assert.Equal(new[] { fish[^1], fish[0], fish[1] }, SoakPlan.Team(fish, fish[^1], 3));
    }

    // However many fish and opponents (sharing a factor or not): the first max(F, E) battles meet
    // every fish and every opponent, the first F x E every pairing once.
    [Theory]
    [InlineData(8, 13)]
    [InlineData(8, 12)]
    [InlineData(8, 25)]
    [InlineData(3, 9)]
    [InlineData(6, 4)]
    [InlineData(1, 5)]
    [InlineData(7, 1)]
    public void A_mode_meets_every_fish_and_opponent_early_and_every_pairing_once(int fishCount, int opponentCount)
    {
        // Sizes with a common factor are the hard case. For 8 and 12, stepping both lists by one
        // each battle would be back at the first pair after 24 battles, with 96 pairings to meet.
        var fish = Enumerable.Range(0, fishCount).Select(i => "F" + i).ToList();
        var mode = new SoakMode("M", SoakKind.Stage, "", "", BattleData.GameMode.Battle, 1, Enumerable.Range(0, opponentCount).Select(i => "E" + i).ToList());
        var early = Enumerable.Range(0, Math.Max(fishCount, opponentCount)).Select(k => SoakPlan.Battle(mode, fish, k)).ToList();
        Assert.Equal(fishCount, early.Select(b => b.Fish).Distinct().Count());
        Assert.Equal(opponentCount, early.Select(b => b.Opponent).Distinct().Count());
        int pairs = fishCount * opponentCount;
        var all = Enumerable.Range(0, pairs).Select(k => SoakPlan.Battle(mode, fish, k)).ToList();
        Assert.Equal(pairs, all.Select(b => (b.Fish, b.Opponent)).Distinct().Count());
        // And round again after that.
        Assert.Equal(all[3 % pairs] with { Seed = 0 }, SoakPlan.Battle(mode, fish, pairs + 3) with { Seed = 0 });
    }

    [Theory]
    [InlineData(10_000, 8, 15, 0)]
    [InlineData(200, 8, 4, 0)]
    [InlineData(200, 8, 4, 3)]
    [InlineData(7, 3, 9, 0)]
    [InlineData(3, 8, 1, 0)]
    public void The_battles_are_shared_out_once_each_in_ranges_per_mode(int battles, int modeCount, int jobs, int split)
    {
        var modes = Enumerable.Range(0, modeCount).Select(i => new SoakMode("M" + i, SoakKind.Stage, "", "", BattleData.GameMode.Battle, 1, new[] { "E" })).ToList();
        var units = Program.Units(modes, battles, jobs, split);
        // A split fixes the number of ranges per mode: 8 modes split by 3 give 24 units. With 0
        // the count is left to Units, bounded only by the last assert.
        if (split > 0) Assert.Equal(modeCount * split, units.Count);

        // From and To are both inclusive, hence the plus one.
        Assert.Equal(battles, units.Sum(u => u.To - u.From + 1));
        foreach (var group in units.GroupBy(u => u.Mode))
        {
            // Each mode's share starts at its first battle and runs on without gaps or overlaps.
            int next = 0;
            foreach (var u in group.OrderBy(u => u.From))
            {
                // A gap would make From larger than next, an overlap smaller.
                Assert.Equal(next, u.From);
                Assert.True(u.To >= u.From);
                next = u.To + 1;
            }
            // After the loop next is the size of the mode's share, which may differ by one between
            // modes: 7 battles over 3 modes come out as 3, 2 and 2. With 3 battles over 8 modes,
            // those without a battle have no unit and form no group.
            Assert.InRange(next, battles / modeCount, battles / modeCount + 1);
        }
        // A unit holds at least one battle, so 7 battles can't occupy 9 jobs; 7 units are enough
        // there.
        Assert.True(units.Count >= Math.Min(jobs, battles), units.Count + " processes for " + jobs + " jobs");
    }

    /// <summary>
    /// Asserts that each line is recognised, so a mistyped sample line fails the test instead of
    /// being skipped and passing as a clean run.
    /// </summary>
    private static SoakSummary Read(params string[] lines)
    {
        var s = new SoakSummary();
        foreach (var line in lines) Assert.True(s.Read(line), "not read: " + line);
        return s;
    }

    /// <summary>
    /// After mode, fish, opponent, seed, outcome and seconds come the counts; the first is
    /// exceptions, the second error lines, the fourth objects left behind. The text after the bar
    /// is the reason, empty here.
    /// </summary>
    private const string Clean = "battle Vs3 Cupang:Plakat Bandit 1 Win 107.48 0 0 0 0 750 | ";
    /// <summary>
    /// Battles 0 to 999, with the heap at battle 100 and at battle 1000: 8,000,000 to 8,400,000
    /// bytes is 5 % growth, which passes, while the 11.25 % in the rows below doesn't. Then come
    /// the objects still reachable and the first and last menu counts.
    /// </summary>
    private const string ProcessLine = "process Vs3 0 999 100 8000000 1000 8400000 0 750 750";

    /// <summary>
    /// Each row is a run's lines and a piece of the failure they must cause, or "" for a pass. A
    /// faulty row departs from the clean lines in one respect, since the test allows one failed
    /// check. In the error row the 3 in the third count adds no failure, and the separate error
    /// line doesn't raise the total above 1.
    /// </summary>
    public static TheoryData<string[], string> Faults => new()
    {
        { new[] { Clean, ProcessLine }, "" },
        { new[] { "battle Vs3 Cupang:Plakat Bandit 1 Win 10.00 2 0 0 0 750 | ", ProcessLine }, "2 exceptions" },
        { new[] { "battle Vs3 Cupang:Plakat Bandit 1 Win 10.00 0 1 3 0 750 | ", ProcessLine, "error 1 Health: gone" }, "1 error lines" },
        { new[] { "battle Vs3 Cupang:Plakat Bandit 1 Failed 0.00 0 0 0 0 750 | the first round did not start", ProcessLine }, "1 battles neither decided nor timed out" },
        { new[] { "battle Vs3 Cupang:Plakat Bandit 1 TimeOut 180.00 0 0 0 0 750 | round 2", ProcessLine }, "1 time-outs" },
        { new[] { "battle Vs3 Cupang:Plakat Bandit 1 Win 10.00 0 0 0 4 750 | ", ProcessLine }, "4 objects of battle scenes outlived their scene" },
        { new[] { Clean, "process Vs3 0 999 100 8000000 1000 8900000 0 750 750" }, "the heap grew 11.25 % from battle 100 to battle 1000" },
        { new[] { Clean, "process Vs3 0 999 100 8000000 1000 8400000 3 750 750" }, "3 objects of earlier battles still reachable" },
        // A short process's heap still follows its first loads: it is not judged.
        { new[] { Clean, "process Vs3 0 5 1 8000000 6 11000000 0 750 750" }, "" },
        // Nor its menu, which a first win's new items grow once.
        { new[] { Clean, "process Vs3 0 5 1 8000000 6 8100000 0 742 747" }, "" },
        { new[] { Clean, "process Vs3 0 999 100 8000000 1000 8400000 0 750 751" }, "grew from 750 to 751" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_of_a_run_fails_its_check_and_a_clean_run_passes(string[] lines, string failure)
    {
        var summary = Read(lines);
        var failed = summary.FailedChecks();
        if (failure.Length == 0) Assert.Empty(failed);
        else Assert.Contains(failed, f => f.Contains(failure, StringComparison.Ordinal));
        // A fault must trip its own check and no other, so a row that upsets two checks fails
        // here.
        Assert.True(failure.Length == 0 || failed.Count == 1, string.Join("; ", failed));
    }

    [Fact]
    public void Time_outs_pass_below_two_in_a_hundred_battles_and_a_battle_line_travels_whole()
    {
        var lines = new List<string>();
        for (int i = 0; i < 99; i++) lines.Add(Clean);
        lines.Add("battle Vs3 Cupang:Plakat Bandit 1 TimeOut 180.00 0 0 0 0 750 | round 2");
        lines.Add(ProcessLine);
        Assert.Empty(Read(lines.ToArray()).FailedChecks());
        // Replacing a clean line keeps the total at 100, so the share is exactly 2.00 %, and that
        // already fails.
        lines[0] = "battle Vs3 Cupang:Plakat Bandit 1 TimeOut 180.00 0 0 0 0 750 | round 2";
        Assert.Equal("2 time-outs, 2.00 % of the battles", Assert.Single(Read(lines.ToArray()).FailedChecks()));

        var mode = new SoakMode("BossOfTheDay", SoakKind.Daily, "", "Arena Laguna", BattleData.GameMode.Vs3, 3, new[] { "stages/Bos_RajaSungai" });
        // Written by the tool's own formatter and read back below: the one and two texts must
        // return as counts of 1 and 2, and the line break in the reason must not spoil the
        // reading.
        var line = SoakLines.Battle(new SoakBattle(mode, "Cupang:Naga", "stages/Bos_RajaSungai", 42),
            new SoakResult(SoakOutcome.Loss, 61.5f, 0, new[] { "a" }, new[] { "b", "c" }, 0, 750, "a first\nsecond line"));
        var s = Read(line, "process BossOfTheDay 0 0 1 1 1 1 0 750 750");
        Assert.Equal((1, 1, 2), (s.Battles, s.ErrorLines, s.WarningLines));
        Assert.Equal(1, s.Modes["BossOfTheDay"].Losses);
        Assert.Equal(61.5f, s.Longest);
        // A battle line with too few fields is refused with false, not an exception.
        Assert.False(s.Read("battle Vs3 only three"));
    }

    private sealed class Holder
    {
        /// <summary>
        /// Static, so that the list is reachable without any instance leading to it.
        /// </summary>
        public static List<object>? Kept;
    }

    [Fact]
    public void What_keeps_an_object_alive_is_named_by_its_chain_of_fields()
    {
        var target = new object();
        Holder.Kept = new List<object> { "x", target };
        try
        {
            // The starting object has no fields, so the chain can only come through the static
            // one. Index 1 is the target's place after "x"; _items is the runtime's private array
            // inside List, so this text depends on that name.
            var path = SoakRetention.PathTo(new object(), target);
            Assert.NotNull(path);
            Assert.StartsWith("Holder.Kept._items[1]", path);
            Assert.Null(SoakRetention.PathTo(new object(), new object()));
        }
        finally
        {
            // Left set, the static field would hold the target for the rest of the test process.
            Holder.Kept = null;
        }
    }

    [Theory]
    [InlineData(new[] { "--battles", "0" }, "--battles")]
    [InlineData(new[] { "--jobs", "x" }, "--jobs")]
    [InlineData(new[] { "--part", "Vs3:9-3" }, "--part")]
    [InlineData(new[] { "--part", "Vs3" }, "--part")]
    [InlineData(new[] { "--modes" }, "--modes")]
    [InlineData(new[] { "--split", "0" }, "--split")]
    [InlineData(new[] { "--seeds", "1-3" }, "--seeds")]
    public void Bad_arguments_are_named(string[] args, string named)
    {
        Assert.False(SoakArgs.TryParse(args, out _, out var error));
        Assert.Contains(named, error);
        // The mode's name has a colon of its own, so the range is what follows the last one:
        // "Tower:Floor" and 3 to 7.
        Assert.True(SoakArgs.TryParse(new[] { "--part", "Tower:Floor:3-7", "--lines", "a.txt", "--split", "2" }, out var run, out _));
        Assert.Equal(("Tower:Floor", 3, 7), run.Part);
        Assert.Equal(("a.txt", 2, SoakArgs.DefaultBattles), (run.Lines, run.Split, run.Battles));
        Assert.False(run.OneWorld);
        Assert.True(SoakArgs.TryParse(new[] { "--one-world", "--battles", "8" }, out run, out _));
        Assert.Equal((true, 8), (run.OneWorld, run.Battles));
    }

    [Fact]
    public async Task A_short_soak_of_200_battles_over_every_mode_passes_its_checks()
    {
        // Short processes, shared evenly: the team modes' battles are the long ones.
        int jobs = Math.Clamp(Environment.ProcessorCount - 2, 2, 8);
        // Two processors are left free, within 2 to 8 jobs: 4 processors give 2 jobs, 16 give 8.
        var (exit, output, err) = await RunTool("--battles", "200", "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--split", "4", "--content", Content);

        int modes = SoakPlan.Modes(Content).Count, fish = SoakPlan.Fish(Content).Count;
        Assert.True(exit == 0, output + err);
        Assert.Contains("200 battles (" + modes + " modes, " + fish + " fish, ", output);
        Assert.Contains("exceptions: 0, error lines: 0,", output);
        Assert.Contains("battle objects left after their scene: 0", output);
        Assert.Contains("soak passed", output);
        Assert.Equal("", err.Trim());
    }

    [Fact]
    public async Task One_world_takes_every_mode_in_turn_in_a_single_process()
    {
        var modes = SoakPlan.Modes(Content);
        // Two battles a mode, taken in turn, must leave a 2 in each mode's row of the table, which
        // the pattern below looks for.
        int battles = 2 * modes.Count;
        var (exit, output, err) = await RunTool("--battles", battles.ToString(System.Globalization.CultureInfo.InvariantCulture), "--one-world", "--content", Content);

        Assert.True(exit == 0, output + err);
        Assert.Contains("in one world", output);
        // One figures line for the one process, naming every mode it played.
        string names = string.Join('+', modes.ConvertAll(m => m.Name));
        // A second process would print a second heap line, so exactly one shows that a single
        // process played everything.
        Assert.Single(output.Split('\n'), l => l.StartsWith("heap ", StringComparison.Ordinal));
        Assert.Contains("heap " + names + " 0-" + (battles - 1) + ": battle 1 ", output);
        foreach (var m in modes)
            Assert.Matches("(?m)^" + System.Text.RegularExpressions.Regex.Escape(m.Name) + " +2 ", output);
        Assert.Contains("soak passed", output);
        Assert.Equal("", err.Trim());
    }

    // The tool as its own process, as it is run by hand.
    private static async Task<(int Exit, string Output, string Errors)> RunTool(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The tool's built assembly is handed to the dotnet host, which must be on the path.
        // ArgumentList does the quoting, so a content folder with spaces arrives whole.
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        // Reading of errors starts before output is awaited. Draining one stream to its end first
        // could hang both sides once the tool filled the other's pipe.
        var errors = run.StandardError.ReadToEndAsync();
        string output = await run.StandardOutput.ReadToEndAsync();
        // The end of the output doesn't mean the process has ended, and ExitCode throws until it
        // has.
        await run.WaitForExitAsync();
        return (run.ExitCode, output, await errors);
    }
}
