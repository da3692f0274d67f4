/*
 * Checks how Rigidbody2D moves its object in physics steps of 0.02 seconds: by velocity, by move
 * requests, along with a parent, and when solid circles overlap. Each test builds its own
 * HeadlessHost, sets up bodies, advances by physics steps with StepPhysics or by frames with
 * host.Step, and compares positions. Where the timing of contacts matters, a ContactRecorder on a
 * trigger zone shows in which step a body was seen. The expected numbers are worked out from the
 * step length, so they change with it.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Physics.PhysicsKit;

namespace Gillbrawl.Engine.Tests.Physics;

public class BodyTests
{
    /// <summary>
    /// Allowed rounding error for a few steps; the test with many steps multiplies it by their
    /// number, as the error adds up.
    /// </summary>
    private const float Tolerance = 1e-4f;

    [Theory]
    [InlineData(10f, 0f, 0f, 50)]
    [InlineData(-3f, 4f, 90f, 25)]
    [InlineData(0f, -2.5f, -720f, 7)]
    [InlineData(0f, 0f, 45f, 100)]
    public void Velocity_and_angular_velocity_integrate_per_step(float vx, float vy, float degreesPerSecond, int steps)
    {
        using var host = new HeadlessHost(failFast: true);
        var o = host.World.Create("fish");
        o.Transform.Position = new Vector3(1, 2, 0);
        var body = o.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(vx, vy);
        body.AngularVelocity = degreesPerSecond;

        StepPhysics(host, steps);

        // For velocity (-3, 4) and 25 steps t is 0.5, so the body goes from (1, 2) to (-0.5, 4)
        // and turns by 45 degrees.
        float t = steps * 0.02f;
        Assert.Equal(1 + vx * t, o.Transform.Position.X, Tolerance * steps);
        Assert.Equal(2 + vy * t, o.Transform.Position.Y, Tolerance * steps);
        // At -720 degrees per second, 7 steps give -100.8: the angle is expected as it adds up,
        // not wrapped into 0 to 360.
        Assert.Equal(degreesPerSecond * t, o.Transform.Rotation, Tolerance * steps * 10);
        // The body must report the same place as its transform.
        Assert.Equal(new Vector2(1 + vx * t, 2 + vy * t), body.Position, new Vector2Comparer(Tolerance * steps));
    }

    [Fact]
    public void Nothing_steps_or_moves_while_time_is_stopped()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        var zone = Circle(world, "zone", new Vector2(1, 0), 0.5f, trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        var fish = Circle(world, "fish", Vector2.Zero, 0.2f, body: true);
        var body = fish.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(5, 0);
        body.AngularVelocity = 90;
        world.Time.TimeScale = 0;

        // These are frames, not physics steps: 200 of them pass and the step count must still be
        // 0. A single step would already put the fish at x = 0.1.
        host.Step(200);

        Assert.Equal(0, StepIndex(world));
        Assert.Equal(Vector3.Zero, fish.Transform.Position);
        Assert.Equal(0f, fish.Transform.Rotation);
        Assert.Empty(log.Calls);

        world.Time.TimeScale = 1;
        StepPhysics(host, 10); // x = 1 after 10 steps: inside the zone
        Assert.Equal(1f, fish.Transform.Position.X, Tolerance);
        // The fish reaches the zone's edge near x = 0.3, so several steps overlap by now, yet the
        // entry is reported once.
        Assert.Equal(1, log.Count("enter"));
    }

    [Fact]
    public void Move_position_lands_at_the_next_step_in_place_of_the_velocity()
    {
        using var host = new HeadlessHost(failFast: true);
        var o = host.World.Create("fish");
        var body = o.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(10, 0);
        var script = host.World.Create("script").AddComponent<StepScript>();
        // The script runs before the bodies move within the same step, so a request made in step 3
        // is met in step 3. If it ran after them, the body would stand at x = 0.6 there.
        script.OnStep = step =>
        {
            if (step == 3) body.MovePosition(new Vector2(-5, 7));
        };

        StepPhysics(host, 2);
        Assert.Equal(new Vector2(0.4f, 0), body.Position, new Vector2Comparer(Tolerance));

        StepPhysics(host, 1); // step 3 goes to the target, ignoring the velocity
        // Compared without tolerance: the target is taken over as it is, not reached by adding up.
        Assert.Equal(new Vector2(-5, 7), body.Position);

        StepPhysics(host, 1); // the velocity applies again from there
        Assert.Equal(new Vector2(-4.8f, 7), body.Position, new Vector2Comparer(Tolerance));

        // Asked between steps, it waits for the step.
        body.MovePosition(new Vector2(100, 100));
        Assert.Equal(new Vector2(-4.8f, 7), body.Position, new Vector2Comparer(Tolerance));
        StepPhysics(host, 1);
        Assert.Equal(new Vector2(100, 100), body.Position);
    }

    [Fact]
    public void Move_rotation_lands_at_the_next_step()
    {
        using var host = new HeadlessHost(failFast: true);
        var body = host.World.Create("fish").AddComponent<Rigidbody2D>();
        body.AngularVelocity = 100;
        body.MoveRotation(30);
        // The request alone changes nothing until a step runs.
        Assert.Equal(0f, body.Rotation);
        StepPhysics(host, 1);
        // Exactly 30 and not 32: for this step the request replaces the turn of 100 * 0.02 = 2
        // degrees, which comes back in the next one.
        Assert.Equal(30f, body.Rotation);
        StepPhysics(host, 1);
        Assert.Equal(32f, body.Rotation, Tolerance);
    }

    [Fact]
    public void Static_bodies_ignore_velocity_and_move_requests()
    {
        using var host = new HeadlessHost(failFast: true);
        var body = host.World.Create("rock").AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Static;
        body.Velocity = new Vector2(3, 3);
        body.AngularVelocity = 50;
        body.MovePosition(new Vector2(9, 9));
        // A body that obeyed would end at (9.24, 9.24), the target and then four steps of 0.06,
        // turned by 5 degrees.
        StepPhysics(host, 5);
        Assert.Equal(Vector2.Zero, body.Position);
        Assert.Equal(0f, body.Rotation);
    }

    [Fact]
    public void Bodies_keep_their_drawing_depth()
    {
        using var host = new HeadlessHost(failFast: true);
        var o = host.World.Create("effect");
        o.Transform.Position = new Vector3(0, 0, -3);
        var body = o.AddComponent<Rigidbody2D>();
        body.Velocity = new Vector2(1, 1);
        body.MovePosition(new Vector2(2, 2));
        StepPhysics(host, 3);
        // Steps work in two dimensions, so neither the velocity nor the move request may touch Z.
        Assert.Equal(-3f, o.Transform.Position.Z);
        // The first step goes to x = 2, the other two add 0.02 each.
        Assert.Equal(2.04f, o.Transform.Position.X, Tolerance);
    }

    /// <summary>
    /// Sets the transform directly, past the body, in the one frame whose count equals AtFrame.
    /// </summary>
    private sealed class Teleporter : Component
    {
        public int AtFrame;
        public Vector3 To;

        protected internal override void OnFrame()
        {
            if (Time.FrameCount == AtFrame) Transform.Position = To;
        }
    }

    [Fact]
    public void A_transform_moved_in_a_frame_step_is_seen_by_the_next_step()
    {
        using var host = new HeadlessHost(failFast: true);
        var world = host.World;
        var zone = Circle(world, "zone", new Vector2(10, 0), 1f, trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        var fish = Circle(world, "fish", Vector2.Zero, 0.5f, body: true);
        var body = fish.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(0, 1);
        var tp = fish.AddComponent<Teleporter>();
        tp.AtFrame = 4;
        tp.To = new Vector3(10, 0, 0);

        host.Step(4); // frames 2..4 ran steps 1..3 before the frame-4 teleport
        Assert.Equal(3, StepIndex(world));
        // The fish already stands in the zone, but contacts are found in physics steps and none
        // has run since the move.
        Assert.Empty(log.Calls);

        StepPhysics(host, 1);
        // Enter and stay both come in step 4, the first step after the move.
        Assert.Equal("enter:fish@4 stay:fish@4", log.Summary());
        // The body carried on from the teleported place.
        Assert.Equal(new Vector2(10, 0.02f), body.Position, new Vector2Comparer(Tolerance));
    }

    [Fact]
    public void A_child_body_rides_its_parent_body()
    {
        using var host = new HeadlessHost(failFast: true);
        var parent = host.World.Create("fish");
        parent.AddComponent<Rigidbody2D>().Velocity = new Vector2(1, 0);
        var child = host.World.Create("fin", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<Rigidbody2D>().Velocity = new Vector2(0, 1);
        StepPhysics(host, 10);
        // The parent's 10 steps give x = 0.2 and the child's own velocity takes y from 1 to 1.2.
        // Its world position must hold both, with neither lost nor counted twice.
        Assert.Equal(new Vector3(0.2f, 1.2f, 0), child.Transform.Position, new Vector3Comparer(Tolerance));
    }

    // Solid circles of bodies are pushed out of each other at the step, in pair order.
    [Theory]
    [InlineData(BodyType2D.Dynamic, BodyType2D.Dynamic, -0.2f, 1.2f)]
    [InlineData(BodyType2D.Dynamic, BodyType2D.Kinematic, -0.4f, 1.0f)]
    [InlineData(BodyType2D.Static, BodyType2D.Dynamic, 0f, 1.4f)]
    [InlineData(BodyType2D.Kinematic, BodyType2D.Kinematic, 0f, 1.0f)]
    public void Overlapping_solid_circles_are_separated(BodyType2D typeA, BodyType2D typeB, float expectedAx, float expectedBx)
    {
        // The radii add up to 1.4 and the centres are 1 apart, so the overlap is 0.4. Two dynamic
        // bodies take 0.2 each, a dynamic one beside a static or kinematic one takes all of it,
        // and two kinematic ones stay overlapped.
        using var host = new HeadlessHost(failFast: true);
        var a = Circle(host.World, "a", Vector2.Zero, 0.7f, body: true);
        var b = Circle(host.World, "b", new Vector2(1, 0), 0.7f, body: true);
        a.GetComponent<Rigidbody2D>()!.BodyType = typeA;
        b.GetComponent<Rigidbody2D>()!.BodyType = typeB;
        var log = a.AddComponent<ContactRecorder>();

        StepPhysics(host, 1);
        Assert.Equal(expectedAx, a.Transform.Position.X, Tolerance);
        Assert.Equal(expectedBx, b.Transform.Position.X, Tolerance);
        // The centres differ only in x, so the push has no y part.
        Assert.Equal(0f, a.Transform.Position.Y);

        StepPhysics(host, 1); // already apart (touching): nothing more moves
        Assert.Equal(expectedAx, a.Transform.Position.X, Tolerance);
        Assert.Equal(expectedBx, b.Transform.Position.X, Tolerance);
        Assert.Empty(log.Calls); // solids give no contact calls
    }

    [Fact]
    public void Solid_circles_on_layers_that_do_not_interact_pass_through()
    {
        using var host = new HeadlessHost(failFast: true);
        // Only a goes on the Ghost layer, and the pair Ghost and Default is switched off before
        // the bodies are made.
        host.World.Layers.Define(8, "Ghost");
        var settings = Asset.Create<PhysicsSettings>();
        settings.SetInteracts("Ghost", "Default", false);
        host.Host.Physics.Settings = settings;
        var a = Circle(host.World, "a", Vector2.Zero, 0.7f, body: true);
        a.Layer = 8;
        var b = Circle(host.World, "b", new Vector2(1, 0), 0.7f, body: true);
        StepPhysics(host, 2);
        // The circles overlap by 0.4 as in the test above, where two dynamic bodies end at -0.2
        // and 1.2; here neither may move at all.
        Assert.Equal(0f, a.Transform.Position.X);
        Assert.Equal(1f, b.Transform.Position.X);
    }

    /// <summary>
    /// Assert.Equal takes a tolerance for floats but not for vectors. Each component is checked by
    /// itself, a difference equal to the tolerance passes, and NaN fails.
    /// </summary>
    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must have equal hashes, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The same check with Z included, for transform positions.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
