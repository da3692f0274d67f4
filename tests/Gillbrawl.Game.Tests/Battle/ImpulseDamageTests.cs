/*
 * Checks how an ImpulseDamage zone strikes the colliders it touches: when it may strike, whom it
 * spares, which events it raises, and what damage and push it deals. Each test places a zone from
 * the BattleFixture near targets, mostly made by Dummy, listens to the zone's events and then
 * steps frames. A strike uses up the zone's permission until the next DamageTick, so tests that
 * need exactly one strike set the tick to 10 seconds and step only a few frames. Damage is read
 * back from health, pushes from the target's BruteForce.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Handlers are attached before the frames whose strikes they should record; a strike made earlier
/// would go unnoticed and use up the tick.
/// </summary>
public class ImpulseDamageTests
{
    /// <summary>A target: a body with a trigger circle, a health of 100000 without shield and a knock-back receiver.</summary>
    private static Health Dummy(BattleFixture f, string name, Vector3 at)
    {
        var o = f.World.Create(name);
        o.Transform.Position = at;
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var hp = o.AddComponent<Health>();
        // The health is far larger than the damage dealt in these tests, so a target outlives its
        // test. Without a shield, the whole damage shows in CurrentHP.
        hp.MaxHP = 100000;
        hp.MaxShield = 0;
        var push = o.AddComponent<BruteForce>();
        push.rbd2 = body;
        push.Times = -1;
        return hp;
    }

    /// <summary>
    /// Counts health only, so it equals the damage dealt just for targets whose shield is empty,
    /// such as those from Dummy.
    /// </summary>
    private static float Taken(Health hp) => hp.MaxHP - hp.CurrentHP;

    /// <summary>Frames on which the zone struck, over <paramref name="frames"/> frames.</summary>
    private static List<int> StrikeFrames(BattleFixture f, ImpulseDamage zone, int frames)
    {
        int frame = 0;
        var at = new List<int>();
        zone.actDet += (_, _, _) => at.Add(frame);
        for (frame = 0; frame < frames; frame++) f.Step();
        return at;
    }

    /// <summary>
    /// Most frame lengths do not divide the tick evenly, so the time left over after a strike must
    /// carry into the next tick. At 16 fps a frame lasts 0.0625 s; a timer restarting from zero
    /// would strike every second frame, 0.125 s apart, giving 8 strikes a second instead of 10.
    /// </summary>
    [Theory]
    [InlineData(16, 0.1f)]
    [InlineData(50, 0.1f)]
    [InlineData(60, 0.1f)]
    [InlineData(144, 0.1f)]
    [InlineData(50, 0.3f)]
    [InlineData(60, 0.25f)]
    [InlineData(144, 0.05f)]
    public void A_zone_strikes_once_per_tick_whatever_the_frame_rate(int fps, float tick)
    {
        using var f = new BattleFixture(frameTicks: FrameTime.TicksPerSecond / fps);
        var zone = f.Zone(Vector3.Zero);
        zone.DamageTick = tick;
        zone.Force = 0;
        var a = Dummy(f, "A", new Vector3(0.3f, 0, 0));
        var b = Dummy(f, "B", new Vector3(-0.3f, 0, 0));
        const float seconds = 10f;
        var times = new List<float>();
        zone.actDet += (_, _, _) => times.Add(f.World.Time.Time);

        f.Host.Step((int)MathF.Round(seconds * fps));

        // A strike on the first frame, then one per tick.
        float perSecond = (times.Count - 1) / (times[^1] - times[0]);
        // N strikes enclose N - 1 gaps, hence the count less one. The rate may be off by 2
        // percent: for a tick of 0.1 s, between 9.8 and 10.2 strikes a second.
        Assert.True(MathF.Abs(perSecond - 1f / tick) < 0.02f / tick, fps + " fps: " + perSecond + " strikes a second");
        // The total may differ by one strike at either end of the run: about 100 strikes for a
        // tick of 0.1 s, about 33 for 0.3 s.
        Assert.True(MathF.Abs(times.Count - seconds / tick) <= 1.5f, fps + " fps: " + times.Count + " strikes");
        // Both targets stand in the zone, yet together they lose 20 per strike event. A tick is
        // therefore spent on one target, not on each of them.
        Assert.Equal(20f * times.Count, Taken(a) + Taken(b));
    }

    [Fact]
    public void After_a_hitch_longer_than_the_tick_the_zone_strikes_once_and_then_a_tick_apart()
    {
        using var f = new BattleFixture();
        var zone = f.Zone(Vector3.Zero);
        zone.Force = 0;
        Dummy(f, "A", new Vector3(0.3f, 0, 0));
        var times = new List<float>();
        zone.actDet += (_, _, _) => times.Add(f.World.Time.Time);

        f.Seconds(1);
        // One frame of 0.3 s covers three ticks of 0.1 s. The normal frame length must be restored
        // right after it, or the following second would run in long frames too.
        f.Host.FrameTicks = FrameTime.TicksPerSecond * 3 / 10;
        f.Step();
        f.Host.FrameTicks = BattleFixture.FrameTicks;
        f.Seconds(1);

        // Making up for the missed ticks would put strikes on neighbouring frames, with gaps well
        // below 0.1 s. The millisecond allows for rounding in the clock.
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > 0.1f - 1e-3f, "strikes at " + string.Join(", ", times));
        // Eleven strikes belong to the first second, counting the one at its start, and nine or
        // ten to the rest, so 20 or 21 in all. The ticks lost in the hitch are dropped.
        Assert.InRange(times.Count, 10 + 1 + 9, 10 + 1 + 10);
    }

    [Fact]
    public void A_zone_not_allowed_to_strike_raises_nothing()
    {
        using var f = new BattleFixture();
        var zone = f.Zone(Vector3.Zero);
        zone.CanStrike = false;
        var target = Dummy(f, "Target", new Vector3(0.3f, 0, 0));
        int raised = 0;
        zone.act += () => raised++;
        zone.act1 += _ => raised++;
        zone.actDm += (_, _) => raised++;
        zone.actDet += (_, _, _) => raised++;
        zone.OnRememberCollider += _ => raised++;
        f.Step(30);
        // Thirty frames with a target in reach must leave both the event count and the damage at
        // zero, so the ban covers listeners as well as health.
        Assert.Equal((0, 0f), (raised, Taken(target)));
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 20f)]
    public void A_zone_strikes_its_owner_only_when_allowed_to(bool canStrikeOwner, float ownerTakes)
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, Vector3.Zero);
        var ownerHp = owner.GetComponent<Health>()!;
        // An intact shield would absorb the blow, and the health compared below would not show the
        // 20 damage.
        ownerHp.CurrentShield = 0;
        // Beside the owner, not on its body (a body never touches itself), credited through a hitbox of its own.
        var zone = f.Zone(Vector3.Zero);
        var credit = zone.Object.AddComponent<DamageCollision>();
        credit.Owner = ownerHp;
        zone.Object.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        zone.CanStrikeGM = canStrikeOwner;
        // A tick longer than the run limits the zone to one strike, so the owner loses exactly 20
        // or nothing.
        zone.DamageTick = 10f;
        zone.Force = 5f;
        var before = ownerHp.CurrentHP;
        f.Step(3);

        Assert.Same(ownerHp, zone.Owner);
        Assert.Equal(ownerTakes, before - ownerHp.CurrentHP);
        // The push follows the same permission as the damage: a spared owner is not moved either.
        Assert.Equal(canStrikeOwner, owner.GetComponent<BruteForce>()!.Force != Vector3.Zero);
    }

    [Fact]
    public void A_zone_keeps_the_creep_rule_no_strike_on_its_owners_creeps_and_from_a_creep_none_on_its_owner()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, new Vector3(6, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var stranger = f.Spawn(f.EnemyTemplate, new Vector3(-6, 0, 0)).GetComponent<EnemyBehaviour>()!;
        var ownCreep = f.World.Instantiate(BattleFixture.CreepTemplate(), new Vector3(0.2f, 0, 0), 0f).GetComponent<CreepBehaviour>()!;
        ownCreep.owener = owner;
        var otherCreep = f.World.Instantiate(BattleFixture.CreepTemplate(), new Vector3(-0.2f, 0, 0), 0f).GetComponent<CreepBehaviour>()!;
        otherCreep.owener = stranger;
        // Parenting the zone to the player is what ties it to an owner here. It is then moved back
        // to the origin, between the two creeps at 0.2 and -0.2, while the owner stays 6 units
        // away and out of reach.
        var zone = f.Zone(new Vector3(6, 0, 0), parent: owner.Transform);
        zone.Object.Transform.Position = Vector3.Zero;
        f.Step();
        var struck = new List<CreepBehaviour>();
        zone.actDet += (c, _, _) => struck.Add(c.GetComponent<CreepBehaviour>()!);
        f.Step(30);

        // Both creeps are within reach throughout, so the owner's creep is missing from the list
        // because of the rule, not its position.
        Assert.DoesNotContain(ownCreep, struck);
        Assert.Contains(otherCreep, struck);

        // A zone on a creep of the stranger spares the stranger.
        var onCreep = otherCreep.Object.AddComponent<ImpulseDamage>();
        // Permission to strike the owner is switched on, yet HandleCreep still refuses the
        // stranger: the creep rule outranks CanStrikeGM. The method answers whether the collider
        // may be struck, so the unrelated player yields true.
        onCreep.CanStrike = true;
        onCreep.CanStrikeGM = true;
        Assert.False(onCreep.HandleCreep(stranger.GetComponent<Collider2D>()!));
        Assert.True(onCreep.HandleCreep(owner.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void An_invincible_target_raises_four_events_each_tick_loses_nothing_is_not_pushed_and_uses_the_permission()
    {
        using var f = new BattleFixture();
        var zone = f.Zone(Vector3.Zero);
        zone.DamageTick = 10f;
        var target = Dummy(f, "Guarded", new Vector3(0.3f, 0, 0));
        // Invincibility stops damage and push only. The strike still takes place for listeners.
        target.HasInvincible = true;
        var events = new List<string>();
        zone.act += () => events.Add("act");
        zone.act1 += _ => events.Add("act1");
        zone.actDm += (_, _) => events.Add("actDm");
        zone.actDet += (_, _, _) => events.Add("actDet");
        zone.OnRememberCollider += _ => events.Add("remember");
        f.Step(5);

        // The comparison covers order as well as number: the five events come in this sequence,
        // once each, with OnRememberCollider last.
        Assert.Equal(new[] { "act", "act1", "actDm", "actDet", "remember" }, events);
        Assert.Equal(0f, Taken(target));
        Assert.Equal(Vector3.Zero, target.GetComponent<BruteForce>()!.Force);
        // The strike used up the permission although it did no harm, and five frames are far too
        // short for the 10 second tick to restore it.
        Assert.False(zone.Can);
    }

    /// <summary>
    /// Each row holds a label, the zone's settings, and the force and duration expected on the
    /// target. A strike normally replaces the current push; with AdditiveForce the two are summed,
    /// (1, 0, 0) + (10, 0, 0) = (11, 0, 0). A DirObj turned by 180 degrees has its right at (-1, 0,
    /// 0), giving (-10, 0, 0). Where ForceDuration is not set, the push lasts 0.2 s.
    /// </summary>
    public static TheoryData<string, Action<ImpulseDamage, BattleFixture>, Vector3, float> Pushes => new()
    {
        // the target already carries a push of (1, 0, 0) for 0.05 s
        { "Force 0: none, whatever the duration", (z, _) => { z.Force = 0; z.ForceDuration = 0.5f; }, new Vector3(1, 0, 0), 0.05f },
        { "along the zone's right", (z, _) => z.Force = 10, new Vector3(10, 0, 0), 0.2f },
        { "added to the current push", (z, _) => { z.Force = 10; z.AdditiveForce = true; }, new Vector3(11, 0, 0), 0.2f },
        { "along the zone's up", (z, _) => { z.Force = 10; z.UpForce = true; }, new Vector3(0, 10, 0), 0.2f },
        { "along another transform's right", (z, f) => { z.Force = 10; var d = f.World.Create("Dir").Transform; d.Rotation = 180; z.DirObj = d; }, new Vector3(-10, 0, 0), 0.2f },
        { "for its duration", (z, _) => { z.Force = 10; z.ForceDuration = 0.7f; }, new Vector3(10, 0, 0), 0.7f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_strike_pushes_by_its_settings(string row, Action<ImpulseDamage, BattleFixture> setUp, Vector3 force, float times)
    {
        using var f = new BattleFixture();
        var zone = f.Zone(Vector3.Zero);
        setUp(zone, f);
        var target = Dummy(f, "Target", new Vector3(0.3f, 0, 0));
        var push = target.GetComponent<BruteForce>()!;
        // The push already running makes replacing, adding and leaving alone distinguishable in
        // the result.
        push.Force = new Vector3(1, 0, 0);
        push.Times = 0.05f;
        (Vector3, float)? seen = null;
        // The values are taken inside the event, when the push has just been applied, because its
        // time runs down on later frames. Only the first strike is kept.
        zone.OnRememberCollider += _ => seen ??= (push.Force, push.Times);
        f.Step(3);

        Assert.True(seen.HasValue, row + ": struck");
        Assert.True(Vector3.Distance(force, seen!.Value.Item1) < 1e-4f, row + ": " + seen.Value.Item1);
        // With Force 0 the old push goes on running and may have lost some time before the strike,
        // so only an upper limit can be checked. The label's beginning selects this case, so
        // renaming that row changes the check.
        if (row.StartsWith("Force 0")) Assert.True(seen.Value.Item2 <= 0.05f, row + ": duration untouched");
        else Assert.Equal(times, seen.Value.Item2, 4);
    }

    [Fact]
    public void A_derived_zone_takes_its_damage_from_the_hitbox_at_start_and_again_at_each_strike()
    {
        using var f = new BattleFixture();
        var source = f.World.Create("Source").AddComponent<DamageCollision>();
        source.Damage = 200;
        var zone = f.Zone(Vector3.Zero);
        zone.DamageOvveride = true;
        zone.Overtide = source;
        zone.DamageTick = 10f;
        f.Step();
        // The zone takes 0.7 of the hitbox's damage: 200 gives 140 at the start, and 300 below
        // gives 210.
        Assert.Equal(140f, zone.Damage, 3);

        source.Damage = 300;
        // The target arrives only after the source has changed. Had it been there from the start,
        // the single strike this tick allows could have landed with the old damage.
        var target = Dummy(f, "Target", new Vector3(0.3f, 0, 0));
        f.Step(3);
        Assert.Equal(210f, Taken(target), 3);
    }

    [Fact]
    public void An_ownerless_zone_strikes_once_as_itself_raising_each_event_once()
    {
        using var f = new BattleFixture();
        var zone = f.Zone(Vector3.Zero);
        zone.DamageTick = 10f;
        var target = Dummy(f, "Target", new Vector3(0.3f, 0, 0));
        var attackers = new List<Collider2D?>();
        f.Step(); // the health's start raises its events once with itself
        target.act1 += c => attackers.Add(c);
        // One counter per event, in the order subscribed below, so a failure shows which event was
        // raised too often or not at all.
        var counts = new int[5];
        zone.act += () => counts[0]++;
        zone.act1 += _ => counts[1]++;
        zone.actDm += (_, _) => counts[2]++;
        zone.actDet += (_, _, _) => counts[3]++;
        zone.OnRememberCollider += _ => counts[4]++;
        f.Step(10);

        Assert.Null(zone.Owner);
        Assert.Equal(new[] { 1, 1, 1, 1, 1 }, counts);
        // Without an owner, the attacker reported to the target is the zone's own collider, and it
        // is reported just once.
        Assert.Equal(new Collider2D?[] { zone.GetComponent<Collider2D>() }, attackers);
        Assert.Equal(20f, Taken(target));
        Assert.Empty(f.Log.Errors);
    }
}
