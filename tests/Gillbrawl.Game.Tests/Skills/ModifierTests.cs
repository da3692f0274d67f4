/*
 * Checks the components that alter a hitbox or what its hits bring about: damage drawn from
 * fighters' stats, factors that follow time or shield, ownership passed on from a summon,
 * cool-down refunds and the animation speed of held fighters. A test puts the modifier beside or
 * next to a DamageCollision, links them, runs some frames and reads the hitbox's Damage,
 * PercentOfOvverideDMG or Owner, or the fighter affected. Stage supplies an owner and a target
 * with round stats, so shares can be worked out by hand. Links are set before the frame in which
 * the modifier first needs them.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ModifierTests
{
    /// <summary>
    /// The owner (health 1000, shield 500, attack 100) holds a skill object aimed at a target
    /// (health 2000, shield 1000, attack 200); the skill's hitbox has no collider.
    /// </summary>
    private static (SceneObject Skill, DamageCollision Box, Targeted Aim, PlayerBehaviour Owner, EnemyBehaviour Target) Stage(BattleFixture f)
    {
        var owner = f.World.Instantiate(BattleFixture.Plain<PlayerBehaviour>("Owner", 1000, 500, 100), new Vector3(-3, 0, 0), 0f);
        var target = f.World.Instantiate(BattleFixture.Plain<EnemyBehaviour>("Target", 2000, 1000, 200), new Vector3(3, 0, 0), 0f);
        // Gives both fighters a frame to start before the skill refers to their health and
        // behaviours.
        f.Step();
        var skill = f.World.Create("Skill");
        var aim = skill.AddComponent<Targeted>();
        aim.target = target.Transform;
        var box = skill.AddComponent<DamageCollision>();
        box.Owner = owner.GetComponent<Health>();
        return (skill, box, aim, owner.GetComponent<PlayerBehaviour>()!, target.GetComponent<EnemyBehaviour>()!);
    }

    /// <summary>
    /// Each case removes or caps one input of the same sum, so the rows show which part depends on
    /// the target, which on the owner, and that one can be missing without stopping the other.
    /// </summary>
    public enum Case { Defaults, AttackCap, NoTarget, NoOwnerStats }

    [Theory]
    [InlineData(Case.Defaults, 480f)]          // 200 + 100 + 20 + 100 + 50 + 10
    [InlineData(Case.AttackCap, 300f)]         // capped at 300 % of the owner's attack
    [InlineData(Case.NoTarget, 160f)]          // the owner part alone
    [InlineData(Case.NoOwnerStats, 320f)]      // the target part alone
    public void Damage_from_both_fighters_stats(Case c, float expected)
    {
        using var f = new BattleFixture();
        var (skill, box, aim, _, _) = Stage(f);
        // Both links are cut before the modifier is added, so it never sees the complete pair.
        if (c == Case.NoTarget) aim.target = null;
        if (c == Case.NoOwnerStats) box.Owner = null;
        var m = skill.AddComponent<MultiStatsDamage>();
        if (c == Case.AttackCap) m.LimitAtk = 300;
        f.Step(2);
        Assert.Equal(expected, box.Damage, 2);
    }

    [Theory]
    [InlineData(0.1f, 0f)]     // at or below 0.1 a rate is off
    [InlineData(10f, 5f)]      // grows 10 points a second, held at its maximum of 5
    [InlineData(2f, 2f)]
    public void The_attack_share_grows_to_its_maximum_and_switching_off_resets_it(float rate, float grown)
    {
        using var f = new BattleFixture();
        var (skill, box, aim, _, _) = Stage(f);
        // Without a target only the owner's 160 remains, so whatever the damage shows above that
        // is the accumulated share.
        aim.target = null;
        var m = skill.AddComponent<MultiStatsDamage>();
        m.BuildAtkPerSecond = rate;
        m.MaxAccumulatAtk = 5;
        // This minimum does not apply while the share grows: with the rate off, it is still 0
        // after a second. It is the value the share takes on switching off, which the last
        // assertion reads without running another frame.
        m.MinimalAccumulatedAtk = 1;
        f.Seconds(1);
        Assert.Equal(grown, m.AcummulatedAtk, 2);
        Assert.Equal(160f + grown, box.Damage, 1);      // attack 100: a point is 1
        m.Enabled = false;
        Assert.Equal(1f, m.AcummulatedAtk);
    }

    [Fact]
    public void A_share_of_the_targets_maximum_health()
    {
        using var f = new BattleFixture();
        var (skill, box, _, _, _) = Stage(f);
        var m = skill.AddComponent<MaxHPasDamage>();
        m.DMC = box;
        m.Percentage = 25;
        // A marker value: still 7 after the first frame, it shows that nothing has been written
        // yet. Afterwards the damage is 25 % of 2000 = 500, not 507, so it is replaced and not
        // added to.
        box.Damage = 7;
        f.Step();
        Assert.Equal(7f, box.Damage);   // the first frame finds the target holder only
        f.Step();
        Assert.Equal(500f, box.Damage, 2);
    }

    [Theory]
    [InlineData(1.66f, 0.5f)]
    [InlineData(3f, 0.9f)]
    [InlineData(5f, 1.5f)]
    [InlineData(8f, 1.5f)]
    public void Damage_grows_with_the_time_out(float seconds, float factor)
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Shot");
        var box = o.AddComponent<DamageCollision>();
        o.AddComponent<DBD>();
        f.Seconds(seconds);
        // The factor is 0.3 for each second out, up to 1.5: 3 s gives 0.9, 5 s reaches the limit
        // and 8 s stays there.
        Assert.Equal(factor, box.PercentOfOvverideDMG, 2);
    }

    [Theory]
    [InlineData(0f, 1.3f)]
    [InlineData(0.5f, 1.3f)]   // half a point of shield counts as none
    [InlineData(1f, 0.7f)]
    [InlineData(300f, 0.7f)]
    public void A_ticking_hitbox_hits_harder_once_its_owners_shield_is_gone(float shield, float factor)
    {
        using var f = new BattleFixture();
        var (skill, box, _, owner, _) = Stage(f);
        var m = skill.AddComponent<NoShieldDamageModifer>();
        m.Dccc = box;
        // Replaces the 500 the owner started with. The factor has two steps only and does not
        // scale with the shield: 1 and 300 both give 0.7.
        owner.hp!.CurrentShield = shield;
        f.Step();
        Assert.Equal(factor, box.PercentOfOvverideDMG, 3);
    }

    [Fact]
    public void A_time_table_switches_to_the_next_entrys_factor()
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Spines");
        var a = o.AddComponent<DamageCollision>();
        var b = o.AddComponent<DamageCollision>();
        var m = o.AddComponent<SeritLandakOptimalDistanceDamage>();
        // X is a time in seconds and Y a factor. When an entry's time runs out it is removed and
        // the factor of the one after it takes over.
        m.Distance.Add(new Vector2(0.5f, 2f));
        m.Distance.Add(new Vector2(1f, 3f));
        m.dc.Add(a);
        m.dc.Add(b);
        f.Seconds(0.4f);
        // Before the first time is up the factor comes from neither entry.
        Assert.Equal(0.25f, a.PercentOfOvverideDMG);
        f.Seconds(0.2f);
        Assert.Equal(3f, a.PercentOfOvverideDMG);       // the first entry's 2 is never used
        Assert.Equal(3f, b.PercentOfOvverideDMG);
        f.Seconds(1f);
        // With the table used up, the last factor stays in force instead of going back to 0.25.
        Assert.Equal(3f, a.PercentOfOvverideDMG);
        Assert.Empty(m.Distance);
    }

    [Fact]
    public void A_summons_strikes_count_as_its_owners()
    {
        using var f = new BattleFixture();
        var (owner, _) = f.Duel();
        var creep = f.World.Instantiate(BattleFixture.CreepTemplate(), new Vector3(0, 2, 0), 0f);
        f.Step();
        var cb = creep.GetComponent<CreepBehaviour>()!;
        // The summon's owner is the source: the modifier reads it from here and hands that
        // fighter's health to both the hitbox and the zone, neither of which was given an owner by
        // the test.
        cb.owener = owner;
        var box = f.World.Create("Bite", creep.Transform).AddComponent<DamageCollision>();
        var zone = f.Zone(Vector3.Zero, parent: creep.Transform);
        var m = creep.AddComponent<OwnedDMG>();
        m.cbb = cb;
        m.dm = box;
        m.id = zone;
        f.Step();
        Assert.Same(owner.hp, box.Owner);
        Assert.Same(owner.hp, zone.Owner);
    }

    [Fact]
    public void Landed_hits_refund_the_owners_cool_downs_also_below_zero()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 1f);
        var move = player.GetComponent<Movement>()!;
        var o = f.SkillObject("Shot", enemy.Transform.Position);
        var box = o.AddComponent<DamageCollision>();
        box.Owner = player.hp;
        box.CanStrike = true;
        var refund = o.AddComponent<CDReductionProjectile>();
        refund.dmg = box;
        refund.SK1 = 1;
        refund.SK2 = 2;
        refund.SK3 = 30;
        move.SK1CDR = 5;
        move.SK2CDR = 5;
        move.SK3CDR = 5;
        f.Step();   // started
        f.Step();   // struck once
        Assert.True(enemy.hp!.CurrentHP < enemy.hp.MaxHP || enemy.hp.CurrentShield < enemy.hp.MaxShield);
        // The cool-down also runs down by itself in both frames, hence the 2 * Dt on top of the
        // refund. A second strike would take off another 1 and fail here.
        Assert.Equal(5f - 1f - 2 * BattleFixture.Dt, move.SK1CDR, 3);
        Assert.Equal(5f - 2f - 2 * BattleFixture.Dt, move.SK2CDR, 3);
        // The refund is not stopped at zero: 5 - 30 is -25, and the two frames take it slightly
        // lower.
        Assert.True(move.SK3CDR < -24f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(0)]
    public void An_ais_refund_lowers_only_the_skills_it_has(int skills)
    {
        using var f = new BattleFixture();
        var ai = f.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Attack), new Vector3(5, 0, 0), 0f);
        var attack = ai.GetComponent<EnemyAIAttack>()!;
        for (int i = 0; i < skills; i++) attack.Skill.Add(new AICupangSkill { IO = 10 });
        f.Step();
        var o = f.World.Create("Shot");
        var box = o.AddComponent<DamageCollision>();
        box.Owner = ai.GetComponent<Health>();
        var refund = o.AddComponent<CDReductionProjectile>();
        refund.dmg = box;
        refund.SK1 = 1;
        refund.SK2 = 2;
        refund.SK3 = 3;
        // Lets the refund start, so that it is listening when the hit event is raised by hand
        // below.
        f.Step();
        // Copies the values after the frames have run, so that only the refund shows in the
        // difference.
        var before = attack.Skill.ConvertAll(s => s.IO);
        box.act.Raise();
        Assert.Empty(f.Log.Errors);
        // Skill i loses i + 1, matching SK1 to SK3. With two skills or none, the amounts left over
        // must be passed over without logging an error.
        for (int i = 0; i < skills; i++) Assert.Equal(before[i] - (i + 1), attack.Skill[i].IO, 3);
    }

    [Fact]
    public void Fighters_held_by_a_zone_are_animated_faster_until_let_go()
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel();
        var zone = f.Zone(enemy.Transform.Position);
        zone.RemovalExit = true;
        zone.DamageTick = 100;
        var pull = zone.Object.AddComponent<MoveToCenter>();
        pull.id = zone;
        f.Step(3);
        var anim = enemy.GetComponent<Engine.Animation.Animator>()!;
        Assert.Equal(6f, anim.Speed);
        // Carries the enemy out of the zone by hand. The speed must then return to 1, or the
        // fighter would go on being animated six times too fast.
        enemy.Transform.Position = new Vector3(20, 0, 0);
        f.Step(2);
        Assert.Equal(1f, anim.Speed);
    }
}
