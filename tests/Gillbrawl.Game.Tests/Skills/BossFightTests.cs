/*
 * Lets each boss fight under its own AI for up to 60 simulated seconds, stepping one frame at a
 * time and gathering the animator's state names until every listed cast has been seen. Along the
 * way it measures how long a move holds on, and at the end it checks that the player was hurt and
 * nothing was logged.
 */
using System.Numerics;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// The bosses left to their own AI against a fixture fish that only stands there.
public class BossFightTests
{
    [Theory]
    [InlineData("RajaSungai", new[] { "Skill1", "Skill2", "Skill3", "Skill4", "FloodCall", "Flood" })]
    [InlineData("RatuKarang", new[] { "Skill1", "Skill2", "Skill3", "Skill4", "Skill5", "Skill6", "Skill7" })]
    public void Left_to_its_ai_a_boss_uses_every_cast_within_a_minute_and_no_flood_move_hangs(string boss, string[] casts)
    {
        using var b = new BossArena(boss, playerAt: new Vector3(-2f, -0.5f, 0), quiet: false);
        var seen = new HashSet<string>();
        var move = b.Boss.GetComponent<DekiFlamboyanMechanic>();
        int held = 0, longest = 0;
        int frames = (int)MathF.Round(60f / BattleFixture.Dt);
        for (int i = 0; i < frames && !casts.All(seen.Contains); i++)
        {
            b.F.Step();
            seen.Add(b.Anim.CurrentStateName);
            // Counts frames in a row and drops to 0 once HasSeted is false. A boss without the
            // mechanic stays at 0 and so passes the 4 s limit.
            held = move != null && move.HasSeted ? held + 1 : 0;
            longest = Math.Max(longest, held);
        }
        Assert.True(casts.All(seen.Contains), "not cast: " + string.Join(", ", casts.Where(c => !seen.Contains(c))));
        Assert.True(longest * BattleFixture.Dt < 4f, "a move held the skills for " + longest * BattleFixture.Dt + " s");
        Assert.True(b.PlayerLoss > 0);
        b.NoFaults();
    }
}
