/*
 * Plays a boss's moves in a BossArena and checks what they leave in the world, in the animator and
 * in the skill gates. A test sets an animator trigger or bool, or hits the shield, then waits with
 * Until for a condition under a time limit, and ends with NoFaults. The flood move, run by
 * DekiFlamboyanMechanic, is the centre of it: while HasSeted and HoldGates are both true, the
 * gates leave every skill shut. The tests cut that move short in several ways and check that the
 * gates take over again. Skill indices start at 0, so the trigger Skill5 belongs to Skill[4].
 */
using System.Numerics;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

// Raja Sungai's shipped casts, gates and phases against a fixture fish that never acts.
public class RajaSungaiKitTests
{
    /// <summary>
    /// Built from the mechanic's own suffix, so the lookups by name follow if that suffix changes.
    /// </summary>
    private const string Marker = "Raja Sungai" + DekiFlamboyanMechanic.MarkerSuffix;

    /// <summary>
    /// All is also true for an empty list, so this means something only because the boss has
    /// skills.
    /// </summary>
    private static bool AllClosed(EnemyAIAttack ai) => ai.Skill.All(s => !s.CanTriggerNow);

    [Fact]
    public void The_flood_closes_the_skills_marks_the_centre_leaps_there_floods_and_opens_them_again_in_that_order()
    {
        // The fixture fish waits inside the flood's reach, away from where the boss lands.
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(-1.5f, 0.15f, 0));
        var ai = b.AI;
        // Each variable holds the first frame in which its event was seen, and -1 until then.
        // Every check below tests for a negative value first, so later frames cannot overwrite it.
        int frame = 0, off = -1, marker = -1, reached = -1, flood = -1, hurt = -1, on = -1;
        // Setting the trigger starts the move without asking the gates. The flood's own gate needs
        // a totem nearby, and there is none here.
        b.Anim.SetTrigger("Skill5");
        b.Until(() =>
        {
            frame++;
            bool closed = AllClosed(ai);
            if (off < 0 && closed) off = frame;
            if (marker < 0 && b.Named(Marker).Count == 1) marker = frame;
            if (reached < 0 && b.Anim.GetBool(DekiFlamboyanMechanic.ReachedBool)) reached = frame;
            if (flood < 0 && b.Named("Flood").Count == 1) flood = frame;
            if (hurt < 0 && b.PlayerLoss > 0) hurt = frame;
            // Once closed, nothing reopens a skill until the move ends (the gates hold off).
            if (off > 0 && on < 0 && !closed) on = frame;
            if (off > 0 && on < 0) Assert.True(closed, "a skill reopened at frame " + frame);
            return on > 0;
        }, 5f, "the whole flood move");

