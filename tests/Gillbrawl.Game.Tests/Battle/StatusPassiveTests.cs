/*
 * Checks passive effects that live on a fish as status records: a charge that builds up, thorns
 * that arm and burst, and fins that burn what the body strikes. Each test opens its own
 * BattleFixture, stages a duel, adds an effect from a helper or the fixture and moves time on with
 * Step or Seconds. Results are read from the record's Float slots, the fish's components and the
 * objects counted in the scene. A restart can replace a record, so tests that expect one fetch it
 * again from statusEffect.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class StatusPassiveTests
{
    /// <summary>
    /// The charge controller is set before the fish enters a duel, because the charge writes its
    /// speed, count and release flag to this animator and the tests read them back.
    /// </summary>
    private static SceneObject ChargingPlayer()
    {
        var t = BattleFixture.Fighter<PlayerBehaviour>("Coil Fish", new BattleFixture.FighterStats { LV = 0, AtkDamage = 100, MaxHP = 1000, MaxShield = 0 });
        t.GetComponent<Animator>()!.Controller = BattleFixture.ChargeAnimator;
        return t;
    }

    /// <summary>
    /// Float[0] is the time to the next step and Float[1] the number of charges, so zeros make the
    /// first update step at once. Tests that start Float[0] at 100 hold timed steps off, leaving
    /// applications and hits to change the count. The set callback runs last, so a test's values
    /// win over these.
    /// </summary>
    private static ChargeTimer Coil(Action<ChargeTimer>? set = null) => BattleFixture.Effect<ChargeTimer>("Lilitan", e =>
    {
        e.Floats = new List<float> { 0, 0, 0 };
        e.Duration = 1000;
        set?.Invoke(e);
    });

    // ---- the charge --------------------------------------------------------------------------

    [Fact]
    public void A_charge_steps_at_once_then_every_cooldown_and_speeds_the_fish_from_the_count_before_the_step()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        var mv = player.GetComponent<Movement>()!;
        var anim = player.GetComponent<Animator>()!;
        var rec = player.AddEffect(Coil())!;
        f.Step();
        Assert.Equal(1f, rec.Float[1]);
        // The speed comes from the count before the step, which was 0, so the first charge leaves
        // it at the base.
        Assert.Equal(mv.MovementSpeed, mv.CalcMovementSpeed);

        // Steps fall at about 0, 5, 10 and 15 seconds. After 15.1 there are four charges, but the
        // speed written with the fourth uses three: 1 + 0.05 * 3 = 1.15 times the base, and 1.3
        // for the motion.
        f.Seconds(4.9f);
        Assert.Equal(1f, rec.Float[1]);
        f.Seconds(10.2f);
        Assert.Equal(4f, rec.Float[1]);
        Assert.Equal(mv.MovementSpeed * (1 + 5f / 100f * 3f), mv.CalcMovementSpeed);
        Assert.Equal(1 + 3f * 10f / 100f, anim.GetFloat(ChargeTimer.MotionSpeed));
        Assert.Empty(f.Log.Warnings);
    }

    [Fact]
    public void A_charge_with_every_frame_speeds_writes_the_flat_form_between_steps()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        var mv = player.GetComponent<Movement>()!;
        var rec = player.AddEffect(Coil(e => { e.EE = true; e.Cooldown = 1; }))!;
        // Steps at about 0 and 1 second give two charges. The form written between steps uses the
        // current count and adds 5 * 2 to the base instead of scaling it.
        f.Seconds(1.5f);
        Assert.Equal(2f, rec.Float[1]);
        Assert.Equal(mv.MovementSpeed + 5f * 2f, mv.CalcMovementSpeed);
    }

    /// <summary>
    /// Starts of 2 and 1 sit on either side of the limit: the second application adds a charge
    /// first, so 2 becomes 3 and releases, while 1 becomes 2 and does not.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool> Releases => new()
    {
        // case, charges, damage per charge, released (trigger), record runs on
        { "two charges release", 2, 0, true, true },
        { "one charge is lost", 1, 0, false, false },
        { "four charges with damage", 4, 10, true, true },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_release_needs_more_charges_than_the_minimum(string name, float charges, float perCharge, bool released, bool runs)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        var mv = player.GetComponent<Movement>()!;
        var anim = player.GetComponent<Animator>()!;
        var stats = player.GetComponent<CharacterAttribution>()!;
        var coil = Coil(e => { e.Cooldown = 100; e.AttackBonusPerCharge = perCharge; e.Floats = new List<float> { 100, charges, 0 }; });
        var rec = player.AddEffect(coil)!;
        // The 3 is a marker: a release has to write the base speed back, a lost charge has to
        // leave the marker alone.
        mv.CalcMovementSpeed = 3;

        // Adding the same effect while its record runs is the release attempt, and it works on
        // that record, so rec shows the new charge at once. With 4 charges and 10 per charge the
        // multiplier becomes 5 * 10 / 100 = 0.5.
        player.AddEffect(coil);
        Assert.Equal(charges + 1, rec.Float[1]);
        Assert.Equal(released, anim.GetBool("Release"));
        Assert.Equal(released ? mv.MovementSpeed : 3f, mv.CalcMovementSpeed);
        if (released) Assert.Equal(charges + 1, anim.GetFloat(ChargeTimer.CurrentCharge));
        if (perCharge != 0) Assert.Equal(new[] { (charges + 1) * perCharge / 100f }, stats.DMGMultiplier);
        f.Step();
        Assert.True(runs == player.IsStatus(coil), name);
    }

    [Fact]
    public void A_release_after_an_earlier_boost_ended_writes_the_charges_own_entry()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        var stats = player.GetComponent<CharacterAttribution>()!;
        var rage = BattleFixture.Effect<DMGBoost>("Amarah", e => e.Quality = 50);
        player.AddEffect(rage);
        var coil = Coil(e => { e.Cooldown = 100; e.AttackBonusPerCharge = 10; e.Floats = new List<float> { 100, 2, 0 }; });
        player.AddEffect(coil);
        // Taking the rage's 0.5 out shortens the list, so a position counted while it was there no
        // longer fits.
        player.RemoveEffect(rage);

        // These two releases reach 3 and then 4 charges, worth 0.3 and 0.4. A lone 0.4 in the list
        // shows that the second overwrote the first instead of adding an entry.
        player.AddEffect(coil);
        player.AddEffect(coil);
        Assert.Equal(new[] { (3f + 1) * 10f / 100f }, stats.DMGMultiplier);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void With_a_release_cooldown_the_charges_drop_one_cooldown_after_a_release()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        var coil = Coil(e => { e.AA = true; e.Cooldown = 1; e.Floats = new List<float> { 100, 2, 0 }; });
        var rec = player.AddEffect(coil)!;
        f.Step();
        player.AddEffect(coil);
        // The count survives the release for one Cooldown of 1 second: still there at 0.5, zero at
        // 1.1.
        f.Seconds(0.5f);
        Assert.True(rec.Float[1] >= 3);
        f.Seconds(0.6f);
        Assert.Equal(0f, rec.Float[1]);
    }

    public static TheoryData<string, float, bool, bool, bool> Hits => new()
    {
        // case, charges, uptime, record runs on, timer runs on
        { "one charge breaks", 1, false, false, false },
        { "three charges stop the timer", 3, false, true, false },
        { "three charges with uptime go on", 3, true, true, true },
    };

    /// <summary>
    /// A hit on a single charge ends the record by the next update. Three charges survive the hit,
    /// but StillUpdate goes false unless Uptime is set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_breaks_a_small_charge_and_stops_the_timer_unless_uptime(string name, float charges, bool uptime, bool runs, bool timer)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        var coil = Coil(e => { e.Uptime = uptime; e.Floats = new List<float> { 100, charges, 0 }; });
        var rec = player.AddEffect(coil)!;
        player.hp!.TakeDamage(1, null);
        f.Step();
        Assert.True(runs == player.IsStatus(coil), name);
        Assert.Equal(timer, ((ChargeTimer)rec.effect).StillUpdate);
    }

    [Fact]
    public void Passives_that_end_let_go_of_the_fish_and_a_later_hit_brings_none_back()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: ChargingPlayer());
        // The fish may have hit listeners of its own, so the count before the passives is the
        // baseline, not zero.
        int own = player.hp!.STDel.Count;
        var coil = Coil(e => e.Duration = 1);
        var thorns = Mimosa(e => e.Duration = 1);
        player.AddEffect(coil);
        player.AddEffect(thorns);
        // Both 1 second durations have run out here. Thorns arm again when hit, so a listener left
        // in STDel could show up as a new record.
        f.Seconds(1.1f);
        player.hp.TakeDamage(1, null);
        f.Step();
        Assert.Empty(player.statusEffect);
        Assert.Equal(own, player.hp.STDel.Count);
    }

    // ---- the mimosa thorns -------------------------------------------------------------------

    private static SceneObject Burst()
    {
        // The radius of 2 reaches an attacker at a gap of 1.5, and 50 is the exact loss that test
        // expects.
        var o = BattleFixture.Visual("burst");
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        o.GetComponent<CircleCollider2D>()!.Radius = 2f;
        var box = o.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.Damage = 50;
        return o;
    }

    /// <summary>
    /// Float[0] holds the seconds left to arm. The ring stands for an armed fish and the burst for
    /// an armed fish that was hit, so counting the two labels tells the state of the thorns.
    /// </summary>
    private static BettaMimmosaPassive Mimosa(Action<BettaMimmosaPassive>? set = null) => BattleFixture.Effect<BettaMimmosaPassive>("Putri Malu", e =>
    {
        e.Floats = new List<float> { 1 };
        e.Duration = 1000;
        e.Impact = Burst();
        e.Par = BattleFixture.Visual("ring");
        set?.Invoke(e);
    });

    [Fact]
    public void Hits_while_arming_leave_one_record_that_arms_again_from_full_and_no_burst()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var thorns = Mimosa();
        player.AddEffect(thorns);
        f.Seconds(0.5f);
        player.hp!.TakeDamage(1, null);
        f.Step(5);
        player.hp.TakeDamage(1, null);
        f.Step();

        var rec = Assert.Single(player.statusEffect);
        // One update of 0.02 seconds has passed since the second hit. Had only the first hit
        // restarted the arming, six updates would have left 0.88.
        Assert.Equal(1f - 0.02f, rec.Float[0], 4);
        Assert.Equal(0, f.Count("burst"));
        f.Seconds(2);
        Assert.Single(player.statusEffect);
        Assert.Equal(1, f.Count("ring"));
    }

    [Fact]
    public void An_armed_fish_that_is_hit_bursts_against_its_attacker_and_arms_again()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 1.5f, enemy: BattleFixture.Plain<EnemyBehaviour>("Penyerang"));
        player.AddEffect(Mimosa());
        f.Seconds(1.2f);
        Assert.Equal(1, f.Count("ring"));

        // The burst is made inside TakeDamage, so it is checked before any update. Its damage
        // needs the following Step, when the contact is handled.
        player.hp!.TakeDamage(1, enemy.GetComponent<Collider2D>());
        var burst = Assert.Single(f.Visuals("burst"));
        Assert.Same(player.hp, burst.GetComponent<DamageCollision>()!.Owner);
        Assert.Equal(0, f.Count("ring"));
        float before = enemy.hp!.CurrentHP;
        f.Step();
        Assert.Equal(before - 50, enemy.hp.CurrentHP);
        var rec = Assert.Single(player.statusEffect);
        Assert.True(rec.Float[0] > 0.9f);
    }

    [Fact]
    public void With_yellow_bloom_only_the_shield_breaking_hit_bursts_and_the_armed_fish_keeps_its_health()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel(player: BattleFixture.Plain<PlayerBehaviour>("Berduri", maxShield: 100));
        var hp = player.hp!;
        player.AddEffect(Mimosa(e => e.KembangKuningBehaviour = true));
        f.Seconds(1.2f);
        var armed = player.statusEffect[0];

        // A hit of 40 leaves 60 of the shield, so the same record has to stay armed, not a
        // restarted one.
        hp.TakeDamage(40, null);
        Assert.Same(armed, Assert.Single(player.statusEffect));
        Assert.Equal(0, f.Count("burst"));

        // With 10 shield left, 80 breaks it; the remaining 70 must not reach the health.
        hp.CurrentShield = 10;
        float health = hp.CurrentHP;
        hp.TakeDamage(80, null);
        Assert.Equal(health, hp.CurrentHP);
        Assert.Equal(1, f.Count("burst"));
    }

    [Fact]
    public void A_passive_that_restarts_by_itself_keeps_one_record()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var first = player.AddEffect(Mimosa(e => e.AutoExplode = true))!;
        f.Seconds(1.2f);
        Assert.True(first.HasEnded);
        var again = Assert.Single(player.statusEffect);
        // The restart came at about 1 second, so roughly 0.8 of the new arming time is left.
        Assert.True(again.Float[0] > 0.5f);
        f.Seconds(3);
        Assert.Single(player.statusEffect);
        Assert.Equal(0, f.Count("burst"));
        Assert.Equal(0, f.Count("ring"));
    }

    // An asset armed from the start restarts in every update; each restart has to wait for the
    // next frame, or the frame never ends.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public async Task A_passive_armed_from_the_start_restarts_once_a_frame(float armingTime)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var first = player.AddEffect(Mimosa(e => { e.AutoExplode = true; e.Floats = new List<float> { armingTime }; }))!;

        // Running the frames on a worker turns a frame that never ends into a failed assertion
        // after 10 seconds instead of a hung test run.
        var run = Task.Run(() => f.Step(3));
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))));

        Assert.True(first.HasEnded);
        var now = Assert.Single(player.statusEffect);
        // One restart a frame raises Serial by exactly 3. Three frames use only 0.06 of the 0.1
        // case, so a small remainder must already count as armed.
        Assert.Equal(first.Serial + 3, now.Serial);
        Assert.Equal(0, f.Count("burst"));
    }

    // ---- fire fins ---------------------------------------------------------------------------

    public static TheoryData<string, bool, bool> Rams => new()
    {
        // case, target immune to harm, burns
        { "a plain target burns", false, true },
        { "an immune target does not", true, false },
    };

    [Theory]
    [MemberData(nameof(Rams))]
    public void Fire_fins_set_what_the_body_strikes_on_fire_with_extra_damage(string name, bool immune, bool burns)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 0.8f, enemy: BattleFixture.Plain<EnemyBehaviour>("Sasaran", maxHP: 5000));
        enemy.BadStatusEffectImunity = immune;
        // Quality 0 keeps the burn from adding a boost, and BadEffect makes it subject to the
        // target's immunity.
        var fire = BattleFixture.Effect<DMGBoost>("Bakar", e => { e.BadEffect = true; e.Quality = 0; });
        var fins = BattleFixture.Effect<Phanopyrite>("Sirip Api", e => { e.FireEffect = fire; e.Duration = 1000; });
        player.AddEffect(fins);
        var body = player.GetComponent<DamageCollision>()!;
        float b = player.GetComponent<CharacterAttribution>()!.BaseDMG;
        float hp = enemy.hp!.CurrentHP;
        body.CanStrike = true;
        f.Step();

        Assert.True(burns == enemy.IsStatus(fire), name);
        float dealt = body.Damage;
        // The extra 0.3 of the player's BaseDMG comes only with the burn; an immune target loses
        // just the strike.
        Assert.Equal(burns ? hp - b * 0.3f - dealt : hp - dealt, enemy.hp.CurrentHP);
        if (burns) Assert.Same(player.Object, enemy.FindEffect(fire)!.Instancerirls);

        // The old fire is removed too, so any fire seen later would be new. ResetContact lets the
        // body strike a target it has already hit.
        player.RemoveEffect(fins);
        enemy.RemoveEffect(fire);
        body.ResetContact();
        hp = enemy.hp.CurrentHP;
        f.Step();
        Assert.False(enemy.IsStatus(fire));
        Assert.Equal(hp - dealt, enemy.hp.CurrentHP);
    }
}
