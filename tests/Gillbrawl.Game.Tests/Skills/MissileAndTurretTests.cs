/*
 * Checks homing missiles, the rocket launcher that releases them, the turret and an animator hook
 * that sets a trigger, by running them in a small simulated world and reading their public state
 * after a known time. A test builds its own BattleFixture, sets up the objects it needs, then lets
 * time pass with Step or Seconds, so many expected values are a rate multiplied by simulated
 * seconds. Missile and TurretRig build the rigs that several tests use, and Bolts counts a
 * turret's shots. Component fields are set before the frames that should use them, and tests share
 * no state.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class MissileAndTurretTests
{
    /// <summary>
    /// Builds a missile outside any world, to be used as a template: tests pass it to Instantiate
    /// or hang it under a rocket. The callback runs last, so it can replace the speed of 4 as well
    /// as set the steering fields.
    /// </summary>
    private static SceneObject Missile(Action<HomingMissile>? set = null)
    {
        var m = new SceneObject("Missile");
        m.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        m.AddComponent<CircleCollider2D>().IsTrigger = true;
        m.AddComponent<DamageCollision>();
        var h = m.AddComponent<HomingMissile>();
        h.movementSpeed = 4f;
        set?.Invoke(h);
        return m;
    }

    [Fact]
    public void A_missile_turns_ever_faster_and_never_steers_again_once_locked()
    {
        using var f = new BattleFixture(controller: false);
        var enemy = f.World.Create("Enemy");
        enemy.Transform.Position = new Vector3(0, 3, 0);
        // Rotation 0 flies along +X, so -90 points the missile straight down, away from the enemy
        // above it. It has to turn right round before it can lock.
        var m = f.World.Instantiate(Missile(h => { h.angleChangingSpeedPerTime = 2f; h.AAA = 0.5f; }), Vector3.Zero, -90f);
        var hm = m.GetComponent<HomingMissile>()!;
        hm.Enemy = enemy.Transform;
        f.Seconds(0.5f);
        // The turning rate grows by 2 a second, so half a second gives 2 * 0.5 = 1.
        Assert.Equal(1f, hm.angleChangingSpeed, 1);
        // The loop ends at the lock or after 300 frames, whichever comes first; the assertion
        // after it tells the two apart, so a missile that never locks fails the test instead of
        // hanging it.
        for (int i = 0; i < 300 && !hm.tubruk; i++) f.Step();
        Assert.True(hm.tubruk);
        float heading = m.Transform.Rotation;
        var v = m.GetComponent<Rigidbody2D>()!.Velocity;
        // The enemy jumps far off the missile's line after the lock. Any steering left would
        // change the heading or the velocity within the next half second, so both must equal the
        // values saved before the jump.
        enemy.Transform.Position = new Vector3(-10, -10, 0);
        f.Seconds(0.5f);
        Assert.Equal(heading, m.Transform.Rotation, 3);
        Assert.Equal(v, m.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void The_turning_rate_shrinks_after_its_growing_time()
    {
        using var f = new BattleFixture(controller: false);
        // The rate grows by 2 a second for 0.5 s, then falls by 1 a second. At 0.3 s it is 0.6; it
        // peaks near 1 at 0.5 s and is about 0.8 at 0.7 s. No enemy is set, so the rate changes
        // without a target too.
        var m = f.World.Instantiate(Missile(h => { h.angleChangingSpeedPerTime = 2f; h.MaxPerTime = 0.5f; h.RemovingPerTime = 1f; }), Vector3.Zero, 0f);
        var hm = m.GetComponent<HomingMissile>()!;
        f.Seconds(0.3f);
        Assert.Equal(0.6f, hm.angleChangingSpeed, 1);
        f.Seconds(0.4f);
        float later = hm.angleChangingSpeed;
        Assert.True(later < 1f);
        f.Seconds(0.2f);
        // Compared with the value read just before, not with a fixed number, so the exact frame on
        // which growth stopped does not matter: 0.2 s at 1 a second takes off 0.2.
        Assert.Equal(later - 0.2f, hm.angleChangingSpeed, 3);
    }

    [Fact]
    public void A_mirrored_missile_keeps_its_mirror_steady()
    {
        using var f = new BattleFixture(controller: false);
        var enemy = f.World.Create("Enemy");
        // Almost straight behind a missile that faces +X, but 0.5 higher, so the target is not
        // exactly on the line through it. With speed 0 the missile stays put and only its turning
        // is tested.
        enemy.Transform.Position = new Vector3(-50, 0.5f, 0);
        var t = Missile(h => { h.DoFixedRot = true; h.angleChangingSpeed = 100f; h.movementSpeed = 0f; });
        t.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var m = f.World.Instantiate(t, Vector3.Zero, 0f);
        m.GetComponent<HomingMissile>()!.Enemy = enemy.Transform;
        for (int i = 0; i < 40; i++)
        {
            f.Step();
            // Checked on each of the 40 frames, because a mirror that flips back and forth could
            // look right at the end. The signs turn negative while the sizes 2 and 1 stay as the
            // template had them.
            Assert.Equal(-2f, m.Transform.LocalScale.X);
            Assert.Equal(-1f, m.Transform.LocalScale.Y);
        }
    }

    [Fact]
    public void A_body_steered_missile_turns_its_up_axis_onto_the_target()
    {
        using var f = new BattleFixture(controller: false);
        var target = f.World.Create("Target");
        target.Transform.Position = new Vector3(6, 0, 0);
        var t = new SceneObject("Seeker");
        t.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        var hm = t.AddComponent<HousingMissile>();
        hm.speed = 1f;
        var m = f.World.Instantiate(t, Vector3.Zero, 0f);
        m.GetComponent<HousingMissile>()!.target = target.Transform;
        f.Step(2);
        // Up (0, 1), target to the right: misalignment 1, so it turns clockwise.
        Assert.InRange(m.GetComponent<Rigidbody2D>()!.AngularVelocity, -200f, -195f);
        f.Seconds(1f);
        // Up turned onto +X is a clockwise quarter turn, -90 degrees; the 10 degrees either side
        // allow for swinging around the target's direction.
        Assert.InRange(m.Transform.Rotation, -100f, -80f);
    }

    public enum Aim { Decoy, Player }

    [Theory]
    [InlineData(Aim.Decoy)]
    [InlineData(Aim.Player)]
    public void A_rocket_credits_its_launcher_and_its_missiles_home_on_the_decoy_or_the_enemy(Aim aim)
    {
        using var f = new BattleFixture(controller: false);
        var enemy = f.Dummy("Enemy", new Vector3(3, 4, 0));
        var launcher = f.World.Create("Launcher");
        var health = launcher.AddComponent<Health>();
        launcher.AddComponent<Targeted>().target = enemy.Transform;
        var muzzle = f.World.Create("Muzzle", launcher.Transform);
        muzzle.Transform.LocalRotation = 30f;
        // The rocket is made with new, not World.Create, so it is a template outside the world,
        // and the later search by name can only find the launched copy.
        var rocket = new SceneObject("Rocket");
        Missile().Transform.SetParent(rocket.Transform);
        Missile().Transform.SetParent(rocket.Transform);
        var rl = launcher.AddComponent<RocketLauncher>();
        rl.SpawnPosition = muzzle.Transform;
        rl.RocketObject = rocket;
        // The only setting that differs between the two rows. The decoy is created in both, and
        // this decides whether the missiles get its transform or the enemy's.
        rl.TargetIsPlayer = aim == Aim.Player;
        // Gives the launcher a frame to start before its spawn method is called directly.
        f.Step();
        rl.SpawnMissileRockets();
        var made = f.World.Find("Rocket")!;
        var decoy = f.World.Find(RocketLauncher.TargetName)!;
        Assert.Null(made.Parent);
        Assert.Equal(30f, made.Transform.Rotation, 3);
        // The decoy lies 100 units beyond the enemy on the line from the origin: (3, 4) has length
        // 5 and direction (0.6, 0.8), which adds 60 and 80.
        Assert.Equal(3f + 60f, decoy.Transform.Position.X, 2);
        Assert.Equal(4f + 80f, decoy.Transform.Position.Y, 2);
        var missiles = made.GetComponentsInChildren<HomingMissile>();
        Assert.Equal(2, missiles.Count);
        foreach (var m in missiles)
        {
            Assert.Same(aim == Aim.Player ? enemy.Transform : decoy.Transform, m.Enemy);
            Assert.Same(health, m.GetComponent<DamageCollision>()!.Owner);
        }
        // The rocket and its decoy both last 20 s: alive at 19.9 s, gone at 20.1 s.
        f.Seconds(19.9f);
        Assert.True(made.IsAlive() && decoy.IsAlive());
        f.Seconds(0.2f);
        Assert.False(made.IsAlive());
        Assert.False(decoy.IsAlive());
    }

    [Fact]
    public void A_decoy_missile_flies_through_the_enemy_place()
    {
        using var f = new BattleFixture(controller: false);
        var enemy = f.World.Create("Enemy");
        enemy.Transform.Position = new Vector3(5, 0, 0);
        var launcher = f.World.Create("Launcher");
        launcher.AddComponent<Targeted>().target = enemy.Transform;
        var rocket = new SceneObject("Rocket");
        // At 10 units a second the missile covers about 10 in the one second allowed, twice the
        // distance to the enemy, so passing x 7 shows that it did not stop there.
        Missile(h => { h.angleChangingSpeed = 50f; h.movementSpeed = 10f; }).Transform.SetParent(rocket.Transform);
        var rl = launcher.AddComponent<RocketLauncher>();
        rl.SpawnPosition = launcher.Transform;
        rl.RocketObject = rocket;
        f.Step();
        rl.SpawnMissileRockets();
        var m = f.World.Find("Rocket")!.GetComponentInChildren<HomingMissile>()!;
        f.Seconds(1f);
        // The missile homes on the decoy 100 units past the enemy, so going through the enemy's
        // place must not count as reaching its target.
        Assert.False(m.tubruk);
        Assert.True(m.Transform.Position.X > 7f, "past the enemy at x 5: " + m.Transform.Position);
        Assert.Equal(0f, m.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Builds a turret on a stand with two possible fighters to credit: the stand's own Health, and
    /// the summoner that owns the stand's hitbox. With dld2 set, shots belong to the summoner,
    /// otherwise to the stand; both are handed back so that a test can compare them.
    /// </summary>
    private static SceneObject TurretRig(BattleFixture f, bool dld2, out Health parentHealth, out Health boxOwner, float delay = 0.5f)
    {
        boxOwner = f.Dummy("Summoner", new Vector3(-10, 0, 0));
        var stand = f.World.Create("Stand");
        parentHealth = stand.AddComponent<Health>();
        stand.AddComponent<DamageCollision>().Owner = boxOwner;
        var gun = f.World.Create("Gun", stand.Transform);
        var muzzle = f.World.Create("Muzzle", gun.Transform);
        // One unit along the gun's own X axis, so the muzzle's world position shows which way the
        // gun points.
        muzzle.Transform.LocalPosition = new Vector3(1, 0, 0);
        var turret = gun.AddComponent<Turret>();
        turret.Delay = delay;
        turret.RotationSpeed = 1000f;
        turret.SP = muzzle.Transform;
        turret.DLD2 = dld2;
        // Speed 0 and a life of 30 s keep fired bolts where they left the muzzle for the whole
        // test, so they can be counted and their positions read. The Targeted added next gives the
        // turret somewhere to pass on its target.
        var bolt = BattleFixture.ShotTemplate("Bolt", speed: 0f, life: 30f);
        bolt.AddComponent<Targeted>();
        turret.spawn = bolt;
        return gun;
    }

    private static int Bolts(BattleFixture f)
    {
        int n = 0;
        // Counts by name, so a projectile from any other source does not raise the number.
        foreach (var p in f.World.Scan<Projectile>()) if (p.Object.Name == "Bolt") n++;
        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_turret_fires_at_once_then_every_delay_credited_to_its_fighter(bool dld2)
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel();
        enemy.Transform.Position = new Vector3(0, 5, 0);
        TurretRig(f, dld2, out var parentHealth, out var boxOwner);
        f.Step();
        Assert.Equal(1, Bolts(f));
        // The delay is 0.5 s: 21 frames in all fall short of it, and the 10 that follow carry the
        // time past it, so exactly one more bolt appears.
        f.Step(20);
        Assert.Equal(1, Bolts(f));
        f.Step(10);
        Assert.Equal(2, Bolts(f));
        foreach (var p in f.World.Scan<Projectile>())
            Assert.Same(dld2 ? boxOwner : parentHealth, p.GetComponent<DamageCollision>()!.Owner);
    }

    [Fact]
    public void A_turret_aims_at_the_enemy_and_shots_leave_from_the_muzzle_with_its_target()
    {
        using var f = new BattleFixture();
        var (_, enemy) = f.Duel();
        enemy.Transform.Position = new Vector3(0, 5, 0);
        var gun = TurretRig(f, false, out _, out _, delay: 0.1f);
        var t = gun.GetComponent<Turret>()!;
        // With this set, the turret takes its aim from the Targeted on its parent, which is why
        // that component is added to the stand and must turn up in tg.
        t.UniversalTarget = true;
        var aim = gun.Parent!.AddComponent<Targeted>();
        aim.target = enemy.Transform;
        f.Step(3);
        Assert.Same(aim, t.tg);
        Assert.Equal(90f, t.rot_z, 2);
        Assert.Equal(90f, gun.Transform.Rotation, 1);
        // More frames at a delay of 0.1 s let a new bolt leave after the gun has settled at 90
        // degrees. Turned by 90, the muzzle's offset (1, 0) becomes (0, 1), where the last bolt
        // scanned must lie.
        f.Step(6);
        SceneObject? last = null;
        foreach (var p in f.World.Scan<Projectile>()) last = p.Object;
        Assert.Equal(0f, last!.Transform.Position.X, 2);
        Assert.Equal(1f, last.Transform.Position.Y, 2);
        Assert.Same(enemy.Transform, last.GetComponent<Targeted>()!.target);
    }

    [Theory]
    [InlineData(true, 90f, -2f, -1f)]
    [InlineData(false, 180f, -2f, -1f)]
    public void A_mirrored_turret_flips_when_it_points_backwards(bool playerTarget, float expected, float x, float y)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel();
        player.Transform.Position = new Vector3(0, 5, 0);
        enemy.Transform.Position = new Vector3(-5, 0, 0);
        var gun = TurretRig(f, false, out _, out _);
        var t = gun.GetComponent<Turret>()!;
        // Chooses whom to aim at: the player at (0, 5) gives 90 degrees, the enemy at (-5, 0)
        // gives 180.
        t.PlayerTarget = playerTarget;
        t.DoFixedRot = true;
        gun.Transform.LocalScale = new Vector3(2, 1, 1);
        f.Step(2);
        Assert.Equal(expected, t.rot_z, 2);
        Assert.Equal(x, gun.Transform.LocalScale.X);
        // X is negated in both rows, but Y only beyond 90 degrees, so 90 itself still counts as
        // pointing forwards and the first row's y goes unused.
        Assert.Equal(expected > 90f ? y : 1f, gun.Transform.LocalScale.Y);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    public void A_refire_hook_sets_its_trigger_only_with_ammunition_above_the_need(float ammo, bool fires)
    {
        using var f = new BattleFixture(controller: false);
        var c = new AnimatorController { Name = "Gun" };
        c.Parameters.Add(new AnimatorParameter { Name = "Ammo", Kind = AnimatorParameterKind.Float });
        c.Parameters.Add(new AnimatorParameter { Name = "Go", Kind = AnimatorParameterKind.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "Shoot", Kind = AnimatorParameterKind.Trigger });
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        var idle = new AnimatorState { Name = "Idle" };
        idle.Transitions.Add(new AnimatorTransition { To = "Fire", Conditions = { new AnimatorCondition { Parameter = "Go", Mode = ConditionMode.If } } });
        var fire = new AnimatorState { Name = "Fire" };
        // The hook sits on the Fire state, so it acts only once Go has led there from Idle.
        // Ammunition must be strictly above AmmoReq: 2 passes, while 1 equals the need and fails.
        fire.Behaviours.Add(new Reshot { ID = "Shoot", AmmoID = "Ammo", AmmoReq = 1f });
        layer.States.Add(idle);
        layer.States.Add(fire);
        c.Layers.Add(layer);
        var o = f.World.Create("Gun");
        var anim = o.AddComponent<Animator>();
        anim.Controller = c;
        f.Step();
        // Ammo is set before Go, so the amount is already there when the Fire state is entered.
        anim.SetFloat("Ammo", ammo);
        anim.SetBool("Go", true);
        f.Step(2);
        // Makes the false rows mean something: the state was reached, so an unset trigger comes
        // from the ammunition check. No transition here uses Shoot, so once set it stays readable.
        Assert.Equal("Fire", anim.GetCurrentState(0).Name);
        Assert.Equal(fires, anim.GetBool("Shoot"));
    }
}
