/*
 * Checks how campaign runs over many seeds are added up, stored and started. Fight and Report
 * build small reports by hand, which CampaignSpread turns into entries and a printed table, or
 * writes out as text and reads back. The last test starts the real tool as a separate process and
 * looks for the table in its output. The class shares the collection of BalanceTests, so its
 * campaign run does not compete with those battles.
 */
using System.Diagnostics;
using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Tools.Tests;

/// <summary>The campaign over many seeds: what it adds up from each seed's rows, and a short run of it.</summary>
[Collection(nameof(BalanceTests))]
public class CampaignSpreadTests
{
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// Builds a fight that was either won or lost, with the same length and closing numbers each
    /// time. Rows with another result, such as a finished mission, have to call the constructor
    /// themselves.
    /// </summary>
    private static CampaignRow Fight(int n, CampaignKind kind, string entered, int fame, string enemies, bool won, params CampaignFish[] fish) =>
        new(n, kind, entered, fish, fame, enemies, won ? CampaignResult.Won : CampaignResult.Lost, 30f, 3, 0);

    /// <summary>
    /// An empty text for stopped means that the run did not give up anywhere.
    /// </summary>
    private static CampaignReport Report(string stopped, params CampaignRow[] rows)
    {
        var r = new CampaignReport { Stopped = stopped };
        r.Rows.AddRange(rows);
        return r;
    }

    [Fact]
    public void Each_entry_counts_the_first_try_of_every_seed_with_the_medians_there()
    {
        var plakat1 = new CampaignFish("Plakat Biru", 1, false);
        var plakat3 = new CampaignFish("Plakat Biru", 3, false);
        var lent = new CampaignFish("Halfmoon Merah", 9, true);
        var spread = new CampaignSpread();
        // Seed 1: stage 5 lost, then won; the boss of day 1 is Raja Sungai.
        spread.Add(1, Report("",
            Fight(1, CampaignKind.Stage, "Citarung 5 Gerbang Desa (Battle)", 2, "Preman Kuat L5", false, plakat1),
            Fight(2, CampaignKind.Stage, "Citarung 5 Gerbang Desa (Battle)", 2, "Preman Kuat L5", true, plakat1),
            Fight(3, CampaignKind.Boss, "Bos Hari Ini day 1 Raja Sungai", 2, "Raja Sungai L5", true, plakat1, plakat3, lent)));
        // Seed 2: stage 5 won at once at fame 4; day 1's boss is another, and lost; the run gave up on it.
        spread.Add(2, Report("Bos Hari Ini lost 10 times in a row",
            new CampaignRow(0, CampaignKind.Mission, "Misi Langkah Pertama", new[] { plakat1 }, 1, "", CampaignResult.Done, 0f, 3, 0),
            Fight(1, CampaignKind.Stage, "Citarung 5 Gerbang Desa (Battle)", 4, "Preman Kuat L5", true, plakat3),
            Fight(2, CampaignKind.Boss, "Bos Hari Ini day 1 Ratu Karang", 4, "Ratu Karang L10", false, plakat3)));
        // Seed 3 won stage 5 at once and never reached the boss.
        spread.Add(3, Report("",
            Fight(1, CampaignKind.Stage, "Citarung 5 Gerbang Desa (Battle)", 3, "Preman Kuat L5", true, plakat3)));

        var entries = spread.Entries();

        // The mission makes no entry, and the two bosses of day 1 share one because the boss's
        // name is cut from the key. The stage comes first, as it did in the runs.
        Assert.Equal(new[] { "Citarung 5 Gerbang Desa (Battle)", "Bos Hari Ini day 1" }, entries.ConvertAll(e => e.Key));
        var stage = entries[0];
        // All three seeds reached the stage, but seed 1 lost its first try, and its later win does
        // not count as a first win.
        Assert.Equal((3, 2), (stage.Reached, stage.FirstWins));
        // These count all tries: two from seed 1 and one from each of the others, of which three
        // were won.
        Assert.Equal((4, 3), (stage.Fights, stage.Wins));
        // The median of 2, 4 and 3, the fame at each seed's first try. Seed 1's second try adds
        // nothing to it.
        Assert.Equal(3, stage.Fame);
        Assert.Equal(3, stage.FishLevel);
        Assert.Equal(5, stage.EnemyLevel);
        // Seed 2's run gave up at the boss, so the stop is counted there and not here.
        Assert.Equal(0, stage.StoppedHere);
        var boss = entries[1];
        // Seed 3 never met the boss, so it is left out and does not count as a loss.
        Assert.Equal((2, 1), (boss.Reached, boss.FirstWins));
        Assert.Equal(0.5, boss.FirstRate);
        // With an even number of seeds the median is the mean of the middle two: fame 2 and 4 give
        // 3, and the enemy levels 5 and 10 give 7.5 below.
        Assert.Equal(3, boss.Fame);
        // The lent fish is not the player's: levels 1, 3 and 3 of the player's own.
        Assert.Equal(3, boss.FishLevel);
        Assert.Equal(7.5, boss.EnemyLevel);
        Assert.Equal(1, boss.StoppedHere);

        var printed = new StringWriter();
        spread.Print(printed);
        // A first-win rate under 60 per cent is marked in the table; the stage's 67, from two of
        // three, is not. A count of zero stops prints as an empty cell.
        Assert.Contains("| Bos Hari Ini day 1 | 2 | 1 | 50 (below 60) | 1/2 | 3 | 3 | 7.5 | 1 |", printed.ToString());
        Assert.Contains("| Citarung 5 Gerbang Desa (Battle) | 3 | 2 | 67 | 3/4 | 3 | 3 | 5 |  |", printed.ToString());
        // The mission is not among the two fights.
        Assert.Contains("seed 2: 2 fights (1 won), fame 4, own fish up to L3, stopped: Bos Hari Ini lost 10 times in a row", printed.ToString());
    }

