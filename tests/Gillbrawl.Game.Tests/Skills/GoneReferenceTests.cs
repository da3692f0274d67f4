/*
 * Runs one theory over nine ways of losing a reference. The switch builds the scene for the case,
 * lets it run until the object is visibly working, picks the victim and stores the expected
 * fallback in a check action. The shared tail then destroys the victim, steps once so that the
 * loss takes effect, runs the check and requires an empty error log. Fallbacks differ by
 * component: some hold their last state, some return to a rest state, some do nothing, and a child
 * ends with its parent.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>A round may end a fighter while its shots fly: each skill object whose owner, target or parent is destroyed mid-flight takes its fallback, without an error.</summary>
public class GoneReferenceTests
{
    /// <summary>
    /// FollowerParent has no case label of its own and is handled by the default branch, so a new
    /// value without a case would silently run that scenario.
    /// </summary>
    public enum Gone { BoomerangOwner, OutAndBackOwner, MissileTarget, RocketTarget, TurretTarget, AimTarget, TetherOwner, FollowerOwner, FollowerParent }

    /// <summary>
    /// Listed by hand: a value added to the enum is not tested until it is added here too.
    /// </summary>
    public static TheoryData<Gone> Cases => new()
    {
        Gone.BoomerangOwner, Gone.OutAndBackOwner, Gone.MissileTarget, Gone.RocketTarget, Gone.TurretTarget,
        Gone.AimTarget, Gone.TetherOwner, Gone.FollowerOwner, Gone.FollowerParent,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_destroyed_reference_mid_flight_gives_the_fallback(Gone gone)
    {
        using var f = new BattleFixture();
        var (player, enemy) = f.Duel(gap: 8f);
        var owner = player.hp!;
        // The player's object is the default victim, which suits the owner and parent cases; the
        // cases that lose a target replace it with the enemy.
        SceneObject victim = owner.Object;
        Action check;
        switch (gone)
        {
            case Gone.BoomerangOwner:
            case Gone.OutAndBackOwner:
            {
                var t = BattleFixture.ShotTemplate("Blade", speed: 5f, life: 2f);
                if (gone == Gone.BoomerangOwner)
                {
                    var b = t.AddComponent<StopOnDuration>();
                    // The blade stops after 0.2 s with no pause, so the 0.4 s flown below carry it
                    // past that point before its owner goes.
                    b.StopIn = 0.2f;
                    b.StopTime = 0f;
                    b.RotationSpeed = 2f;
                }
                else
                {
                    var d = t.AddComponent<DoublePointAbility>();
                    d.OffsetFromStart = 1f;
                    d.RotationSpeed = 2f;
                }
                var shot = f.Fire(t, new Vector3(0, 3, 0), 90f, owner);
                f.Seconds(0.4f);
                // Guards the set-up: a shot that had already ended would make the later checks
                // meaningless.
                Assert.True(shot.IsAlive());
                float heading = 0f;
                // Without an owner to return to, the shot must keep its heading and still end by
                // its own life of 2 s. About 0.9 s have passed at the heading check, and about 2.1
                // s when it must be gone.
                check = () =>
                {
                    f.Step();
                    heading = shot.Transform.Rotation;
                    f.Seconds(0.5f);
                    Assert.Equal(heading, shot.Transform.Rotation, 3);
                    f.Seconds(1.2f);
                    Assert.False(shot.IsAlive());
                };
                break;
            }
            case Gone.MissileTarget:
            {
                var m = new SceneObject("Missile");
                m.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
                var h = m.AddComponent<HomingMissile>();
                h.movementSpeed = 3f;
                h.angleChangingSpeed = 1f;
                var made = f.World.Instantiate(m, new Vector3(0, -3, 0), 0f);
                // The target is given to the spawned copy, not to the template.
                made.GetComponent<HomingMissile>()!.Enemy = enemy.Transform;
                victim = enemy.Object;
                f.Seconds(0.3f);
                check = () =>
                {
                    // Velocity and rotation are sampled one step after the loss and must be
                    // unchanged half a second later: the missile flies straight on instead of
                    // turning or stopping.
                    f.Step();
                    var v = made.GetComponent<Rigidbody2D>()!.Velocity;
                    float r = made.Transform.Rotation;
                    f.Seconds(0.5f);
                    Assert.Equal(v, made.GetComponent<Rigidbody2D>()!.Velocity);
                    Assert.Equal(r, made.Transform.Rotation, 3);
                };
                break;
            }
            case Gone.RocketTarget:
            {
                var launcher = f.World.Create("Launcher");
                launcher.AddComponent<Targeted>().target = enemy.Transform;
                var rl = launcher.AddComponent<RocketLauncher>();
                rl.SpawnPosition = launcher.Transform;
                rl.RocketObject = new SceneObject("Rocket");
                victim = enemy.Object;
                f.Step();
                check = () =>
                {
                    // The launch is asked for after the target has gone; neither a rocket nor the
                    // target marker may appear.
                    rl.SpawnMissileRockets();
                    f.Step();
                    Assert.Null(f.World.Find("Rocket"));
                    Assert.Null(f.World.Find(RocketLauncher.TargetName));
                };
                break;
            }
            case Gone.TurretTarget:
            {
                var gun = f.World.Create("Gun");
                var turret = gun.AddComponent<Turret>();
                turret.Delay = 0.2f;
                turret.RotationSpeed = 1000f;
                // Motionless shots with a long life stay in the world, so counting projectiles
                // counts the shots fired.
                turret.spawn = BattleFixture.ShotTemplate("Bolt", speed: 0f, life: 30f);
                // Straight above the gun, hence the 90 degrees asserted after two steps; the high
                // rotation speed lets it get there that fast.
                enemy.Transform.Position = new Vector3(0, 5, 0);
                victim = enemy.Object;
                f.Step(2);
                Assert.Equal(90f, gun.Transform.Rotation, 1);
                check = () =>
                {
                    // Counted afresh because the turret may have fired before the loss. With a
                    // delay of 0.2 s, half a second has room for two more shots, so the turret
                    // must go on firing while it turns back to angle 0.
                    int before = Count<Projectile>(f);
                    f.Seconds(0.5f);
                    Assert.Equal(0f, turret.rot_z);
                    Assert.Equal(0f, gun.Transform.Rotation, 1);
                    Assert.True(Count<Projectile>(f) >= before + 2);
                };
                break;
            }
            case Gone.AimTarget:
            {
                var o = f.World.Create("Eye");
                o.Transform.LocalScale = new Vector3(1, 1, 1);
                var look = o.AddComponent<lookAtEnemy>();
                look.target = enemy.Transform;
                look.RotationSpeed = 1000f;
                // Up and to the left in equal parts, which is an angle of 135 degrees.
                enemy.Transform.Position = new Vector3(-4, 4, 0);
                victim = enemy.Object;
                f.Step(3);
                Assert.Equal(135f, o.Transform.Rotation, 1);
                check = () =>
                {
                    // Unlike the turret, this one keeps its last angle, and also the Y scale of -1
                    // it took while facing left.
                    f.Seconds(0.3f);
                    Assert.Equal(135f, o.Transform.Rotation, 1);
                    Assert.Equal(-1f, o.Transform.LocalScale.Y);
                };
                break;
            }
            case Gone.TetherOwner:
            {
                var o = f.World.Create("Tether");
                var dc = o.AddComponent<DamageCollision>();
                dc.Owner = owner;
                var s = o.AddComponent<ScaleByDistanceOfEnemy>();
                s.dc = dc;
                s.DefaultScale = Vector3.One;
                f.Step();
                var stretched = o.Transform.LocalScale;
                // Makes sure a real stretch was applied, so that the equality in the check does
                // not compare a collapsed scale with itself.
                Assert.True(stretched.X > 0.5f);
                check = () =>
                {
                    f.Seconds(0.2f);
                    Assert.Equal(stretched, o.Transform.LocalScale);
                };
                break;
            }
            case Gone.FollowerOwner:
            {
                var o = f.World.Create("Aura");
                var dc = o.AddComponent<DamageCollision>();
                dc.Owner = owner;
                o.AddComponent<FollowOwner>().GM = dc;
                f.Seconds(0.2f);
                check = () =>
                {
                    // The position is taken after one more step, then must not move: the follower
                    // stays where its owner was lost.
                    f.Step();
                    var at = o.Transform.Position;
                    f.Seconds(0.2f);
                    Assert.Equal(at, o.Transform.Position);
                };
                break;
            }
            default:
            {
                // Made as a child of the owner, so destroying the owner takes it along; the check
                // needs no further step.
                var fin = f.World.Create("Fin", owner.Transform);
                fin.AddComponent<scale1>();
                f.Step(2);
                Assert.True(fin.IsAlive());
                check = () => Assert.False(fin.IsAlive());
                break;
            }
        }
        // The reference is already gone for one full frame when check runs, and errors from that
        // frame count as well as those from the check.
        f.World.Destroy(victim);
        f.Step();
        check();
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// Counts by walking the world's scan, which yields the components of type T one at a time.
    /// </summary>
    private static int Count<T>(BattleFixture f) where T : class
    {
        int n = 0;
        foreach (var _ in f.World.Scan<T>()) n++;
        return n;
    }
}
