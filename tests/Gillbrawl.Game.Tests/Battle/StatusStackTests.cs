/*
 * Checks effects that build up a count on a status record and turn it into damage, health, shield
 * or an explosion. Some count by time, some by repeated application and some by hits on the host
 * or other combatants, with Float[1] holding the count. The tests add an effect, then advance
 * frames or deal damage, and compare the count with the multiplier lists on CharacterAttribution
 * and with the health. Hit-driven tests usually call Aim before adding the effect, so that it has
 * an opponent to watch from the start.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusStackTests
{
    /// <summary>
    /// Float[0] is the time to the next stack and Float[1] the count, so zeros give the first stack
    /// in the first update. Per is the period in seconds, and each stack is worth StackPower
    /// percent, up to Max.
    /// </summary>
    private static StackedAtkBoost Spirit(bool doubled = false, float max = 3) => BattleFixture.Effect<StackedAtkBoost>("Semangat", e =>
    {
        e.Floats = new List<float> { 0, 0 };
        e.Per = 1;
        e.Max = max;
        e.StackPower = 10;
        e.AddWhenDoubled = doubled;
        e.Duration = 1000;
    });

    // ---- timed stacks ------------------------------------------------------------------------

    [Fact]
    public void Fighting_spirit_stacks_at_once_then_every_period_up_to_its_cap_and_the_damage_follows()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var stats = player.GetComponent<CharacterAttribution>()!;
        var box = player.GetComponent<DamageCollision>()!;
        float scaled = stats.AtkDamage + stats.AtkDamage * (stats.LV * 0.1f);
        var rec = player.AddEffect(Spirit())!;
        // The entry is already in the list, at 0, before any stack exists; later stacks rewrite it
        // in place.
        Assert.Equal(new[] { 0f }, stats.DMGMultiplier);

        f.Step();
        Assert.Equal(1f, rec.Float[1]);
        Assert.Equal(new[] { (0f + 1) * 10f / 100f }, stats.DMGMultiplier);
        // Floats are compared here without a tolerance, so the expected value spells out the steps
        // of the calculation. A shorter form of the same sum could round differently and fail.
        Assert.Equal(scaled + scaled * ((0f + 1) * 10f / 100f), box.Damage);

        // A frame is 0.02 seconds: 45 more frames make 0.9, short of the period, and the next 10
        // pass it. Five further seconds would give more than three stacks without the cap.
        f.Step(45);
        Assert.Equal(1f, rec.Float[1]);
        f.Step(10);
        Assert.Equal(2f, rec.Float[1]);
        f.Seconds(5);
        Assert.Equal(3f, rec.Float[1]);
        Assert.Equal(new[] { (2f + 1) * 10f / 100f }, stats.DMGMultiplier);
    }

    [Fact]
    public void A_doubled_application_stacks_at_once_restarts_the_period_and_stops_at_the_cap()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var spirit = Spirit(doubled: true);
        var rec = player.AddEffect(spirit)!;
        // At 26 frames the second stack is about half a second away, which makes a restarted
        // period distinguishable from one that simply runs on.
        f.Step(26);
        Assert.Equal(1f, rec.Float[1]);

        player.AddEffect(spirit);
        Assert.Equal(2f, rec.Float[1]);
        Assert.Equal(spirit.Per, rec.Float[0]);
        // If the period had not restarted, a third stack would fall within these 0.9 seconds.
        f.Step(45);
        Assert.Equal(2f, rec.Float[1]);
        f.Step(10);
        Assert.Equal(3f, rec.Float[1]);

        // At the cap an application adds neither a stack nor a second multiplier entry.
        player.AddEffect(spirit);
        f.Seconds(3);
        Assert.Equal(3f, rec.Float[1]);
        Assert.Single(player.GetComponent<CharacterAttribution>()!.DMGMultiplier);
    }

    [Fact]
    public void Stacks_keep_their_own_entry_when_an_earlier_boost_ends_and_the_end_leaves_the_exact_sum()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var stats = player.GetComponent<CharacterAttribution>()!;
        var rage = BattleFixture.Effect<DMGBoost>("Amarah", e => e.Quality = 50);
        player.AddEffect(rage);
        var spirit = Spirit(doubled: true, max: 5);
        player.AddEffect(spirit);
        f.Step();
        // The rage came first and holds position 0, the stacks position 1. Removing the rage moves
        // the stacks' entry to position 0, so later writes have to find it there.
        Assert.Equal(new[] { 0.5f, (0f + 1) * 10f / 100f }, stats.DMGMultiplier);

        player.RemoveEffect(rage);
        player.AddEffect(spirit);
        player.AddEffect(spirit);
        // One timed stack and two applications make three, so the entry is 0.3; Max is 5 here to
        // leave room for them.
        Assert.Equal(new[] { (2f + 1) * 10f / 100f }, stats.DMGMultiplier);

        // The rage now sits behind the stacks, so the end of the stacks has to take out the first
        // entry and leave exactly 0.5, with no rounding remainder.
        player.AddEffect(rage);
        player.RemoveEffect(spirit);
        Assert.Equal(new[] { 0.5f }, stats.DMGMultiplier);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Thick_scales_heal_a_share_of_the_new_maximum_at_each_stack_and_leave_their_entry()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var hp = player.GetComponent<Health>()!;
        var stats = player.GetComponent<CharacterAttribution>()!;
        var scales = BattleFixture.Effect<StackedHealthBoost>("Sisik Tebal", e =>
        {
            e.Floats = new List<float> { 0, 0 };
            e.Per = 1;
            e.StackPower = 20;
            e.SubHeal = 5;
        });
        // Starting at 100 leaves room below the maximum, so the whole heal can be seen.
        hp.CurrentHP = 100;
        var rec = player.AddEffect(scales)!;
        f.Step();
        Assert.Equal(new[] { (0f + 1) * 20f / 100f }, stats.HPMultiplier);
        float raised = stats.CalculateHP();
        Assert.Equal(raised, hp.MaxHP);
        // The maximum is raised first and the heal is 5 percent of that raised value, not of the
        // old one.
        Assert.Equal(100f + raised * 5f / 100f, hp.CurrentHP);

        f.Seconds(1.1f);
        Assert.Equal(new[] { (1f + 1) * 20f / 100f }, stats.HPMultiplier);
        // Unlike the damage stacks, this effect leaves its multiplier entry behind when it ends.
        player.RemoveEffect(scales);
        Assert.Single(stats.HPMultiplier);
        Assert.True(rec.HasEnded);
    }

    [Fact]
    public void Slime_coat_keeps_the_shield_it_gave_after_the_stats_rewrite_the_maximum()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var hp = player.GetComponent<Health>()!;
        float max = hp.MaxShield;
        // An empty shield makes the final value equal to what the effect gave.
        hp.CurrentShield = 0;
        player.AddEffect(BattleFixture.Effect<StackedShieldBoost>("Lendir", e =>
        {
            e.Floats = new List<float> { 0, 0 };
            e.StackPower = 50;
            e.SubHeal = 10;
        }));
        // For a maximum of 100 the stack raises it to 150 and gives 10 percent of that, 15. By the
        // third update the maximum is back at 100, but the 15 stay.
        f.Step(3);
        float raised = max + max * 50f / 100f;
        Assert.Equal(raised * 10f / 100f, hp.CurrentShield);
        Assert.Equal(max, hp.MaxShield);
    }

    // ---- hit-built damage stacks -------------------------------------------------------------

    private static ConcecutiveDamageBonus ComboFury() => BattleFixture.Effect<ConcecutiveDamageBonus>("Beruntun", e =>
    {
        e.Floats = new List<float> { 0, 0 };
        e.StackPower = 10;
        e.Cooldown = 3;
        e.Reverse = true;
        e.Duration = 1000;
    });

    [Fact]
    public void Combo_fury_stacks_on_every_hit_of_the_enemy_and_drops_after_quiet_seconds()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        BattleFixture.Aim(player, enemy);
        var stats = player.GetComponent<CharacterAttribution>()!;
        var box = player.GetComponent<DamageCollision>()!;
        float scaled = stats.AtkDamage + stats.AtkDamage * (stats.LV * 0.1f);
        var rec = player.AddEffect(ComboFury())!;
        // Hits come 0.2 seconds apart, well inside the 3 second window, so none of the stacks is
        // lost in between.
        for (int i = 0; i < 3; i++)
        {
            enemy.hp!.TakeDamage(1, null);
            f.Step(10);
        }
        Assert.Equal(3f, rec.Float[1]);
        Assert.Equal(new[] { (2f + 1) * 10f / 100f }, stats.DMGMultiplier);
        Assert.Equal(scaled + scaled * ((2f + 1) * 10f / 100f), box.Damage);

        // After the quiet time the multiplier entry is set back to 0 but stays in the list while
        // the effect runs.
        f.Seconds(3.1f);
        Assert.Equal(0f, rec.Float[1]);
        Assert.Equal(new[] { 0f }, stats.DMGMultiplier);
    }

    [Fact]
    public void Combo_fury_watches_a_creep_announced_later_and_no_hit_stacks_after_its_end()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        BattleFixture.Aim(player, enemy);
        var fury = ComboFury();
        var rec = player.AddEffect(fury)!;
        // The creep appears only after the effect has started, so it is counted only if the effect
        // also takes up combatants that arrive later.
        var creep = f.Spawn(BattleFixture.CreepTemplate(), new System.Numerics.Vector3(0, 4, 0)).GetComponent<Health>()!;

        creep.TakeDamage(1, null);
        Assert.Equal(1f, rec.Float[1]);

        // Once the effect has ended, hits on either watched target must neither bring it back nor
        // leave the movement speed changed.
        player.RemoveEffect(fury);
        enemy.hp!.TakeDamage(1, null);
        creep.TakeDamage(1, null);
        Assert.False(player.IsStatus(fury));
        Assert.Equal(player.GetComponent<Movement>()!.MovementSpeed, player.GetComponent<Movement>()!.CalcMovementSpeed);
    }

    [Fact]
    public void Combo_fury_without_a_target_still_starts_and_counts_later_combatants()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        // Nothing was aimed at here, so the effect starts without an opponent; it must still make
        // its 0 entry and count the creep spawned below.
        var rec = player.AddEffect(ComboFury())!;
        Assert.Equal(new[] { 0f }, player.GetComponent<CharacterAttribution>()!.DMGMultiplier);
        var creep = f.Spawn(BattleFixture.CreepTemplate(), new System.Numerics.Vector3(0, 4, 0)).GetComponent<Health>()!;
        creep.TakeDamage(1, null);
        Assert.Equal(1f, rec.Float[1]);
        Assert.Empty(f.Log.Errors);
    }

    // ---- the duel counter --------------------------------------------------------------------

    private static HitAndHited FinDuel(bool disabledHited = false) => BattleFixture.Effect<HitAndHited>("Adu Sirip", e =>
    {
        e.Floats = new List<float> { 5, 5 };
        e.ClampAtMaximal = true;
        e.DisabledHited = disabledHited;
        e.Duration = 1000;
    });

    [Fact]
    public void Fin_duel_counts_down_on_hits_of_host_and_opponent_and_stops_at_zero()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        BattleFixture.Aim(player, enemy);
        var rec = player.AddEffect(FinDuel())!;
        player.hp!.TakeDamage(1, null);
        Assert.Equal(4f, rec.Float[1]);
        enemy.hp!.TakeDamage(1, null);
        Assert.Equal(3f, rec.Float[1]);
        // Five hits on a count of 3 would reach -2 without the lower limit. The record stays in
        // place at 0.
        for (int i = 0; i < 5; i++) enemy.hp.TakeDamage(1, null);
        Assert.Equal(0f, rec.Float[1]);
        Assert.Single(player.statusEffect);
    }

    [Fact]
    public void Fin_duel_that_ignores_its_own_hits_counts_only_the_opponents()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        BattleFixture.Aim(player, enemy);
        var rec = player.AddEffect(FinDuel(disabledHited: true))!;
        player.hp!.TakeDamage(1, null);
        Assert.Equal(5f, rec.Float[1]);
        enemy.hp!.TakeDamage(1, null);
        Assert.Equal(4f, rec.Float[1]);
    }

    [Fact]
    public void Fin_duel_ended_with_its_opponent_gone_lets_go_of_the_host_and_nothing_restarts()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        BattleFixture.Aim(player, enemy);
        var duel = FinDuel();
        // The baseline covers listeners the fish already has, so the later comparison shows that
        // the duel removed its own.
        int own = player.hp!.STDel.Count;
        player.AddEffect(duel);
        // The opponent is destroyed before the effect ends, so the clean-up has to cope with a
        // watched target that no longer exists and still release the host.
        enemy.World!.Destroy(enemy.Object);
        f.Step();

        player.RemoveEffect(duel);
        player.hp.TakeDamage(1, null);
        Assert.False(player.IsStatus(duel));
        Assert.Equal(own, player.hp.STDel.Count);
        Assert.Empty(f.Log.Errors);
    }

    // ---- exploding stacks --------------------------------------------------------------------

    private static UltraStackEffect DeathMark(SceneObject strong, SceneObject weak) => BattleFixture.Effect<UltraStackEffect>("Tanda Maut", e =>
    {
        e.Floats = new List<float> { 0, 0 };
        e.Reverse = true;
        e.Duration = 1000;
        e.StackPower = new List<DeathStack>
        {
            new() { Minimal = 6, BaseDamageIncrease = 0.3f, SpawnObject = { strong } },
            new() { Minimal = 2, BaseDamageIncrease = 0.1f, SpawnObject = { weak } },
        };
    });

    /// <summary>
    /// The explosion fills in Owner on the DamageCollision and target on the Targeted, so the
    /// template needs both components.
    /// </summary>
    private static SceneObject Spawned(string label)
    {
        var o = BattleFixture.Visual(label);
        o.AddComponent<DamageCollision>();
        o.AddComponent<Targeted>();
        return o;
    }

    [Fact]
    public void Four_death_marks_explode_through_the_tier_they_pass_for_the_applier_at_the_second_update()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Mangsa", maxHP: 5000));
        BattleFixture.Aim(player, enemy);
        var minion = World(f).Instantiate(BattleFixture.CreepTemplate(), player.Transform);
        f.Step();
        var mark = DeathMark(Spawned("strong"), Spawned("weak"));
        var rec = enemy.AddEffect(mark)!;
        // No applier is passed to AddEffect here, so the test writes it on the record. The
        // explosion takes its base damage and the owner of the spawned objects from it.
        rec.Instancerirls = player.Object;
        // The first application only opened the record, and these four raise the count to 4.
        for (int i = 0; i < 4; i++) enemy.AddEffect(mark);
        float before = enemy.hp!.CurrentHP;
        float b = player.GetComponent<CharacterAttribution>()!.BaseDMG;

        // The first update must leave the health alone; the explosion comes in the second.
        f.Step();
        Assert.Equal(before, enemy.hp.CurrentHP);
        f.Step();
        // Four marks at 0.2 plus the weak tier's 0.1 cost 4 * 0.3 = 1.2 times the applier's
        // BaseDMG. The target has 5000 health so that it outlives this.
        Assert.Equal(before - b * 4f * (0.2f + 0.1f), enemy.hp.CurrentHP);
        Assert.Equal(0, f.Count("strong"));
        var made = Assert.Single(f.Visuals("weak"));
        Assert.Same(player.hp, made.GetComponent<DamageCollision>()!.Owner);
        Assert.Null(made.Transform.Parent);
        Assert.Same(enemy.Transform, made.GetComponent<Targeted>()!.target);
        Assert.Same(player, minion.GetComponent<CreepBehaviour>()!.owener);
        Assert.True(rec.HasEnded);
        Assert.False(enemy.IsStatus(mark));
    }

    [Fact]
    public void A_death_mark_whose_applier_is_gone_ends_without_exploding()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var mark = DeathMark(Spawned("strong"), Spawned("weak"));
        var rec = enemy.AddEffect(mark)!;
        rec.Instancerirls = player.Object;
        for (int i = 0; i < 4; i++) enemy.AddEffect(mark);
        float before = enemy.hp!.CurrentHP;
        // The count is already high enough to explode, so only the missing applier can hold it
        // back. The record still has to end.
        player.World!.Destroy(player.Object);
        f.Step(3);
        Assert.True(rec.HasEnded);
        Assert.Equal(before, enemy.hp.CurrentHP);
        Assert.Equal(0, f.Count("weak"));
    }

    [Fact]
    public void A_death_mark_from_an_applier_without_stats_or_health_still_makes_its_objects_and_reports_once()
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel();
        // The totem is a bare object without stats to take damage from or health to name as owner.
        var totem = f.World.Create("Totem");
        var mark = DeathMark(Spawned("strong"), Spawned("weak"));
        var rec = enemy.AddEffect(mark)!;
        rec.Instancerirls = totem;
        for (int i = 0; i < 4; i++) enemy.AddEffect(mark);
        // Health and shield are added together so that a loss from either would show.
        float before = enemy.hp!.CurrentHP + enemy.hp.CurrentShield;
        f.Step(3);
        Assert.True(rec.HasEnded);
        Assert.Equal(before, enemy.hp.CurrentHP + enemy.hp.CurrentShield);
        var made = Assert.Single(f.Visuals("weak"));
        // The weak object is still made but has no owner. Three updates may log just one error,
        // and it has to name the applier.
        Assert.Null(made.GetComponent<DamageCollision>()!.Owner);
        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("Totem", error);
    }

    private static Gillbrawl.Engine.Scenes.World World(BattleFixture f) => f.World;
}