    /// <summary>
    /// Of a range such as L1-4 only the first number counts, and of several enemies the highest
    /// such number. A text without enemies gives -1.
    /// </summary>
    [Theory]
    [InlineData("Preman Kuat L5", 5)]
    [InlineData("Preman L3, Bandit L4", 4)]
    [InlineData("Bandit/Preman L1-4", 1)]
    [InlineData("Jagoan Serit L12, Jagoan Ombak L9", 12)]
    [InlineData("", -1)]
    public void The_enemy_level_of_a_row_is_its_highest_first_level(string enemies, int level) =>
        Assert.Equal(level, CampaignSpread.EnemyLevel(enemies));

    [Fact]
    public void A_seeds_rows_come_back_as_they_were_written()
    {
        // The rows carry what could break the format: a tab, a semicolon and a bar inside names,
        // an empty list of fish, and notes both empty and filled.
        var report = Report("Kampung Cibiru stage 1 tried 10 times without a win",
            Fight(1, CampaignKind.Tournament, "Turnamen PialaCitarung round 1", 1, "Jagoan Ombak L1, Jagoan Serit L1", true,
                  new CampaignFish("Plakat Biru", 1, false), new CampaignFish("Serit Kilat", 9, true)),
            new CampaignRow(0, CampaignKind.Mission, "Misi Petarung\tMuda", Array.Empty<CampaignFish>(), 2, "", CampaignResult.Done, 0f, 0, 0, "fame progress +100, fame 1 to 2"),
            new CampaignRow(0, CampaignKind.Tower, "Menara Juara floor 1", new[] { new CampaignFish("Plakat; Biru|", 1, false) }, 1, "", CampaignResult.TooFewFish, 0f, 5, 7, "1 of 3"));
        var text = new StringWriter();
        CampaignSpread.Write(report, text);

        var back = CampaignSpread.Read(new StringReader(text.ToString()));

        Assert.Equal(report.Stopped, back.Stopped);
        Assert.Equal(3, back.Rows.Count);
        // Record equality compares arrays by reference, so the list read back is put into the
        // expected row here, and the fish are compared one by one on the next line.
        Assert.Equal(report.Rows[0] with { Fish = back.Rows[0].Fish }, back.Rows[0]);
        Assert.Equal(report.Rows[0].Fish, back.Rows[0].Fish);
        // A tab in a text would split the line: it comes back a space.
        Assert.Equal("Misi Petarung Muda", back.Rows[1].Entered);
        Assert.Equal("fame progress +100, fame 1 to 2", back.Rows[1].Note);
        Assert.Equal((CampaignResult.TooFewFish, 7, "1 of 3"), (back.Rows[2].Result, back.Rows[2].MinutesWaited, back.Rows[2].Note));
        // The semicolon and the bar have a meaning in the fish column, so inside a name they come
        // back as a comma and a slash.
        Assert.Equal("Plakat, Biru/", Assert.Single(back.Rows[2].Fish).Name);
    }

