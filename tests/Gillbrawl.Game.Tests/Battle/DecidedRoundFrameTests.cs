/*
 * Measures what the frames after a decided round allocate while the loser still lies at zero
 * health. The fixture ends the round, five steps let the one-off work of the decision pass, and
 * the thread's allocation counter must then stand still for the measured time.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

public class DecidedRoundFrameTests
{
    [Theory]
    [InlineData(BattleData.GameMode.Battle, true, 3f)]
    [InlineData(BattleData.GameMode.Battle, false, 3f)]
    [InlineData(BattleData.GameMode.Vs3, false, 0.7f)]
    public void Banner_frames_with_a_fallen_fighter_reporting_allocate_nothing(BattleData.GameMode mode, bool playerWins, float measured)
    {
        using var f = new BattleFixture(controller: false);
        var s = RoundDecisionTests.Start(f, f.Stage(mode), f.Team(5, 6, 7));
        f.EndRound(s, playerWins);
        f.Step(5);
        var fallen = playerWins ? (Game.Battle.CharaBaseBehaviour)s.Enemy! : s.Player!;
        Assert.True(fallen.hp!.CurrentHP <= 0);

        // The counter belongs to the current thread, and the asserts wait until after the second
        // reading because they may allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Seconds(measured);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(s.C.WinPanel!.ActiveSelf);
        Assert.True(s.C.RoundWinned);
        Assert.True(playerWins ? s.C.EU.HasDied : s.C.PU.HasDied);
    }
}
