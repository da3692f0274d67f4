/*
 * Checks that an Animator turns the velocity keys of a clip into movement of its object. Dash
 * builds one clip with a known integral and Dasher plays it with root motion switched on. The
 * tests either step the host at 1/64 s a frame or call Evaluate with chosen times, then compare
 * the position with the distance worked out by hand. An Evaluate(0) comes first where exact times
 * matter, since the first evaluation only enters the state.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using static Gillbrawl.Engine.Tests.Animation.AnimFixtures;

namespace Gillbrawl.Engine.Tests.Animation;

/// <summary>
/// The expected numbers all follow from Dash, so a change to its keys changes them throughout.
/// </summary>
public class RootMotionTests
{
    // Dash: 0 -> 4 units/s over the first half second, then 4 -> 0; over the 1 s pass that is 2
    // units forward, and 0.5 up from a steady y of 0.5 units/s.
    private static AnimationClip Dash(bool loop)
    {
        var clip = Clip(1f, loop, "Dash");
        clip.RootMotion.Add(new VelocityKey { Time = 0f, X = 0f, Y = 0.5f });
        clip.RootMotion.Add(new VelocityKey { Time = 0.5f, X = 4f, Y = 0.5f });
        clip.RootMotion.Add(new VelocityKey { Time = 1f, X = 0f, Y = 0.5f });
        return clip;
    }

    private static Animator Dasher(HeadlessHost host, bool loop)
    {
        var a = Animated(host.World, Controller(new AnimatorParameter[0], State("Dash", Dash(loop))));
        a.ApplyRootMotion = true;
        return a;
    }

    [Theory]
    // x scale, rotation, expected displacement after one pass
    [InlineData(1f, 0f, 2f, 0.5f)]
    [InlineData(-1f, 0f, -2f, 0.5f)]
    [InlineData(2.5f, 0f, 2f, 0.5f)]
    [InlineData(1f, 90f, -0.5f, 2f)]
    [InlineData(-1f, 180f, 2f, -0.5f)]
    public void Root_motion_moves_by_the_curves_integral_in_the_objects_frame(float scaleX, float rotation, float dx, float dy)
    {
        using var host = new HeadlessHost();
        var a = Dasher(host, loop: false);
        a.Transform.LocalPosition = new Vector3(10, 20, 3);
        a.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        a.Transform.LocalRotation = rotation;
        host.Step(1 + 64 + 10); // entered, one pass, then held at the end without motion
        Assert.Equal(10 + dx, a.Transform.Position.X, 3);
        Assert.Equal(20 + dy, a.Transform.Position.Y, 3);
        Assert.Equal(3f, a.Transform.Position.Z);
        Assert.Equal(Vector2.Zero, a.Velocity);
    }

    [Fact]
    public void Frame_length_does_not_change_the_distance()
    {
        using var host = new HeadlessHost();
        var a = Dasher(host, loop: true);
        a.Evaluate(0);
        // The steps add up to 2.5 s. The one of 1.04 s starts at 0.96 and so runs over the loop
        // point, where no distance may be lost or counted twice.
        foreach (var dt in new[] { 0.3f, 0.05f, 0.61f, 1.04f, 0.5f })
            a.Evaluate(dt);
        // 2.5 s: two full passes and a half: 4 + 1 forward, 1.25 up.
        Assert.Equal(5f, a.Transform.Position.X, 3);
        Assert.Equal(1.25f, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_velocity_of_the_last_evaluation_is_readable_also_without_applying_it()
    {
        using var host = new HeadlessHost();
        var a = Dasher(host, loop: true);
        a.ApplyRootMotion = false;
        a.Transform.LocalScale = new Vector3(-1, 1, 1);
        a.Evaluate(0);
        a.Evaluate(0.25f); // average of 0..2 units/s over the first quarter
        // The forward average of 1 unit/s comes out negative because the mirrored scale flips it.
        Assert.Equal(-1f, a.Velocity.X, 4);
        Assert.Equal(0.5f, a.Velocity.Y, 4);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }

    /// <summary>
    /// Only sums up what it is given and leaves the transform alone, so any change of position
    /// would have to come from the animator itself.
    /// </summary>
    private sealed class Body : Component, IRootMotionReceiver
    {
        public Vector2 Moved;
        public void MoveBy(Vector2 worldDelta) => Moved += worldDelta;
    }

    [Fact]
    public void An_object_with_a_body_is_moved_through_it()
    {
        using var host = new HeadlessHost();
        var a = Dasher(host, loop: false);
        var body = a.Object.AddComponent<Body>();
        host.Step(1 + 64);
        Assert.Equal(2f, body.Moved.X, 3);
        Assert.Equal(0.5f, body.Moved.Y, 3);
        Assert.Equal(Vector3.Zero, a.Transform.Position);
    }

    [Fact]
    public void Only_layer_zero_carries_root_motion_and_speed_scales_it_in_time_only()
    {
        using var host = new HeadlessHost();
        var c = Controller(new AnimatorParameter[0], State("Dash", Dash(loop: false)));
        c.Layers.Add(new AnimatorLayer { States = { State("AlsoDash", Dash(loop: false)) } });
        var a = Animated(host.World, c);
        a.ApplyRootMotion = true;
        a.Speed = 2f;
        a.Evaluate(0);
        // At speed 2, 32 frames cover the full second of the clip. The distance stays 2: not 4
        // from the speed, nor 4 from the second layer's identical dash.
        a.Frames(32);
        Assert.Equal(2f, a.Transform.Position.X, 3);
        // The clip does not loop, so further frames add nothing.
        a.Frames(32);
        Assert.Equal(2f, a.Transform.Position.X, 3);
    }
}