    /// <summary>
    /// In turn: the last column is missing, the kind is unknown, the row's number is a word, a
    /// fish's level is a word, the result is a bare number, which enum parsing could let through,
    /// and the line is no row at all.
    /// </summary>
    [Theory]
    [InlineData("row\t1\tStage\tCitarung 1\t\t1\t\tWon\t30\t5\t0")]
    [InlineData("row\t1\tNoKind\tCitarung 1\t\t1\t\tWon\t30\t5\t0\t")]
    [InlineData("row\tone\tStage\tCitarung 1\t\t1\t\tWon\t30\t5\t0\t")]
    [InlineData("row\t1\tStage\tCitarung 1\tPlakat|high|0\t1\t\tWon\t30\t5\t0\t")]
    [InlineData("row\t1\tStage\tCitarung 1\t\t1\t\t7\t30\t5\t0\t")]
    [InlineData("a line of something else")]
    public void A_rows_line_it_cannot_read_is_an_error_naming_the_line(string line)
    {
        // A valid first line goes before the bad one, so the error must count lines from one and
        // name the second.
        var e = Assert.Throws<FormatException>(() => CampaignSpread.Read(new StringReader("stopped\t\n" + line + "\n")));
        Assert.Contains("line 2", e.Message);
    }

    /// <summary>
    /// Besides malformed values, giving --seeds together with --seed is refused, and so is an
    /// option without its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seeds", "8-1" }, "--seeds")]
    [InlineData(new[] { "--seeds", "a" }, "--seeds")]
    [InlineData(new[] { "--seeds", "1-2", "--jobs", "0" }, "--jobs")]
    [InlineData(new[] { "--seeds", "1-2", "--seed", "3" }, "--seed")]
    [InlineData(new[] { "--jobs" }, "--jobs")]
    public void A_bad_seed_range_or_job_count_is_an_error_naming_it(string[] args, string option)
    {
        Assert.False(CampaignCommand.TrySeeds(args, out _, out _, out var error));
        Assert.Contains(option, error);
    }

    [Fact]
    public async Task Two_seeds_of_the_first_stage_play_at_once_and_come_back_as_one_table()
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Starts the assembly this test was built against, so the dotnet command has to be on the
        // path.
        start.ArgumentList.Add(typeof(Balance.Program).Assembly.Location);
        foreach (var a in new[] { "--campaign", "--seeds", "3-4", "--jobs", "2", "--slots", "1", "--no-modes", "--content", Content }) start.ArgumentList.Add(a);
        using var run = Process.Start(start)!;
        // Reading the errors begins before the output is awaited. If one stream were left unread,
        // its pipe could fill up and the tool would wait for ever.
        var errors = run.StandardError.ReadToEndAsync();
        string output = await run.StandardOutput.ReadToEndAsync();
        await run.WaitForExitAsync();

        // The message holds both streams, since the exit code alone would not say what went wrong.
        Assert.True(run.ExitCode == 0, output + await errors);
        // Both seeds met stage 1 first: one line for it over the two, then a line a seed.
        Assert.Matches(@"(?m)^\| Citarung 1 Preman Pasar \(Battle\) \| 2 \| [0-2] \| ", output);
        // Only the presence of each seed's line is checked, not how its fights went, so a change
        // in balance does not break the test.
        Assert.Contains("seed 3: ", output);
        Assert.Contains("seed 4: ", output);
        Assert.Contains("campaign over seeds 3-4", output);
    }
}
