/*
 * Tests what pools, hitboxes and zones do to the fighters they touch, and what the drains, thefts
 * and shield covers attached to hitboxes or fighters pay out. A test usually sets up a duel or one
 * target, places an area, steps the world and reads health, shield or the lines of an EffectLog.
 * Where the credit matters, the order is fixed: the area is made away from the fighters, stepped
 * once so that it starts, given its Owner, and then moved onto the target. Contact made earlier
 * would strike before the owner is in place.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class EffectAreaTests
{
    /// <summary>
    /// Counts a first application and one that stacks on a running effect alike; other lines, such
    /// as updates, are left out.
    /// </summary>
    private static int Applications(EffectLog log) =>
        log.Lines.Count(l => l.EndsWith(" started", StringComparison.Ordinal) || l.EndsWith(" stacked", StringComparison.Ordinal));

    /// <summary>The frames (counted from the area's making) in which applications landed, and how many.</summary>
    private static List<(int Frame, int Count)> Landings(BattleFixture f, EffectLog log, int frames)
    {
        var landed = new List<(int, int)>();
        for (int i = 1; i <= frames; i++)
        {
            // The difference across a single step gives the landings of that frame. Frames are
            // numbered from 1, and those without a landing are left out of the list.
            int before = Applications(log);
            f.Step();
            int n = Applications(log) - before;
            if (n > 0) landed.Add((i, n));
        }
        return landed;
    }

    // ---- the heal pool -----------------------------------------------------------------------

    [Fact]
    public void A_pool_lands_its_first_application_a_moment_after_the_first_contact_then_bursts_once_a_period()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var log = new EffectLog();
        // The long duration keeps the effect running for the whole test, so its expiry cannot
        // disturb the count.
        var water = RecordingEffect.Make("Air Jernih", log, duration: 1000);
        f.Seconds(1.5f);
        // With start: false the area's first step is left to Landings, so frame 1 is the first
        // frame of contact.
        f.Area<HealArea>(player.Transform.Position, set: a => { a.effect = water; a.Delay = 1; }, start: false);
        var landed = Landings(f, log, 160);

        // Contact from the first frame; each step starts a wait of 0.05 s (three steps) until one
        // lands, so a burst is one application per step of the wait and the one after it.
        int lag = (int)MathF.Ceiling(HealArea.Lag / BattleFixture.Dt);
        // With a lag of three steps the first landing falls in frame 4.
        Assert.Equal(1 + lag, landed[0].Frame);
        var starts = new List<int>();
        for (int i = 0; i < landed.Count; i++)
        {
            Assert.Equal(1, landed[i].Count);
            // A landing opens a new burst unless the frame just before it also had one: frames 4,
            // 5, 6, 7 are one burst that starts at 4.
            if (i == 0 || landed[i].Frame != landed[i - 1].Frame + 1) starts.Add(landed[i].Frame);
        }
        // With a lag of 3 and a period of 50 steps, bursts start at frame 4, at 60 or 61, and
        // between 116 and 118. A fourth would begin after frame 170, past the 160 that are
        // watched.
        Assert.Equal(3, starts.Count);
        // Each burst has four landings, one for each of the three waiting steps and one more,
        // which makes 12.
        Assert.Equal(3 * (lag + 1), landed.Count);
        // Every landing moves the pace on, so a period counts from the burst's last landing: the
        // delay (the first step strictly later, one more step when the sum rounds up) and the wait.
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - (starts[i - 1] + lag), 50 + lag, 50 + lag + 1);
    }

    [Fact]
    public void An_invincible_fish_gets_nothing_from_a_pool()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var log = new EffectLog();
        player.hp!.HasInvincible = true;
        f.Area<HealArea>(player.Transform.Position, set: a => a.effect = RecordingEffect.Make("Air Jernih", log, duration: 1000));
        // A second is many times the pool's lag, so a count of zero cannot come from looking too
        // early.
        f.Seconds(1);
        Assert.Equal(0, Applications(log));
    }

    public enum Kind { Player, Enemy, Creep }

    /// <summary>
    /// With the side flag false the pool spares enemies, with true it spares players. A zone that
    /// may strike its owner's side lifts the sparing, while a zone that may not changes nothing:
    /// compare the Enemy rows with null, false and true. Creeps get the effect under either flag.
    /// </summary>
    public static TheoryData<Kind, bool, bool?, bool> Sparing => new()
    {
        // standing in it, spares the player's side, its zone may strike its owner's side (none: no zone), applied
        { Kind.Player, false, null, true },
        { Kind.Enemy, false, null, false },
        { Kind.Player, true, null, false },
        { Kind.Enemy, true, null, true },
        { Kind.Enemy, false, false, false },
        { Kind.Enemy, false, true, true },
        { Kind.Player, true, true, true },
        { Kind.Creep, false, null, true },
        { Kind.Creep, true, null, true },
    };

    [Theory]
    [MemberData(nameof(Sparing))]
    public void A_pool_spares_one_side_unless_its_zone_may_strike_its_owner_and_never_spares_creeps(Kind kind, bool sparesPlayers, bool? zoneStrikesOwner, bool applied)
    {
        using var f = new BattleFixture();
        var template = kind switch
        {
            Kind.Player => BattleFixture.Plain<PlayerBehaviour>("Ikan"),
            Kind.Enemy => BattleFixture.Plain<EnemyBehaviour>("Musuh"),
            _ => BattleFixture.CreepTemplate(),
        };
        f.Spawn(template, Vector3.Zero);
        var log = new EffectLog();
        ImpulseDamage? zone = null;
        // A null in the row makes no zone at all, so the pool's dc stays null; that is a different
        // case from a zone whose flag is false.
        if (zoneStrikesOwner is bool strikes)
        {
            // Placed 20 units away so that the zone cannot strike the fighter itself; the pool
            // needs just its flag.
            zone = f.Zone(new Vector3(0, 20, 0));
            zone.CanStrikeGM = strikes;
        }
        f.Area<HealArea>(Vector3.Zero, set: a =>
        {
            a.effect = RecordingEffect.Make("Air Jernih", log, duration: 1000);
            a.OwnedBaiPlayer = sparesPlayers;
            a.dc = zone;
        });
        // Well past the three steps of lag, so a fighter that is not spared has received the
        // effect by now.
        f.Seconds(0.3f);
        Assert.Equal(applied, Applications(log) > 0);
    }

    /// <summary>
    /// Metod alone marks the last record, which is the other effect; Metode alone marks the records
    /// of the pool's own effect; together they mark both.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> Marking => new()
    {
        // mark the last record, mark the effect's records, the other record marked, the pool's record marked
        { true, false, true, false },
        { false, true, false, true },
        { true, true, true, true },
    };

    [Theory]
    [MemberData(nameof(Marking))]
    public void A_pool_hands_its_zones_owner_as_applier_to_the_last_record_or_to_the_effects_records(bool last, bool all, bool otherMarked, bool ownMarked)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var water = RecordingEffect.Make("Air Jernih", duration: 1000);
        // The pool's effect is added first and the other one second, so the last record is not the
        // pool's own. Swapping them would make the two flags impossible to tell apart.
        var own = enemy.AddEffect(water)!;
        var other = enemy.AddEffect(RecordingEffect.Make("Lain", duration: 1000))!;
        var zone = f.Zone(new Vector3(0, 20, 0));
        zone.CanStrike = false;
        // Lifts the sparing of enemies, without which the pool would apply nothing here; CanStrike
        // is off so that the zone deals no damage.
        zone.CanStrikeGM = true;
        f.Step();
        zone.Owner = player.hp;
        f.Area<HealArea>(enemy.Transform.Position, set: a => { a.effect = water; a.dc = zone; a.Metod = last; a.Metode = all; });
        f.Seconds(0.2f);
        // The zone's Owner is a Health, but what the record keeps is the scene object that carries
        // it.
        Assert.Equal(otherMarked ? player.Object : null, other.Instancerirls);
        Assert.Equal(ownMarked ? player.Object : null, own.Instancerirls);
    }

    // ---- disabled areas, hitboxes and zones --------------------------------------------------

    [Fact]
    public void A_disabled_pool_applies_nothing_until_it_is_enabled()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var log = new EffectLog();
        var pool = f.Area<HealArea>(player.Transform.Position, set: a => a.effect = RecordingEffect.Make("Air Jernih", log, duration: 1000));
        pool.Enabled = false;
        f.Seconds(1);
        Assert.Equal(0, Applications(log));
        // The test moves neither fish nor pool, so the switch is the one thing it changes between
        // no application and some.
        pool.Enabled = true;
        f.Seconds(0.2f);
        Assert.True(Applications(log) > 0);
    }

    [Fact]
    public void A_disabled_hitbox_strikes_nothing_and_once_enabled_again_strikes_once()
    {
        using var f = new BattleFixture();
        var target = f.Spawn(BattleFixture.Plain<EnemyBehaviour>("Sasaran"), Vector3.Zero).GetComponent<Health>()!;
        // The box deals 100 on contact and does not repeat while the target stays inside.
        var box = f.Area<DamageCollision>(Vector3.Zero, set: b => { b.CanStrike = true; b.Damage = 100; });
        f.Step();
        float hit = target.MaxHP - 100;
        Assert.Equal(hit, target.CurrentHP);

        box.Enabled = false;
        f.Seconds(1);
        Assert.Equal(hit, target.CurrentHP);
        // The contact list is empty while the box is disabled, and the target, still in place, is
        // struck as a new contact afterwards. The total goes from 100 to 200 and stays there for
        // the full second.
        Assert.Empty(box.colis);
        box.Enabled = true;
        f.Seconds(1);
        Assert.Equal(hit - 100, target.CurrentHP);
    }

    [Fact]
    public void A_disabled_zone_strikes_nothing()
    {
        using var f = new BattleFixture();
        var target = f.Spawn(BattleFixture.Plain<EnemyBehaviour>("Sasaran"), Vector3.Zero).GetComponent<Health>()!;
        var zone = f.Zone(Vector3.Zero);
        // Without force the target is not pushed out, so it is still inside when the zone is
        // enabled.
        zone.Force = 0;
        zone.Enabled = false;
        f.Seconds(1);
        Assert.Equal(target.MaxHP, target.CurrentHP);
        zone.Enabled = true;
        f.Seconds(0.1f);
        Assert.True(target.CurrentHP < target.MaxHP);
    }

    // ---- turning areas -----------------------------------------------------------------------

    [Fact]
    public void Reversing_twice_leaves_the_areas_and_zones_turned_as_once()
    {
        using var f = new BattleFixture();
        var pool = f.Area<HealArea>(new Vector3(0, 10, 0), set: a => a.effect = RecordingEffect.Make("Air Jernih"));
        var zone = f.Zone(new Vector3(0, -10, 0));
        var revert = f.World.Create("Revert").AddComponent<RevertHealArea>();
        revert.Arena.Add(pool);
        revert.ID.Add(zone);
        f.Step();

        // Reverse must set the turned state and not toggle it: a toggle would be back where it
        // began after the second call, and both checks would fail.
        revert.Reverse();
        revert.Reverse();
        Assert.True(pool.OwnedBaiPlayer);
        Assert.True(zone.CanStrikeGM);
    }

    /// <summary>
    /// Builds a pool template that starts switched off and carries the tag by which the tide finds
    /// the pools to switch. Its RevertHealArea lists the pool itself, which is how the pool gets
    /// turned.
    /// </summary>
    private static SceneObject SwitchedPool(StatusEffectBase effect)
    {
        var o = new SceneObject("AOE");
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var pool = o.AddComponent<HealArea>();
        pool.effect = effect;
        pool.AAAAAAAAAAAAAAA = HealArea.SwitchedTag;
        // Enabed is the pool's own flag, separate from the component's Enabled that other tests
        // here switch.
        pool.Enabed = false;
        o.AddComponent<RevertHealArea>().Arena.Add(pool);
        return o;
    }

    [Fact]
    public void Reversal_tide_turns_each_new_pool_once_switches_tagged_pools_on_and_off_at_its_end()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var ranged = player.Object.AddComponent<PlayerRanged>();
        f.Step();
        // The new name differs from the template's "AOE", so a pool's name shows whether the tide
        // has dealt with it.
        var tide = BattleFixture.Effect<SingkongSakauReverse>("Balik Arus", e => { e.AOENamenamed = "AOE seen"; e.Duration = 1000; });
        var template = SwitchedPool(RecordingEffect.Make("Air Jernih"));
        // Shot before the tide is added, so the effect has to pick up a pool that already exists
        // as well as those shot later.
        var first = ranged.Shootss(template);
        player.AddEffect(tide);
        f.Step();
        var pool = first.GetComponent<HealArea>()!;
        Assert.Equal("AOE seen", first.Name);
        Assert.True(pool.Enabed);
        Assert.True(pool.OwnedBaiPlayer);

        var second = ranged.Shootss(template);
        f.Step(3);
        Assert.Equal("AOE seen", second.Name);
        Assert.True(second.GetComponent<HealArea>()!.OwnedBaiPlayer);

        player.RemoveEffect(tide);
        // Checked without a step in between: removing the effect switches both pools off at once,
        // while the side they were turned to stays.
        Assert.False(pool.Enabed);
        Assert.False(second.GetComponent<HealArea>()!.Enabed);
        Assert.True(pool.OwnedBaiPlayer);
    }

    // ---- draining ----------------------------------------------------------------------------

    private static (DamageCollision Box, StealHealthProj Drain) Drainer(BattleFixture f, Vector3 at, Health? owner, float damage, Action<StealHealthProj>? set = null, Transform? parent = null)
    {
        var o = f.World.Create("Drainer", parent);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = o.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.Damage = damage;
        var drain = o.AddComponent<StealHealthProj>();
        drain.StealPower = 0.5f;
        set?.Invoke(drain);
        // Runs the starts of hitbox and drain before the owner is written. Callers then move the
        // returned box onto the target, so the first strike is already credited.
        f.Step();
        box.Owner = owner;
        return (box, drain);
    }

    /// <summary>
    /// A strike of 80 at a StealPower of 0.5 heals 40 when it reaches health; a shield of 200 takes
    /// all 80, so nothing is left to share.
    /// </summary>
    public static TheoryData<float, float> Drains => new()
    {
        // struck shield, heal
        { 0, 40 },
        { 200, 0 },
    };

    [Theory]
    [MemberData(nameof(Drains))]
    public void A_drain_heals_its_owner_by_a_share_of_the_health_damage_past_the_shield(float shield, float heal)
    {
        using var f = new BattleFixture();
        // The template needs a shield capacity of 500 so that the struck shield of the second row
        // fits.
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Mangsa", maxShield: 500));
        enemy.hp!.CurrentShield = shield;
        // Lowered so that there is room for the heal and it cannot be cut off at full health.
        player.hp!.CurrentHP = 100;
        Drainer(f, new Vector3(0, 20, 0), player.hp, 80).Box.Transform.Position = enemy.Transform.Position;
        f.Step(2);
        Assert.Equal(100 + heal, player.hp.CurrentHP);
    }

    [Fact]
    public void A_drain_on_a_hitbox_and_a_zone_pays_both_shares_on_every_strike()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Mangsa"));
        player.hp!.CurrentHP = 100;
        var o = f.World.Create("Drainer");
        o.Transform.Position = new Vector3(0, 20, 0);
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = o.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.Damage = 80;
        var zone = o.AddComponent<ImpulseDamage>();
        zone.CanStrike = true;
        zone.Damage = 20;
        zone.Force = 0;
        zone.DamageTick = 100;
        o.AddComponent<StealHealthProj>().StealPower = 0.5f;
        f.Step();
        box.Owner = player.hp;
        zone.Owner = player.hp;
        o.Transform.Position = enemy.Transform.Position;
        // The sum is 100 + 40 + 0 + 40 + 10 = 190 and depends on the hitbox striking before the
        // zone. In the other order the zone would pay 10 and the hitbox 40 + 10, which gives 160.
        f.Step(2);
        // The hitbox's strike pays its 80 and the zone's last (none yet); the zone's strike pays its 20 and the hitbox's 80 again.
        Assert.Equal(100 + 80 * 0.5f + 0 + 80 * 0.5f + 20 * 0.5f, player.hp.CurrentHP);
    }

    [Fact]
    public void A_drain_that_heals_its_parent_needs_no_owner_and_an_ownerless_one_heals_nobody()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Mangsa"));
        player.hp!.CurrentHP = 100;
        enemy.hp!.CurrentHP = 100;
        // This drainer is a child of the player, and ParentHeal makes the parent the one to heal
        // although Owner is null.
        Drainer(f, new Vector3(0, 20, 0), null, 80, d => d.ParentHeal = true, player.Transform).Box.Transform.Position = enemy.Transform.Position;
        Drainer(f, new Vector3(0, 30, 0), null, 80).Box.Transform.Position = enemy.Transform.Position;
        f.Step(2);
        // One share arrives, 100 + 40 = 140; the second drainer has neither parent nor owner,
        // heals nobody and logs no error.
        Assert.Equal(100 + 80 * 0.5f, player.hp.CurrentHP);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// What counts is the shield after the strike: 100 - 10 leaves 90, enough for a theft, while 15
    /// - 10 leaves exactly 5, which is not more than 5.
    /// </summary>
    public static TheoryData<float, bool> ShieldSteals => new()
    {
        // struck shield before a strike of 10, stolen
        { 100, true },
        { 15, false },
    };

    [Theory]
    [MemberData(nameof(ShieldSteals))]
    public void Shield_theft_needs_more_than_five_shield_left_on_the_struck_fish(float shield, bool stolen)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(enemy: BattleFixture.Plain<EnemyBehaviour>("Mangsa", maxShield: 500));
        enemy.hp!.CurrentShield = shield;
        player.hp!.CurrentShield = 0;
        var o = f.World.Create("Thief");
        o.Transform.Position = new Vector3(0, 20, 0);
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = o.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.Damage = 10;
        o.AddComponent<StealShieldProj>().StealPower = 2;
        f.Step();
        box.Owner = player.hp;
        o.Transform.Position = enemy.Transform.Position;
        f.Step(2);
        // StealPower multiplies the damage, so a strike of 10 gives the thief 20, while the struck
        // fish loses just the 10.
        Assert.Equal(stolen ? 2 * 10f : 0f, player.hp.CurrentShield);
        Assert.Equal(shield - 10, enemy.hp.CurrentShield);
    }

    [Fact]
    public void Life_drain_adds_its_drain_to_the_body_and_each_end_takes_the_first_one_off()
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var strong = BattleFixture.Effect<DrainLife>("Hisap Darah", e => { e.StealPower = 0.5f; e.Duration = 1000; });
        var weak = BattleFixture.Effect<DrainLife>("Hisap Sedikit", e => { e.StealPower = 0.25f; e.Duration = 1000; });
        var box = player.GetComponent<DamageCollision>()!;
        // The count before any drain is the baseline that the last check must return to.
        int handlers = box.actDet.Count;
        player.AddEffect(strong);
        var drain = player.GetComponent<StealHealthProj>()!;
        Assert.Same(box, drain.colli);
        // Adding the effect creates the drain component, but its handler is hooked to the hitbox
        // in the following step.
        Assert.Equal(handlers, box.actDet.Count);
        f.Step();
        Assert.Equal(handlers + 1, box.actDet.Count);

        player.AddEffect(weak);
        f.Step();
        player.RemoveEffect(weak);
        f.Step();
        var left = Assert.Single(DrainsOn(player));
        // The weak effect was removed, yet its drain of 0.25 is the one left, because ending an
        // effect takes off the first drain on the body, here the strong one's 0.5.
        Assert.Equal(0.25f, left.StealPower);
        player.RemoveEffect(strong);
        f.Step();
        Assert.Empty(DrainsOn(player));
        Assert.Equal(handlers, box.actDet.Count);
    }

    private static List<StealHealthProj> DrainsOn(Component fighter)
    {
        var list = new List<StealHealthProj>();
        fighter.Object.GetComponents(list);
        // A component marked for destruction can still be listed on its object, so it is dropped
        // here to count live drains.
        list.RemoveAll(d => d.IsDestroying());
        return list;
    }

    // ---- shield cover ------------------------------------------------------------------------

    [Fact]
    public void A_bubble_with_shield_cover_refills_the_shield_at_every_touch_and_not_after_it_ends()
    {
        using var f = new BattleFixture();
        var template = BattleFixture.Plain<PlayerBehaviour>("Berperisai", maxShield: 200);
        var cover = template.AddComponent<CoverShieldWhenHited>();
        cover.ShieldPercent = 10;
        var (player, enemy) = f.Duel(player: template);
        // The duel puts a copy of the template into play, so the variable must point to the
        // fighter's own cover before DC and the event are set.
        cover = player.GetComponent<CoverShieldWhenHited>()!;
        cover.DC = player.hp;
        int raised = 0;
        cover.HitedEvent += _ => raised++;
        var bubble = BattleFixture.Effect<Invincible>("Gelembung", e => { e.IsKembangKuningBehaviour = true; e.Duration = 1000; });
        player.AddEffect(bubble);
        // Emptied after the bubble is on, so any shield seen later comes from the cover.
        player.hp!.CurrentShield = 0;
        var o = f.World.Create("Touch");
        o.Transform.Position = new Vector3(0, 20, 0);
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = o.AddComponent<DamageCollision>();
        box.CanStrike = true;
        f.Step();
        box.Owner = enemy.hp;
        o.Transform.Position = player.Transform.Position;
        f.Step(2);
        // Ten percent of MaxShield, which is 20 for a capacity of 200.
        Assert.Equal(10 / 100f * player.hp.MaxShield, player.hp.CurrentShield);
        // Two steps of unbroken contact raise the event once, since the box has touched once.
        Assert.Equal(1, raised);

        player.RemoveEffect(bubble);
        player.hp.CurrentShield = 0;
        // Lets the box, still lying on the fish, touch it anew. Without this the unchanged shield
        // and event count would say nothing about the ended bubble.
        box.ResetContact();
        box.Damage = 0;
        f.Step(2);
        Assert.Equal(0f, player.hp.CurrentShield);
        Assert.Equal(1, raised);
    }
}
