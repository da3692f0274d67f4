/*
 * Runs the balance tool's simulated battles and checks their results, their repeatability and the
 * options that set them up. Tests that need only a result call BalanceBattle.Run; tests that look
 * inside a fight open a BalanceSession on a temporary folder, call Step until RoundStarted is
 * true, and then read the controller and the bot as they step on. The parsing tests touch no
 * battle and go through BalanceArgs, BalanceTable and FrameSteps alone. Battles depend on their
 * seed, so exact comparisons hold only between runs with the same seed and settings, while checks
 * across seeds use ranges.
 */
using System.Numerics;
using Gillbrawl.Balance;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Tools.Tests;

/// <summary>
/// Keeps the battles out of xUnit's parallel run, and test classes that name this collection run
/// one after another. CampaignSpreadTests joins it by the same name.
/// </summary>
[CollectionDefinition(nameof(BalanceTests), DisableParallelization = true)]
public sealed class BalanceCollection;

/// <summary>Whole battles through the balance tool: each takes well under a second of real time.</summary>
[Collection(nameof(BalanceTests))]
public class BalanceTests
{
    /// <summary>
    /// Throws when there is no content folder, so a missing folder shows up as its own error and
    /// not as a null path deep inside a battle.
    /// </summary>
    private static string Content => ContentLibrary.FindContentFolder() ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// The cases come from the content folder, so a fish added there is tested with no change here.
    /// </summary>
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

