/*
 * Covers the components that turn, scale or move skill objects towards something: a target, an
 * owner, a stick direction, a clock or a random pick. Each test builds bare objects in a
 * BattleFixture without a controller, sets the component's fields, steps a few frames and compares
 * the transform with a value worked out by hand. Several components act one frame late, so the
 * number of steps before a check is part of what is tested. Tests that depend on chance fix the
 * fixture's seed to stay repeatable.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class AimTests
{
    /// <summary>
    /// The looker stands at the origin, so the target's position is also the direction to it. The
    /// high default speed lets the turn finish within the few frames a test steps. The X scale of 2
    /// makes a change of its sign visible apart from its size.
    /// </summary>
    private static (lookAtEnemy Aim, SceneObject Target) Looker(BattleFixture f, Vector3 targetAt, float speed = 1000f)
    {
        var target = f.World.Create("Target");
        target.Transform.Position = targetAt;
        var o = f.World.Create("Crescent");
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var look = o.AddComponent<lookAtEnemy>();
        look.RotationSpeed = speed;
        look.target = target.Transform;
        return (look, target);
    }

    /// <summary>
    /// Headings are degrees counter-clockwise from the X axis: (-5, 5) gives 135. That is past 90,
    /// so Y is flipped; exactly 90 or -90 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]      // on the object itself: no heading, not flipped
    [InlineData(5f, 0f, 0f, 1f)]
    [InlineData(0f, 5f, 90f, 1f)]
    [InlineData(0f, -5f, -90f, 1f)]
    [InlineData(-5f, 5f, 135f, -1f)]
    public void The_aim_heads_for_the_target_and_flips_when_it_points_backwards(float x, float y, float heading, float yScale)
    {
        using var f = new BattleFixture(controller: false);
        var (look, _) = Looker(f, new Vector3(x, y, 0));
        f.Step(3);
        Assert.Equal(heading, look.rot_z, 2);
        Assert.Equal(heading, look.Transform.Rotation, 2);
        // The X scale of 2 ends as -2 in every case, whatever the heading; only Y tells forwards
        // from backwards.
        Assert.Equal(-2f, look.Transform.LocalScale.X);
        Assert.Equal(yScale, look.Transform.LocalScale.Y);
    }

    [Fact]
    public void The_aim_lags_one_frame_behind_its_target_and_its_point_outlives_it()
    {
        using var f = new BattleFixture(controller: false);
        var (look, target) = Looker(f, new Vector3(5, 0, 0));
        f.Step(3);
        target.Transform.Position = new Vector3(0, 5, 0);
        // The first step after the move still turns to the old point, and the second reaches the
        // new one. A single step before the check for 90 would fail.
        f.Step();
        Assert.Equal(0f, look.rot_z, 2);
        f.Step();
        Assert.Equal(90f, look.rot_z, 2);
        // The reference is taken before the destroy, because the aim point is an object of its own
        // that must remain when the looker is gone.
        var point = look.HeadTarget!.Object;
        f.World.Destroy(look.Object);
        f.Step();
        Assert.True(point.IsAlive());
    }

    [Fact]
    public void Without_a_target_the_aim_takes_the_owner_opponent_or_looks_at_the_owner()
    {
        using var f = new BattleFixture(controller: false);
        var enemy = f.World.Create("Enemy");
        enemy.Transform.Position = new Vector3(0, 4, 0);
        var owner = f.Dummy("Owner", new Vector3(-4, 0, 0));
        // The looker gets no target itself. It has to go through its DamageCollision to the owner
        // and take the target from the owner's Targeted.
        owner.Object.AddComponent<Targeted>().target = enemy.Transform;
        var o = f.World.Create("Eye");
        var dc = o.AddComponent<DamageCollision>();
        dc.Owner = owner;
        var look = o.AddComponent<lookAtEnemy>();
        look.dc = dc;
        look.RotationSpeed = 1000f;
        f.Step(3);
        // The opponent found is also stored in the looker's own target field, not just used for
        // the angle.
        Assert.Same(enemy.Transform, look.target);
        Assert.Equal(90f, look.rot_z, 2);
        // This takes precedence over the target already found: the owner at (-4, 0) lies straight
        // to the left, hence 180.
        look.LookTOOwner = true;
        f.Step(2);
        Assert.Equal(180f, look.rot_z, 2);
    }

    [Fact]
    public void A_turn_toward_the_target_leaves_the_position()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", new Vector3(-4, 0, 0));
        var enemy = f.World.Create("Enemy");
        enemy.Transform.Position = new Vector3(3, 3, 0);
        var o = f.World.Create("Beam");
        // The Targeted sits on the beam itself here, not on its owner. From the origin, (3, 3)
        // lies at 45 degrees.
        o.AddComponent<Targeted>().target = enemy.Transform;
        o.AddComponent<DamageCollision>().Owner = owner;
        var l = o.AddComponent<LerpPositionToEnemy>();
        l.RotationSpeed = 1000f;
        f.Step(2);
        Assert.Equal(45f, o.Transform.Rotation, 2);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    [Fact]
    public void A_stick_at_rest_aims_straight_ahead_and_a_backward_aim_flips_from_the_next_step()
    {
        using var f = new BattleFixture(controller: false);
        var marker = f.World.Create("HT");
        var o = f.World.Create("Gun");
        o.Transform.Rotation = 30f;
        var r = o.AddComponent<RotationAAAA>();
        r.HT = marker.Transform;
        f.Step(3);
        Assert.Equal(30f, o.Transform.Rotation, 2);
        Assert.Equal(1f, o.Transform.LocalScale.Y);
        // At rest the marker is kept 5 units ahead along the gun's own direction; at 30 degrees
        // that is about (4.33, 2.5).
        var ahead = o.Transform.Right * 5f;
        Assert.Equal(ahead.X, marker.Transform.Position.X, 3);
        Assert.Equal(ahead.Y, marker.Transform.Position.Y, 3);

        var back = f.World.Create("Back");
        back.Transform.Rotation = 150f;
        back.AddComponent<RotationAAAA>().HT = f.World.Create("HT2").Transform;
        // 150 degrees points backwards, but the first step still leaves Y at 1; the flip appears
        // with the second.
        f.Step();
        Assert.Equal(1f, back.Transform.LocalScale.Y);
        f.Step();
        Assert.Equal(150f, back.Transform.Rotation, 2);
        Assert.Equal(-1f, back.Transform.LocalScale.Y);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void A_clock_rotation_shows_the_same_angle_at_any_frame_rate(int fps)
    {
        using var f = new BattleFixture(controller: false, frameTicks: FrameTime.TicksPerSecond / fps);
        var o = f.World.Create("Wheel");
        o.AddComponent<ConstantRotation>().RotationSpeed = 5f;
        // Ten seconds at either rate: 300 frames at 30 a second or 600 at 60. At 5 degrees a
        // second both must end at 50, which a fixed turn per frame could not do.
        f.Host.Step(fps * 10);
        Assert.Equal(50f, o.Transform.Rotation, 1);
    }

    [Fact]
    public void Fixed_random_and_start_rotations()
    {
        using var f = new BattleFixture(controller: false, seed: 3);
        var parent = f.World.Create("Spinner");
        // The parent is turned by 70 so that a world rotation of 0 on the children can only come
        // from their components undoing it.
        parent.Transform.Rotation = 70f;
        var upright = f.World.Create("Upright", parent.Transform);
        upright.AddComponent<Rotation0>();
        var pose = f.World.Create("Pose", parent.Transform);
        pose.AddComponent<ScaleStart>().localScale = new Vector3(0.5f, 2f, 1f);
        var seen = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            var o = f.World.Create("Leaf");
            var r = o.AddComponent<RandomRotation>();
            r.Min = 10f;
            r.Max = 350f;
            seen.Add(o.Transform.Rotation);
        }
        f.Step();
        Assert.Equal(0f, upright.Transform.Rotation, 3);
        Assert.Equal(0f, pose.Transform.Rotation, 3);
        Assert.Equal(new Vector3(0.5f, 2f, 1f), pose.Transform.LocalScale);
        seen.Clear();
        // Read after the step, once the components have run, and brought into 0 to 360 because a
        // rotation may be reported as a negative angle.
        foreach (var r in f.World.Scan<RandomRotation>()) seen.Add(RotationIn360(r.Transform.Rotation));
        Assert.All(seen, a => Assert.InRange(a, 10f, 350f));
        // Values near both ends must occur among the 200 leaves; a constant angle or a narrow band
        // would satisfy the range check alone.
        Assert.Contains(seen, a => a < 60f);
        Assert.Contains(seen, a => a > 300f);
    }

    /// <summary>
    /// An angle of 350 reported as -10 becomes 350 again; a single turn is added, which is enough
    /// for values from -360 up.
    /// </summary>
    private static float RotationIn360(float a) => a < 0 ? a + 360f : a;

    [Theory]
    [InlineData(1f, 0f, 20f)]
    [InlineData(-1f, 0f, 100f)]
    [InlineData(1f, 60f, 20.5f)]     // the pivot's quaternion z part (sin 30 = 0.5) is added as degrees
    [InlineData(-1f, 60f, 100.5f)]
    public void A_pivot_facing_chooses_the_turn(float pivotScale, float pivotTurn, float expected)
    {
        using var f = new BattleFixture(controller: false);
        var pivot = f.World.Create("Pivot");
        pivot.Transform.LocalScale = new Vector3(pivotScale, 1, 1);
        pivot.Transform.Rotation = pivotTurn;
        var o = f.World.Create("Tail");
        // The sign of the pivot's X scale picks the angle: PosiRot for 1, NegaRot for -1. The tail
        // is no child of the pivot, so the pivot's own turn reaches it only through this
        // reference.
        var g = o.AddComponent<GuddyRotation>();
        g.Pivot = pivot.Transform;
        g.PosiRot = 20f;
        g.NegaRot = 100f;
        f.Step();
        Assert.Equal(expected, o.Transform.Rotation, 3);
    }

    [Fact]
    public void A_tether_stretches_over_the_distance_to_its_owner()
    {
        using var f = new BattleFixture(controller: false);
        var owner = f.Dummy("Owner", new Vector3(10, 0, 0));
        var o = f.World.Create("Tether");
        var part = f.World.Create("Part");
        var dc = o.AddComponent<DamageCollision>();
        dc.Owner = owner;
        var s = o.AddComponent<ScaleByDistanceOfEnemy>();
        s.dc = dc;
        s.trs = part.Transform;
        s.DefaultScale = new Vector3(1, 0.5f, 1);
        s.DefaultScale2 = new Vector3(0.3f, 1, 1);
        f.Step();
        // At 10 units from the owner the default of 1 becomes 2 on the stretched axis, X for the
        // tether and Y for the part. The other axes keep their defaults, 0.5 and 0.3 included.
        Assert.Equal(new Vector3(2f, 0.5f, 1f), o.Transform.LocalScale);
        Assert.Equal(new Vector3(0.3f, 2f, 1f), part.Transform.LocalScale);
    }

    [Fact]
    public void A_wander_only_goes_lower_in_x_and_z_and_never_changes_height()
    {
        using var f = new BattleFixture(controller: false, seed: 11);
        var o = f.World.Create("Glow");
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var w = o.AddComponent<VFX_Serpihan_Infinitum>();
        // A short interval gives the 400 frames many picks, enough for every possible target to
        // turn up.
        w.NoiseTime = 0.1f;
        var picks = new HashSet<Vector3>();
        for (int i = 0; i < 400; i++)
        {
            f.Step();
            picks.Add(w.TargetPosition);
            Assert.Equal(2f, o.Transform.LocalPosition.Y, 4);
        }
        // Exactly four distinct points, the starting place among them, shows that each pick is
        // measured from the start. Picks that built on the previous one would keep adding new
        // points.
        Assert.Equal(4, picks.Count);
        Assert.Contains(new Vector3(1, 2, 3), picks);
        Assert.Contains(new Vector3(-1, 2, 1), picks);
        Assert.All(picks, p => Assert.True(p.X <= 1f && p.Z <= 3f));
    }
}
