/*
 * Tests effects that change a fighter for a time: boosts, silences, wards, bubbles, healing,
 * returned damage, and the visuals and icons they show. Each test spawns fighters through a
 * BattleFixture, applies an asset with AddEffect, steps the world and reads the result from
 * Movement, CharacterAttribution, the health component or the animator. The theories run many
 * effects through one rule, such as being undone at the end or not doubling, with each effect
 * supplied as a factory. Timing matters throughout, as some values change at once and others only
 * in a later frame.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusModifierTests
{
    // ---- a second application ----------------------------------------------------------------

    public static TheoryData<string, Func<StatusEffectBase>, bool> Reapplied => new()
    {
        { "damage boost", () => BattleFixture.Effect<DMGBoost>("Amarah"), false },
        { "attack speed", () => BattleFixture.Effect<SpeedBoost>("Gesit"), false },
        { "flat speed", () => BattleFixture.Effect<FlatSpeedBonus>("Sirip Laju"), false },
        { "silence", () => BattleFixture.Effect<NoSkill>("Bungkam"), false },
        { "ward", () => BattleFixture.Effect<StatusImmune>("Penangkal"), false },
        { "bubble", () => BattleFixture.Effect<Invincible>("Gelembung"), true },
        { "frenzy", () => BattleFixture.Effect<StateMode>("Mengamuk", e => e.BoolName = "Mengembang"), true },
        { "recovery", () => BattleFixture.Effect<HPS>("Pemulihan"), false },
        { "shield mend", () => BattleFixture.Effect<ShieldRegen>("Perisai Pulih", e => e.par = BattleFixture.Visual("mend")), false },
        { "doom", () => BattleFixture.Effect<DeathTimer>("Kutukan", e => e.DamagePercent = 0.1f), false },
        { "thorns", () => BattleFixture.Effect<DMGReturn>("Duri Balik"), true },
    };

    /// <summary>
    /// The last value of each case says whether a second application sets the remaining time back
    /// to the full Duration. In both cases the fighter keeps one record, and speed and boosts stay
    /// as the first application left them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reapplied))]
    public void A_second_application_refreshes_only_the_effects_that_say_so_and_never_doubles_them(string effect, Func<StatusEffectBase> make, bool refreshes)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var asset = make();
        var mv = player.GetComponent<Movement>()!;
        var stats = player.GetComponent<CharacterAttribution>()!;
        var rec = player.AddEffect(asset)!;
        // Lets a second run off first; otherwise the time left would equal the full duration and a
        // refresh could not be told from none.
        f.Seconds(1);
        float speed = mv.CalcMovementSpeed;
        int boosts = stats.DMGMultiplier.Count;
        float left = rec.UpdateDuration;

        Assert.Same(rec, player.AddEffect(asset));

        Assert.Single(player.statusEffect);
        Assert.Equal(refreshes ? asset.Duration : left, rec.UpdateDuration);
        Assert.Equal(speed, mv.CalcMovementSpeed);
        Assert.Equal(boosts, stats.DMGMultiplier.Count);
        // At most one, because only the shield mend case has this visual and the others count
        // zero.
        Assert.True(f.Count("mend") <= 1, effect);
    }

    // ---- start and end values ----------------------------------------------------------------

    [Fact]
    public void Two_equal_damage_boosts_count_from_the_next_frame_and_each_end_takes_one_off()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var stats = player.GetComponent<CharacterAttribution>()!;
        var box = player.GetComponent<DamageCollision>()!;
        float plain = box.Damage;
        // The base the boosts multiply: attack plus a tenth of it per level. An attack of 100 at
        // level 1 gives 110, then 220 with both boosts and 165 with one.
        float scaled = stats.AtkDamage + stats.AtkDamage * (stats.LV * 0.1f);
        var rage = BattleFixture.Effect<DMGBoost>("Amarah", e => e.Quality = 50);

        // AddEffectNoStacks makes a separate record each time, where AddEffect would return the
        // existing one. That is how two boosts from one asset can run together.
        var first = player.AddEffectNoStacks(rage)!;
        player.AddEffectNoStacks(rage);
        // The multipliers are listed at once, but the hit box keeps its old damage until the next
        // frame works it out anew.
        Assert.Equal(plain, box.Damage);
        Assert.Equal(new[] { 0.5f, 0.5f }, stats.DMGMultiplier);

        f.Step();
        Assert.Equal(scaled + scaled * (0.5f + 0.5f), box.Damage);

        // Removes this one record and not the asset's other one, so a single 0.5 must remain in
        // the list.
        player.RemoveEffectRec(first);
        f.Step(2);
        Assert.Equal(new[] { 0.5f }, stats.DMGMultiplier);
        Assert.Equal(scaled + scaled * 0.5f, box.Damage);
    }

    [Fact]
    public void Attack_speed_on_an_enemy_writes_its_cooldown_and_gives_back_the_designed_value_not_the_old_one()
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel();
        var stats = enemy.GetComponent<CharacterAttribution>()!;
        var anim = enemy.GetComponent<Animator>()!;
        // Starts at 2, deliberately different from the 1 expected at the end. That tells a fixed
        // end value apart from one that was saved and restored.
        Assert.Equal(2f, stats.AtkCD);
        var swift = BattleFixture.Effect<SpeedBoost>("Gesit", e => { e.Quality = 150; e.Duration = 1; });

        enemy.AddEffect(swift);
        Assert.Equal(0.7f, stats.AtkCD);
        // Quality is a percentage here: 150 becomes an animation speed of 1.5, which returns to 1
        // at the end.
        Assert.Equal(150 / 100f, anim.GetFloat("AtkSpeed"));

        f.Seconds(1.1f);
        Assert.Equal(1f, stats.AtkCD);
        Assert.Equal(1f, anim.GetFloat("AtkSpeed"));
        Assert.Empty(f.Log.Warnings);
    }

    /// <summary>
    /// Each case pairs an effect with a check that reads the live fighter, so the same function can
    /// be asked before, during and after. Quick fins compares for the exact speed plus 1.5, which
    /// turns false again once the bonus is taken off.
    /// </summary>
    public static TheoryData<string, Func<StatusEffectBase>, Func<PlayerBehaviour, EnemyBehaviour, bool>> Flags => new()
    {
        { "silence on the player", () => BattleFixture.Effect<NoSkill>("Bungkam", e => e.DisableBasicAttack = true), (p, _) => p.GetComponent<Movement>()!.DisableSkill && p.GetComponent<Movement>()!.DisableBasicAttack },
        { "ward", () => BattleFixture.Effect<StatusImmune>("Penangkal"), (p, _) => p.BadStatusEffectImunity },
        { "bubble", () => BattleFixture.Effect<Invincible>("Gelembung"), (p, _) => p.hp!.HasInvincible },
        { "frenzy", () => BattleFixture.Effect<StateMode>("Mengamuk", e => e.BoolName = "Mengembang"), (p, _) => p.GetComponent<Animator>()!.GetBool("Mengembang") },
        { "quick fins", () => BattleFixture.Effect<FlatSpeedBonus>("Sirip Laju", e => e.SpeedBonus = 1.5f), (p, _) => p.GetComponent<Movement>()!.CalcMovementSpeed == p.GetComponent<Movement>()!.MovementSpeed + 1.5f },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void A_modifier_holds_while_it_runs_and_is_undone_at_its_end(string effect, Func<StatusEffectBase> make, Func<PlayerBehaviour, EnemyBehaviour, bool> holds)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var asset = make();
        // One second for every case, so the checks at 0.5 s and 1.1 s fall inside and after the
        // effect whatever its own default is.
        asset.Duration = 1;
        // Without this, a flag that was set from the beginning would pass the middle check without
        // the effect doing anything.
        Assert.False(holds(player, enemy), effect);

        player.AddEffect(asset);
        f.Seconds(0.5f);
        Assert.True(holds(player, enemy), effect);

        f.Seconds(0.6f);
        Assert.False(holds(player, enemy), effect);
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void A_bubble_with_shield_cover_refills_the_shield_at_each_touch_while_it_runs()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var cover = player.Object.AddComponent<CoverShieldWhenHited>();
        // The cover component is given its health component and percentage before the step, so it
        // is complete when its first frame runs.
        cover.DC = player.hp;
        cover.ShieldPercent = 10;
        f.Step();
        var bubble = BattleFixture.Effect<Invincible>("Gelembung", e => { e.IsKembangKuningBehaviour = true; e.Duration = 1; e.par = BattleFixture.Visual("bubble"); });
        player.hp!.CurrentShield = 0;

        player.AddEffect(bubble);
        Assert.Equal(1, f.Count("bubble"));
        // Raising the event by hand stands for a touch. From an empty shield, one touch must give
        // 10 percent of the maximum.
        player.hp.actInc.Raise(null);
        Assert.Equal(player.hp.MaxShield * 0.1f, player.hp.CurrentShield);

        f.Seconds(1.1f);
        // The bubble has ended, so this touch must leave the shield at the amount the first one
        // gave.
        player.hp.actInc.Raise(null);
        Assert.Equal(player.hp.MaxShield * 0.1f, player.hp.CurrentShield);
        Assert.Equal(0, f.Count("bubble"));
    }

    // ---- per-second effects --------------------------------------------------------------------

    public static TheoryData<string, bool, bool> Healing => new()
    {
        { "a percent of the maximum health", false, false },
        { "the fighter's damage", true, false },
        { "the fighter's damage over the record's time", true, true },
    };

    /// <summary>
    /// Heals for one second at two frame rates: 50 frames at the normal length and 100 at half of
    /// it. Both must agree to within a thousandth, which fails if the amount is applied per frame
    /// without regard to its length.
    /// </summary>
    [Theory]
    [MemberData(nameof(Healing))]
    public void Recovery_heals_its_rate_a_second_at_any_frame_rate(string rate, bool atk, bool perSecond)
    {
        float Healed(long frameTicks, int frames)
        {
            using var f = new BattleFixture(frameTicks: frameTicks);
            var (player, _) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Healer", maxHP: 100000));
            var hp = player.hp!;
            // Far below the maximum of 100000, so no healing is lost to the cap.
            hp.CurrentHP = 1000;
            var heal = BattleFixture.Effect<HPS>("Pemulihan", e => { e.DamageBase = 2; e.AtkScaling = atk; e.Persecond = perSecond; e.Duration = 10; });
            player.AddEffect(heal);
            f.Step(frames);
            return hp.CurrentHP - 1000;
        }

        float stats = 100f;
        // In order: 2 percent of 100000 is 2000, twice the damage of 100 is 200, and that same 200
        // spread over the record's 10 s is 20 for the one second measured.
        float expected = !atk ? 100000 * 2 / 100f : perSecond ? stats * 2 / 10f : stats * 2;
        float at50 = Healed(BattleFixture.FrameTicks, 50);
        float at100 = Healed(BattleFixture.FrameTicks / 2, 100);
        Assert.True(MathF.Abs(expected - at50) <= expected * 1e-3f, rate + ": " + at50 + " healed, " + expected + " expected");
        Assert.Equal(at50, at100, expected * 1e-3f);
    }

    [Fact]
    public void Shield_mend_never_fills_past_the_maximum_and_doom_takes_its_share_through_a_bubble()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Mended", maxShield: 500), enemy: BattleFixture.Plain<EnemyBehaviour>("Doomed"));
        // Only 10 short of the maximum of 500, while 5 percent of it is 25, so the shield would
        // overshoot without a cap.
        player.hp!.CurrentShield = 490;
        player.AddEffect(BattleFixture.Effect<ShieldRegen>("Perisai Pulih", e => { e.ShieldPercent = 5; e.par = BattleFixture.Visual("mend"); }));
        // The enemy cannot be hurt by ordinary means, yet doom must still take 5 percent of 1000,
        // which is 50, within the second.
        enemy.hp!.HasInvincible = true;
        var doom = enemy.AddEffect(BattleFixture.Effect<DeathTimer>("Kutukan", e => e.DamagePercent = 5))!;

        f.Seconds(1);

        Assert.Equal(500f, player.hp.CurrentShield);
        Assert.Equal(1000f - 50f, enemy.hp.CurrentHP, 0.01f);
        // The bar belongs to the doom record and has to follow the enemy's health, not the time
        // that is left.
        var bar = EffectRecords.WorldBar(doom)!;
        Assert.Equal(enemy.hp.MaxHP, bar.MaxValue);
        Assert.Equal(enemy.hp.CurrentHP, bar.Value);
        Assert.Equal(1, f.Count("mend"));
    }

    // ---- returned damage -------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Thorns_give_a_creeps_hit_back_to_the_enemy_credited_to_the_creep_without_an_answer(bool withVisual)
    {
        // A creep hits the player for 100, and 40 of it comes back to the enemy rather than to the
        // creep. Both fighters carry thorns, so an answer to returned damage would show. The
        // second case runs without a visual, because the damage must not depend on one.
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Thorny"), enemy: BattleFixture.Plain<EnemyBehaviour>("Summoner"));
        var thorns = BattleFixture.Effect<DMGReturn>("Duri Balik", e => { e.BoneName = "Attack"; e.par = withVisual ? BattleFixture.Visual("thorns") : null; });
        player.AddEffect(thorns);
        enemy.AddEffect(BattleFixture.Effect<DMGReturn>("Duri Balik Musuh"));
        var creep = f.World.Instantiate(BattleFixture.CreepTemplate(), new Vector3(0, 3, 0), 0f);
        f.Step();
        var creepCollider = creep.GetComponent<Collider2D>()!;
        Collider2D? credited = null;
        // The listeners are attached just before the hit and watch the enemy only; both must stay
        // silent although its health drops.
        enemy.hp!.act1 += c => credited = c;
        float seenBy = 0;
        enemy.hp.Sutiruko += (_, d) => seenBy += d;

        player.hp!.TakeDamage(100, creepCollider);

        Assert.Equal(1000f - 100f, player.hp.CurrentHP);
        Assert.Equal(1000f - 40f, enemy.hp.CurrentHP);
        // Returned damage raises no events: the enemy's own thorns never hear of it.
        Assert.Null(credited);
        Assert.Equal(0f, seenBy);
        if (withVisual)
        {
            var visual = Assert.Single(f.Visuals("thorns"));
            // BoneName picks the child of the fighter to which the visual is attached.
            Assert.Equal("Attack", visual.Parent!.Name);
        }
    }

    // ---- visuals and icons ---------------------------------------------------------------------

    [Fact]
    public void Each_record_removes_only_its_own_visual()
    {
        // Both fighters get the same asset and so visuals of the same name. Removing the effect
        // from one must find its own visual and not simply the first aura in the world.
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var rage = BattleFixture.Effect<DMGBoost>("Amarah", e => { e.par = BattleFixture.Visual("aura"); e.Strings = new List<string> { "aura" }; });
        player.AddEffect(rage);
        enemy.AddEffect(rage);
        Assert.Equal(2, f.Count("aura"));

        player.RemoveEffect(rage);
        // The count is taken after a frame, when the removal has been carried out.
        f.Step();

        var left = Assert.Single(f.Visuals("aura"));
        // The parent shows whose visual survived; the count alone would also accept the wrong one.
        Assert.Same(enemy.Object, left.Parent);
    }

    [Fact]
    public void Icons_stand_upright_above_a_fighter_that_is_turned_round_and_mirrored()
    {
        using var f = new BattleFixture();
        var template = BattleFixture.Plain<EnemyBehaviour>("Turned");
        // Mirrored here and turned by 180 degrees at the spawn below, so an icon holder that
        // simply inherited its parent's transform would be flipped and hang on the wrong side.
        template.Transform.LocalScale = new Vector3(-1, 1, 1);
        var enemy = f.Spawn(template, new Vector3(2, -1, 0), rotation: 180f).GetComponent<EnemyBehaviour>()!;
        f.Step();

        var hold = enemy.Hold!.Transform;
        var offset = f.Registry.StatusEffectHold!.Transform.LocalPosition;
        Assert.Equal(0f, hold.Rotation);
        Assert.Equal(Vector3.One, hold.LocalScale);
        // The offset is added in world directions, neither turned nor mirrored. With an offset of
        // (0, 1) an enemy at (2, -1) would have its icons at (2, 0).
        Assert.Equal(enemy.Transform.Position + offset, hold.Position);
        Assert.True(hold.Position.Y > enemy.Transform.Position.Y);
    }
}