        // The closing and the marker may share a frame; every later step must come in a frame of
        // its own. The harm is left out of this chain because it is measured against the marker
        // below.
        Assert.True(off > 0 && off <= marker && marker < reached && reached < flood && flood < on, $"off {off}, marker {marker}, reached {reached}, flood {flood}, on {on}");
        // The telegraph shows 0.6 s or more before the flood hurts.
        Assert.True(hurt > 0, "the flood struck the fish in its reach");
        Assert.True((hurt - marker) * BattleFixture.Dt >= 0.6f, "marker to first harm: " + (hurt - marker) * BattleFixture.Dt + " s");
        // The leap took the boss onto the centre; the marker is gone and "Reached" cleared.
        var centre = b.F.World.Find("/ArenaCenter")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(b.Boss.Transform.Position.X, b.Boss.Transform.Position.Y), new Vector2(centre.X, centre.Y)) < 1f, "at the centre: " + b.Boss.Transform.Position);
        b.F.Step();
        Assert.Empty(b.Named(Marker));
        Assert.False(b.Anim.GetBool(DekiFlamboyanMechanic.ReachedBool));
        Assert.False(b.Boss.GetComponent<DekiFlamboyanMechanic>()!.HasSeted);
        // The gates take over again: far from any totem the flood itself stays shut.
        b.F.Step(2);
        // The slam, whirlpool and leap must be open again, which shows that the gates are writing
        // and that the move did not just open everything.
        Assert.True(ai.Skill[0].CanTriggerNow && ai.Skill[1].CanTriggerNow && ai.Skill[2].CanTriggerNow);
        Assert.False(ai.Skill[4].CanTriggerNow);
        b.NoFaults();
    }

    [Theory]
    [InlineData("FloodCall")]
    [InlineData("FloodWait")]
    public void A_stun_that_cuts_the_flood_move_short_opens_the_skills_again_when_it_ends(string cutIn)
    {
        // Far from the centre, so the leap there takes a while and the stun lands before the flood.
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(-1.5f, 0.15f, 0), bossAt: new Vector3(5f, -2f, 0));
        var ai = b.AI;
        var move = b.Boss.GetComponent<DekiFlamboyanMechanic>()!;
        var stun = BossArena.Library.Load<StatusEffectBase>("status/Pusing");
        var boss = b.Boss.GetComponent<EnemyBehaviour>()!;
        b.Anim.SetTrigger("Skill5");
        // Waits for both, the move having taken hold and the animator being in the wanted state,
        // so that each row cuts the move at a different stage.
        b.Until(() => move.HasSeted && b.Anim.CurrentStateName == cutIn, 3f, "the move in " + cutIn);
        Assert.True(AllClosed(ai));

        boss.AddEffect(stun);
        Assert.True(boss.IsStatus(stun), "the boss is stunned");
        // The stun holds the boss in "Idle": the move's own end never plays.
        b.F.Step();
        Assert.Equal("Idle", b.Anim.CurrentStateName);
        b.Until(() => !boss.IsStatus(stun), 5f, "the stun's end");
        // Two frames let the move notice that it was cut and the gates write their values again.
        b.F.Step(2);
        // With HasSeted left true the gates would go on holding back and the boss could not use
        // its skills, so the clean-up must not depend on the move reaching its own end.
        Assert.False(move.HasSeted, "the cut move still holds the gates");
        Assert.Empty(b.Named(Marker));
        Assert.False(b.Anim.GetBool(DekiFlamboyanMechanic.ReachedBool));
        Assert.True(ai.Skill[0].CanTriggerNow && ai.Skill[1].CanTriggerNow && ai.Skill[2].CanTriggerNow, "the slam, whirlpool and leap are open again");
        b.NoFaults();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Through_the_move_the_gates_hold_the_skills_shut_only_when_the_move_holds_them(bool hold)
    {
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(-1.5f, 0.15f, 0));
        var move = b.Boss.GetComponent<DekiFlamboyanMechanic>()!;
        // Checks the boss's own setting before the row replaces it, so the test also fails if the
        // template loses the flag.
        Assert.True(move.HoldGates, "the boss's move holds its gates");
        move.HoldGates = hold;
        b.Anim.SetTrigger("Skill5");
        b.Until(() => move.HasSeted, 0.5f, "the move's start");
        // Five frames give the gates several chances to reopen a skill while the move is still
        // running, which the next assert confirms.
        b.F.Step(5);
        Assert.True(move.HasSeted);
        // Held: every skill stays shut; not held: the first gate reopens the four it opens.
        Assert.Equal(hold, AllClosed(b.AI));
        Assert.Equal(!hold, b.AI.Skill[0].CanTriggerNow);
        b.NoFaults();
    }

    [Theory]
    [InlineData("Mengembang")]
    [InlineData("Completed")]
    public void A_status_form_cutting_the_move_short_ends_it_and_the_skills_open_again(string form)
    {
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(-1.5f, 0.15f, 0));
        var move = b.Boss.GetComponent<DekiFlamboyanMechanic>()!;
        b.Anim.SetTrigger("Skill5");
        // Cutting only once the marker stands makes sure there is something to clear away.
        b.Until(() => b.Named(Marker).Count == 1, 0.5f, "the marker");
        // The bool stays true through the checks, so the move must end and the gates must recover
        // while the boss is still in that form.
        b.Anim.SetBool(form, true);
        b.Until(() => !move.HasSeted, 0.5f, "the move's end");
        b.F.Step(2);
        Assert.Empty(b.Named(Marker));
        Assert.True(b.AI.Skill[0].CanTriggerNow, "the gates write again");
        b.Anim.SetBool(form, false);
        b.NoFaults();
    }

    [Fact]
    public void The_phases_come_at_their_shield_marks_the_roar_at_half_the_second_phase_below_it_the_rage_at_the_break()
    {
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(-4f, -0.5f, 0));
        var slow = BossArena.Library.Load<StatusEffectBase>("status/Lambat");
        var boss = b.Boss.GetComponent<EnemyBehaviour>()!;
        var roar = b.Boss.GetComponent<BulbulBayangInit>()!;
        var cracks = b.Boss.Transform.Find("Cracks/Shell")!.Object;
        // shield share after the hit, roared, second phase, broken
        var table = new (float Share, bool Roared, bool Phase2, bool Broken)[]
        {
            (0.8f, false, false, false),
            (0.55f, false, false, false),
            (0.5f, true, false, false),
            (0.45f, true, true, false),
            (0.2f, true, true, false),
            (0f, true, true, true),
        };
        int totems = 0;
        foreach (var (share, roared, phase2, broken) in table)
        {
            // Added just before the hit that breaks the shield, so that its absence afterwards can
            // be put down to the break.
            if (share == 0f) boss.AddEffect(slow);
            b.HitShieldTo(share);
            // The flags are read two frames after the hit, not at once, so the components have had
            // time to react to the new shield value.
            b.F.Step(2);
            string at = "at " + share + " of the shield: ";
            Assert.True(roared == roar.HalfShield, at + "roared " + roar.HalfShield);
            Assert.True(phase2 == b.Anim.GetBool("Phase2"), at + "Phase2");
            Assert.True(broken == b.Anim.GetBool("ShieldBroken"), at + "ShieldBroken");
            Assert.True(broken == cracks.ActiveSelf, at + "cracks shown");
            if (share == 0.5f)
            {
                Assert.Equal("Roar", b.Anim.CurrentStateName);
                // The totem comes during the roar, not with its first frame, so it is counted 0.6
                // s in.
                b.F.Seconds(0.6f);
                totems = b.Named("Totem").Count;
                Assert.Equal(1, totems);
                b.F.Seconds(1f);
            }
            if (share == 0f)
            {
                // The break: the rage wave, the enrage and then the last phase, harmful effects shaken off.
                Assert.Single(b.Named("RageWave"));
                Assert.False(boss.IsStatus(slow));
                Assert.Equal("Enrage", b.Anim.CurrentStateName);
                b.Until(() => b.Anim.CurrentStateName == "Ultimate", 2f, "the last phase");
                b.Until(() => b.Named("FormSparkle").Count == 1, 0.5f, "the last phase's sparkle");
            }
        }
        // In the second phase the slam strikes twice.
        b.Until(() => b.Anim.CurrentStateName is "Idle" or "Locomotion", 3f, "back to rest");
        b.Anim.SetTrigger("Skill1");
        b.F.Step(2);
        Assert.Equal("Slam2", b.Anim.CurrentStateName);
        b.NoFaults();
    }

    /// <summary>
    /// The positions suit each move's reach. For Skill3 the fish waits 6.4 units away, so a boss
    /// that lands on it must have travelled more than the 4 units checked below.
    /// </summary>
    public static TheoryData<string, float> Casts => new()
    {
        // trigger, where the fixture fish waits (x; the boss is at 2.4)
        { "Skill1", 1.4f },
        { "Skill2", 1.0f },
        { "Skill3", -4f },
        { "Skill4", -3f },
        { "Skill5", -1f },
    };

    [Theory]
    [MemberData(nameof(Casts))]
    public void Each_cast_strikes_the_fixture_fish_within_2_s_with_no_error_or_warning(string trigger, float playerX)
    {
        // The flood's row uses the same height as the flood tests above; the others wait lower, at
        // -0.5.
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(playerX, trigger == "Skill5" ? 0.15f : -0.5f, 0));
        var start = b.Boss.Transform.Position;
        b.Anim.SetTrigger(trigger);
        b.Until(() => b.PlayerLoss > 0, 2f, trigger + "'s strike");
        switch (trigger)
        {
            case "Skill1":
                // The slam leaves its totem, and its landed hit takes 1.5 s off the whirlpool and the leap.
                b.F.Step(3);
                Assert.Single(b.Named("Totem"));
                var s = b.AI.Skill;
                Assert.Equal(1.5f, s[0].IO - s[1].IO, 2);
                Assert.Equal(1.5f, s[0].IO - s[2].IO, 2);
                break;
            case "Skill3":
                // Landed on the fish.
                Assert.True(Vector3.Distance(start, b.Boss.Transform.Position) > 4f, "leapt: " + b.Boss.Transform.Position);
                break;
            case "Skill4":
                var slow = BossArena.Library.Load<StatusEffectBase>("status/Lambat");
                Assert.True(b.Player.GetComponent<PlayerBehaviour>()!.IsStatus(slow), "the mud slows");
                // The magazine starts with three shots, as the gate test below shows, and one cast
                // spends one.
                Assert.Equal(2, b.Boss.GetComponent<BarragePower>()!.mag[0].Ammo);
                break;
        }
        b.NoFaults();
    }

    [Fact]
    public void The_flood_opens_only_by_a_totem_and_the_mud_only_with_a_shot_in_the_magazine()
    {
        using var b = new BossArena("RajaSungai", playerAt: new Vector3(-4f, -0.5f, 0));
        var ai = b.AI;
        // Two frames let the gates write their first values. No trigger is set in this test, so
        // the changes in CanTriggerNow come from the gates alone.
        b.F.Step(2);
        Assert.False(ai.Skill[4].CanTriggerNow, "no totem near");
        Assert.True(ai.Skill[3].CanTriggerNow, "three shots loaded");

        // 2.5 units from the boss, inside the gate's reach of 3.
        var totem = b.F.World.Instantiate(BossArena.Library.LoadTemplate("templates/skills/rajasungai/Totem"), b.Boss.Transform.Position + new Vector3(-2.5f, 0, 0), 0f);
        b.F.Step(2);
        Assert.True(ai.Skill[4].CanTriggerNow, "a totem within 3 units");
        // Removing the totem must shut the skill again: the gate follows the scene from frame to
        // frame and does not stay open once it has been opened.
        b.F.World.Destroy(totem);
        b.F.Step(2);
        Assert.False(ai.Skill[4].CanTriggerNow, "the totem gone");

        b.Boss.GetComponent<BarragePower>()!.mag[0].Ammo = 0;
        b.F.Step();
        Assert.False(ai.Skill[3].CanTriggerNow, "the magazine empty");
        b.NoFaults();
    }
}
