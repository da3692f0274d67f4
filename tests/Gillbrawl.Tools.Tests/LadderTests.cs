using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Tools.Tests;

/// <summary>
/// The team modes as a new player first meets them, through the balance tool's <c>--ladder</c> on
/// the shipped content: the first start's Plakat Biru with the Alam Rawa and Halfmoon Merah of
/// Citarung's first two stages, all held at level 1 by the fame cap, the careless bot on the keys.
/// </summary>
[Collection(nameof(BalanceTests))]
public class LadderTests
{
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    [Theory]
    [InlineData(LadderMode.Tournament)]
    [InlineData(LadderMode.Tower)]
    public void A_new_players_three_level_1_fish_win_the_first_round_and_the_first_floor(LadderMode mode)
    {
        var run = new LadderOptions(Content, mode, 1, LadderCommand.DefaultTeam, 1, 4);
        var results = new List<LadderResult>();
        for (int seed = run.From; seed <= run.To; seed++) results.Add(LadderCommand.Play(run, seed));

        Assert.All(results, r => Assert.True(r.Problem.Length == 0, "seed " + r.Seed + ": " + r.Problem));
        // The team that fought is the new player's: three fish, each at level 1.
        Assert.All(results, r => Assert.StartsWith("Plakat Biru L1, Alam Rawa L1, Halfmoon Merah L1 against ", r.Enemies));
        int won = results.Count(r => r.Won);
        Assert.True(won >= 3, mode + " 1 won " + won + " of 4: " + string.Join("; ", results.Select(r => r.Enemies + (r.Won ? " won" : " lost"))));
    }

    [Theory]
    [InlineData("tower", "--round", "2", LadderMode.Tower, 2)]
    [InlineData("Boss", "--seeds", "3", LadderMode.Boss, 1)]
    [InlineData("tournament", "--round", "7", LadderMode.Tournament, 7)]
    public void The_mode_and_round_are_read_from_the_command_line(string mode, string option, string value, LadderMode read, int round)
    {
        Assert.True(LadderCommand.TryParse(new[] { "--ladder", mode, option, value }, out var run, out var error), error);
        Assert.Equal((read, round), (run.Mode, run.Round));
    }

    [Theory]
    [InlineData("--ladder", "village")]
    [InlineData("--ladder", "1")]
    [InlineData("--round", "0")]
    [InlineData("--round", "x")]
    [InlineData("--seeds", "5-2")]
    [InlineData("--bot", "pro")]
    [InlineData("--floors", "2")]
    public void A_bad_option_is_an_error_naming_it(string option, string value)
    {
        var args = option == "--ladder" ? new[] { option, value } : new[] { "--ladder", "tower", option, value };
        Assert.False(LadderCommand.TryParse(args, out _, out var error));
        Assert.Contains(option, error);
    }
}
