/*
 * Checks how a particle stream and a holding zone fill in settings that were left open, using what
 * they find on their own object or above it. Each test builds a small scene in a BattleFixture and
 * steps it so that the components can start. It then reads the owner or zone they took, and what
 * they did to the fighters.
 */
using System.Numerics;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>A particle stream made by a spawner and a holding zone written in content: what they take from their objects.</summary>
public class StreamAndHoldTests
{
    /// <summary>
    /// Counts lost health and not lost shield. The fighter must already have its health component.
    /// </summary>
    private static float Lost(CharaBaseBehaviour f) => f.hp!.MaxHP - f.hp.CurrentHP;

    [Fact]
    public void A_stream_under_a_credited_hitbox_takes_its_owner_spares_it_and_follows_its_changing_share()
    {
        using var f = new BattleFixture();
        var owner = f.Victim<PlayerBehaviour>("Owner", new Vector3(-3, 0, 0));
        var victim = f.Victim<EnemyBehaviour>("Victim", new Vector3(3, 0, 0), maxHP: 100000);
        // The jet's root: credited to the owner, its damage 200 x a share written from outside.
        var jet = f.World.Create("Jet");
        var source = jet.AddComponent<DamageCollision>();
        source.Owner = owner.hp;
        source.Damage = 200f;
        var nozzle = f.World.Create("Nozzle", jet.Transform);
        var stream = nozzle.AddComponent<ParticleImpulse>();
        stream.CanStrike = true;
        // No push, so the victim stays where it was placed through all the strikes.
        stream.Force = 0;
        stream.DamageOvveride = true;
        stream.Overtide = source;
        // A strike deals this share of the source's damage as it stands at that moment: 200 gives
        // 100, 100 gives 50 and 40 gives 20.
        stream.PercentOfOvverideDMG = 0.5f;
        f.Step();
        // The stream was never given an owner; it took the one of the hitbox on its parent.
        Assert.Same(owner.hp, stream.Owner);

        // share of the source's damage at each strike: it changes between strikes
        var table = new (float Source, float Loss)[] { (200f, 100f), (100f, 50f), (40f, 20f) };
        foreach (var (damage, loss) in table)
        {
            source.Damage = damage;
            float before = Lost(victim);
            // The owner is touched first, so the test also shows that sparing it does not use up
            // the strike meant for the victim.
            stream.OnParticleHit(owner.Object);
            stream.OnParticleHit(victim.Object);
            Assert.Equal(loss, Lost(victim) - before, 2);
            // Forgotten at the tick's end: the next strike may land.
            f.Seconds(stream.DamageTick + 0.02f);
        }
        Assert.Equal(0f, Lost(owner));
    }

    /// <summary>
    /// The hitbox above "Given" names another fighter, so the stream would change owner if it
    /// looked there despite having one. "Bare" has no parent and must stay at null.
    /// </summary>
    [Fact]
    public void A_stream_given_its_owner_keeps_it_and_one_with_no_hitbox_above_stays_unowned()
    {
        using var f = new BattleFixture();
        var owner = f.Victim<PlayerBehaviour>("Owner", new Vector3(-3, 0, 0));
        var other = f.Victim<PlayerBehaviour>("Other", new Vector3(-5, 0, 0));
        var root = f.World.Create("Jet");
        root.AddComponent<DamageCollision>().Owner = other.hp;
        var given = f.World.Create("Given", root.Transform).AddComponent<ParticleImpulse>();
        given.Owner = owner.hp;
        var bare = f.World.Create("Bare").AddComponent<ParticleImpulse>();
        f.Step();
        Assert.Same(owner.hp, given.Owner);
        Assert.Null(bare.Owner);
    }

    [Fact]
    public void A_holding_zone_with_no_zone_set_holds_for_the_zone_on_its_own_object()
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel();
        var zone = f.Zone(enemy.Transform.Position);
        zone.RemovalExit = true;
        zone.DamageTick = 100;
        var hold = zone.Object.AddComponent<MoveToCenter>();
        hold.MovementSpeed = 0.5f;
        f.Step(3);
        // The test never sets this field; the component found the zone beside it.
        Assert.Same(zone, hold.id);
        var anim = enemy.GetComponent<Engine.Animation.Animator>()!;
        // The held enemy's animator runs at the zone's movement speed of 0.5 until it leaves.
        Assert.Equal(0.5f, anim.Speed);
        // Far outside the zone, so the exit has to bring the animator back to full speed.
        enemy.Transform.Position = new Vector3(20, 0, 0);
        f.Step(2);
        Assert.Equal(1f, anim.Speed);
    }
}
