using System.Numerics;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The physics step of <see cref="Movement"/>: the aim point, facing, turning and walking, on the keys and the on-screen stick.</summary>
public class MovementStepTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y)) <= tolerance, "expected " + expected + " but was " + actual);

    // keys (h, v), stick (h, v), auto-aim, the state, the aim point relative to the fish, the angle
    [Theory]
    [InlineData(1, 0, 0f, 0f, false, "Idle", 11f, 0f, 0f)]
    [InlineData(-1, 0, 0f, 0f, false, "Idle", -1f, 0f, 180f)]
    [InlineData(0, 1, 0f, 0f, false, "Idle", 5f, 6f, 50.19443f)]
    [InlineData(0, 1, 0.05f, 0f, false, "Idle", 5f, 6f, 50.19443f)] // a stick inside 0.1 is unused
    [InlineData(-1, 0, 0.5f, 0.5f, false, "Idle", 8f, 3f, 20.55605f)] // a used stick beats the keys
    [InlineData(0, 0, 0f, 0f, false, "Idle", 6f, 0f, 0f)] // nothing pressed: straight ahead
    [InlineData(1, 0, 0f, 0f, true, "Idle", 11f, 0f, 0f)] // auto-aim only in a ranged state
    [InlineData(1, 0, 0f, 0f, true, "Skill2", 4f, 3f, 36.8699f)] // ranged: the enemy, at (4, 3)
    [InlineData(1, 0, 0f, 0f, false, "Skill2", 11f, 0f, 0f)]
    [InlineData(0, -1, 0f, 0f, true, "Locomotion", 4f, 3f, 36.8699f)] // ranged while swimming
    public void The_aim_point_follows_auto_aim_then_the_stick_then_the_keys(int kh, int kv, float sh, float sv, bool autoAim, string state, float ax, float ay, float angle)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var enemy = f.Spawn(f.EnemyTemplate, new Vector3(4, 3, 0)).GetComponent<EnemyBehaviour>()!;
        f.Controller!.enemy = enemy;
        f.StartRound();
        p.Put(state);
        p.Mv.AutoAim = autoAim;
        p.HoldKeys(kh, kv);
        if (sh != 0 || sv != 0) p.HoldStick(sh, sv);
        var from = p.Position;

        f.Step(); // one physics step

        var aim = autoAim && state != "Idle" ? new Vector3(ax, ay, 0) : from + new Vector3(ax, ay, 0);
        Near(aim, p.Mv.HeadTarget!.Position);
        Assert.Equal(angle, p.Mv.rot_z, 3);
        Assert.Null(p.Mv.HeadTarget.Parent); // detached when the fighter started
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Released_input_aims_straight_ahead_the_way_the_fish_faces()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.StartRound();
        p.HoldKeys(-1, 0);
        f.Step();
        Assert.Equal(-1f, p.Mv.DireksiKu);
        p.HoldKeys(0, 0);
        var from = p.Position;
        f.Step();
        Near(from + new Vector3(-6, 0, 0), p.Mv.HeadTarget!.Position);
        Assert.Equal(180f, p.Mv.rot_z, 3);
    }

    [Fact]
    public void Auto_aim_without_a_live_enemy_falls_through_to_the_keys_and_the_fish_walks()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var enemy = f.Spawn(f.EnemyTemplate, new Vector3(4, 3, 0));
        f.Controller!.enemy = enemy.GetComponent<EnemyBehaviour>();
        f.StartRound();
        p.Mv.AutoAim = true;
        p.Put("Locomotion"); // ranged, and movable
        p.HoldKeys(1, 0);
        f.Step();
        Near(new Vector3(4, 3, 0), p.Mv.HeadTarget!.Position);

        f.World.Destroy(enemy); // between team rounds
        f.Step();
        p.HoldKeys(0, 1);
        var from = p.Position;
        f.Step();

        Assert.Equal("Locomotion", p.Anim.CurrentStateName);
        Near(from + new Vector3(5, 6, 0), p.Mv.HeadTarget.Position);
        Near(from + new Vector3(0, 0.2f, 0), p.Position);
        Assert.Empty(f.Log.Errors);
    }

    // stick h, stick v, key h, facing before, facing after
    [Theory]
    [InlineData(0.08f, 0f, 1, -1f, 1f)] // the stick's 0.08 is below 0.1: the key decides
    [InlineData(0.08f, 0.5f, -1, 1f, -1f)] // a used stick pushed up, barely sideways: still the key
    [InlineData(0.3f, 0f, -1, -1f, 1f)] // sideways stick beats the key
    [InlineData(-0.3f, 0f, 1, 1f, -1f)]
    [InlineData(0f, 0f, 0, -1f, -1f)] // nothing held: the facing stays
    public void Facing_flips_on_the_key_unless_the_stick_is_pushed_sideways(float sh, float sv, int kh, float before, float after)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.StartRound();
        p.Mv.DireksiKu = before;
        p.Fighter.Transform.Rotation = 30f;
        p.HoldKeys(kh, 0);
        if (sh != 0 || sv != 0) p.HoldStick(sh, sv);

        f.Step();

        Assert.Equal(after, p.Mv.DireksiKu);
        Assert.Equal(after, p.Fighter.Transform.LocalScale.X);
        Assert.Equal(0f, p.Fighter.Transform.Rotation);
    }

    // keys (h, v), offset, DisableRotate, the body's rotation, its y scale
    [Theory]
    [InlineData(0, 1, 0f, false, 50.19443f, 1f)]
    [InlineData(-1, 0, 0f, false, 180f, -1f)] // pointing left mirrors vertically
    [InlineData(-1, -1, 0f, false, -99.46232f, -1f)]
    [InlineData(-1, 0, 0f, true, 180f, 1f)] // DisableRotate keeps the scale
    [InlineData(0, 1, 15f, false, 65.19443f, 1f)]
    public void Outside_a_movable_stance_the_turning_branch_points_the_body_at_the_aim(int kh, int kv, float offset, bool disableRotate, float rotation, float scaleY)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.StartRound();
        p.Mv.ApakahItu = true;
        p.Mv.DisableRotate = disableRotate;
        p.Mv.OffsetRotation = offset;
        p.Put("Skill3");
        p.HoldKeys(kh, kv);
        var from = p.Position;

        f.Step();

        Assert.Equal(rotation, p.Fighter.Transform.Rotation, 2);
        Assert.Equal(scaleY, p.Fighter.Transform.LocalScale.Y);
        Assert.Equal(1f, p.Fighter.Transform.LocalScale.X);
        Assert.Equal(from, p.Position); // no walking out of a movable stance
    }

    [Fact]
    public void Without_the_turning_flag_a_cast_leaves_the_body_as_it_is()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.StartRound();
        p.Put("Skill3");
        p.HoldKeys(-1, 0);
        f.Step();
        Assert.Equal(0f, p.Fighter.Transform.Rotation);
        Assert.Equal(Vector3.One, p.Fighter.Transform.LocalScale);
        Assert.Equal(180f, p.Mv.rot_z, 3);
    }

    [Fact]
    public void A_smoothed_turn_from_170_to_minus_170_runs_the_long_way_through_0()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        float a = -170f * MathF.PI / 180f;
        var enemy = f.Spawn(f.EnemyTemplate, new Vector3(5 * MathF.Cos(a), 5 * MathF.Sin(a), 0));
        f.Controller!.enemy = enemy.GetComponent<EnemyBehaviour>();
        f.StartRound();
        p.Mv.ApakahItu = true;
        p.Mv.UseRotationSpeed = true;
        p.Mv.AutoAim = true;
        p.Put("Skill2");
        p.Mv.rot_z = 170f;

        f.Step();

        // 170 + (-170 - 170) x clamp(10 x 0.02): 102, not across 180.
        Assert.Equal(102f, p.Mv.rot_z, 2);
        Assert.Equal(102f, p.Fighter.Transform.Rotation, 2);
    }

    // state, round started, round decided, disabled, speed, keys (h, v), how far per step (x, y)
    [Theory]
    [InlineData("Idle", true, false, false, 10f, 1, 0, 0.2f, 0f)]
    [InlineData("Idle", true, false, false, 4f, -1, 0, -0.08f, 0f)]
    [InlineData("Idle", true, false, false, 10f, 1, 1, 0.2f, 0.2f)] // diagonals are not normalised
    [InlineData("hit2", true, false, false, 10f, 0, -1, 0f, -0.2f)] // a fish swims while it strikes
    [InlineData("Recover", true, false, false, 10f, 1, 0, 0.2f, 0f)]
    [InlineData("Skill3", true, false, false, 10f, 1, 0, 0f, 0f)]
    [InlineData("Idle", false, false, false, 10f, 1, 0, 0f, 0f)] // before the round
    [InlineData("Idle", true, true, false, 10f, 1, 0, 0f, 0f)] // the round is decided
    [InlineData("Idle", true, false, true, 10f, 1, 0, 0f, 0f)]
    public void The_fish_walks_its_effective_speed_per_step_only_in_a_movable_stance_while_the_round_runs(string state, bool started, bool decided, bool disabled, float speed, int kh, int kv, float dx, float dy)
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.Controller!.RoundStarted = started;
        f.Controller.RoundWinned = decided;
        p.Mv.Disabled = disabled;
        p.Mv.CalcMovementSpeed = speed;
        p.Put(state);
        p.HoldKeys(kh, kv);
        var from = p.Position;

        f.Step(5);

        Near(from + 5 * new Vector3(dx, dy, 0), p.Position);
    }

    [Fact]
    public void Dragging_the_on_screen_stick_walks_full_speed_from_a_third_of_its_travel()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        f.StartRound();
        p.HoldStick(1f, 0f);
        f.Step(); // the press
        var from = p.Position;
        f.Step(5);
        Near(from + new Vector3(1f, 0, 0), p.Position); // 10 units a second

        p.HoldStick(0.2f, -0.2f); // dragged back toward the centre
        f.Step();
        from = p.Position;
        f.Step(5);
        // clamp(3 x 0.2) = 0.6 of full speed on each axis
        Near(from + new Vector3(0.6f, -0.6f, 0), p.Position);
        Assert.Equal(1f, p.Mv.DireksiKu);

        p.ReleaseStick();
        f.Step();
        from = p.Position;
        f.Step(5);
        Near(from, p.Position);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void The_instant_turn_points_the_body_at_the_keys_at_once()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        p.HoldKeys(0, 1);
        f.Step();
        p.Mv.InstantRotatation();
        // Toward 5 x right + (h, v): (5, 1).
        Assert.Equal(11.30993f, p.Fighter.Transform.Rotation, 3);

        p.Mv.OffsetRotation = 40;
        p.Mv.ResetRotationOffset();
        Assert.Equal(0f, p.Mv.OffsetRotation);
    }
}
