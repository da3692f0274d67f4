using System.Numerics;
using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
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
                     (new[] { "--bot", "clever" }, "--bot"), (new[] { "--stage" }, "--stage"),
                 })
        {
            Assert.False(BalanceArgs.TryParse(args, out _, out var error));
            Assert.Contains(named, error);
        }
        Assert.True(BalanceArgs.TryParse(new[] { "--fish", "Cupang:Plakat,Cupang:Naga", "--seeds", "4", "--enemies", "Preman" }, out var run, out _));
        Assert.Equal(new[] { "Cupang:Plakat", "Cupang:Naga" }, run.Fish);
        Assert.Equal((4, 4), (run.From, run.To));
        // Both sides at the measured level unless told; the enemy follows the fish's level unless given its own.
        Assert.Equal((BalanceBattle.Level, (int?)BalanceBattle.Level), (run.FishLevel, run.EnemyLevelOrFish));
        Assert.Equal(BotKind.Steady, run.Bot);
        Assert.True(BalanceArgs.TryParse(new[] { "--level", "3" }, out run, out _));
        Assert.Equal((3, (int?)3), (run.FishLevel, run.EnemyLevelOrFish));
        Assert.True(BalanceArgs.TryParse(new[] { "--enemy-level", "0", "--level", "1" }, out run, out _));
        Assert.Equal((1, (int?)0), (run.FishLevel, run.EnemyLevelOrFish));
        // A stage keeps its own enemy level unless one is given.
        Assert.True(BalanceArgs.TryParse(new[] { "--stage", "stages/Citarung_1", "--level", "1", "--bot", "careless" }, out run, out _));
        Assert.Equal(("stages/Citarung_1", BotKind.Careless, (int?)null), (run.Stage, run.Bot, run.EnemyLevelOrFish));
        Assert.True(BalanceArgs.TryParse(new[] { "--stage", "stages/Citarung_1", "--enemy-level", "2" }, out run, out _));
        Assert.Equal((int?)2, run.EnemyLevelOrFish);
    }

    [Fact]
    public void A_stage_of_its_own_is_fought_as_it_ships_with_the_named_fish_at_its_level()
    {
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Halfmoon", "", 4, fishLevel: 5, enemyLevel: null, stage: "stages/Citarung_2");
        var gm = b.Controller;
        for (int i = 0; i < 50 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        var stage = new ContentLibrary(Content, new ContentTypes().Add(typeof(GameManager).Assembly)).Load<Gillbrawl.Game.Data.BattleData>("stages/Citarung_2");
        Assert.Equal(5, gm.player!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(stage.CupangLevel, gm.enemy!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(stage.Enemy!.Name, gm.enemy.Name);
        Assert.IsType<BalanceBot>(b.Bot);
    }

    // The first fight of the campaign, as a new player mashing keys plays it.
    private static BattleResult CarelessFirstFight(int seed) =>
        BalanceBattle.Run(Content, "Cupang:Plakat", "", seed, fishLevel: 1, enemyLevel: null, bot: BotKind.Careless, stage: "stages/Citarung_1");

    [Fact]
    public void The_careless_player_plays_a_seed_the_same_way_twice_never_backs_off_and_wins_most_first_fights()
    {
        var first = CarelessFirstFight(5);
        var second = CarelessFirstFight(5);
        Assert.True(first.Errors == 0 && first.Warnings == 0, first.FirstProblem);
        Assert.Equal((first.Outcome, first.Seconds, first.Left), (second.Outcome, second.Seconds, second.Left));
        Assert.Equal(0, first.BackOffs);

        // Its rhythm is its seed's: different seeds end at different moments.
        var lengths = new HashSet<float> { first.Seconds };
        int wins = first.Outcome == Outcome.Win ? 1 : 0;
        for (int seed = 6; seed <= 12; seed++)
        {
            var r = CarelessFirstFight(seed);
            Assert.True(r.Outcome is Outcome.Win or Outcome.Loss, "seed " + seed + ": " + r.Outcome + " " + r.FirstProblem);
            lengths.Add(r.Seconds);
            if (r.Outcome == Outcome.Win) wins++;
        }
        Assert.True(lengths.Count >= 6, "the careless player's battles lasted " + string.Join(", ", lengths) + " s");
        // The first fight is eased so a player mashing keys wins it three times in four or more.
        Assert.True(wins >= 6, "the careless player won " + wins + " of 8 first fights");
    }

    [Fact]
    public void The_careless_player_presses_keys_unevenly_and_swims_at_the_enemy()
    {
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "", 3, fishLevel: 1, enemyLevel: null, bot: BotKind.Careless, stage: "stages/Citarung_1");
        var gm = b.Controller;
        var bot = Assert.IsType<CarelessBot>(b.Bot);
        for (int i = 0; i < 50 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        float start = Vector3.Distance(gm.player!.Transform.Position, gm.enemy!.Transform.Position);
        float closest = start;
        var gaps = new List<int>();
        int last = -1, presses = bot.Presses;
        for (int frame = 0; frame < 50 * 8 && !gm.RoundWinned; frame++)
        {
            b.Step();
            if (gm.player.IsAlive() && gm.enemy.IsAlive())
                closest = MathF.Min(closest, Vector3.Distance(gm.player.Transform.Position, gm.enemy.Transform.Position));
            if (bot.Presses == presses) continue;
            presses = bot.Presses;
            if (last >= 0) gaps.Add(frame - last);
            last = frame;
        }
        Assert.True(closest < 2f, "the fish came no closer than " + closest + " (from " + start + ")");
        // About two presses a second, never on a beat: the gaps between them differ.
        Assert.InRange(gaps.Count, 6, 40);
        Assert.True(new HashSet<int>(gaps).Count >= gaps.Count / 2, "gaps " + string.Join(",", gaps));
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
