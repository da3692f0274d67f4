/*
 * Plays each of two modes into a running round with both fighters out, then requires two more
 * seconds of frames to allocate no managed memory on the test thread.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

public class SteadyRoundTests
{
    [Theory]
    [InlineData(BattleData.GameMode.Battle)]
    [InlineData(BattleData.GameMode.Vs3)]
    public void Round_frames_with_both_fighters_and_the_whole_hud_allocate_nothing(BattleData.GameMode mode)
    {
        using var f = new BattleFixture(controller: false);
        var s = f.Battle(f.Stage(mode), f.Team(5, 6, 7), setup: gm => gm.StatDebug = true);
        f.Seconds(2.5f);
        s.C.SelectCupang(0); // ignored outside the team modes' pick
        f.Seconds(4f);
        Assert.True(s.C.RoundStarted);
        Assert.NotNull(s.Player);
        Assert.NotNull(s.Enemy);
        s.C.SetPlayerSkill(1); // a dial draining while measured
        // Ten frames pass before the first reading, so one-time allocations made on using the
        // skill fall outside the measured span.
        f.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Seconds(2f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.NotEqual("", s.C.PlayerAtkDMG!.Content);
    }
}
