/*
 * Tests status effects that work through a meter: hits lower Float[0] of the fighter's record, and
 * once it is spent the effect breaks into its active phase. Each test builds a BattleFixture, puts
 * a player and an enemy into a duel, applies an asset through AddEffect and steps time between
 * checks. Burn and Freeze make the shared starting assets, which a test adjusts through a
 * callback. The start values are chosen so that the breaking hit can be counted: a normal hit
 * takes 0.1, so 0.25 breaks on the third.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusMeterTests
{
    /// <summary>
    /// Floats[0] is the meter's start and Floats[1] receives the attack the burn uses. Strings[0]
    /// is the phase, "Blm" while charging and "Sdh" once broken. The callback runs last, so it can
    /// override any of these.
    /// </summary>
    private static DPS Burn(float start = 0.25f, Action<DPS>? set = null) => BattleFixture.Effect<DPS>("Bakar", e =>
    {
        e.Floats = new List<float> { start, 0 };
        e.Strings = new List<string> { "Blm" };
        e.Cooldown = 2;
        e.BadEffect = true;
        set?.Invoke(e);
    });

    [Fact]
    public void A_burn_breaks_at_the_third_hit_then_burns_its_cooldown_whatever_hits_follow()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Burner", attack: 100), enemy: BattleFixture.Plain<EnemyBehaviour>("Burnt"));
        var burn = Burn();

        var rec = enemy.AddEffect(burn)!;
        // Names the applier, whose attack of 100 then sets the burn's damage.
        rec.Instancerirls = player.Object;
        enemy.AddEffect(burn);
        Assert.Equal("Blm", rec.String[0]);
        f.Step();
        // Two hits leave the meter at about 0.05, so it has not broken and a frame costs no
        // health.
        Assert.Equal(1000f, enemy.hp!.CurrentHP);

        enemy.AddEffect(burn);
        // Written as three subtractions rather than -0.05 because the comparison is exact and must
        // repeat the same float rounding.
        Assert.Equal(0.25f - 0.1f - 0.1f - 0.1f, rec.Float[0]);
        Assert.Equal("Sdh", rec.String[0]);
        Assert.Equal(burn.Cooldown, rec.UpdateDuration);

        f.Seconds(1);
        enemy.AddEffect(burn);
        // About 1 s of the 2 s cooldown is left. A refresh would have put it back to 2, above the
        // limit of 1.1.
        Assert.True(rec.UpdateDuration < burn.Cooldown - 0.9f, "hits in the burn neither refresh nor lengthen it");
        // 0.5 x the burner's attack of 100 a second.
        Assert.Equal(1000f - 0.5f * 100f * 1f, enemy.hp.CurrentHP, 0.1f);
        // 2.1 s after the break, just past the cooldown: the record is gone, and the following
        // second must cost no more health.
        f.Seconds(1.1f);
        Assert.Null(enemy.FindEffect(burn));
        float after = enemy.hp.CurrentHP;
        f.Seconds(1);
        Assert.Equal(after, enemy.hp.CurrentHP);
    }

    [Fact]
    public void A_burn_of_strength_two_counts_double_and_without_an_applier_burns_with_the_opponents_attack()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Burner", attack: 80), enemy: BattleFixture.Plain<EnemyBehaviour>("Burnt"));
        var burn = Burn(0.15f);

        // The extra list carries the strength. 2 x 0.1 takes the meter from 0.15 to about -0.05,
        // so a single application breaks it.
        var rec = enemy.AddEffect(burn, new List<float> { 2 })!;

        Assert.Equal(0.15f - 2 * 0.1f, rec.Float[0]);
        Assert.Equal("Sdh", rec.String[0]);
        f.Step();
        // No applier was set by the test; after one frame the record points at the player by
        // itself.
        Assert.Same(player.Object, rec.Instancerirls);
        // Read after that first frame, so damage it may already have done stays out of the
        // measured second: 0.5 x 80 = 40.
        float start = enemy.hp!.CurrentHP;
        f.Seconds(1);
        Assert.Equal(80f, rec.Float[1]);
        Assert.Equal(start - 0.5f * 80f, enemy.hp.CurrentHP, 0.5f);
    }

    [Fact]
    public void A_poison_from_the_hosts_maxima_burns_with_no_opponent_in_the_arena()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Poisoned", maxShield: 200));
        // A start of 0.05 breaks on the first hit. With PercentHP the damage comes from the host's
        // own maxima, so no opponent's attack is needed.
        var poison = Burn(0.05f, e => { e.PercentHP = true; e.DamageMultiplier = 2; e.ShieldDamageMultiplier = 10; });
        enemy.AddEffect(poison);
        // Destroyed before the first step, so the poison never runs a frame with an opponent
        // present.
        f.World.Destroy(player.Object);
        f.Step();
        Assert.False(f.Controller!.player.IsAlive());
        float shield = enemy.hp!.CurrentShield;

        f.Seconds(1);

        // 2 % of 1000 plus 10 % of 200 a second: the shield takes it first.
        Assert.Equal(shield - (1000 * 2 / 100f + 200 * 10 / 100f), enemy.hp.CurrentShield, 0.05f);
        // The second costs 20 + 20 = 40, which the shield can cover alone, so health stays whole.
        Assert.Equal(1000f, enemy.hp.CurrentHP);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Overheat_breaks_in_a_burst_on_the_hosts_side_and_then_a_hit_of_100_takes_150()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Heater"), enemy: BattleFixture.Plain<EnemyBehaviour>("Heated"));
        var boom = BattleFixture.Visual("explosion");
        // The explosion template needs a DamageCollision for the burst to carry an owner, which is
        // checked below.
        boom.AddComponent<DamageCollision>();
        var heat = BattleFixture.Effect<Overheat>("Panas Berlebih", e => { e.Floats = new List<float> { 0.15f }; e.Strings = new List<string> { "Blm" }; e.Explosion = boom; e.Cooldown = 1; });
        float opponentDamage = player.GetComponent<DamageCollision>()!.Damage;

        enemy.AddEffect(heat);
        Assert.Equal(0, f.Count("explosion"));
        // The meter goes 0.15, 0.05, -0.05: the second hit breaks it. Burst and damage are there
        // at once, without a frame in between.
        enemy.AddEffect(heat);

        var burst = Assert.Single(f.Visuals("explosion"));
        // The burst belongs to the player although the enemy carries the effect, so its damage
        // counts against the enemy.
        Assert.Same(player.hp, burst.GetComponent<DamageCollision>()!.Owner);
        Assert.Equal(1000f - opponentDamage * 2.5f, enemy.hp!.CurrentHP);
        // While overheated the enemy takes 1.5 times the damage: 100 becomes 150.
        enemy.hp.TakeDamage(100, null);
        Assert.Equal(1000f - opponentDamage * 2.5f - 150f, enemy.hp.CurrentHP);

        f.Seconds(1.1f);
        // Past the cooldown of 1 s the damage factor must be back at 1, or later hits would stay
        // enlarged.
        Assert.Equal(1f, enemy.hp.OverheatDMGL);
    }

    [Fact]
    public void A_shock_charges_three_hits_starts_on_the_fourth_and_discharges_every_half_second_with_its_follow_ups()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Shocked"));
        // Lasts 0.2 s, less than the gap between discharges, so the loop looks for it in every
        // frame rather than once at the end.
        var silence = BattleFixture.Effect<NoSkill>("Bungkam", e => e.Duration = 0.2f);
        var shock = BattleFixture.Effect<UburListrikStatusEffect>("Setrum", e =>
        {
            e.Floats = new List<float> { 0.25f };
            e.ActiveStatusVFX = BattleFixture.Visual("electric aura");
            e.ExplosiveStatusVFX = BattleFixture.Visual("zap");
            e.AdditiveStats.Add(silence);
        });
        float damage = player.GetComponent<DamageCollision>()!.Damage;
        var rec = enemy.AddEffect(shock)!;
        rec.Instancerirls = player.Object;
        enemy.AddEffect(shock);
        enemy.AddEffect(shock);
        // The third hit already takes the meter below zero, yet no aura shows. The active phase
        // needs one more hit on a spent meter.
        Assert.Equal(0.25f - 0.1f - 0.1f - 0.1f, rec.Float[0]);
        Assert.Equal(0, f.Count("electric aura"));

        enemy.AddEffect(shock);
        Assert.Equal(1, f.Count("electric aura"));
        // The fourth hit sets the active phase to 3 s, or 150 frames.
        Assert.Equal(3f, rec.UpdateDuration);
        int zaps = 0;
        var times = new List<int>();
        var silenced = new[] { false };
        SceneObject? silencedBy = null;
        for (int frame = 0; frame < 200; frame++)
        {
            f.Step();
            var follow = enemy.FindEffect(silence);
            if (follow != null && !silenced[0])
            {
                silenced[0] = true;
                silencedBy = follow.Instancerirls;
            }
            int now = f.Count("zap");
            // Only a rise in the number of visuals counts as a discharge, and zaps is renewed each
            // frame so that visuals which vanish do not hide the next one.
            if (now > zaps) times.Add(frame);
            zaps = now;
        }

        // The first discharge comes in the first frame and the others 26 frames apart, which is
        // 0.52 s. The sixth falls at frame 130; a seventh at 156 would lie beyond the 150 frames
        // of the phase.
        Assert.Equal(new[] { 0, 26, 52, 78, 104, 130 }, times.Take(6));
        Assert.True(silenced[0], "each discharge adds the silence");
        // The follow-up effect inherits the applier of the shock, so whatever it does is credited
        // to the same fighter.
        Assert.Same(player.Object, silencedBy);
        Assert.Null(enemy.FindEffect(shock));
        Assert.Equal(0, f.Count("electric aura"));
        // An upper bound: six discharges of 0.3 times the player's damage must be gone, with 0.01
        // allowed for rounding.
        Assert.True(enemy.hp!.CurrentHP <= 1000f - 6 * 0.3f * damage + 0.01f);
        Assert.Empty(f.Log.Errors);
    }

    public static TheoryData<string, bool> ShockHits => new()
    {
        // case, aura taken away before the hit (then the hit gives the phase its full 3 s again)
        { "a hit while the aura shows changes nothing", false },
        { "a hit after the aura is gone starts the phase again", true },
    };

    /// <summary>
    /// The aura decides whether a hit restarts the phase. A start of 0.05 is spent by the first
    /// hit, so the second one starts the phase; after 1 s about 2 s are left. With the aura
    /// showing, a third hit leaves that time alone; with the aura destroyed it puts back 3 s and
    /// makes a new aura. Health of 100000 keeps the target alive through the discharges.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShockHits))]
    public void A_hit_in_the_active_phase_restarts_it_only_once_its_aura_is_gone(string what, bool auraGone)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Shocked", maxHP: 100000));
        var shock = BattleFixture.Effect<UburListrikStatusEffect>("Setrum", e =>
        {
            e.Floats = new List<float> { 0.05f };
            e.ActiveStatusVFX = BattleFixture.Visual("electric aura");
            e.ExplosiveStatusVFX = BattleFixture.Visual("zap");
        });
        var rec = enemy.AddEffect(shock)!;
        rec.Instancerirls = player.Object;
        enemy.AddEffect(shock);
        Assert.Equal(3f, rec.UpdateDuration);
        f.Seconds(1f);
        if (auraGone)
        {
            foreach (var aura in f.Visuals("electric aura")) f.World.Destroy(aura);
            f.Step();
            Assert.Equal(0, f.Count("electric aura"));
        }
        // Read after the optional step, so the unchanged case compares with the exact time left
        // just before the hit.
        float before = rec.UpdateDuration;

        enemy.AddEffect(shock);
        Assert.True(MathF.Abs((auraGone ? 3f : before) - rec.UpdateDuration) < 1e-3f, what + ": " + rec.UpdateDuration);
        Assert.Equal(1, f.Count("electric aura"));
        Assert.Same(rec, enemy.FindEffect(shock));
    }

    // ---- slowing and stuns -------------------------------------------------------------------

    private static Slowness Freeze(Action<Slowness>? set = null) => BattleFixture.Effect<Slowness>("Beku", e =>
    {
        // 0.15 freezes on the second hit: 0.05, then -0.05. The freeze lasts 1 s unless the
        // callback says otherwise.
        e.Floats = new List<float> { 0.15f };
        e.BadEffect = true;
        e.Duration = 1;
        set?.Invoke(e);
    });

    [Fact]
    public void A_stun_stops_the_player_at_zero_and_an_enemy_only_below_and_both_move_again_only_at_the_end()
    {
        using var f = new BattleFixture();
        var enemyTemplate = BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.FlyAndAttack);
        var (player, enemy) = f.Duel(enemy: enemyTemplate);
        var mv = player.GetComponent<Movement>()!;
        // 0.2 lands exactly on zero at the second hit, which is where the two sides differ. The
        // player is stunned at zero, the enemy only by the third hit, at about -0.1.
        var ice = Freeze(e => e.Floats = new List<float> { 0.2f });

        player.AddEffect(ice);
        enemy.AddEffect(ice);
        Assert.False(mv.Disabled);
        player.AddEffect(ice);
        enemy.AddEffect(ice);
        Assert.True(mv.Disabled);
        // An enemy is held by disabling its Targeted components, a player by disabling Movement.
        // The enemy template therefore has to be one with an AI that brings such components.
        Assert.All(enemy.Object.Components.OfType<Targeted>(), t => Assert.False(t.Disabled));
        enemy.AddEffect(ice);
        Assert.All(enemy.Object.Components.OfType<Targeted>(), t => Assert.True(t.Disabled));

        // Checked at half the duration and again at 1.1 s, so neither an early release nor a
        // missing one passes.
        f.Seconds(0.5f);
        Assert.True(mv.Disabled);
        f.Seconds(0.6f);
        Assert.False(mv.Disabled);
        Assert.All(enemy.Object.Components.OfType<Targeted>(), t => Assert.False(t.Disabled));
    }

    [Fact]
    public void A_stunned_fish_is_still_knocked_back()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 0.9f);
        // A start of 0.05 stuns on the first hit.
        player.AddEffect(Freeze(e => e.Floats = new List<float> { 0.05f }));
        Assert.True(player.GetComponent<Movement>()!.Disabled);
        var push = player.GetComponent<BruteForce>()!;
        var before = player.Transform.Position;

        // The push runs through BruteForce, separate from the disabled Movement. Five frames cover
        // 0.1 s of its 0.2 s, and the fish must have moved left by more than 0.1.
        push.Force = new Vector3(-5, 0, 0);
        push.Times = 0.2f;
        f.Step(5);

        Assert.True(player.Transform.Position.X < before.X - 0.1f, "pushed from " + before + " to " + player.Transform.Position);
    }

    [Fact]
    public void A_recovering_slow_waits_a_second_then_comes_back_one_a_second_never_slower_than_its_floor()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var mv = player.GetComponent<Movement>()!;
        // Quality 500 takes 500 / 1000 = 0.5 of the meter per hit, and the speed follows the
        // meter. Stun is off so the fighter stays mobile, and 10 s of duration outlast the whole
        // recovery.
        var slow = Freeze(e =>
        {
            e.Floats = new List<float> { 1f };
            e.Quality = 500;
            e.Stun = false;
            e.Prevent = true;
            e.SpeedMultiplier = 1;
            e.Duration = 10;
        });

        var rec = player.AddEffect(slow)!;
        Assert.Equal(mv.MovementSpeed * 0.5f, mv.CalcMovementSpeed);
        player.AddEffect(slow);
        // The second hit uses up the rest of the meter, but speed stops at MaxSpeed, which acts
        // here as the lowest factor.
        Assert.Equal(mv.MovementSpeed * slow.MaxSpeed, mv.CalcMovementSpeed);
        float spent = rec.Float[0];

        // 49 frames stay inside the one-second wait. Of the next 26, the first completes the wait
        // and 25 recover, giving 25 x 0.02 = 0.5 at a rate of 1 a second.
        f.Step(49);
        Assert.Equal(spent, rec.Float[0]);
        f.Step(26);
        Assert.Equal(spent + 25 * BattleFixture.Dt, rec.Float[0], 1e-4f);
        // Longer than the remaining 0.5 s needs, to show that the meter stops at 1 and does not
        // run on.
        f.Seconds(3);
        Assert.Equal(1f, rec.Float[0]);
        Assert.Equal(mv.MovementSpeed, mv.CalcMovementSpeed);
        Assert.False(mv.Disabled);
    }

    [Fact]
    public void A_freeze_that_outlives_the_enemy_still_lets_the_player_walk_at_full_speed()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var mv = player.GetComponent<Movement>()!;
        var ice = Freeze(e =>
        {
            e.Floats = new List<float> { 0.05f };
            e.SpeedMultiplier = 1;
            e.ImplosionObject = BattleFixture.Visual("implosion");
            e.FreezedEffect = BattleFixture.Visual("ice shell");
        });
        player.AddEffect(ice);
        f.Step();
        Assert.True(mv.Disabled);
        Assert.Equal(1, f.Count("ice shell"));
        float hp = player.hp!.CurrentHP;

        // The opponent disappears in the middle of the freeze. Its end must still give back
        // movement and speed, remove the shell and make the implosion, but no health is lost
        // because nobody is left to supply the damage.
        f.World.Destroy(enemy.Object);
        f.Seconds(1.1f);

        Assert.False(mv.Disabled);
        Assert.Equal(mv.MovementSpeed, mv.CalcMovementSpeed);
        Assert.Equal(0, f.Count("ice shell"));
        Assert.Equal(1, f.Count("implosion"));
        Assert.Equal(hp, player.hp.CurrentHP);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_freeze_implodes_with_twice_the_opponents_damage_and_adds_its_follow_up_once()
    {
        using var f = new BattleFixture();
        // No shield, so the whole implosion shows in health.
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Frozen", maxShield: 0));
        var log = new EffectLog();
        var after = RecordingEffect.Make("Retak", log, duration: 10);
        var ice = Freeze(e => { e.ImplosionObject = BattleFixture.Visual("implosion"); e.SubEffect = after; });
        float opponent = player.GetComponent<CharacterAttribution>()!.BaseDMG;
        enemy.AddEffect(ice);
        enemy.AddEffect(ice);
        // The second hit froze the enemy and this third one lands during the freeze. It must not
        // add the follow-up effect again or enlarge the implosion.
        enemy.AddEffect(ice);

        f.Seconds(1.1f);

        // Started once and stacked never: a second AddEffect of the follow-up would appear in the
        // log as a stack.
        Assert.Equal(1, log.Count("Retak#1 started"));
        Assert.Equal(0, log.Count("Retak#1 stacked"));
        Assert.Equal(1000f - 2 * opponent, enemy.hp!.CurrentHP);
    }

    // ---- vanishing and bare meters -------------------------------------------------------------

    [Fact]
    public void Vanishing_completes_when_the_meter_is_spent_and_a_bare_meter_ignores_the_strength()
    {
        // Two meters side by side. Vanishing takes 0.1 per hit and sets the animator's Completed
        // flag when 0.15 is spent, on the second hit. The bare meter takes Quality / 1000 per hit
        // instead.
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var anim = player.GetComponent<Gillbrawl.Engine.Animation.Animator>()!;
        var vanish = BattleFixture.Effect<BuildupInvisible>("Menghilang", e => { e.Floats = new List<float> { 0.15f }; e.Duration = 1; });
        var charge = BattleFixture.Effect<ChargeTemplate>("Tenaga", e => { e.Floats = new List<float> { 0.5f }; e.Quality = 30; });

        player.AddEffect(vanish);
        Assert.False(anim.GetBool("Completed"));
        player.AddEffect(vanish);
        Assert.True(anim.GetBool("Completed"));
        var rec = player.AddEffect(charge)!;
        // The application that creates the record leaves this meter at its start value; only later
        // ones take from it.
        Assert.Equal(0.5f, rec.Float[0]);
        // A strength of 5 changes nothing: 0.5 - 0.03 = 0.47, not 0.5 - 0.15.
        player.AddEffect(charge, new List<float> { 5 });
        Assert.Equal(0.5f - 30 / 1000f, rec.Float[0]);

        f.Seconds(1.1f);
        // When vanishing ends after 1 s it must clear the flag it set.
        Assert.False(anim.GetBool("Completed"));
        Assert.Empty(f.Log.Warnings);
    }

    /// <summary>
    /// Each case leaves out something the effect works with; the DPS one, for instance, has one
    /// float where Burn gives two. They are functions so that the asset is made inside the test,
    /// after its fixture exists.
    /// </summary>
    public static TheoryData<string, Func<StatusEffectBase>> Unfinished => new()
    {
        { "DPS", () => BattleFixture.Effect<DPS>("Half Burn", e => { e.Floats = new List<float> { 0.25f }; e.Strings = new List<string> { "Blm" }; }) },
        { "Overheat", () => BattleFixture.Effect<Overheat>("Textless Heat", e => e.Floats = new List<float> { 0.25f }) },
        { "Slowness", () => BattleFixture.Effect<Slowness>("Empty Slow") },
        { "UburListrikStatusEffect", () => BattleFixture.Effect<UburListrikStatusEffect>("Empty Shock") },
        { "ChargeTemplate", () => BattleFixture.Effect<ChargeTemplate>("Empty Charge") },
        { "ShieldRegen", () => BattleFixture.Effect<ShieldRegen>("Bare Mend") },
    };

    [Theory]
    [MemberData(nameof(Unfinished))]
    public void An_effect_built_in_code_without_its_values_reports_once_and_leaves_the_fighter_alone(string kind, Func<StatusEffectBase> make)
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Target"));
        var asset = make();

        // Three applications and a second of frames give the effect many chances to complain, yet
        // exactly one error naming its kind may be logged. The record stays on the fighter and
        // does no damage.
        for (int i = 0; i < 3; i++) enemy.AddEffect(asset);
        f.Seconds(1);

        Assert.Single(f.Log.Errors, e => e.Contains(kind));
        Assert.Equal(1000f, enemy.hp!.CurrentHP);
        Assert.NotNull(enemy.FindEffect(asset));
    }
}
