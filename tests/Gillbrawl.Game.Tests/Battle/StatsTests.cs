/*
 * Checks how CharacterAttribution turns base stats, level, multipliers and record bonuses into the
 * values held by Health and DamageCollision. Tests on bare objects go through the Stats helper,
 * while those on whole fighters spawn templates from BattleFixture. The maxima are worked out
 * again as frames pass, whereas current health and shield are refilled only on particular
 * occasions, and several tests exist to keep those two apart. Expected numbers therefore depend on
 * how many frames have run since a value was changed.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// The setup callback runs before the first frame, so the start-up already sees the configured
/// level and multipliers. A value changed after this helper returns needs another frame, or an
/// explicit Start, to take effect.
/// </summary>
public class StatsTests
{
    /// <summary>A live object with stats, health and a body hitbox; started.</summary>
    private static CharacterAttribution Stats(BattleFixture f, Action<CharacterAttribution> setup, string name = "Fish")
    {
        var o = f.World.Create(name);
        o.AddComponent<Health>();
        o.AddComponent<DamageCollision>();
        var ca = o.AddComponent<CharacterAttribution>();
        setup(ca);
        f.Step();
        return ca;
    }

    /// <summary>
    /// Each level adds a tenth of the base, and each multiplier then adds its fraction of that
    /// level value. For level 2 with -0.5 on damage: 100 becomes 120, minus 60 gives 60. Two
    /// multipliers of 0.5 give 100 + 50 + 50 = 200, where compounding would give 225. Health
    /// multipliers leave the shield alone, and FlatZero counts the level as 0 but keeps the
    /// multipliers.
    /// </summary>
    public static TheoryData<string, int, float[], float[], bool, float, float, float> Formulas => new()
    {
        // what, level, damage multipliers, health multipliers, flat zero -> damage, health, shield (bases 100 / 5000 / 5000)
        { "level 1", 1, new float[0], new float[0], false, 110, 5500, 5500 },
        { "level 10", 10, new float[0], new float[0], false, 200, 10000, 10000 },
        { "level 0", 0, new float[0], new float[0], false, 100, 5000, 5000 },
        { "two halves add to the level value, not to each other", 0, new[] { 0.5f, 0.5f }, new float[0], false, 200, 5000, 5000 },
        { "health fractions, no shield multiplier", 0, new float[0], new[] { 0.2f, 0.3f }, false, 100, 7500, 5000 },
        { "a negative fraction of the level value", 2, new[] { -0.5f }, new[] { -0.1f }, false, 60, 5400, 6000 },
        { "flat zero whatever the level", 10, new[] { 0.5f }, new float[0], true, 150, 5000, 5000 },
    };

    [Theory]
    [MemberData(nameof(Formulas))]
    public void Damage_health_and_shield_follow_the_level_and_the_multipliers(string what, int level, float[] dmg, float[] hpMul, bool flatZero,
        float damage, float health, float shield)
    {
        using var f = new BattleFixture(controller: false);
        var ca = Stats(f, c =>
        {
            c.LV = level;
            c.DMGMultiplier.AddRange(dmg);
            c.HPMultiplier.AddRange(hpMul);
            c.FlatZero = flatZero;
        });
        var hp = ca.GetComponent<Health>()!;

        Assert.True(Near(damage, ca.BaseDMG) && Near(health, ca.BaseHP) && Near(shield, ca.BaseShield),
            what + ": " + ca.BaseDMG + " / " + ca.BaseHP + " / " + ca.BaseShield);
        // The computed values must also have reached the components that fights read, not just the
        // Base fields.
        Assert.True(Near(health, hp.MaxHP) && Near(shield, hp.MaxShield) && Near(damage, ca.GetComponent<DamageCollision>()!.Damage), what);
        // Start fills at the level it finds; flat zero only lowers the level from the first frame on.
        if (!flatZero) Assert.True(Near(health, hp.CurrentHP) && Near(shield, hp.CurrentShield), what + ": filled at start");
    }

    /// <summary>
    /// Fractions such as 0.1 and 0.2 have no exact float form, so sums built from them are compared
    /// within 0.01.
    /// </summary>
    private static bool Near(float a, float b) => Math.Abs(a - b) < 1e-2f;

    /// <summary>
    /// Bonuses are added after multiplying: health is 1000 × 1.5 + 300 + 200 = 2000, where adding
    /// first would give 2250. Damage is 100 + 10 + 5 = 115 and shield 500 + 7 + 3 = 510. The enemy
    /// finds the same launcher but keeps its plain values, so having fb set is not what grants the
    /// bonus.
    /// </summary>
    [Fact]
    public void The_players_fighter_adds_the_fighting_fishs_record_bonuses_after_the_multipliers_and_an_enemy_never_does()
    {
        using var f = new BattleFixture();
        var record = new TavoItemSaveData { ID = "Cupang:Plakat" };
        foreach (var (name, q) in new[] { ("AtkBNS", 10f), ("AzimatAtkBonus", 5f), ("HPBNS", 300f), ("AzimatHPBonus", 200f), ("ShieldBNS", 7f), ("AzimatShdBonus", 3f) })
            record.AddModif(name, q);
        // The launcher is in the world before either fighter is spawned, and the test never hands
        // it to them; they find it themselves.
        var launcher = f.World.Create("FightBaten").AddComponent<FightBaten>();
        launcher.io = new Batel { CupangName = record };
        var stats = new BattleFixture.FighterStats { LV = 0, AtkDamage = 100, MaxHP = 1000, MaxShield = 500 };
        var player = BattleFixture.Fighter<PlayerBehaviour>("Player", stats);
        player.GetComponent<CharacterAttribution>()!.HPMultiplier.Add(0.5f);
        var enemy = BattleFixture.Fighter<EnemyBehaviour>("Enemy", stats);

        var p = f.Spawn(player, Vector3.Zero).GetComponent<CharacterAttribution>()!;
        var e = f.Spawn(enemy, new Vector3(5, 0, 0)).GetComponent<CharacterAttribution>()!;

        Assert.Same(launcher, p.fb);
        Assert.Equal((115f, 2000f, 510f), (p.BaseDMG, p.BaseHP, p.BaseShield));
        Assert.Equal((2000f, 510f), (p.hp!.CurrentHP, p.hp.CurrentShield));
        Assert.Same(launcher, e.fb);
        Assert.Equal((100f, 1000f, 500f), (e.BaseDMG, e.BaseHP, e.BaseShield));
    }

    [Fact]
    public void A_player_without_a_chosen_team_record_gets_no_bonus()
    {
        using var f = new BattleFixture();
        var p = f.Spawn(BattleFixture.Fighter<PlayerBehaviour>("Player", new BattleFixture.FighterStats { LV = 0 }), Vector3.Zero)
            .GetComponent<CharacterAttribution>()!;
        Assert.Null(p.fb);
        Assert.Equal((100f, 5000f, 5000f), (p.BaseDMG, p.BaseHP, p.BaseShield));
    }

    [Fact]
    public void A_new_multiplier_raises_the_maximum_in_the_next_frame_without_healing()
    {
        using var f = new BattleFixture(controller: false);
        var ca = Stats(f, c => c.LV = 0);
        var hp = ca.hp!;
        // With the shield emptied, the whole 1000 comes off health: 5000 - 1000 = 4000. The added
        // 0.2 then lifts the maximum to 6000 while current health stays at 4000.
        hp.CurrentShield = 0;
        hp.TakeDamage(1000, null);

        ca.HPMultiplier.Add(0.2f);
        f.Step();

        Assert.Equal((6000f, 4000f), (hp.MaxHP, hp.CurrentHP));
    }

    /// <summary>
    /// A minion takes its level from the owner of its hitbox. At level 5 its bases of 1000 and 100
    /// become 1500 and 150. Every refill logs "Changed" followed by the maximum health, so counting
    /// those lines counts refills, including ones that would not show in the health values.
    /// </summary>
    [Fact]
    public void A_minion_on_its_owners_level_is_refilled_at_its_first_frame_half_a_second_later_and_at_each_change_of_that_level()
    {
        using var f = new BattleFixture(controller: false);
        var owner = Stats(f, c => c.LV = 5, "Owner");
        var minion = Stats(f, c =>
        {
            c.MaxHP = 1000;
            c.MaxShield = 100;
            c.LevelOfOwner = true;
            c.GetComponent<DamageCollision>()!.Owner = owner.hp;
        }, "Minion");
        var hp = minion.hp!;
        Assert.Equal((5, 5), (minion.LV, minion.OldLV));
        Assert.Equal((1500f, 1500f), (hp.MaxHP, hp.CurrentHP));
        Assert.Single(f.Log.Infos, "Changed1500");

        hp.TakeDamage(600, null); // 150 on the shield, 450 through it
        // At 0.4 s the damage still stands, and 0.2 s later it is gone, which brackets the second
        // refill around the half second.
        f.Seconds(0.4f);
        Assert.Equal(1050f, hp.CurrentHP);
        f.Seconds(0.2f);
        Assert.Equal((1500f, 150f, 5), (hp.CurrentHP, hp.CurrentShield, minion.OldLV));
        Assert.Equal(2, f.Log.Infos.Count(m => m == "Changed1500"));

        // The shield takes 150 and health 500, leaving 1000, so the refill caused by the level
        // change can be seen.
        hp.TakeDamage(650, null);
        owner.LV = 7;
        f.Step();
        // Refilled to the maxima of the frame before: the new level reaches them one frame later.
        Assert.Equal((7, 1500f, 1500f), (minion.LV, hp.MaxHP, hp.CurrentHP));
        f.Step();
        Assert.Equal((1700f, 1500f), (hp.MaxHP, hp.CurrentHP));
        Assert.Equal(3, f.Log.Infos.Count(m => m.StartsWith("Changed")));
    }

    [Fact]
    public void Running_the_start_up_again_refills_to_the_new_maxima_exactly_once()
    {
        using var f = new BattleFixture();
        var enemy = f.Spawn(f.EnemyTemplate, Vector3.Zero);
        var ca = enemy.GetComponent<CharacterAttribution>()!;
        var hp = ca.hp!;
        hp.TakeDamage(300, null);

        // What amulet combination does: raise the bases, then the start-up.
        ca.MaxHP += 100;
        ca.MaxShield += 50;
        ca.AtkDamage += 20;
        // Calling Start by hand recomputes and refills at once, with no frame in between.
        ca.Start();
        Assert.Equal((500f, 500f, 150f, 150f), (hp.MaxHP, hp.CurrentHP, hp.MaxShield, hp.CurrentShield));
        Assert.Equal(100f, enemy.GetComponent<DamageCollision>()!.Damage);

        hp.TakeDamage(200, null);
        // The shield absorbs 150 of the 200 and health drops to 450. Waiting 1.5 s goes well
        // beyond the half second after which a minion is refilled, so a delayed second refill
        // would show here.
        f.Seconds(1.5f);
        Assert.Equal((450f, 0f), (hp.CurrentHP, hp.CurrentShield));
    }

    /// <summary>
    /// With NoChange set, even an explicit Start leaves hp unassigned and BaseHP at 0, and Health
    /// keeps its own 100 of 100. Code using such stats must be ready for a null hp.
    /// </summary>
    [Fact]
    public void NoChange_stats_do_nothing_at_all()
    {
        using var f = new BattleFixture(controller: false);
        var ca = Stats(f, c => c.NoChange = true);
        var hp = ca.GetComponent<Health>()!;
        ca.Start();
        f.Step(3);
        Assert.Equal((0f, 100f, 100f), (ca.BaseHP, hp.MaxHP, hp.CurrentHP));
        Assert.Null(ca.hp);
    }

    [Fact]
    public void SetShield_takes_the_healths_maximum_shield_as_the_base()
    {
        using var f = new BattleFixture(controller: false);
        var ca = Stats(f, c => c.LV = 0);
        // The copy runs from Health to the stats, against the usual direction. No frame passes
        // before the call, since a frame would compute the shield maximum from the old base again.
        ca.hp!.MaxShield = 1234;
        ca.SetShield();
        Assert.Equal(1234f, ca.MaxShield);
    }
}
