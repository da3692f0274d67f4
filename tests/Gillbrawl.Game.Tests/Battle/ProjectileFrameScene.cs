/*
 * Builds a steady battle load for measuring: two fighters in a started round and, on request, a
 * fixed crowd of skill objects. The constructor does all the work in order: fighters, a step, the
 * controller's links, the round start, the skill objects and a last step. Each kind of skill
 * object is set up once as a template by Shot or Plain and then copied into the world by Make. One
 * running counter places the copies and is checked against the expected total at the end. The
 * scene owns its fixture, so whoever creates it must dispose it.
 */
using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// Two fixture fighters mid-round, optionally with 200 live skill objects that keep moving for
/// good and never end: returning boomerangs circling their thrower, homing missiles that never
/// lock, pending speed changes, out-and-back discs, aimed turrets between shots, followers,
/// mirrored followers on the fighters, aimers, clock, pivot and upright turns, tethers, wandering
/// glows and body-steered missiles. None strikes (nothing is made or destroyed once they run).
/// The allocation test and the frame benchmark share it.
/// </summary>
public sealed class ProjectileFrameScene : IDisposable
{
    public readonly BattleFixture F;
    public readonly PlayerBehaviour Player;
    public readonly EnemyBehaviour Enemy;

    /// <summary>Lives and delays that never run out in a test or a benchmark.</summary>
    public const float Forever = 1_000_000f;

    /// <summary>
    /// Must equal the sum of the loop limits in AddSkillObjects, which throws when the two differ.
    /// </summary>
    public const int Count = 200;

    public ProjectileFrameScene(bool projectiles)
    {
        F = new BattleFixture();
        // Health this high keeps both fighters standing for as long as the scene is stepped.
        var tough = new BattleFixture.FighterStats { LV = 1, AtkDamage = 10, MaxHP = 1e9f, MaxShield = 0 };
        var player = F.World.Instantiate(BattleFixture.Fighter<PlayerBehaviour>("Player", tough), new Vector3(-4, 0, 0), 0f);
        player.Tag = Targeted.PlayerTag;
        var aim = player.AddComponent<Targeted>();
        var enemy = F.World.Instantiate(BattleFixture.Fighter<EnemyBehaviour>("Enemy", tough), new Vector3(4, 0, 0), 180f);
        // Lets both fighters run a first frame before the controller receives them and the round
        // starts.
        F.Step();
        Player = player.GetComponent<PlayerBehaviour>()!;
        Enemy = enemy.GetComponent<EnemyBehaviour>()!;
        // Set only now because the enemy did not exist yet when the player got this component.
        aim.target = enemy.Transform;
        F.Controller!.player = Player;
        F.Controller.enemy = Enemy;
        F.StartRound();
        if (projectiles) AddSkillObjects();
        // Takes the new objects through their first frame here, so that a caller starts measuring
        // with objects already running.
        F.Step();
    }

    /// <summary>
    /// A moving template whose hitbox cannot strike and whose life is Forever, so its copies
    /// neither hit a fighter nor run out.
    /// </summary>
    private static SceneObject Shot(string name, float speed)
    {
        var t = BattleFixture.ShotTemplate(name, speed: speed, life: Forever, radius: 0.1f);
        t.GetComponent<DamageCollision>()!.CanStrike = false;
        return t;
    }

    /// <summary>
    /// A template without speed or lifetime. With hitbox false it has no DamageCollision, and Make
    /// then has no owner to set.
    /// </summary>
    private static SceneObject Plain(string name, bool hitbox = true)
    {
        var t = new SceneObject(name);
        if (hitbox) t.AddComponent<DamageCollision>();
        return t;
    }

    /// <summary>
    /// Places one copy and books it to the player: the owner is the player's Health, written to the
    /// copy and not to the template.
    /// </summary>
    private SceneObject Make(SceneObject template, Vector3 at, float rotation = 0f, Transform? parent = null)
    {
        var o = F.World.Instantiate(template, at, rotation, parent);
        var dc = o.GetComponent<DamageCollision>();
        if (dc != null) dc.Owner = Player.hp;
        return o;
    }

