/*
 * Checks how a creep takes over credit and target from its owner, and how it ends. Each test
 * spawns the owners it needs, makes creeps through Creep and steps the world. The owener field
 * links the two and may be set before the creep's first step or later, with different results for
 * its level. Endings are told apart by IsAlive together with f.Bursts, since dying leaves a burst
 * and being destroyed directly does not.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class CreepTests
{
    /// <summary>A creep with a child hitbox (off) at <paramref name="at"/>; owned before it starts when <paramref name="owner"/> is given.</summary>
    private static CreepBehaviour Creep(BattleFixture f, Vector3 at, CharaBaseBehaviour? owner = null, Action<CreepBehaviour>? setUp = null, string label = "Minion")
    {
        var o = f.World.Instantiate(BattleFixture.CreepTemplate(label), at, 0f);
        var creep = o.GetComponent<CreepBehaviour>()!;
        // Owner and set-up are written before the next step, so the creep's start already sees
        // them; setUp runs last and can override the owner.
        creep.owener = owner;
        setUp?.Invoke(creep);
        return creep;
    }

    /// <summary>
    /// Inactive objects are included because the child hitbox is off; without that the ownership
    /// checks would pass over it.
    /// </summary>
    private static List<DamageCollision> Hitboxes(CreepBehaviour c) => c.Object.GetComponentsInChildren<DamageCollision>(includeInactive: true);

    [Fact]
    public void A_creep_owned_only_after_it_started_keeps_its_level_and_is_credited_to_the_owner_from_then_on()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, new Vector3(-3, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var late = Creep(f, new Vector3(2, 0, 0), setUp: c => c.SetDc = true);
        var early = Creep(f, new Vector3(3, 0, 0), owner, c => c.SetDc = true);
        f.Step();
        var lateOwnBox = late.GetComponent<DamageCollision>()!;
        // While it has no owner, a creep's own health is credited for its hitbox.
        Assert.Same(late.hp, lateOwnBox.Owner);

        late.owener = owner;
        f.Step();

        // The level is settled at the start: the creep that started alone stays at 3 after getting
        // an owner, while the one owned from the beginning has 2.
        Assert.Equal(3, late.GetComponent<CharacterAttribution>()!.LV);
        Assert.Equal(2, early.GetComponent<CharacterAttribution>()!.LV);
        Assert.All(Hitboxes(late), b => Assert.Same(owner.hp, b.Owner));
        Assert.All(Hitboxes(late), b => Assert.Same(lateOwnBox, b.Overtide));
        Assert.All(Hitboxes(early), b => Assert.Same(owner.hp, b.Owner));
    }

    [Fact]
    public void A_creep_outlives_its_owner_by_half_a_second_and_leaves_one_burst_credited_to_its_last_hitbox_owner()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.EnemyTemplate, new Vector3(4, 0, 0)).GetComponent<EnemyBehaviour>()!;
        var creep = Creep(f, new Vector3(1, 0, 0), owner);
        f.Step(5);
        // Taken before the owner is destroyed, to be compared by reference with the burst's Owner
        // at the end.
        var ownerHealth = owner.hp;
        f.World.Destroy(owner.Object);
        f.Step();

        // The two checks bracket the half second: the creep still lives after 0.44 s and is gone
        // 0.1 s later.
        f.Seconds(0.44f);
        Assert.True(creep.IsAlive());
        Assert.Equal(0, f.Bursts());
        f.Seconds(0.1f);
        Assert.False(creep.IsAlive());
        // The extra second would let a second burst appear before they are counted.
        f.Seconds(1f);

        Assert.Equal(1, f.Bursts());
        Tagger burst = null!;
        foreach (var t in f.World.Scan<Tagger>()) burst = t;
        // The burst must stand outside the creep's hierarchy, since the creep itself is gone by
        // now.
        Assert.Null(burst.Object.Parent);
        Assert.Same(ownerHealth, burst.GetComponent<DamageCollision>()!.Owner);
    }

    [Fact]
    public void A_creep_at_zero_health_is_ended_once_and_the_round_goes_on()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, new Vector3(-4, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var creep = Creep(f, new Vector3(1, 0, 0), owner);
        var orphan = Creep(f, new Vector3(2, 0, 0), null, label: "Stray");
        f.Step(3);

        creep.hp!.TakeDamage(100000, null);
        orphan.hp!.TakeDamage(100000, null);
        // Ended by the controller's rule and by hand in the same frame, the orphan also by its owner-less wait.
        creep.SetDie();
        orphan.SetDie();
        // Longer than the half-second wait of a creep without an owner, so every way of ending has
        // had its turn; two creeps must still give just two bursts.
        f.Seconds(1.5f);

        Assert.False(creep.IsAlive() || orphan.IsAlive());
        Assert.Equal(2, f.Bursts());
        var gm = f.Controller!;
        // A creep's death must not count as a fallen fighter, so no decision is recorded and no
        // winner is set.
        Assert.False(gm.RoundWinned);
        Assert.Empty(gm.Decisions);
    }

    [Fact]
    public void A_creep_lying_at_zero_is_handed_to_SetDie_by_the_controller()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, new Vector3(-4, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var creep = Creep(f, new Vector3(1, 0, 0), owner);
        f.Step(3);
        creep.hp!.TakeDamage(100000, null);
        // The test does not call SetDie itself, so the report and the burst after this one step
        // come from the controller's own pass.
        f.Step();

        Assert.Contains(creep, f.Controller!.Reports);
        Assert.False(creep.IsAlive());
        Assert.Equal(1, f.Bursts());
        Assert.False(f.Controller.RoundWinned);
    }

    [Fact]
    public void Two_creeps_of_one_label_and_owner_both_vanish_and_others_stay()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, new Vector3(-4, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var other = f.Spawn(f.EnemyTemplate, new Vector3(4, 0, 0)).GetComponent<EnemyBehaviour>()!;
        // All four creeps carry the flag, so what spares the last two is a different label or a
        // different owner, and not a missing flag.
        void Single(CreepBehaviour c) => c.DestroySameFriend = true;
        var first = Creep(f, new Vector3(0, 1, 0), owner, Single, "Twin");
        var second = Creep(f, new Vector3(0, -1, 0), owner, Single, "Twin");
        var otherLabel = Creep(f, new Vector3(1, 1, 0), owner, Single, "Turret");
        var otherOwner = Creep(f, new Vector3(1, -1, 0), other, Single, "Twin");
        f.Step(2);

        // Both twins go, not just the older or the newer one.
        Assert.False(first.IsAlive() || second.IsAlive());
        Assert.True(otherLabel.IsAlive() && otherOwner.IsAlive());
        // Destroyed directly: no burst.
        Assert.Equal(0, f.Bursts());
    }

    [Fact]
    public void A_creeps_effects_run_but_its_icons_are_hidden()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.PlayerTemplate, new Vector3(-4, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var creep = Creep(f, new Vector3(1, 0, 0), owner);
        f.Step();
        var log = new EffectLog();
        var rec = creep.AddEffect(RecordingEffect.Make("Burn", log, duration: 1f))!;
        f.Step(3);

        // Three steps must give at least three updates, which shows that hiding the icons does not
        // stop the effect.
        Assert.True(log.Lines.Count(l => l.EndsWith(" update")) >= 3);
        Assert.NotNull(rec.GeneratedUI);
        Assert.False(rec.GeneratedUI!.ActiveInHierarchy);
        // The second icon is parked under the creep's bin, where its world scale comes out as
        // zero.
        Assert.Same(creep.bin, rec.GeneratedUI1!.Transform.Parent);
        Assert.Equal(Vector3.Zero, rec.GeneratedUI1.Transform.LossyScale);
    }

    [Fact]
    public void A_creep_copies_its_owners_target_every_frame_and_keeps_its_own_when_the_owner_has_none()
    {
        using var f = new BattleFixture();
        var owner = f.Spawn(f.EnemyTemplate, new Vector3(4, 0, 0)).GetComponent<EnemyBehaviour>()!;
        var aim = owner.Object.AddComponent<Targeted>();
        var bare = f.Spawn(f.PlayerTemplate, new Vector3(-4, 0, 0)).GetComponent<PlayerBehaviour>()!;
        var follower = Creep(f, new Vector3(1, 0, 0), owner);
        var loner = Creep(f, new Vector3(2, 0, 0), bare);
        f.Step();
        var mark = f.World.Create("Mark").Transform;
        // Set after the creep's first step, so a target copied once at the start would miss it.
        aim.target = mark;
        var own = f.World.Create("Own").Transform;
        // The loner's owner has no Targeted, so this target must survive the ten frames that
        // follow.
        foreach (var t in loner.Object.GetComponentsInChildren<Targeted>()) t.target = own;
        f.Step(10);

        Assert.All(follower.Object.GetComponentsInChildren<Targeted>(), t => Assert.Same(mark, t.target));
        Assert.All(loner.Object.GetComponentsInChildren<Targeted>(), t => Assert.Same(own, t.target));
        // The missing component is reported once, although the owner is looked at over many
        // frames.
        Assert.Single(f.Log.Errors, e => e.Contains("no Targeted"));
    }
}
