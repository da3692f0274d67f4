/*
 * Plays battles in the different game modes up to a fighter's fall and checks what the controller
 * makes of it. Start opens the battle and gets it past the fish pick where the mode has one; after
 * that a test either lets EndRound bring one side down or waits for the fight and deals the damage
 * itself. The results are read from the scene's controller, banner and fader, and in one test from
 * the stored counters file. EU and PU are the controller's entries for the current enemy and fish,
 * and HasDied on them is the record of who fell.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The decision of a round: who won, the banner, the round number, the fader; once per round.</summary>
public class RoundDecisionTests
{
    /// <summary>Starts a battle of <paramref name="mode"/> and, in the three-fish mode, picks slot 0.</summary>
    internal static BattleFixture.Scene Start(BattleFixture f, BattleData stage, Batel? team = null)
    {
        // Without a team of its own a test gets three fish, enough for the three-fish mode.
        var s = f.Battle(stage, team ?? f.Team(5, 6, 7));
        if (stage.mode == BattleData.GameMode.Vs3)
        {
            // The pick comes after 2.5 seconds of play; in the other modes the battle is returned
            // without any time having passed here.
            f.Seconds(2.5f);
            s.C.SelectCupang(0);
        }
        return s;
    }

    /// <summary>
    /// The rows fall into three groups. A battle that is over shows "Menang!" or "Kalah" with a
    /// fader rate of 0.2. One that goes on after a win shows "Round 2" with 0.1, and one that goes
    /// on after a loss shows "Round 2" with -0.2. The round number rises to 2 in each row except a
    /// loss in Battle or Raid.
    /// </summary>
    public static TheoryData<BattleData.GameMode, int, bool, string, int, float> Decisions => new()
    {
        // mode, enemies in the table, player wins, banner, round after, fader rate
        { BattleData.GameMode.Battle, 3, true, "Menang!", 2, 0.2f },
        { BattleData.GameMode.Battle, 3, false, "Kalah", 1, 0.2f },
        { BattleData.GameMode.Raid, 3, true, "Menang!", 2, 0.2f },
        { BattleData.GameMode.Raid, 3, false, "Kalah", 1, 0.2f },
        { BattleData.GameMode.EndlessBattle, 3, true, "Round 2", 2, 0.1f },
        { BattleData.GameMode.EndlessBattle, 3, false, "Round 2", 2, -0.2f },
        { BattleData.GameMode.Vs3, 3, true, "Round 2", 2, 0.1f },
        { BattleData.GameMode.Vs3, 3, false, "Round 2", 2, -0.2f },
        { BattleData.GameMode.Vs2, 1, true, "Menang!", 2, 0.2f },
        { BattleData.GameMode.Vs2, 1, false, "Round 2", 2, -0.2f },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void A_fallen_fighter_decides_the_banner_round_and_fader_of_its_mode(BattleData.GameMode mode, int enemies, bool playerWins, string banner, int round, float fader)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(mode);
        // Vs2 runs with a single enemy, so beating it leaves no one to follow and the win is
        // final, while a loss still goes on.
        stage.EnemyTable = stage.EnemyTable.Take(enemies).ToList();
        var s = Start(f, stage);
        // The rate already stands at 0.1 before the decision, so in the rows that expect 0.1 the
        // check further down shows that it was left alone.
        Assert.Equal(0.1f, s.Fader.FadeQuali);

        f.EndRound(s, playerWins);

        Assert.Equal(playerWins, s.C.RoundPlayerSideWin);
        Assert.Equal(banner, s.Banner.Content);
        Assert.True(s.C.WinPanel!.ActiveSelf);
        Assert.Equal(round, s.C.ActiveRound);
        Assert.Equal(fader, s.Fader.FadeQuali);
        // Only the losing side may be marked as fallen, so the two flags are always opposite here.
        Assert.Equal(playerWins, s.C.EU.HasDied);
        Assert.Equal(!playerWins, s.C.PU.HasDied);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Later_reports_change_only_the_fallen_flags()
    {
        using var f = new BattleFixture(controller: false);
        var s = Start(f, f.Stage(BattleData.GameMode.Vs3));
        f.EndRound(s, playerWins: true);
        // Kept now, because the test still has to bring this fish down after the round is decided.
        var player = s.Player!;
        Assert.False(s.C.PU.HasDied);

        // The player's fish falls a frame later: booked as fallen, the round stays the enemy's loss.
        player.hp!.TakeDamage(1e6f, null);
        f.Step(3);

        Assert.True(s.C.PU.HasDied);
        Assert.True(s.C.RoundPlayerSideWin);
        Assert.Equal("Round 2", s.Banner.Content);
        Assert.Equal(2, s.C.ActiveRound);
        // Had the late fall been decided as a lost round, the rate would be -0.2, as in the Vs3
        // loss row above.
        Assert.Equal(0.1f, s.Fader.FadeQuali);
        // Its portrait goes with it.
        Assert.True(s.C.c1 == null || s.C.c1.DestroyRequested || s.C.c1.IsDestroyed);
    }

    [Fact]
    public void A_fallen_creep_only_ends_and_the_round_goes_on()
    {
        using var f = new BattleFixture(controller: false);
        var s = Start(f, f.Stage(BattleData.GameMode.Battle));
        // The creep has to fall while a round is being fought; otherwise an undecided round
        // afterwards would prove nothing.
        f.UntilFighting(s);
        var creepTemplate = BattleFixture.Fighter<CreepBehaviour>("Minion", new BattleFixture.FighterStats { MaxHP = 50, MaxShield = 0 });
        var burst = new SceneObject("Burst");
        burst.AddComponent<DamageCollision>();
        // The burst is only a template here, so finding one in the world later shows that the
        // creep's end made it.
        creepTemplate.GetComponent<CreepBehaviour>()!.FadeObject = burst;
        var creep = f.World.Instantiate(creepTemplate, new System.Numerics.Vector3(1, 0, 0), 0f);
        f.Step();
        creep.GetComponent<Health>()!.TakeDamage(1e6f, null);
        f.Step(3);

        Assert.True(creep.IsDestroyed);
        // Accepts the burst with or without the clone suffix, since the test is about its being
        // there and not its name.
        Assert.NotNull(f.World.Find("Burst(Clone)") ?? f.World.Find("Burst"));
        Assert.False(s.C.RoundWinned);
        Assert.False(s.C.WinPanel!.ActiveSelf);
        Assert.Equal(1, s.C.ActiveRound);
        Assert.NotNull(s.Player);
        Assert.NotNull(s.Enemy);
    }

    [Theory]
    [InlineData(BattleData.GameMode.Vs2, true, 1)]
    [InlineData(BattleData.GameMode.Vs2, false, 0)]
    // Only round modes count it: the boss of the day is a round-mode stage.
    [InlineData(BattleData.GameMode.Battle, true, 0)]
    public void The_final_win_of_a_daily_round_stage_counts_a_daily_win_in_the_stored_file(BattleData.GameMode mode, bool daily, int wins)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(mode);
        stage.IsDaily = daily;
        // One enemy makes this win the last one, also in Vs2, where a longer table could let the
        // battle go on.
        stage.EnemyTable = stage.EnemyTable.Take(1).ToList();
        var s = Start(f, stage);
        f.EndRound(s, playerWins: true);

        // Reads the counters back from the store and not from the controller, so the test fails if
        // the win was never saved.
        Assert.True(GameFiles.Store(f.World).TryLoad<List<int>>(JmlhPertarungan.FileName, out var counters));
        Assert.Equal(wins, counters[GameManager.DailyWinsCounter]);
        // Entry 0 is 1 in all three rows, so a daily count of 0 means the win was stored but not
        // taken as a daily one.
        Assert.Equal(1, counters[0]);
    }

    [Fact]
    public void Both_fighters_falling_in_one_frame_of_a_team_round_are_booked_once_and_the_gone_ones_read_as_standing()
    {
        using var f = new BattleFixture(controller: false);
        var s = Start(f, f.Stage(BattleData.GameMode.Vs3));
        f.UntilFighting(s);
        // Both entries are kept because the controller moves on to another enemy entry later in
        // this test.
        var firstEnemy = s.C.EU;
        var firstFish = s.C.PU;
        // Both blows land before the next step, so the controller meets the two falls in the same
        // frame.
        s.Enemy!.hp!.TakeDamage(1e6f, null);
        s.Player!.hp!.TakeDamage(1e6f, null);
        f.Step();

        Assert.True(s.C.RoundWinned);
        Assert.True(firstEnemy.HasDied && firstFish.HasDied);
        // A second later both are gone: the next enemy comes, the pick reopens for the fallen fish.
        f.Seconds(1.1f);
        // Exactly one fallen entry on each side: a fall booked twice, or booked to the next
        // fighter as well, would raise the count.
        Assert.Equal(1, s.C.EnemySes.Count(e => e.HasDied));
        Assert.Equal(1, s.C.PlayerSes.Count(p => p.HasDied));
        f.Seconds(1.5f);
        Assert.True(s.C.VERSUS3!.ActiveSelf);
        // About 2.6 seconds after the falls the controller holds a different enemy entry that is
        // not marked as fallen, and RoundWinned is cleared so the next round can be decided in
        // turn.
        Assert.NotSame(firstEnemy, s.C.EU);
        Assert.False(s.C.EU.HasDied);
        Assert.NotNull(s.Enemy);
        Assert.False(s.C.RoundWinned);
        Assert.Empty(f.Log.Errors);
    }
}
