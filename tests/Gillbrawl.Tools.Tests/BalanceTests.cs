using System.Numerics;
using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Tools.Tests;

[CollectionDefinition(nameof(BalanceTests), DisableParallelization = true)]
public sealed class BalanceCollection;

/// <summary>Whole battles through the balance tool: each takes well under a second of real time.</summary>
[Collection(nameof(BalanceTests))]
public class BalanceTests
{
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    public static TheoryData<string> Fish
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var id in BalanceBattle.FishIds(Content)) data.Add(id);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Fish))]
    public void Each_fish_against_Preman_on_seed_1_is_decided_within_the_time_out_with_a_clean_log(string fish)
    {
        var r = BalanceBattle.Run(Content, fish, "Preman", 1);

        Assert.True(r.Outcome is Outcome.Win or Outcome.Loss, fish + ": " + r.Outcome + " after " + r.Seconds + " s " + r.FirstProblem);
        Assert.InRange(r.Seconds, 1f, BalanceBattle.TimeOutSeconds - 0.01f);
        Assert.True(r.Errors == 0 && r.Warnings == 0, fish + ": " + r.Errors + " errors, " + r.Warnings + " warnings, first: " + r.FirstProblem);
        // A winner has something left, a loser nothing.
        if (r.Outcome == Outcome.Win) Assert.InRange(r.Left, 0.001f, 1f);
        else Assert.Equal(0f, r.Left);
    }

    [Fact]
    public void The_same_seed_gives_the_same_winner_and_length_and_the_fish_list_holds_the_shipped_fish()
    {
        Assert.Subset(new HashSet<string>(BalanceBattle.FishIds(Content)), new HashSet<string> { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga", "Cupang:Varnok" });
        foreach (var (fish, enemy, seed) in new[] { ("Cupang:Halfmoon", "Preman", 2), ("Cupang:Plakat", "Bandit", 7) })
        {
            var first = BalanceBattle.Run(Content, fish, enemy, seed);
            var second = BalanceBattle.Run(Content, fish, enemy, seed);
            Assert.NotEqual(Outcome.Failed, first.Outcome);
            Assert.Equal(first.Outcome, second.Outcome);
            Assert.Equal(first.Seconds, second.Seconds);
        }
    }

    [Fact]
    public void At_level_10_below_a_quarter_of_its_health_the_bot_swims_away_for_two_seconds_once_then_fights_on()
    {
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "Preman", 1);
        var gm = b.Controller;
        // Into the fight: the bot swims up to the enemy.
        for (int i = 0; i < 50 * 20 && !(gm.RoundStarted && Vector3.Distance(gm.player!.Transform.Position, gm.enemy!.Transform.Position) < 2f); i++) b.Step();
        Assert.True(gm.RoundStarted && !gm.RoundWinned, "the round never came to blows");
        Assert.Equal(0, b.Bot.BackOffs);
        // Both sides at the measured level, the enemy wearing nothing.
        Assert.Equal(BalanceBattle.Level, gm.player!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(BalanceBattle.Level, gm.enemy!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Empty(gm.enemy.Azimats);

        var health = gm.player!.GetComponent<Health>()!;
        health.CurrentShield = 0f;
        health.CurrentHP = health.MaxHP * 0.2f;
        var from = gm.player.Transform.Position;
        var toEnemy = gm.enemy!.Transform.Position - from;
        b.Step();
        Assert.True(b.Bot.BackingOff);
        Assert.Equal(1, b.Bot.BackOffs);
        for (int i = 0; i < 50; i++) b.Step();
        var moved = gm.player!.Transform.Position - from;
        Assert.True(Vector3.Dot(moved, toEnemy) < 0f, "the fish moved " + moved + " with the enemy at " + toEnemy);

        for (int i = 0; i < 60 && !gm.RoundWinned; i++) b.Step();
        Assert.False(b.Bot.BackingOff);
        // Still low, so it does not run again until it has been healed.
        for (int i = 0; i < 100 && !gm.RoundWinned; i++) b.Step();
        Assert.Equal(1, b.Bot.BackOffs);
    }

    [Fact]
    public void A_battle_line_travels_between_processes_unchanged_and_bad_arguments_are_named()
    {
        var r = new BattleResult(Outcome.TimeOut, 180f, 2, 1, "Health: a line\nwith a break", 3, 0.125f);
        Assert.True(BalanceTable.TryParseLine(BalanceTable.Line("Cupang:Naga", "RajaSungai", 42, r), out var fish, out var enemy, out var back));
        Assert.Equal(("Cupang:Naga", "RajaSungai"), (fish, enemy));
        Assert.Equal(r with { FirstProblem = "Health: a line with a break" }, back);
        Assert.True(BalanceTable.TryParseLine(BalanceTable.Line("Cupang:Naga", "Preman", 1, new BattleResult(Outcome.Win, 20f, 0, 0, "", 0)), out _, out _, out var clean));
        Assert.Equal(Outcome.Win, clean.Outcome);

        foreach (var (args, named) in new[]
                 {
                     (new[] { "--seeds", "9-3" }, "--seeds"), (new[] { "--jobs", "0" }, "--jobs"), (new[] { "--fish" }, "--fish"), (new[] { "--speed", "3" }, "--speed"),
                     (new[] { "--level", "-1" }, "--level"), (new[] { "--enemy-level", "ten" }, "--enemy-level"),
                 })
        {
            Assert.False(BalanceArgs.TryParse(args, out _, out var error));
            Assert.Contains(named, error);
        }
        Assert.True(BalanceArgs.TryParse(new[] { "--fish", "Cupang:Plakat,Cupang:Naga", "--seeds", "4", "--enemies", "Preman" }, out var run, out _));
        Assert.Equal(new[] { "Cupang:Plakat", "Cupang:Naga" }, run.Fish);
        Assert.Equal((4, 4), (run.From, run.To));
        // Both sides at the measured level unless told; the enemy follows the fish's level unless given its own.
        Assert.Equal((BalanceBattle.Level, BalanceBattle.Level), (run.FishLevel, run.EnemyLevelOrFish));
        Assert.True(BalanceArgs.TryParse(new[] { "--level", "3" }, out run, out _));
        Assert.Equal((3, 3), (run.FishLevel, run.EnemyLevelOrFish));
        Assert.True(BalanceArgs.TryParse(new[] { "--enemy-level", "0", "--level", "1" }, out run, out _));
        Assert.Equal((1, 0), (run.FishLevel, run.EnemyLevelOrFish));
    }

    [Fact]
    public void Each_side_fights_at_the_level_it_is_given()
    {
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "Bandit", 3, fishLevel: 1, enemyLevel: 4);
        var gm = b.Controller;
        for (int i = 0; i < 50 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        var fish = gm.player!.GetComponent<CharacterAttribution>()!;
        var enemy = gm.enemy!.GetComponent<CharacterAttribution>()!;
        Assert.Equal((1, 4), (fish.LV, enemy.LV));
        // The stats follow the level: the fish's health is its base plus a tenth, the enemy's plus four tenths.
        Assert.Equal(fish.MaxHP * 1.1f, gm.player.GetComponent<Health>()!.MaxHP, 0.5f);
        Assert.Equal(enemy.MaxHP * 1.4f, gm.enemy.GetComponent<Health>()!.MaxHP, 0.5f);
    }
}
