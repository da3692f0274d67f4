/*
 * Checks the routes by which a skill hands a status effect to a fighter: a hitbox's strike, bodily
 * contact, a zone's hit and an animation event, and then the objects that are shown or hidden by
 * what a fighter carries. Each test sets up its own duel in a BattleFixture, wires the components
 * by hand and steps the world before it reads anything. RecordingEffect keeps a log of what
 * happened to it, and Applied counts from that log, while FindEffect gives the record whose
 * applier and values are compared.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class ApplierTests
{
    /// <summary>
    /// Reuses the Targeted a fighter already has and adds one only when it is missing, so the
    /// target is set on a component that the fighter's other parts can find.
    /// </summary>
    private static void Aim(PlayerBehaviour player, EnemyBehaviour enemy)
    {
        var t = player.GetComponent<Targeted>() ?? player.Object.AddComponent<Targeted>();
        t.target = enemy.Transform;
    }

    /// <summary>
    /// Counts a first application and a repeat on a fighter that already carries the effect alike,
    /// so a thousand calls on one victim can be told apart in number.
    /// </summary>
    private static int Applied(RecordingEffect e) =>
        e.Log.Lines.Count(l => l.EndsWith(" started", StringComparison.Ordinal) || l.EndsWith(" stacked", StringComparison.Ordinal));

    /// <summary>A hit-mode applier on a hitbox owned by <paramref name="owner"/>.</summary>
    private static StatusEffectTriggerot HitApplier(BattleFixture f, Health owner, StatusEffectBase effect, float chance)
    {
        var o = f.World.Create("Sting");
        o.AddComponent<DamageCollision>().Owner = owner;
        var a = o.AddComponent<StatusEffectTriggerot>();
        a.Enter = true;
        a.effect = effect;
        a.Chance = chance;
        // The new object goes through a frame before the test calls AddStatus on it by hand.
        f.Step();
        return a;
    }

    [Theory]
    [InlineData(100f, 0, 0)]         // the draw never exceeds 1: the default applies nothing
    [InlineData(0f, 1000, 1000)]
    [InlineData(30f, 650, 750)]      // 30 % of hits apply nothing
    public void The_chance_is_the_share_of_hits_that_apply_nothing(float chance, int min, int max)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        var a = HitApplier(f, player.hp!, burn, chance);
        var victim = enemy.GetComponent<Collider2D>()!;
        // The calls bypass strikes and contact, so only the chance decides. At 30 about 700 of
        // 1000 should apply; for independent draws the standard deviation is near 14.5, so 650 to
        // 750 leaves over three of them on either side.
        for (int i = 0; i < 1000; i++) a.AddStatus(victim);
        Assert.InRange(Applied(burn), min, max);
    }

    [Fact]
    public void The_applier_is_the_owner_the_owner_is_never_a_target_and_an_immune_victim_still_serves_the_owner()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        var rage = RecordingEffect.Make("Rage", duration: 1000);
        var a = HitApplier(f, player.hp!, burn, 0);
        a.effectToOwner = rage;
        // The extra value is handed on to the victim's record, where the test reads it as the last
        // entry of Float.
        a.Feloat.Add(4);

        // Hitting the owner with its own applier must give neither the effect nor the owner's
        // reward.
        a.AddStatus(player.GetComponent<Collider2D>()!);
        Assert.Equal(0, Applied(burn));
        Assert.Equal(0, Applied(rage));

        a.AddStatus(enemy.GetComponent<Collider2D>()!);
        var rec = enemy.FindEffect(burn)!;
        Assert.Same(player.Object, rec.Instancerirls);
        Assert.Equal(4f, rec.Float[^1]);
        Assert.True(player.IsStatus(rage));

        // Both records are cleared before the immune hit, so the rage found afterwards can only
        // come from that hit and not from the earlier one.
        enemy.RemoveEffect(burn);
        player.RemoveEffect(rage);
        enemy.StatusEffectImunity = true;
        a.AddStatus(enemy.GetComponent<Collider2D>()!);
        Assert.False(enemy.IsStatus(burn));
        Assert.True(player.IsStatus(rage));
    }

    [Fact]
    public void The_hit_route_follows_the_hitboxs_strikes()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 1f);
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        var o = f.SkillObject("Sting", enemy.Transform.Position);
        var box = o.AddComponent<DamageCollision>();
        box.Owner = player.hp;
        box.CanStrike = true;
        var a = o.AddComponent<StatusEffectTriggerot>();
        a.Enter = true;
        a.effect = burn;
        a.Chance = 0;
        // The hitbox overlaps the enemy through all three frames, yet the count must stay at one:
        // the effect follows the strike, not the overlap.
        f.Step(3);
        Assert.Equal(1, Applied(burn));    // one strike, one application
    }

    [Fact]
    public void On_contact_every_foreign_fighter_gets_the_effect_with_no_chance_owner_effect_or_applier()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 1f);
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        var rage = RecordingEffect.Make("Rage", duration: 1000);
        // The hitbox sits on an object of its own and serves only to tell the field who its owner
        // is. Enter is left unset on the applier, which puts it on the contact route.
        var box = f.World.Create("Box").AddComponent<DamageCollision>();
        box.Owner = player.hp;
        var field = f.SkillObject("Field", Vector3.Zero, radius: 2f);
        var a = field.AddComponent<StatusEffectTriggerot>();
        a.effect = burn;
        a.effectToOwner = rage;
        a.dc = box;
        f.Step(2);
        Assert.True(enemy.IsStatus(burn));       // Chance 100 does not matter on contact
        Assert.Null(enemy.FindEffect(burn)!.Instancerirls);
        Assert.False(player.IsStatus(burn));
        Assert.False(player.IsStatus(rage));
        Assert.Equal(1, Applied(burn));          // once, on entering
    }

    [Fact]
    public void A_zone_marks_the_last_record_which_is_the_applied_one_only_when_new()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        var other = RecordingEffect.Make("Other", duration: 1000);
        // The zone stands far from the duel and OnHit is called by hand, so the test alone decides
        // when a hit takes place.
        var zone = f.Zone(new Vector3(20, 0, 0));
        var area = zone.Object.AddComponent<StatusEffectArea>();
        area.seb = burn;
        area.Metod = true;
        f.Step();
        zone.Owner = player.hp;
        var victim = enemy.GetComponent<Collider2D>()!;

        area.OnHit(victim);
        Assert.Same(player.Object, enemy.FindEffect(burn)!.Instancerirls);

        // Burn is put back without an applier and another effect is added after it. The next hit
        // only stacks burn, so the last record is the other one, and that is the one that gets the
        // player's mark.
        enemy.RemoveEffect(burn);
        enemy.AddEffect(burn);
        enemy.AddEffect(other);
        area.OnHit(victim);                      // stacked: the last record is someone else's
        Assert.Null(enemy.FindEffect(burn)!.Instancerirls);
        Assert.Same(player.Object, enemy.FindEffect(other)!.Instancerirls);

        // With Metode set, the same stacking hit marks the record of the applied effect itself,
        // wherever it stands in the list.
        area.Metode = true;
        area.OnHit(victim);
        Assert.Same(player.Object, enemy.FindEffect(burn)!.Instancerirls);
    }

    /// <summary>
    /// One effect is listed, so 0 is the only valid index; 1 and -1 lie just past either end and
    /// must give nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void An_animation_event_gives_the_listed_effect_by_index(int dex, bool given)
    {
        using var f = new BattleFixture();
        var (player, _) = f.Duel();
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        var a = player.Object.AddComponent<statusEffectAnimation>();
        a.SF.Add(burn);
        f.Step();
        // AddEffect returns a routine that does nothing until it is started. The result is read
        // with no step in between, so the effect has to be given before the routine's first wait.
        a.StartRoutine(a.AddEffect(dex));
        Assert.Equal(given, player.IsStatus(burn));
    }

    [Fact]
    public void Objects_shown_while_a_fighter_carries_an_effect()
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var burn = RecordingEffect.Make("Burn", duration: 1000);
        Aim(player, enemy);
        var gear = f.World.Create("Gear", player.Transform);
        var glow = f.World.Create("Glow");
        var show = gear.AddComponent<EnableWhenStatusEffect>();
        show.seb = burn;
        show.ObjectToEnable = glow;

        var badge = f.World.Create("Badge");
        badge.AddComponent<DamageCollision>().Owner = player.hp;
        var mark = f.World.Create("Mark");
        var only = badge.AddComponent<OnlyAvailableONStatusOnOwner>();
        only.wat = burn;
        // These two flags turn the condition round: the mark shows while the burn is missing and
        // hides once it is there, the opposite of the glow.
        only.IsAvailabe = false;
        only.IsTargetEnemt = true;
        only.obj = mark;

        f.Step();
        Assert.False(glow.ActiveSelf);
        Assert.True(mark.ActiveSelf);        // the enemy carries no burn
        // Both fighters get the burn between two steps, so a single frame has to switch the glow
        // on and the mark off.
        player.AddEffect(burn);
        enemy.AddEffect(burn);
        f.Step();
        Assert.True(glow.ActiveSelf);
        Assert.False(mark.ActiveSelf);
    }

    [Theory]
    [InlineData(null, false)]     // no record of the stun
    [InlineData(0.4f, false)]     // a positive first value
    [InlineData(0f, true)]
    [InlineData(-0.2f, true)]
    public void A_stun_marker_shows_while_the_targets_stun_value_is_spent(float? value, bool shown)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        var stun = RecordingEffect.Make("Stun", duration: 1000);
        Aim(player, enemy);
        var o = f.World.Create("Marker");
        o.AddComponent<DamageCollision>().Owner = player.hp;
        var star = f.World.Create("Stars");
        var m = o.AddComponent<NogoKayuStunBehaviour>();
        m.b = stun;
        m.eaa = star;
        // A null case adds no record at all. Otherwise the value goes in at index 0, ahead of
        // anything the effect placed there, because the marker judges the first value: 0.4 hides
        // the stars, 0 and -0.2 show them.
        if (value is { } v) enemy.AddEffect(stun)!.Float.Insert(0, v);
        f.Step(2);
        // The marker is given no fighter directly; it has to reach the enemy through the hitbox's
        // owner and that owner's target.
        Assert.Same(enemy, m.stat);
        Assert.Equal(shown, star.ActiveSelf);
    }
}
