/*
 * Checks which presses the Movement component accepts for the basic attack, the combo chain and
 * the three skills. A test puts the fighter into an animator state, sets flags and cool-down
 * counters, then calls BaseATK or ATKSKill directly. An accepted press sets a trigger and loads
 * its counter with the full cool-down; a refused one leaves both as they were. Single presses are
 * checked before another frame runs, because a frame would move the counters and could consume the
 * trigger. The combo tests add Wumbo, which counts the presses, and step frames of 0.02 s to
 * follow the strikes.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The basic attack, the combo chain and the skills: what each press is refused by, and what it starts.</summary>
public class MovementTests
{
    // state, Disabled, DisableBasicAttack, Cod before the press, whether the strike goes out
    [Theory]
    [InlineData("Idle", false, false, 0f, true)]
    [InlineData("Locomotion", false, false, 0f, true)]
    [InlineData("hit1", false, false, 0f, true)]
    [InlineData("hit2", false, false, 0f, true)]
    [InlineData("hit3", false, false, 0f, true)]
    [InlineData("Recover", false, false, 0f, true)]
    [InlineData("Attack", false, false, 0f, false)]
    [InlineData("Skill3", false, false, 0f, false)]
    [InlineData("Idle", true, false, 0f, false)]
    [InlineData("Idle", false, true, 0f, false)]
    [InlineData("Recover", true, false, 0f, false)]
    [InlineData("Idle", false, false, 0.3f, false)]
    [InlineData("hit2", false, false, 0.01f, false)]
    [InlineData("Idle", false, false, -0.5f, true)]
    public void A_basic_attack_goes_out_only_in_a_movable_stance_when_allowed_and_off_cool_down(string state, bool disabled, bool disableBasic, float cod, bool strikes)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        p.Put(state);
        p.Mv.Disabled = disabled;
        p.Mv.DisableBasicAttack = disableBasic;
        p.Mv.Cod = cod;

        p.Mv.BaseATK();

        Assert.Equal(strikes, p.Triggered("Attack"));
        // A refusal must leave the counter exactly as set, so hammering the button does not
        // prolong the wait. Zero or less counts as ready, as the -0.5 case shows, while 0.01 still
        // blocks.
        Assert.Equal(strikes ? p.Mv.AttackCD : cod, p.Mv.Cod);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_combo_advances_only_on_a_press_after_the_cool_down_and_falls_back_after_its_delay()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var chain = p.Fighter.AddComponent<Wumbo>();
        chain.TriggerName = new List<string> { "hit1", "hit2", "hit3" };
        // Lets the newly added chain start before the first press. The press times below rest on
        // the cool-down of 1 s asserted next.
        f.Step();
        Assert.Equal(1f, p.Mv.AttackCD);

        p.Mv.BaseATK(); // 0 s: the first strike
        Assert.Equal(1, chain.numOfClick);
        f.Step();
        Assert.Equal("hit1", p.Anim.CurrentStateName);

        f.Seconds(0.5f);
        p.Mv.BaseATK(); // 0.5 s: still cooling down
        Assert.Equal(1, chain.numOfClick);
        Assert.InRange(p.Mv.Cod, 0.4f, 0.6f);

        f.Seconds(0.6f);
        p.Mv.BaseATK(); // 1.1 s: counted, carried on at the strike's event
        Assert.Equal(2, chain.numOfClick);
        Assert.Equal("hit1", p.Anim.CurrentStateName);
        // The second press raises the count without setting hit2 yet; the trigger waits for the
        // event in the running strike, so the state remains hit1 for now.
        Assert.False(p.Triggered("hit2"));
        var seen = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            // Records a state only when it differs from the last one, reducing 20 frames to the
            // order of states passed through.
            if (seen.Count == 0 || seen[^1] != p.Anim.CurrentStateName) seen.Add(p.Anim.CurrentStateName);
        }
        Assert.Equal(new[] { "hit1", "hit2" }, seen);

        // No press for the combo delay: the count goes back to 0 (1.2 s after the last press).
        f.Step(58 - 20);
        // 58 frames after the last press are 1.16 s, just inside the 1.2 s delay; five more make
        // 1.26 s and the count has dropped.
        Assert.Equal(2, chain.numOfClick);
        f.Step(5);
        Assert.Equal(0, chain.numOfClick);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void Presses_in_rhythm_chain_three_strikes_and_the_last_strike_ends_the_chain()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var chain = p.Fighter.AddComponent<Wumbo>();
        chain.TriggerName = new List<string> { "hit1", "hit2", "hit3" };
        f.Step();

        var seen = new List<string>();
        for (int frame = 0; frame < 200; frame++)
        {
            // Presses at 0, 1.1 and 2.15 s: each after the cool-down, each before the strike's event.
            if (frame is 0 or 55 or 108) p.Mv.BaseATK();
            // The presses lie 55 and 53 frames apart, 1.1 s and 1.06 s, so each clears the 1 s
            // cool-down narrowly. Changing AttackCD or the strikes' event times means choosing
            // these frames anew.
            f.Step();
            if (seen.Count == 0 || seen[^1] != p.Anim.CurrentStateName) seen.Add(p.Anim.CurrentStateName);
        }

        Assert.Equal(new[] { "hit1", "hit2", "hit3", "Idle" }, seen);
        Assert.Equal(0, chain.numOfClick);
        Assert.Empty(f.Log.Warnings);
    }

    // the state, what is set up, the skill pressed, whether it is cast
    [Theory]
    [InlineData("Idle", "", 1, true)]
    [InlineData("Idle", "", 2, true)]
    [InlineData("Idle", "", 3, true)]
    [InlineData("Idle", "magazine empty", 1, false)]
    [InlineData("Idle", "magazine one shot", 1, true)]
    [InlineData("Idle", "magazine empty", 2, true)]
    [InlineData("Idle", "DisableSkill", 1, false)]
    [InlineData("Idle", "Disabled", 1, false)]
    [InlineData("Skill1", "", 2, true)]
    [InlineData("Skill1", "Disabled", 2, false)]
    [InlineData("Skill2", "", 1, false)]
    [InlineData("hit1", "", 1, false)]
    [InlineData("Recover", "", 3, true)]
    [InlineData("Idle", "counter below 0", 1, true)]
    [InlineData("Idle", "counter running", 1, false)]
    [InlineData("Idle", "", 4, false)]
    [InlineData("Idle", "", 0, false)]
    public void A_skill_is_cast_only_through_its_magazine_its_stance_and_its_cool_down(string state, string setUp, int skill, bool casts)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        if (setUp.StartsWith("magazine", StringComparison.Ordinal))
        {
            var power = p.Fighter.AddComponent<BarragePower>();
            // The long delay stops a refill from turning the empty magazine into a loaded one
            // during the set-up frames.
            power.mag.Add(new Magazine { Ammo = setUp == "magazine empty" ? 0 : 1, Max = 3, ReloadDelay = 100 });
            p.Fighter.AddComponent<MagazineDisp>().Mag1Use = true;
            f.Step(2);
            // Skill 1 depends on Stack1, which the animator holds, so the test first confirms that
            // the count has arrived there. Skill 2 is still cast with this magazine empty.
            Assert.Equal(setUp == "magazine empty" ? 0f : 1f, p.Anim.GetFloat("Stack1"));
        }
        // State and counters are set after the set-up frames, since those frames would move the
        // animator on and lower the counters, and the refusals below compare exact values.
        p.Put(state);
        float before = setUp switch
        {
            "counter below 0" => -3f,
            "counter running" => 0.01f,
            _ => -0.5f, // idle counters keep falling below 0
        };
        p.Mv.SK1CDR = p.Mv.SK2CDR = p.Mv.SK3CDR = before;
        p.Mv.DisableSkill = setUp == "DisableSkill";
        p.Mv.Disabled = setUp == "Disabled";

        p.Mv.ATKSKill(skill);

        float[] counters = { p.Mv.SK1CDR, p.Mv.SK2CDR, p.Mv.SK3CDR };
        float[] cooldowns = { p.Mv.SK1CD, p.Mv.SK2CD, p.Mv.SK3CD };
        for (int n = 1; n <= 3; n++)
        {
            // Casting skill 2, for example, must set Skill2 and load SK2CDR with SK2CD, while the
            // other two counters keep -0.5. Skills 0 and 4 match no counter, so all three must
            // stay untouched.
            bool this_one = casts && n == skill;
            Assert.Equal(this_one, p.Triggered("Skill" + n));
            Assert.Equal(this_one ? cooldowns[n - 1] : before, counters[n - 1]);
        }
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_cool_downs_run_from_the_first_frame_the_skill_counters_below_zero()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        p.Mv.Cod = 0.1f;
        f.Seconds(1);
        // Cod stops once it reaches zero or just below, overshooting by at most about one frame.
        // The skill counters have no such stop and stand near -1 after one second, so readiness
        // must be tested as zero or less, not as equal to zero.
        Assert.InRange(p.Mv.Cod, -0.03f, 0f);
        Assert.InRange(p.Mv.SK1CDR, -1.03f, -0.99f);
        Assert.Equal(p.Mv.SK1CDR, p.Mv.SK3CDR);

        p.Mv.ResetBasicAttack();
        // The reset gives exactly 0, clearing the small overshoot too.
        Assert.Equal(0f, p.Mv.Cod);
    }
}