        // A time-out and a failed run are both refused here, and the message carries the length
        // and the first problem, which is what tells them apart.
        Assert.True(r.Outcome is Outcome.Win or Outcome.Loss, fish + ": " + r.Outcome + " after " + r.Seconds + " s " + r.FirstProblem);
        // InRange includes its ends, so a hundredth of a second is taken off to shut out a battle
        // that lasted exactly the time-out. The lower end catches one that was over as soon as it
        // began.
        Assert.InRange(r.Seconds, 1f, BalanceBattle.TimeOutSeconds - 0.01f);
        Assert.True(r.Errors == 0 && r.Warnings == 0, fish + ": " + r.Errors + " errors, " + r.Warnings + " warnings, first: " + r.FirstProblem);
        // A winner has something left, a loser nothing.
        if (r.Outcome == Outcome.Win) Assert.InRange(r.Left, 0.001f, 1f);
        else Assert.Equal(0f, r.Left);
    }

    [Fact]
    public void The_same_seed_gives_the_same_winner_and_length_and_the_fish_list_holds_the_shipped_fish()
    {
        // Assert.Subset takes the larger set first: the four named fish must be in the list, but
        // the list may hold others.
        Assert.Subset(new HashSet<string>(BalanceBattle.FishIds(Content)), new HashSet<string> { "Cupang:Plakat", "Cupang:Halfmoon", "Cupang:Naga", "Cupang:Varnok" });
        foreach (var (fish, enemy, seed) in new[] { ("Cupang:Halfmoon", "Preman", 2), ("Cupang:Plakat", "Bandit", 7) })
        {
            var first = BalanceBattle.Run(Content, fish, enemy, seed);
            var second = BalanceBattle.Run(Content, fish, enemy, seed);
            // Checked before the comparisons, because two runs that fail alike would also be
            // equal.
            Assert.NotEqual(Outcome.Failed, first.Outcome);
            Assert.Equal(first.Outcome, second.Outcome);
            // Compared with no tolerance: the same seed has to give the same length to the last
            // bit.
            Assert.Equal(first.Seconds, second.Seconds);
        }
    }

    [Fact]
    public void At_level_10_below_a_quarter_of_its_health_the_bot_swims_away_for_two_seconds_once_then_fights_on()
    {
        // Declared before the session so that it is disposed after it; the session is opened on
        // this folder.
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "Preman", 1);
        var gm = b.Controller;
        // Into the fight: the bot swims up to the enemy.
        for (int i = 0; i < 50 * 20 && !(gm.RoundStarted && Vector3.Distance(gm.player!.Transform.Position, gm.enemy!.Transform.Position) < 2f); i++) b.Step();
        // The loop above also ends when its 1,000 steps run out, so this tells a fight that began
        // from one that never did.
        Assert.True(gm.RoundStarted && !gm.RoundWinned, "the round never came to blows");
        Assert.Equal(0, b.Bot.BackOffs);
        // Both sides at the measured level, the enemy wearing nothing.
        Assert.Equal(BalanceBattle.Level, gm.player!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(BalanceBattle.Level, gm.enemy!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Empty(gm.enemy.Azimats);

        var health = gm.player!.GetComponent<Health>()!;
        // With no shield and a fifth of its full health the fish is under the quarter at which the
        // bot retreats, since 0.2 is less than 0.25.
        health.CurrentShield = 0f;
        health.CurrentHP = health.MaxHP * 0.2f;
        // Both positions are taken before the step that starts the retreat. Vector3 is a value
        // type, so they stay put while the fish moves.
        var from = gm.player.Transform.Position;
        var toEnemy = gm.enemy!.Transform.Position - from;
        b.Step();
        // One step at low health is enough to start the retreat and to count it.
        Assert.True(b.Bot.BackingOff);
        Assert.Equal(1, b.Bot.BackOffs);
        for (int i = 0; i < 50; i++) b.Step();
        var moved = gm.player!.Transform.Position - from;
        // A negative dot product means the fish moved against the direction of the enemy. With the
        // enemy at 2 along an axis and a move of -1.5 along it, the product is -3. Swimming
        // sideways would give about zero and fail.
        Assert.True(Vector3.Dot(moved, toEnemy) < 0f, "the fish moved " + moved + " with the enemy at " + toEnemy);

        // Together with the 51 steps already taken this makes at most 111, or 2.2 seconds at 50
        // steps a second, just past the two-second retreat. The loop stops early if the round is
        // won.
        for (int i = 0; i < 60 && !gm.RoundWinned; i++) b.Step();
        Assert.False(b.Bot.BackingOff);
        // Still low, so it does not run again until it has been healed.
        for (int i = 0; i < 100 && !gm.RoundWinned; i++) b.Step();
        Assert.Equal(1, b.Bot.BackOffs);
    }

    [Fact]
    public void A_battle_line_travels_between_processes_unchanged_and_bad_arguments_are_named()
    {
        // The numbers differ from one another, so fields that are swapped or dropped on the way
        // would show. The line break in the problem text is there because a result has to fit on
        // one line, and 0.125 has an exact binary form.
        var r = new BattleResult(Outcome.TimeOut, 180f, 2, 1, "Health: a line\nwith a break", 3, 0.125f);
        Assert.True(BalanceTable.TryParseLine(BalanceTable.Line("Cupang:Naga", "RajaSungai", 42, r), out var fish, out var enemy, out var back));
        Assert.Equal(("Cupang:Naga", "RajaSungai"), (fish, enemy));
        // The expected value is a copy that differs only in the break turned into a space, so one
        // comparison covers all the other fields.
        Assert.Equal(r with { FirstProblem = "Health: a line with a break" }, back);
        // An empty problem text must still read back as a field and not make the line unreadable.
        Assert.True(BalanceTable.TryParseLine(BalanceTable.Line("Cupang:Naga", "Preman", 1, new BattleResult(Outcome.Win, 20f, 0, 0, "", 0)), out _, out _, out var clean));
        Assert.Equal(Outcome.Win, clean.Outcome);

        // The cases are a range that runs backwards, a count of zero, options without their value,
        // an unknown option, a negative level, a level that is not a number and an unknown bot.
        // The error has to contain the option's name; its other wording is free.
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
        // A single number stands for both ends of the seed range, so 4 means from 4 to 4.
        Assert.Equal((4, 4), (run.From, run.To));
        // Both sides at the measured level unless told; the enemy follows the fish's level unless given its own.
        Assert.Equal((BalanceBattle.Level, (int?)BalanceBattle.Level), (run.FishLevel, run.EnemyLevelOrFish));
        Assert.Equal(BotKind.Steady, run.Bot);
        Assert.True(BalanceArgs.TryParse(new[] { "--level", "3" }, out run, out _));
        Assert.Equal((3, (int?)3), (run.FishLevel, run.EnemyLevelOrFish));
        Assert.True(BalanceArgs.TryParse(new[] { "--enemy-level", "0", "--level", "1" }, out run, out _));
        // Zero is a level in its own right and must not be taken for one left out, which would
        // give the enemy the fish's 1. The enemy's option also comes first here, so the order of
        // the two does not matter.
        Assert.Equal((1, (int?)0), (run.FishLevel, run.EnemyLevelOrFish));
        // A stage keeps its own enemy level unless one is given.
        Assert.True(BalanceArgs.TryParse(new[] { "--stage", "stages/Citarung_1", "--level", "1", "--bot", "careless" }, out run, out _));
        // Here --level reaches only the fish. Without --stage, as with --level 3 above, the enemy
        // would have taken the same level.
        Assert.Equal(("stages/Citarung_1", BotKind.Careless, (int?)null), (run.Stage, run.Bot, run.EnemyLevelOrFish));
        Assert.True(BalanceArgs.TryParse(new[] { "--stage", "stages/Citarung_1", "--enemy-level", "2" }, out run, out _));
        Assert.Equal((int?)2, run.EnemyLevelOrFish);
    }

    [Fact]
    public void A_stage_of_its_own_is_fought_as_it_ships_with_the_named_fish_at_its_level()
    {
        using var data = new TempFolder();
        // The enemy's name is empty and its level null, so both have to come from the stage.
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Halfmoon", "", 4, fishLevel: 5, enemyLevel: null, stage: "stages/Citarung_2");
        var gm = b.Controller;
        for (int i = 0; i < 50 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        // The expected level and name are read from the stage's own data, so the test still holds
        // when the stage is rebalanced.
        var stage = new ContentLibrary(Content, new ContentTypes().Add(typeof(GameManager).Assembly)).Load<Gillbrawl.Game.Data.BattleData>("stages/Citarung_2");
        Assert.Equal(5, gm.player!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(stage.CupangLevel, gm.enemy!.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(stage.Enemy!.Name, gm.enemy.Name);
        // IsType wants the exact type, so this also pins down the bot a session gets when none is
        // named.
        Assert.IsType<BalanceBot>(b.Bot);
    }

    // A worn amulet's effect reaches the fish as in a real battle; without --amulet the fish wears none.
    [Theory]
    [InlineData("Azimat:Semangat", "Semangat")]
    [InlineData("Azimat:Gesit", "Gesit")]
    [InlineData(null, null)]
    public void The_fish_wears_the_amulet_asked_for_and_gets_its_effect_when_the_round_runs(string? amulet, string? effect)
    {
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "", 2, fishLevel: 1, enemyLevel: null, stage: "stages/Citarung_1", amulet: amulet);
        var gm = b.Controller;
        for (int i = 0; i < 50 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        // The effects are read two steps after the round is seen to start, not in the very step
        // that starts it.
        b.Step();
        b.Step();
        // Effects that have ended may still be in the list, so they are left out before the names
        // are compared.
        var names = gm.player!.statusEffect.Where(r => !r.HasEnded).Select(r => r.effect.Name).ToList();
        if (effect != null) Assert.Contains(effect, names);
        else Assert.DoesNotContain(names, n => n is "Semangat" or "Gesit");
        // Counts the slots that hold the tool's amulet id: exactly one with an amulet and none
        // without, so an amulet put into two slots would fail as well.
        Assert.Equal(amulet != null ? 1 : 0, gm.player.Disem!.AzimatSave.Count(s => s == BalanceBattle.AmuletRegisterID));
    }

    [Fact]
    public void An_amulet_the_registry_lacks_is_refused_by_name()
    {
        using var data = new TempFolder();
        // The id is well formed but unknown, and opening the session must already throw, before
        // any step is played.
        var e = Assert.Throws<ArgumentException>(() => BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "Preman", 1, amulet: "Azimat:Nope"));
        Assert.Contains("Azimat:Nope", e.Message);
    }

    // The first fight of the campaign, as a new player mashing keys plays it.
    private static BattleResult CarelessFirstFight(int seed) =>
        BalanceBattle.Run(Content, "Cupang:Plakat", "", seed, fishLevel: 1, enemyLevel: null, bot: BotKind.Careless, stage: "stages/Citarung_1");

    [Fact]
    public void The_careless_player_plays_a_seed_the_same_way_twice_never_backs_off_and_wins_most_first_fights()
    {
        // Seed 5 is played twice to prove that it repeats; the first of the two runs also counts
        // below as one of the eight fights.
        var first = CarelessFirstFight(5);
        var second = CarelessFirstFight(5);
        Assert.True(first.Errors == 0 && first.Warnings == 0, first.FirstProblem);
        Assert.Equal((first.Outcome, first.Seconds, first.Left), (second.Outcome, second.Seconds, second.Left));
        Assert.Equal(0, first.BackOffs);

        // Its rhythm is its seed's: different seeds end at different moments.
        var lengths = new HashSet<float> { first.Seconds };
        // Starts from seed 5's result, and the loop adds seeds 6 to 12, which makes eight. Six
        // wins out of eight is the three in four asked for below.
        int wins = first.Outcome == Outcome.Win ? 1 : 0;
        for (int seed = 6; seed <= 12; seed++)
        {
            var r = CarelessFirstFight(seed);
            Assert.True(r.Outcome is Outcome.Win or Outcome.Loss, "seed " + seed + ": " + r.Outcome + " " + r.FirstProblem);
            lengths.Add(r.Seconds);
            if (r.Outcome == Outcome.Win) wins++;
        }
        // The set keeps each length once, so of eight battles at most two may repeat a length
        // already seen.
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
        // A last of -1 means no press has been seen yet. Presses made before the round began are
        // taken as the starting count, so they make no gap.
        int last = -1, presses = bot.Presses;
        for (int frame = 0; frame < 50 * 8 && !gm.RoundWinned; frame++)
        {
            b.Step();
            // The distance is taken only while both are alive, so a fallen fighter's position is
            // not read.
            if (gm.player.IsAlive() && gm.enemy.IsAlive())
                closest = MathF.Min(closest, Vector3.Distance(gm.player.Transform.Position, gm.enemy.Transform.Position));
            // Frames without a new press are skipped. Several presses in one frame would count as
            // one, since only the change in the total is looked at.
            if (bot.Presses == presses) continue;
            presses = bot.Presses;
            // The first press has nothing before it to measure from. Presses at frames 10, 32 and
            // 61 give the gaps 22 and 29.
            if (last >= 0) gaps.Add(frame - last);
            last = frame;
        }
        Assert.True(closest < 2f, "the fish came no closer than " + closest + " (from " + start + ")");
        // About two presses a second, never on a beat: the gaps between them differ.
        Assert.InRange(gaps.Count, 6, 40);
        // At least half of the gaps must have a length of their own: with 12 gaps, 6 different
        // lengths. A bot pressing on a fixed beat would give only one or two.
        Assert.True(new HashSet<int>(gaps).Count >= gaps.Count / 2, "gaps " + string.Join(",", gaps));
    }

    /// <summary>
    /// Each case pairs a refused command line with a piece of text its error must hold. Some are
    /// more than the option's name: the misspelt bot must bring up the valid name, and an option
    /// that cannot stand with or without another must name that other one. The frame rates 5 and
    /// 2000 lie on either side of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "5" }, "--fps")]
    [InlineData(new[] { "--fps", "fifty" }, "--fps")]
    [InlineData(new[] { "--fps", "2000" }, "--fps")]
    [InlineData(new[] { "--step", "fixed" }, "--step")]
    [InlineData(new[] { "--fps", "60", "--step", "random" }, "--fps and --step")]
    [InlineData(new[] { "--bot", "mash" }, "masher")]
    [InlineData(new[] { "--stage", "stages/Citarung_4", "--team", "Cupang:Plakat,Cupang:Alam,Cupang:Naga,Cupang:Serit" }, "--team needs one to three")]
    [InlineData(new[] { "--stage", "stages/Citarung_4", "--team", "Cupang:Plakat@one" }, "after '@'")]
    [InlineData(new[] { "--stage", "stages/Citarung_4", "--team", "@3" }, "before '@'")]
    [InlineData(new[] { "--team", "Cupang:Plakat" }, "--stage")]
    [InlineData(new[] { "--stage", "stages/Citarung_4", "--team", "Cupang:Plakat", "--fish", "Cupang:Alam" }, "without --fish")]
    public void Frame_step_bot_and_team_options_that_cannot_be_played_are_named(string[] args, string named)
    {
        Assert.False(BalanceArgs.TryParse(args, out _, out var error));
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_team_carries_each_fish_level_and_the_frame_step_its_rate()
    {
        Assert.True(BalanceArgs.TryParse(new[] { "--stage", "stages/Citarung_6", "--level", "1", "--team", "Cupang:Halfmoon@8, Cupang:Naga@8,Cupang:Alam" }, out var run, out _));
        // The space after the comma is dropped, and a fish without '@' carries no level of its own
        // at this point, even though --level was given.
        Assert.Equal(new[] { new TeamFish("Cupang:Halfmoon", 8), new TeamFish("Cupang:Naga", 8), new TeamFish("Cupang:Alam") }, run.Team);
        // The table's name of the team reads back as the same team (the shared runs pass it on so).
        Assert.Equal("Cupang:Halfmoon@8+Cupang:Naga@8+Cupang:Alam@1", run.TeamText);
        // The text joins the fish with '+', which --team accepts as well as the comma. No --level
        // is passed, so the third fish's 1 has to come from the text itself.
        Assert.True(BalanceArgs.TryParse(new[] { "--stage", "stages/Citarung_6", "--team", run.TeamText }, out var again, out _));
        Assert.Equal(new[] { new TeamFish("Cupang:Halfmoon", 8), new TeamFish("Cupang:Naga", 8), new TeamFish("Cupang:Alam", 1) }, again.Team);
        // Neither option was given, so these are the defaults: 50 frames a second and a fixed
        // step.
        Assert.Equal((50, false), (run.Fps, run.RandomStep));
        Assert.True(BalanceArgs.TryParse(new[] { "--fps", "144", "--bot", "masher" }, out run, out _));
        Assert.Equal((144, false, BotKind.Masher), (run.Fps, run.RandomStep, run.Bot));
        Assert.True(BalanceArgs.TryParse(new[] { "--step", "random" }, out run, out _));
        Assert.True(run.RandomStep);

        // The random step stays within a sixtieth and a sixteenth of a second and varies; a seed repeats it.
        var a = FrameSteps.Random(3);
        // A second source with the same seed, drawn in step with the first to show that both give
        // the same lengths.
        var b = FrameSteps.Random(3);
        var lengths = new HashSet<long>();
        for (int i = 0; i < 500; i++)
        {
            long t = a.Next();
            Assert.Equal(t, b.Next());
            // Steps are counted in millionths of a second, so the range runs from 16,666 to
            // 62,500, both ends included.
            Assert.InRange(t, 1_000_000 / 60, 1_000_000 / 16);
            lengths.Add(t);
        }
        Assert.True(lengths.Count > 400, lengths.Count + " lengths");
        // A fixed rate gives the same unit: 25 frames a second is 40,000 to a frame.
        Assert.Equal(1_000_000 / 25, FrameSteps.Fixed(25).Next());
    }

    // The steady bot's four beats each come twice a second whatever the frame rate: a rhythm counted
    // in frames would come half as often at 25 frames a second and twice as often at 100.
    [Theory]
    [InlineData(16)]
    [InlineData(25)]
    [InlineData(50)]
    [InlineData(60)]
    [InlineData(100)]
    public void The_steady_bot_beats_twice_a_second_at_every_frame_rate(int fps)
    {
        // Whole-number division: 60 frames a second gives 16,666 to a frame, and 16 gives 62,500.
        long frame = 1_000_000 / fps;
        // Offsets of the four beats within one cycle of half a second, in millionths of a second.
        foreach (long beat in new long[] { 0, 160_000, 280_000, 400_000 })
        {
            // The frames join end to end, each starting where the last one stopped, so a beat must
            // be caught by one frame and not lost between two.
            int passed = 0;
            // Five seconds: ten cycles.
            for (long t = 7 * 20_000; t < 7 * 20_000 + 10 * BalanceBot.CycleTicks; t += frame)
                if (BalanceBot.Passed(t, t + frame, beat)) passed++;
            // Ten cycles hold ten of each beat. The last frame can run past the five seconds, as
            // at 60 frames a second, where 301 frames overshoot by 16,466, so an eleventh is
            // allowed.
            Assert.InRange(passed, 10, 11);
        }
    }

    /// <summary>
    /// In the random case the rate is not used, as the step lengths come from the seed.
    /// </summary>
    [Theory]
    [InlineData(16, false)]
    [InlineData(60, false)]
    [InlineData(50, true)]
    public void The_masher_presses_its_keys_as_often_a_second_at_any_frame_step_and_swims_into_the_enemy(int fps, bool randomStep)
    {
        using var data = new TempFolder();
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "", 9, fishLevel: 1, enemyLevel: null, bot: BotKind.Masher,
                                          stage: "stages/Citarung_1", steps: randomStep ? FrameSteps.Random(9) : FrameSteps.Fixed(fps));
        var gm = b.Controller;
        var bot = Assert.IsType<MasherBot>(b.Bot);
        // A limit in steps, not in time: 1,200 steps are 20 seconds at 60 frames a second and 75
        // at 16.
        for (int i = 0; i < 60 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        float closest = float.MaxValue;
        // The fight is timed by the session's clock, because a count of steps means a different
        // time at each frame rate.
        double start = b.Seconds;
        var gaps = new HashSet<int>();
        int lastFrame = -1, attacks = 0;
        while (b.Seconds - start < 12 && !gm.RoundWinned)
        {
            b.Step();
            if (gm.player.IsAlive() && gm.enemy.IsAlive())
                closest = MathF.Min(closest, Vector3.Distance(gm.player!.Transform.Position, gm.enemy!.Transform.Position));
            if (bot.AttackPresses == attacks) continue;
            attacks = bot.AttackPresses;
            // Gaps are kept in frames and each length only once, since what matters is how many
            // different ones there are.
            if (lastFrame >= 0) gaps.Add(b.Frames - lastFrame);
            lastFrame = b.Frames;
        }
        double seconds = b.Seconds - start;
        // The loop also ends when the round is won. A much shorter fight would be too little to
        // judge a rate by.
        Assert.True(seconds > 10, "the round ended after " + seconds + " s");
        // Three to six attacks a second and a skill every one to three seconds, whatever the frame's length.
        Assert.InRange(bot.AttackPresses / seconds, 3.0, 6.0);
        // One press of slack at each end: for 12 seconds the range is 3 to 13.
        Assert.InRange(bot.SkillPresses, (int)(seconds / 3) - 1, (int)(seconds / 1) + 1);
        // Three is a low bar because long frames leave little choice: at 16 frames a second, three
        // to six attacks a second lie only about 3 to 5 frames apart.
        Assert.True(gaps.Count >= 3, "attack gaps of " + string.Join(",", gaps) + " frames");
        // It holds on into contact: nowhere near stopping short at arm's length (1.4) as the careless player does.
        Assert.True(closest < 1f, "the fish came no closer than " + closest);
        Assert.Equal(0, bot.BackOffs);
    }

    [Fact]
    public void The_masher_wins_most_first_fights()
    {
        int wins = 0;
        // Holds one entry for each seed, so that a failure shows which fights were lost and how
        // long they took.
        var lines = new List<string>();
        for (int seed = 1; seed <= 8; seed++)
        {
            var r = BalanceBattle.Run(Content, "Cupang:Plakat", "", seed, fishLevel: 1, enemyLevel: null, bot: BotKind.Masher, stage: "stages/Citarung_1");
            Assert.True(r.Outcome is Outcome.Win or Outcome.Loss, "seed " + seed + ": " + r.Outcome + " " + r.FirstProblem);
            Assert.True(r.Errors == 0 && r.Warnings == 0, "seed " + seed + ": " + r.FirstProblem);
            if (r.Outcome == Outcome.Win) wins++;
            lines.Add(seed + " " + r.Outcome + " " + r.Seconds + " s");
        }
        Assert.True(wins >= 6, "the masher won " + wins + " of 8 first fights: " + string.Join("; ", lines));
    }

    [Fact]
    public void A_team_stage_is_played_with_the_named_team_each_fish_at_its_level_picked_in_turn()
    {
        using var data = new TempFolder();
        // The first fish's level differs from the fishLevel of 1 passed below, so the test shows
        // that the team's own level wins.
        var team = new[] { new TeamFish("Cupang:Alam", 3), new TeamFish("Cupang:Plakat", 1) };
        using var b = BalanceSession.Open(Content, data.Path, "", "", 2, fishLevel: 1, enemyLevel: null, bot: BotKind.Careless, stage: "stages/Citarung_4", team: team);
        var gm = b.Controller;
        var levels = new List<(string, int)>();
        PlayerBehaviour? last = null;
        // The limit is in battle time and only stops a match that would never be decided.
        while (!b.Decided && b.Seconds < 600)
        {
            b.Step();
            var p = gm.player;
            // A different living player object means that the next fish has come in, so each fish
            // is noted once and not at every step.
            if (p.IsAlive() && !ReferenceEquals(p, last))
            {
                last = p;
                levels.Add((p!.Object.Name, p.GetComponent<CharacterAttribution>()!.LV));
            }
        }
        Assert.True(b.Decided, "the match was not decided in 600 s");
        Assert.Equal(Gillbrawl.Game.Data.BattleData.GameMode.Vs2, gm.Mode);
        Assert.Equal(2, gm.PlayerSes.Count);
        // The first fish fights first at its own level; a lost round brings the next one in.
        Assert.Equal(3, levels[0].Item2);
        // After a win the second fish may never have fought, so the list is checked only after a
        // loss, when both must have been used and the levels read 3, then 1.
        if (!b.Won)
        {
            Assert.Equal(2, levels.Count);
            Assert.Equal(1, levels[1].Item2);
            Assert.True(b.Picks >= 1);
        }
    }

    [Fact]
    public void Each_side_fights_at_the_level_it_is_given()
    {
        using var data = new TempFolder();
        // The two levels differ, so a mix-up of the two sides would show.
        using var b = BalanceSession.Open(Content, data.Path, "Cupang:Plakat", "Bandit", 3, fishLevel: 1, enemyLevel: 4);
        var gm = b.Controller;
        for (int i = 0; i < 50 * 20 && !gm.RoundStarted; i++) b.Step();
        Assert.True(gm.RoundStarted, "the round never started");
        var fish = gm.player!.GetComponent<CharacterAttribution>()!;
        var enemy = gm.enemy!.GetComponent<CharacterAttribution>()!;
        Assert.Equal((1, 4), (fish.LV, enemy.LV));
        // The stats follow the level: the fish's health is its base plus a tenth, the enemy's plus four tenths.
        Assert.Equal(fish.MaxHP * 1.1f, gm.player.GetComponent<Health>()!.MaxHP, 0.5f);
        // CharacterAttribution holds the base and Health the value in play. Each level adds a
        // tenth of the base, so a base of 100 gives 110 at level 1 and 140 at level 4; the half
        // point of tolerance takes up rounding.
        Assert.Equal(enemy.MaxHP * 1.4f, gm.enemy.GetComponent<Health>()!.MaxHP, 0.5f);
    }
}