    private void AddSkillObjects()
    {
        var p = Player.Transform;
        var e = Enemy.Transform;
        int made = 0;
        // Reads the shared counter, so each loop has to raise made along with i or its copies
        // would pile up on one spot. The angle is made * 0.7 radians: 0 gives (r, 0), 1 gives
        // about (0.76r, 0.64r), and 9 gives 6.3, just past a full turn.
        Vector3 Around(Vector3 c, float r) => c + new Vector3(MathF.Cos(made * 0.7f) * r, MathF.Sin(made * 0.7f) * r, 0);

        var boomerang = Shot("Boomerang", 4f);
        // A StopIn of 0.3 turns the boomerang back early, and a CloseCalculateDistance of -1 lies
        // below any real distance.
        var b = boomerang.AddComponent<StopOnDuration>();
        (b.StopIn, b.StopTime, b.RotationSpeed, b.CloseCalculateDistance) = (0.3f, 0f, 3f, -1f);
        // Headings 40 degrees apart repeat after nine copies, so the thirty boomerangs share nine
        // directions.
        for (int i = 0; i < 30; i++, made++) Make(boomerang, Around(p.Position, 1.5f), made * 40f);

        var homing = Plain("Missile");
        // A kinematic body is not moved by gravity or by collisions, so the missile's path comes
        // from its own steering.
        homing.AddComponent<Engine.Physics.Rigidbody2D>().BodyType = Engine.Physics.BodyType2D.Kinematic;
        homing.AddComponent<Targeted>().target = e;
        var h = homing.AddComponent<HomingMissile>();
        (h.Bwakaw, h.movementSpeed, h.angleChangingSpeed, h.AAA, h.DoFixedRot) = (true, 3f, 2f, -1f, true);
        // The counter enters at 30, so the first missile faces 750 degrees, which is the same
        // heading as 30.
        for (int i = 0; i < 20; i++, made++) Make(homing, Around(e.Position, 3f), made * 25f);

        var changer = Shot("Dart", 2f);
        changer.AddComponent<SpeedChanger>().OnTime = Forever;
        for (int i = 0; i < 20; i++, made++) Make(changer, Around(Vector3.Zero, 2f), made * 18f);

        var disc = Shot("Disc", 3f);
        // MaxPoint is the largest int, which puts the end of the disc's trips out of reach just as
        // Forever does for a delay.
        var d = disc.AddComponent<DoublePointAbility>();
        (d.MaxPoint, d.OffsetFromStart, d.RotationSpeed) = (int.MaxValue, 3f, 6f);
        for (int i = 0; i < 20; i++, made++) Make(disc, Around(p.Position, 0.5f), made * 18f);

        var turret = Plain("Turret");
        var t = turret.AddComponent<Turret>();
        (t.Delay, t.RotationSpeed, t.DoFixedRot) = (Forever, 5f, true);
        // The turret has something to fire, but with a Delay of a million seconds no casing
        // appears during a run.
        t.spawn = new SceneObject("Casing");
        for (int i = 0; i < 20; i++, made++) Make(turret, Around(new Vector3(0, 3, 0), 1f));

        var follower = Plain("Aura");
        follower.AddComponent<FollowOwner>().OFfset = new Vector3(0, 1, 0);
        for (int i = 0; i < 20; i++, made++)
        {
            var o = Make(follower, Around(p.Position, 2f));
            // GM must be the copy's own hitbox, which exists only once the copy is made, so it
            // cannot be set on the template.
            o.GetComponent<FollowOwner>()!.GM = o.GetComponent<DamageCollision>();
        }

        var fin = Plain("Fin", hitbox: false);
        fin.AddComponent<scale1>().OffsetRota = new Vector3(0, 0, 15);
        // Even numbers go under the player and odd ones under the enemy, five each. As children
        // they are not scene roots.
        for (int i = 0; i < 10; i++, made++) Make(fin, p.Position + new Vector3(0.3f * i, 0.5f, 0), 0f, i % 2 == 0 ? p : e);

        var spin = Plain("Spin", hitbox: false);
        spin.AddComponent<ConstantRotation>().RotationSpeed = 90f;
        for (int i = 0; i < 10; i++, made++) Make(spin, Around(Vector3.Zero, 3f));
        var upright = Plain("Upright", hitbox: false);
        upright.AddComponent<Rotation0>();
        for (int i = 0; i < 5; i++, made++) Make(upright, Vector3.Zero, 0f, p);
        var pivot = Plain("Tail", hitbox: false);
        pivot.AddComponent<GuddyRotation>().Pivot = p;
        for (int i = 0; i < 5; i++, made++) Make(pivot, Around(p.Position, 1f));

        var looker = Plain("Crescent");
        looker.AddComponent<lookAtEnemy>().RotationSpeed = 8f;
        for (int i = 0; i < 10; i++, made++)
        {
            var o = Make(looker, Around(p.Position, 2.5f));
            o.GetComponent<lookAtEnemy>()!.dc = o.GetComponent<DamageCollision>();
        }
        var lerper = Plain("Beam");
        lerper.AddComponent<Targeted>().target = e;
        lerper.AddComponent<LerpPositionToEnemy>();
        for (int i = 0; i < 10; i++, made++) Make(lerper, Around(Vector3.Zero, 1f));

        var tether = Plain("Tether");
        var s = tether.AddComponent<ScaleByDistanceOfEnemy>();
        s.DefaultScale = Vector3.One;
        for (int i = 0; i < 10; i++, made++)
        {
            var o = Make(tether, Around(e.Position, 2f));
            o.GetComponent<ScaleByDistanceOfEnemy>()!.dc = o.GetComponent<DamageCollision>();
        }
        var glow = Plain("Glow", hitbox: false);
        glow.AddComponent<VFX_Serpihan_Infinitum>().NoiseTime = 0.5f;
        for (int i = 0; i < 5; i++, made++) Make(glow, Around(Vector3.Zero, 2f));
        var seeker = Plain("Seeker");
        seeker.AddComponent<Engine.Physics.Rigidbody2D>().BodyType = Engine.Physics.BodyType2D.Kinematic;
        seeker.AddComponent<HousingMissile>().speed = 2f;
        for (int i = 0; i < 5; i++, made++) Make(seeker, Around(e.Position, 2f)).GetComponent<HousingMissile>()!.target = e;

        // Guards the number that users of the scene rely on: 30 boomerangs, five kinds of 20, five
        // kinds of 10 and four kinds of 5 make 200. Changing a loop limit means changing Count
        // too.
        if (made != Count) throw new InvalidOperationException("the scene holds " + made + " skill objects, not " + Count);
    }

    /// <summary>Live objects of the active scene, children included.</summary>
    public int LiveObjects()
    {
        int n = 0;
        // The roots alone would miss the fins and upright objects parented to the fighters, so
        // each root is counted with its whole tree.
        foreach (var r in F.World.ActiveScene.Roots) n += Tree(r);
        return n;
    }

    private static int Tree(SceneObject o)
    {
        // An object that is going or gone counts 0, but its children are still visited and judged
        // by themselves. Inactive objects count as live.
        int n = o.IsDestroying() || !o.IsAlive() ? 0 : 1;
        foreach (var c in o.Transform.Children) n += Tree(c.Object);
        return n;
    }

    public void Dispose() => F.Dispose();
}
