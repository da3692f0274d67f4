/*
 * Tests what strikes do once they land: impacts that explode, particle streams, slashes, placed
 * bombs, blows against oneself and objects that break when hit. Source and Impact build the common
 * parts, a hitbox of known damage and an impact that counts its explosions. The tests place
 * fighters in or out of reach in a BattleFixture, step it and compare lost health, spawned visuals
 * and events. Many expected numbers follow from the frame or second at which something happens, so
 * the length of each wait is part of the check.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class StrikeTests
{
    /// <summary>
    /// Measures health alone; what a shield takes does not show here.
    /// </summary>
    private static float Lost(CharaBaseBehaviour f) => f.hp!.MaxHP - f.hp.CurrentHP;

    /// <summary>A hitbox without a collider, giving <paramref name="damage"/> as the base damage.</summary>
    private static DamageCollision Source(BattleFixture f, float damage)
    {
        var box = f.World.Create("Source").AddComponent<DamageCollision>();
        box.Damage = damage;
        return box;
    }

    /// <summary>
    /// Builds an impact that deals 100 and leaves a "boom". Fired is a function and not a number,
    /// because the count goes on rising after this method has returned.
    /// </summary>
    private static (ComplexTumbur Impact, Func<int> Fired) Impact(BattleFixture f, Vector3 at, float radius = 0.5f, Transform? parent = null)
    {
        var o = f.SkillObject("Impact", at, radius, parent);
        var impact = o.AddComponent<ComplexTumbur>();
        impact.dc = Source(f, 100);
        impact.ImpactEffect = BattleFixture.Visual("boom");
        int fired = 0;
        impact.OnTumbur.AddListener(() => fired++);
        return (impact, () => fired);
    }

    [Fact]
    public void Two_victims_in_one_step_are_both_struck_and_the_impact_explodes_once_a_little_later()
    {
        using var f = new BattleFixture();
        var shaker = f.Shaker();
        // Both victims stand 0.6 from the centre, one on each side, so they are touched in the
        // same step.
        var a = f.Victim<EnemyBehaviour>("A", new Vector3(0.6f, 0, 0));
        var b = f.Victim<EnemyBehaviour>("B", new Vector3(-0.6f, 0, 0));
        var burn = BattleFixture.Effect<RecordingEffect>("Burn");
        var (impact, fired) = Impact(f, Vector3.Zero);
        impact.OnHitStats.Add(new StatusComplex { stats = burn, ampl = { 3f } });
        // An odd angle, so that the visual's rotation below can only have come from the impact.
        impact.Transform.Rotation = 30f;

        f.Step();
        Assert.Equal(100, Lost(a), 3);
        Assert.Equal(100, Lost(b), 3);
        Assert.True(a.IsStatus(burn) && b.IsStatus(burn));
        Assert.Equal(3f, a.FindEffect(burn)!.Float[^1]);
        // Damage and status land in the step of the touch, while the explosion waits. The 0.06 s
        // below is enough for it to follow.
        Assert.Equal(0, f.Count("boom"));

        f.Seconds(0.06f);
        var boom = Assert.Single(f.Visuals("boom"));
        Assert.Equal(-3f, boom.Transform.Position.Z, 4);
        Assert.Equal(30f, boom.Transform.Rotation, 3);
        // Two victims were struck, yet the event came once: it belongs to the explosion and not to
        // the strike.
        Assert.Equal(1, fired());
        Assert.Equal(1, shaker.Shakes);

        // Still touching: marked victims are not struck again and set nothing off.
        f.Seconds(1);
        Assert.Equal(100, Lost(a), 3);
        Assert.Equal(1, f.Count("boom"));
        Assert.Equal(1, shaker.Shakes);
    }

    /// <summary>
    /// The wall has no health to lose, so its tag alone must set the impact off.
    /// </summary>
    [Fact]
    public void A_barricade_without_health_sets_it_off_and_switching_it_off_and_on_arms_it_again()
    {
        using var f = new BattleFixture();
        var shaker = f.Shaker();
        var wall = f.SkillObject("Wall", new Vector3(0.6f, 0, 0));
        wall.Tag = "Barricade";
        var (impact, fired) = Impact(f, Vector3.Zero);
        impact.Baricade.Add("Barricade");
        f.Seconds(0.1f);
        Assert.True(impact.Exploded);
        Assert.Equal(1, fired());

        var victim = f.Victim<EnemyBehaviour>("V", new Vector3(-0.6f, 0, 0));
        Assert.Equal(100, Lost(victim), 3);   // exploded already: a newcomer is still struck, once
        // Switching off clears both the exploded flag and the marked victims. Things still in
        // contact can then set it off again, which brings the count to 2.
        impact.Enabled = false;
        Assert.False(impact.Exploded);
        Assert.Empty(impact.Marked);
        impact.Enabled = true;
        f.Seconds(0.1f);
        Assert.Equal(2, fired());
        Assert.Equal(2, shaker.Shakes);
    }

    /// <summary>
    /// The edges lie at 8.5 to either side and at 4 above. The last row is a hundredth inside the
    /// left edge and must not explode.
    /// </summary>
    [Theory]
    [InlineData(-8.5f, 0f, true)]      // pressed against the left edge
    [InlineData(8.5f, 1f, true)]
    [InlineData(0f, 4f, true)]         // the top
    [InlineData(-8.49f, 0f, false)]
    public void Riding_a_fighter_on_the_arena_edge_explodes(float x, float y, bool explodes)
    {
        using var f = new BattleFixture();
        f.Arena();
        var rider = f.World.Create("Rider");
        rider.Transform.Position = new Vector3(x, y, 0);
        // The impact is a child of the rider and stands at the same point; nothing else is near
        // enough to set it off.
        var (impact, fired) = Impact(f, new Vector3(x, y, 0), parent: rider.Transform);
        f.Seconds(0.1f);
        Assert.Equal(explodes, impact.Exploded);
        Assert.Equal(explodes ? 1 : 0, fired());
    }

    [Fact]
    public void A_particle_stream_strikes_at_most_once_a_tick_and_never_its_owner()
    {
        using var f = new BattleFixture();
        var owner = f.Victim<PlayerBehaviour>("Owner", new Vector3(-3, 0, 0));
        var victim = f.Victim<EnemyBehaviour>("Victim", new Vector3(3, 0, 0), maxHP: 100000);
        var stream = f.World.Create("Stream").AddComponent<ParticleImpulse>();
        stream.Owner = owner.hp;
        stream.CanStrike = true;
        stream.Force = 0;

        // The stream's first hit comes in the frame it starts.
        var struck = new List<int>();
        // Declared outside the loop because the strike handler captures it and notes the frame in
        // which it was called.
        int frame = 0;
        stream.act += () => struck.Add(frame);
        for (frame = 0; frame < 100; frame++)
        {
            // The stream is fed a hit on both fighters in each frame, far more often than it may
            // strike.
            stream.OnParticleHit(victim.Object);
            stream.OnParticleHit(owner.Object);
            f.Step();
        }
        Assert.Equal(0, Lost(owner), 3);
        // A strike each 5 frames gives 20 in 100 frames and one each 6 frames gives 17. The bounds
        // allow for where the tick happens to fall.
        Assert.InRange(struck.Count, 17, 21);
        for (int i = 1; i < struck.Count; i++) Assert.True(struck[i] - struck[i - 1] >= 5, "strikes at frames " + string.Join(",", struck));
        // With nothing overridden, a strike deals 20.
        Assert.Equal(20f * struck.Count, Lost(victim), 2);
    }

    [Fact]
    public void A_real_emitters_stream_through_a_fish_strikes_it_once_a_tick()
    {
        using var f = new BattleFixture();
        var victim = f.Victim<EnemyBehaviour>("Victim", new Vector3(2, 0, 0), maxHP: 100000);
        var o = f.World.Create("Nozzle");
        o.Transform.Rotation = -90f;            // particles leave along the emitter's up: now to the right
        var emitter = o.AddComponent<Engine.Rendering.ParticleEmitter>();
        // Dense enough that a particle is at hand whenever a tick ends. At speed 10 the first ones
        // need up to 0.2 s to reach the victim, which costs a few strikes at the start.
        emitter.RateOverTime = 100;
        emitter.StartSpeed = new Vector2(10, 10);
        emitter.Lifetime = new Vector2(1, 1);
        emitter.MaxParticles = 200;
        emitter.Collision = true;
        emitter.OnHit = Engine.Rendering.ParticleHitAction.Continue;
        var stream = o.AddComponent<ParticleImpulse>();
        stream.CanStrike = true;
        stream.Force = 0;
        var struck = new List<int>();
        int frame = 0;
        stream.act += () => struck.Add(frame);
        for (frame = 0; frame < 100; frame++) f.Step();
        // Forgotten on the stream's own clock: the first bubbles may land just before a tick ends,
        // from then on a strike a tick.
        Assert.InRange(struck.Count, 15, 20);
        // Starts at 2 to leave out the first gap, which may be irregular.
        for (int i = 2; i < struck.Count; i++) Assert.Equal(5, struck[i] - struck[i - 1]);
        Assert.Equal(20f * struck.Count, Lost(victim), 2);
    }

    [Fact]
    public void A_particle_stream_over_a_hitbox_deals_its_share()
    {
        using var f = new BattleFixture();
        var victim = f.Victim<EnemyBehaviour>("Victim", new Vector3(3, 0, 0));
        var stream = f.World.Create("Stream").AddComponent<ParticleImpulse>();
        stream.DamageOvveride = true;
        stream.Overtide = Source(f, 200);
        stream.CanStrike = true;
        f.Step();
        stream.OnParticleHit(victim.Object);
        // The share is left at its default: 0.7 x 200 = 140.
        Assert.Equal(140f, Lost(victim), 2);
    }

    [Fact]
    public void A_slash_strikes_one_of_two_enemies_every_delay_never_the_owner()
    {
        using var f = new BattleFixture();
        // The owner is as close to the slash as the two enemies, so it is spared for being the
        // owner and not for its distance.
        var owner = f.Victim<PlayerBehaviour>("Owner", new Vector3(0, 0.6f, 0));
        var a = f.Victim<EnemyBehaviour>("A", new Vector3(0.6f, 0, 0), maxHP: 100000);
        var b = f.Victim<EnemyBehaviour>("B", new Vector3(-0.6f, 0, 0), maxHP: 100000);
        var o = f.SkillObject("Slash", Vector3.Zero);
        var slash = o.AddComponent<NinjaStrike>();
        slash.DamageOvveride = false;
        slash.Owner = owner.hp;
        slash.obje = BattleFixture.Visual("cut");
        slash.obje2 = BattleFixture.Visual("cut2");

        f.Seconds(4.1f);
        Assert.Equal(0, Lost(owner), 3);
        // The test does not care which enemy is picked, so both losses are added: three strikes of
        // 100. Had a slash struck both enemies, the sum would be 600.
        Assert.Equal(300f, Lost(a) + Lost(b), 2);       // at 0, 2 and 4 s, one victim each
        Assert.Equal(3, f.Count("cut"));
        Assert.Equal(3, f.Count("cut2"));
        foreach (var cut in f.Visuals("cut"))
        {
            float r = cut.Transform.Rotation;
            // The cut may point anywhere, but in whole degrees.
            Assert.Equal(MathF.Round(r), r, 3);
        }
    }

    /// <summary>
    /// Two states with no transition between them, so the animator reaches "Explode" only if the
    /// bomb's code sends it there.
    /// </summary>
    private static AnimatorController BombAnimator()
    {
        var c = new AnimatorController { Name = "Bomb" };
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Fuse" };
        layer.States.Add(new AnimatorState { Name = "Fuse" });
        layer.States.Add(new AnimatorState { Name = "Explode" });
        c.Layers.Add(layer);
        return c;
    }

    [Fact]
    public void A_bomb_ignores_its_first_second_and_its_own_side()
    {
        using var f = new BattleFixture();
        var owner = f.Victim<PlayerBehaviour>("Owner", new Vector3(-5, 0, 0));
        var enemy = f.Victim<EnemyBehaviour>("Enemy", new Vector3(5, 0, 0));
        var bombObject = f.SkillObject("Bomb", Vector3.Zero);
        bombObject.AddComponent<DamageCollision>().Owner = owner.hp;
        bombObject.AddComponent<PlacedBomb>();
        // The animator sits on a child, so the bomb has to find it below its own object.
        var look = f.World.Create("Look", bombObject.Transform);
        var anim = look.AddComponent<Animator>();
        anim.Controller = BombAnimator();

        // An enemy strike passing in the first second.
        var early = f.SkillObject("Early", new Vector3(0.3f, 0, 0));
        early.AddComponent<DamageCollision>().Owner = enemy.hp;
        f.Seconds(0.5f);
        // Removed while the first second is still running, or it would touch the bomb afterwards
        // and set it off.
        f.World.Destroy(early);
        // Its owner, and the owner's own strike, after the first second.
        f.Seconds(0.6f);
        // By now 1.1 s have passed, so the bomb is armed. The owner, the owner's strike and the
        // plain rock are all in reach and must still leave it at "Fuse".
        owner.Transform.Position = new Vector3(0.3f, 0, 0);
        var own = f.SkillObject("Own", new Vector3(-0.3f, 0, 0));
        own.AddComponent<DamageCollision>().Owner = owner.hp;
        // A plain object without a hitbox.
        f.SkillObject("Rock", new Vector3(0, 0.3f, 0));
        f.Seconds(0.2f);
        Assert.Equal("Fuse", anim.GetCurrentState(0).Name);

        // Same place and same owner as the early strike; only the time differs.
        var late = f.SkillObject("Late", new Vector3(0.3f, 0, 0));
        late.AddComponent<DamageCollision>().Owner = enemy.hp;
        f.Seconds(0.1f);
        Assert.Equal("Explode", anim.GetCurrentState(0).Name);
    }

    /// <summary>
    /// The blow is 100 plus the shield part. A maximum of 1100 exceeds it by 1000, so the part is
    /// held to 100: a shield of 50 gives 150, one of 500 gives 200. With a maximum of 50 the excess
    /// is negative and counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1100f, 50f, 150f)]   // the shield part is the current shield
    [InlineData(1100f, 500f, 200f)]  // held to a tenth of what the maximum exceeds the damage by
    [InlineData(50f, 50f, 100f)]     // a maximum below the damage adds nothing and never heals
    public void A_self_blow_adds_a_bounded_shield_part(float maxShield, float shield, float dealt)
    {
        using var f = new BattleFixture();
        var o = f.World.Create("Magma");
        var hp = o.AddComponent<Health>();
        hp.MaxHP = 10000;
        hp.MaxShield = maxShield;
        var blow = o.AddComponent<KepalaMagmaDestroyer>();
        blow.hp = hp;
        blow.dc = Source(f, 100);
        f.Step();
        hp.CurrentShield = shield;
        float taken = 0;
        // The handler's second argument is the damage dealt, so the test reads the blow itself and
        // not a change in health.
        hp.Sutiruko += (_, d) => taken = d;
        blow.TakeDamageKepalaMagma();
        Assert.Equal(dealt, taken, 3);
    }

    [Fact]
    public void Breakables_end_at_their_first_hit()
    {
        using var f = new BattleFixture();
        var owner = f.Victim<PlayerBehaviour>("Owner", new Vector3(-5, 0, 0));
        var rage = BattleFixture.Effect<RecordingEffect>("Rage");

        // A decoy breaking at once: its hit handler is the only one.
        var decoy = f.World.Create("Decoy");
        var dhp = decoy.AddComponent<Health>();
        dhp.MaxShield = 0;
        decoy.AddComponent<DestroyOnHit>();
        f.Step();
        // A single point of damage must take all the health, however much there was.
        dhp.TakeDamage(1, null);
        Assert.Equal(0f, dhp.CurrentHP);

        // A summon that gives its owner an effect, leaves a burst and ends.
        var summon = f.World.Create("Summon");
        var shp = summon.AddComponent<Health>();
        // A large shield, to show that the summon ends at one point of damage even when the shield
        // could take it.
        shp.MaxShield = 5000;
        summon.AddComponent<DamageCollision>().Owner = owner.hp;
        summon.AddComponent<PlayerRanged>();
        var die = summon.AddComponent<InstantDie>();
        die.seb = rage;
        die.SpawnObject = BattleFixture.Visual("burst");
        f.Step();
        shp.TakeDamage(1, null);
        Assert.Equal(0f, shp.CurrentHP);
        // The effect goes to the owner named by the summon's hitbox, not to the summon.
        Assert.True(owner.IsStatus(rage));
        Assert.Equal(1, f.Count("burst"));
    }

    [Fact]
    public void Destroy_on_hit_replaces_the_handlers_added_before_it()
    {
        using var f = new BattleFixture();
        var decoy = f.World.Create("Decoy");
        var hp = decoy.AddComponent<Health>();
        int earlier = 0;
        // Subscribed before DestroyOnHit is added, so it has to fall silent once that component
        // has started.
        hp.act1 += _ => earlier++;
        decoy.AddComponent<DestroyOnHit>();
        f.Step();
        earlier = 0;   // the health's own zero hit at its start came before the replacement
        hp.TakeDamage(1, null);
        Assert.Equal(0, earlier);
        Assert.Equal(0f, hp.CurrentHP);
    }
}
