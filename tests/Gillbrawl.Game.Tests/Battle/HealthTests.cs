/*
 * Pins down how Health splits a hit between shield and health, which events it raises and in what
 * order, and how bars, healing, death and debug texts follow from it. Most tests take a started
 * health from Target and drive the clock by hand through the fixture's Step and Seconds. A health
 * fills itself and raises its events when it starts, so a test that needs other values sets them
 * after the first step. The damage variants share one table, and effects over time get a test
 * each.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class HealthTests
{
    /// <summary>A started health of 5000 with the given shield (maximum 50), and counters of its three damage events.</summary>
    private sealed class Target
    {
        public readonly Health Hp;
        /// <summary>
        /// Counts the three events together, so one full hit adds 3 and a variant that raises none
        /// leaves it at 0.
        /// </summary>
        public int Events;

        /// <summary>
        /// The order matters. The maxima are set before the step because the start fills health and
        /// shield from them; the shield is set after it or it would be overwritten; the handlers
        /// come last so that the events raised by the start are not counted.
        /// </summary>
        public Target(BattleFixture f, float shield)
        {
            Hp = f.World.Create("Target").AddComponent<Health>();
            Hp.MaxHP = 5000;
            Hp.MaxShield = 50;
            f.Step();
            Hp.CurrentShield = shield;
            Hp.act1 += _ => Events++;
            Hp.Sutiruko += (_, _) => Events++;
            Hp.STDel += (_, _, _) => Events++;
        }
    }

    /// <summary>
    /// The shield loses the multiplied amount, but what passes through is worked out from the plain
    /// amount and multiplied afterwards. With m = 2, 40 on shield 50 empties the shield (80 is more
    /// than 50) and yet costs no health, as 40 is below 50; 80 on shield 50 costs (80 - 50) * 2 =
    /// 60. UltraPierce reads its amount as percent of the maximum: 10 of 5000 is 500, while the
    /// shield loses just 10.
    /// </summary>
    public static IEnumerable<object[]> Damage => new object[][]
    {
        // what, operation, multiplier, shield before, amount, block, invincible -> health, shield, DMG, events
        new object[] { "30 on shield 50", "TakeDamage", 1f, 50f, 30f, false, false, 5000f, 20f, 0f, 3 },
        new object[] { "80 on shield 50", "TakeDamage", 1f, 50f, 80f, false, false, 4970f, 0f, 30f, 3 },
        new object[] { "m = 2, 40 on shield 50", "TakeDamage", 2f, 50f, 40f, false, false, 5000f, 0f, 0f, 3 },
        new object[] { "blocked while shield is left", "TakeDamage", 1f, 10f, 80f, true, false, 5000f, 0f, 70f, 3 },
        new object[] { "block without shield", "TakeDamage", 1f, 0f, 80f, true, false, 4920f, 0f, 80f, 3 },
        new object[] { "negative raises the shield past its maximum", "TakeDamage", 1f, 50f, -20f, false, false, 5000f, 70f, 0f, 3 },
        new object[] { "more than the health", "TakeDamage", 1f, 0f, 9000f, false, false, 0f, 0f, 9000f, 3 },
        new object[] { "nothing while invincible", "TakeDamage", 1f, 50f, 80f, false, true, 5000f, 50f, 0f, 0 },
        new object[] { "Mejing ignores the block", "TakeDamageMejing", 1f, 50f, 80f, true, false, 4970f, 0f, 30f, 0 },
        new object[] { "Mejing respects invincibility", "TakeDamageMejing", 1f, 50f, 80f, false, true, 5000f, 50f, 0f, 0 },
        new object[] { "HeightPierce through invincibility", "TakeDamageHeightPierce", 1f, 50f, 80f, false, true, 4970f, 0f, 30f, 0 },
        new object[] { "HeightPierce with m = 2", "TakeDamageHeightPierce", 2f, 50f, 80f, false, false, 4940f, 0f, 60f, 0 },
        new object[] { "UltraPierce(10) on a maximum of 5000", "TakeDamageUltraPierce", 1f, 50f, 10f, false, false, 4500f, 40f, 500f, 0 },
        new object[] { "UltraPierce through invincibility, the shield stops at 0", "TakeDamageUltraPierce", 1f, 5f, 10f, false, true, 4500f, 0f, 500f, 0 },
        new object[] { "UltraPierce with m = 2", "TakeDamageUltraPierce", 2f, 50f, 10f, true, false, 4000f, 30f, 1000f, 0 },
        new object[] { "Percentage 0.5", "TakeDamagePercentage", 1f, 0f, 0.5f, false, false, 2500f, 0f, 2500f, 3 },
        new object[] { "Percentage while invincible", "TakeDamagePercentage", 1f, 0f, 0.5f, false, true, 5000f, 0f, 0f, 0 },
    };

    /// <summary>
    /// DMG is checked apart from the health lost, because the two can differ: a blocked hit of 80
    /// on shield 10 reports 70 and takes nothing, and 9000 on a health of 5000 reports the full
    /// 9000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void The_damage_variants_take_health_and_shield_as_tabled(string what, string op, float m, float shield, float amount, bool block, bool invincible,
        float hpAfter, float shieldAfter, float dmg, int events)
    {
        using var f = new BattleFixture(controller: false);
        var t = new Target(f, shield);
        var hp = t.Hp;
        // Multiplier, block and invincibility are set after the start, so they bear on the hit
        // alone.
        hp.OverheatDMGL = m;
        hp.BlockIncomingPierceDamage = block;
        hp.HasInvincible = invincible;
        // Lets the clock run on, so that the time of this hit cannot be mistaken for one marked at
        // the start.
        f.Seconds(2);
        float lastHit = hp.LashHitTime;

        switch (op)
        {
            case "TakeDamage": hp.TakeDamage(amount, null); break;
            case "TakeDamageMejing": hp.TakeDamageMejing(amount, null); break;
            case "TakeDamageHeightPierce": hp.TakeDamageHeightPierce(amount, null); break;
            case "TakeDamageUltraPierce": hp.TakeDamageUltraPierce(amount); break;
            // TakeDamagePercentage is the default, so a misspelt operation in a new row would
            // silently run as a percentage hit.
            default: hp.TakeDamagePercentage(amount); break;
        }

        // Compared as one tuple and reported with all four values, so a failing row shows its
        // whole result at once.
        Assert.True((hpAfter, shieldAfter, dmg, events) == (hp.CurrentHP, hp.CurrentShield, hp.DMG, t.Events),
            what + ": health " + hp.CurrentHP + ", shield " + hp.CurrentShield + ", DMG " + hp.DMG + ", events " + t.Events);
        // A refused hit leaves the time of the last hit alone; any other marks it.
        bool refused = invincible && (op is "TakeDamage" or "TakeDamageMejing" or "TakeDamagePercentage");
        // No step runs between the hit and this line, so the world's time is still exactly the
        // time of the hit and can be compared without tolerance.
        Assert.Equal(refused ? lastHit : f.World.Time.Time, hp.LashHitTime);
    }

    /// <summary>
    /// Each handler writes down the health or shield it sees while it runs. That is how the test
    /// shows that the events are raised before anything is taken off: they read 5000 and 50
    /// although the hit will empty the shield.
    /// </summary>
    [Fact]
    public void The_events_come_first_in_order_carrying_the_multiplied_amount_and_see_the_values_before_the_hit()
    {
        using var f = new BattleFixture(controller: false);
        var hp = new Target(f, 50).Hp;
        var attacker = f.World.Create("Attacker").AddComponent<CircleCollider2D>();
        hp.OverheatDMGL = 1.5f;
        var seen = new List<string>();
        hp.act1 += c => seen.Add("act1 " + c!.Name + " " + hp.CurrentHP + "/" + hp.CurrentShield);
        hp.Sutiruko += (c, d) => seen.Add("Sutiruko " + c!.Name + " " + d + " " + hp.CurrentHP);
        hp.STDel += (c, d, h) => seen.Add("STDel " + c!.Name + " " + d + " " + (h == hp) + " " + hp.CurrentShield);

        hp.TakeDamage(100, attacker);

        Assert.Equal(new[] { "act1 Attacker 5000/50", "Sutiruko Attacker 150 5000", "STDel Attacker 150 True 50" }, seen);
        // The events carry 100 * 1.5 = 150, but the health loses only what passes the shield, (100
        // - 50) * 1.5 = 75, and ends at 4925.
        Assert.Equal((5000 - 1.5f * 50, 0f), (hp.CurrentHP, hp.CurrentShield));
    }

    /// <summary>
    /// The start itself raises the three events with an amount of zero, which listeners must
    /// expect. Invincibility silences them but does not keep the health from filling; NoChange
    /// keeps the values 20 and 5 but still raises them.
    /// </summary>
    [Theory]
    [InlineData(false, false, 5000f, 50f, 1)]
    [InlineData(true, false, 20f, 5f, 1)]
    [InlineData(false, true, 5000f, 50f, 0)]
    public void A_new_health_starts_full_unless_NoChange_and_raises_the_three_events_once_with_zero(bool noChange, bool invincible, float hpAfter, float shieldAfter, int raises)
    {
        using var f = new BattleFixture(controller: false);
        var o = f.World.Create("Fish");
        // The start hands over the collider on the health's own object, as there is no attacker,
        // and the act1 handler below compares against this one.
        var collider = o.AddComponent<CircleCollider2D>();
        var hp = o.AddComponent<Health>();
        (hp.MaxHP, hp.MaxShield, hp.CurrentHP, hp.CurrentShield) = (5000, 50, 20, 5);
        hp.NoChange = noChange;
        hp.HasInvincible = invincible;
        var seen = new List<string>();
        hp.act1 += c => seen.Add("act1 " + (c == collider));
        hp.Sutiruko += (_, d) => seen.Add("Sutiruko " + d);
        hp.STDel += (_, d, _) => seen.Add("STDel " + d);

        // The start runs inside this step, so values, flags and handlers all have to be in place
        // before it.
        f.Step();

        Assert.Equal((hpAfter, shieldAfter), (hp.CurrentHP, hp.CurrentShield));
        Assert.Equal(raises == 0 ? Array.Empty<string>() : new[] { "act1 True", "Sutiruko 0", "STDel 0" }, seen);
    }

    // ---- bars ------------------------------------------------------------------------------

    [Theory]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(20f, 10f, 1f)]
    [InlineData(-3f, 10f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(5f, 0f, 1f)]
    [InlineData(float.NaN, 10f, 0f)]
    public void A_fill_is_the_share_clamped_to_0_1_and_a_zero_over_zero_reads_0(float value, float max, float fill) =>
        Assert.Equal(fill, Health.Ratio(value, max));

    private static Image Bar(BattleFixture f, string name) => f.World.Create(name).AddComponent<Image>();

    /// <summary>
    /// The trail bars keep the fill from before the hit and move only after a second without one,
    /// so the player can see how much was lost.
    /// </summary>
    [Fact]
    public void A_hit_snapshots_the_trail_and_fills_the_bars_then_after_a_second_the_trail_follows()
    {
        using var f = new BattleFixture(controller: false);
        var hp = new Target(f, 50).Hp;
        hp.HealthBar = Bar(f, "HP");
        hp.HealthBar2 = Bar(f, "HP trail");
        hp.ShieldBar = Bar(f, "Shield");
        hp.ShieldBar1 = Bar(f, "Shield trail");
        f.Step();

        hp.TakeDamage(1050, null); // 1000 through the shield
        // 1050 less the shield of 50 leaves 1000, so 4000 of 5000 gives 0.8 at once, while both
        // trails still stand at 1.
        Assert.Equal((0.8f, 1f, 0f, 1f), (hp.HealthBar.FillAmount, hp.HealthBar2.FillAmount, hp.ShieldBar.FillAmount, hp.ShieldBar1.FillAmount));

        f.Step(49); // less than a second of game time since the hit
        Assert.Equal(1f, hp.HealthBar2.FillAmount);
        // The second is over somewhere in these two steps. The ranges below ask only that the
        // trails have moved and not overshot, leaving their speed open.
        f.Step(2);
        Assert.InRange(hp.HealthBar2.FillAmount, 0.8f, 0.999f);
        Assert.InRange(hp.ShieldBar1.FillAmount, 0f, 0.999f);
        f.Seconds(5);
        Assert.Equal(0.8f, hp.HealthBar2.FillAmount, 3);
        Assert.Equal(0f, hp.ShieldBar1.FillAmount, 3);
    }

    [Fact]
    public void Pierce_hits_snapshot_both_trails_and_maxima_of_zero_give_empty_bars()
    {
        using var f = new BattleFixture(controller: false);
        var hp = new Target(f, 50).Hp;
        hp.HealthBar = Bar(f, "HP");
        hp.HealthBar2 = Bar(f, "HP trail");
        hp.ShieldBar = Bar(f, "Shield");
        hp.ShieldBar1 = Bar(f, "Shield trail");
        // A fill that matches neither the old nor the new shield, so the 1 read after the hit can
        // only come from the snapshot.
        hp.ShieldBar1.FillAmount = 0.3f;

        // 25 of a shield of 50 leaves the bar at 0.5. This variant raises no events, yet it must
        // still refresh the shield bar and its trail.
        hp.TakeDamageMejing(25, null);
        Assert.Equal((1f, 0.5f), (hp.ShieldBar1.FillAmount, hp.ShieldBar.FillAmount));

        (hp.MaxHP, hp.MaxShield, hp.CurrentHP, hp.CurrentShield) = (0, 0, 0, 0);
        // With maxima of 0 the share is a division by zero; the bars must read empty instead of
        // passing NaN on to the image.
        hp.TakeDamage(10, null);
        Assert.Equal((0f, 0f), (hp.HealthBar.FillAmount, hp.ShieldBar.FillAmount));
    }

    // ---- healing ---------------------------------------------------------------------------

    [Theory]
    [InlineData(4000f, 500f, 4500f)]
    [InlineData(4900f, 500f, 5000f)]
    [InlineData(300f, -500f, 0f)]
    [InlineData(1000f, -200f, 800f)]
    public void Heal_clamps_to_the_maximum_and_a_negative_heal_takes_health_past_the_shield(float before, float amount, float after)
    {
        // The shield stays at 50 and no event is raised in any row, so a negative heal is a way to
        // take health that neither the shield nor a listener of hits notices. 300 - 500 stops at
        // 0, and 4900 + 500 stops at the maximum.
        using var f = new BattleFixture(controller: false);
        var t = new Target(f, 50);
        t.Hp.CurrentHP = before;
        t.Hp.Heal(amount);
        Assert.Equal((after, 50f, 0), (t.Hp.CurrentHP, t.Hp.CurrentShield, t.Events));
    }

    /// <summary>
    /// 10 + 25 gives 35, and another 100 stops at the maximum of 50. Heals and CoverShield are read
    /// back without a step in between, which proves that their effect does not wait for a frame.
    /// </summary>
    [Fact]
    public void Shield_cover_clamps_and_the_routine_forms_act_at_once()
    {
        using var f = new BattleFixture(controller: false);
        var hp = new Target(f, 10).Hp;
        hp.CoverShieldWhenHaveShield(25);
        Assert.Equal(35f, hp.CurrentShield);
        hp.CoverShieldWhenHaveShield(100);
        Assert.Equal(50f, hp.CurrentShield);
        hp.CurrentHP = 100;
        hp.Heals(50);
        hp.CurrentShield = 0;
        hp.CoverShield(5);
        Assert.Equal((150f, 5f), (hp.CurrentHP, hp.CurrentShield));
    }

    /// <summary>
    /// The effect takes the fighter's position but not its rotation: the fighter is turned by 30
    /// and the effect stands at 0.
    /// </summary>
    [Fact]
    public void The_heal_effect_appears_at_the_fighter_and_goes_after_4_seconds_of_game_time_not_while_paused()
    {
        using var f = new BattleFixture(controller: false);
        var hp = new Target(f, 50).Hp;
        hp.Transform.Position = new Vector3(1, 2, 0);
        hp.Transform.Rotation = 30;
        hp.HealVFX = new SceneObject("Sparkle");

        hp.Heal(10);
        var fx = f.World.Find("Sparkle")!;
        Assert.Equal((new Vector3(1, 2, 0), 0f), (fx.Transform.Position, fx.Transform.Rotation));

        // Ten seconds pass with the time scale at 0 and must not count towards the four. After
        // that 3.9 seconds leave the effect alive and 0.2 more, 4.1 in all, remove it.
        f.World.Time.TimeScale = 0;
        f.Seconds(10);
        Assert.True(fx.IsAlive());
        f.World.Time.TimeScale = 1;
        f.Seconds(3.9f);
        Assert.True(fx.IsAlive());
        f.Seconds(0.2f);
        Assert.False(fx.IsAlive());
    }

    // ---- death -----------------------------------------------------------------------------

    [Theory]
    [InlineData(false, "Die")]
    [InlineData(true, "Idle")]
    public void At_zero_health_Die_is_played_unless_the_health_handles_no_death(bool hasDie, string state)
    {
        // This test needs a whole fighter from the template, since it reads the state of the
        // Animator.
        using var f = new BattleFixture();
        var fighter = f.Spawn(f.PlayerTemplate, Vector3.Zero);
        var hp = fighter.GetComponent<Health>()!;
        hp.HasDie = hasDie;
        hp.CurrentHP = 0;

        f.Step(2);
        Assert.Equal(state, fighter.GetComponent<Animator>()!.CurrentStateName);
        // Played every frame while health stays at 0: a trigger cannot take the fighter out of it.
        fighter.GetComponent<Animator>()!.Play("Attack");
        f.Step(2);
        // With HasDie set, the health leaves the animator alone and Attack goes on; otherwise Die
        // has replaced it within the two steps.
        Assert.Equal(hasDie ? "Attack" : "Die", fighter.GetComponent<Animator>()!.CurrentStateName);
    }

    /// <summary>
    /// The names are crossed: a hit on the enemy writes the enemy's figures into the texts named
    /// after the player, and EnemyHPDebug stays empty. Anyone wiring a scene has to follow the code
    /// here and not the names.
    /// </summary>
    [Fact]
    public void With_debug_stats_a_hit_on_the_enemy_writes_the_player_named_texts_and_a_damage_number()
    {
        using var f = new BattleFixture();
        var gm = f.Controller!;
        gm.StatDebug = true;
        Text NewText(string name) => f.World.Create(name).AddComponent<Text>();
        gm.PlayerHPDebug = NewText("PlayerHPDebug");
        gm.PlayerSHDDebug = NewText("PlayerSHDDebug");
        gm.EnemyHPDebug = NewText("EnemyHPDebug");
        gm.PlayerDMGDebug = f.World.Create("PlayerDMGDebug").Transform;
        var number = new SceneObject("Number");
        number.AddComponent<Text>();
        gm.DamageTakeSpawn = number;
        var enemy = f.Spawn(f.EnemyTemplate, Vector3.Zero).GetComponent<Health>()!;

        enemy.TakeDamage(150, null);

        // The figures are those from before the hit, full health and full shield, although 150 has
        // just been dealt.
        Assert.Equal(("400/400", "100/100", ""), (gm.PlayerHPDebug.Content, gm.PlayerSHDDebug.Content, gm.EnemyHPDebug.Content));
        var spawned = Assert.Single(gm.PlayerDMGDebug.Children);
        Assert.Equal("-150", spawned.Object.GetComponent<Text>()!.Content);
    }

    /// <summary>
    /// Mirrors the test above for the player's fish: its numbers go below EnemyDMGDebug, and
    /// PlayerDMGDebug gets none. The order of the children is the order shown, so a new number has
    /// to go in front of the older ones.
    /// </summary>
    [Fact]
    public void Debug_damage_numbers_list_the_newest_hit_first_and_the_player_fish_s_own_go_to_the_enemy_named_holder()
    {
        using var f = new BattleFixture();
        var gm = f.Controller!;
        gm.StatDebug = true;
        gm.EnemyHPDebug = f.World.Create("EnemyHPDebug").AddComponent<Text>();
        gm.EnemyDMGDebug = f.World.Create("EnemyDMGDebug").Transform;
        gm.PlayerDMGDebug = f.World.Create("PlayerDMGDebug").Transform;
        var number = new SceneObject("Number");
        number.AddComponent<Text>();
        gm.DamageTakeSpawn = number;
        var player = f.Spawn(f.PlayerTemplate, Vector3.Zero).GetComponent<Health>()!;

        player.TakeDamage(10, null);
        player.TakeDamage(20, null);
        player.TakeDamage(30, null);

        string Shown(Transform holder) => string.Join(" ", holder.Children.Select(c => c.Object.GetComponent<Text>()!.Content));
        Assert.Equal("-30 -20 -10", Shown(gm.EnemyDMGDebug));
        Assert.Empty(gm.PlayerDMGDebug.Children);
        // The figures before the third hit: the first two came off the shield alone.
        Assert.Equal(Text.Invariant(player.MaxHP) + "/" + Text.Invariant(player.MaxHP), gm.EnemyHPDebug.Content);
    }
}
