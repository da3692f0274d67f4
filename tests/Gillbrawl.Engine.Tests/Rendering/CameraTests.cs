/*
 * Checks how virtual cameras drive the real camera: which one is live, where it follows, and what
 * noise and extensions add. Each test builds a headless host with a main camera at z -10, adds
 * virtual cameras, steps frames and reads the result. The camera's transform holds the pose
 * without noise, while ViewPosition, ViewOffset and ViewRoll carry the shake as well. The expected
 * numbers rest on exact frame lengths, 1/64 s unless a test sets its own.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>Clamps the raw position at the final stage (an arena limit) and notes what each stage saw.</summary>
    private sealed class Clamp : CameraExtension
    {
        public Vector2 Min = new(-1, -1), Max = new(1, 1);
        public readonly List<(CameraStage Stage, Vector3 Correction)> Seen = new();

        protected internal override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state)
        {
            // Noted before the early return below, so the list holds the stages that are not
            // clamped too.
            Seen.Add((stage, state.PositionCorrection));
            if (stage != CameraStage.Finalize) return;
            // Only the raw position is limited. The noise sits in PositionCorrection, so a shake
            // can still carry the view past the limit.
            state.RawPosition.X = Math.Clamp(state.RawPosition.X, Min.X, Max.X);
            state.RawPosition.Y = Math.Clamp(state.RawPosition.Y, Min.Y, Max.Y);
        }
    }

    /// <summary>Moves its object in the late step, as movers of battle objects may.</summary>
    private sealed class LateMover : Component
    {
        public Vector3 Step;
        protected internal override void OnLateFrame() => Transform.Position += Step;
    }

    /// <summary>
    /// The virtual cameras here stand at z 0, yet the expected positions keep z at -10: a virtual
    /// camera drives x and y and leaves the depth alone.
    /// </summary>
    private static Camera MainCamera(HeadlessHost host)
    {
        var o = host.World.Create("Main Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>();
    }

    /// <summary>One sine per channel with a quarter-turn phase, so the noise is already off zero at the first frames.</summary>
    private static NoiseProfile Profile() => new()
    {
        X = { new NoiseWave(1f, 1f, 0.25f) },
        Y = { new NoiseWave(2f, 0.5f, 0.25f) },
        Roll = { new NoiseWave(0.5f, 4f, 0.25f) },
    };

    /// <summary>
    /// The zero gain row has a noise component that must change nothing, and the last row shows
    /// that clamping and noise add up.
    /// </summary>
    public static TheoryData<string, bool, float, bool> PoseCases => new()
    {
        // name, noise on, amplitude gain, clamp extension on
        { "plain", false, 0f, false },
        { "noise", true, 0.5f, false },
        { "noise at zero gain", true, 0f, false },
        { "clamp", false, 0f, true },
        { "noise at a clamp", true, 0.5f, true },
    };

    [Theory]
    [MemberData(nameof(PoseCases))]
    public void Noise_and_extensions_change_the_final_pose_only(string name, bool noiseOn, float gain, bool clampOn)
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(host);
        var vo = host.World.Create("Virtual Camera");
        vo.Transform.Position = new Vector3(3, 4, 0);
        vo.Transform.Rotation = 5;
        vo.AddComponent<VirtualCamera>();
        if (noiseOn)
        {
            var noise = vo.AddComponent<CameraNoise>();
            noise.Profile = Profile();
            noise.AmplitudeGain = gain;
            noise.FrequencyGain = 2f;
        }
        if (clampOn) vo.AddComponent<Clamp>();

        const int frames = 10;
        host.Step(frames);

        // Noise time after n frames: n frame lengths times the frequency gain.
        double t = frames / 64.0 * 2.0;
        // With t = 0.3125 and gain 0.5, Wave(1, 1) is 0.5 * sin(2 * pi * 0.5625), about -0.191.
        // The view's x is then about 2.809 without the clamp and 0.809 with it.
        float Wave(double f, double a) => noiseOn ? (float)(gain * a * Math.Sin(2 * Math.PI * (f * t + 0.25))) : 0f;
        // The virtual camera stands at (3, 4), outside the clamp's limits of -1 to 1, so both axes
        // end on the maximum.
        var raw = clampOn ? new Vector2(1, 1) : new Vector2(3, 4);
        var expected = new Vector3(raw.X + Wave(1, 1), raw.Y + Wave(2, 0.5), -10);

        // The virtual camera's own transform is input only. If noise or clamping were written back
        // to it, they would build up from frame to frame.
        Assert.Equal(new Vector3(3, 4, 0), vo.Transform.Position);
        Assert.Equal(5f, vo.Transform.Rotation);
        Assert.Equal(new Vector3(raw.X, raw.Y, -10), cam.Transform.Position);
        Assert.True(Vector3.Distance(expected, cam.ViewPosition) < 1e-4f, name + ": view at " + cam.ViewPosition + ", expected " + expected);
        Assert.Equal(5f + Wave(0.5, 4), cam.ViewRoll, 4);
    }

    [Fact]
    public void Extensions_hear_every_stage_in_order_and_see_the_noise_from_the_noise_stage_on()
    {
        using var host = new HeadlessHost();
        MainCamera(host);
        var vo = host.World.Create("Virtual Camera");
        vo.AddComponent<VirtualCamera>();
        vo.AddComponent<CameraNoise>().Profile = Profile();
        var clamp = vo.AddComponent<Clamp>();

        // Two frames, so the order is also seen to start again from Body.
        host.Step(2);

        Assert.Equal(new[] { CameraStage.Body, CameraStage.Noise, CameraStage.Finalize, CameraStage.Body, CameraStage.Noise, CameraStage.Finalize },
            clamp.Seen.Select(s => s.Stage));
        // At Body the noise has not run yet. At the Noise stage its correction is already there,
        // because the quarter-turn phase starts the sines away from zero, and Finalize sees the
        // same value.
        Assert.Equal(Vector3.Zero, clamp.Seen[0].Correction);
        Assert.NotEqual(Vector3.Zero, clamp.Seen[1].Correction);
        Assert.Equal(clamp.Seen[1].Correction, clamp.Seen[2].Correction);
    }

    public static TheoryData<float, long> DampingCases => new()
    {
        // damping seconds, frame length in microseconds
        { 0.5f, 15_625 },
        { 0.5f, 31_250 },
        { 1f, 15_625 },
        { 1f, 10_000 },
    };

    [Theory]
    [MemberData(nameof(DampingCases))]
    public void A_damped_follow_closes_99_percent_of_the_gap_in_the_damping_time_at_any_frame_rate(float damping, long frameTicks)
    {
        using var host = new HeadlessHost(frameTicks: frameTicks);
        var cam = MainCamera(host);
        var target = host.World.Create("Fish");
        var vo = host.World.Create("Virtual Camera");
        var vcam = vo.AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.Damping = new Vector2(damping, damping);
        // Settles the camera on the target's first place, so the gap measured below is exactly 10
        // by 20 units.
        host.Step();
        Assert.Equal(Vector3.Zero with { Z = -10 }, cam.Transform.Position);

        target.Transform.Position = new Vector3(10, -20, 0);
        // Half the damping time leaves a tenth of the gap, the whole time a hundredth.
        host.RunSeconds(damping * 0.5f);
        // What is left of the gap is 0.01 to the power of time over damping. At half the time that
        // is 0.1, so x has covered 9 of 10 and y 18 of 20, whether the frames are 10 ms or 31.25
        // ms long.
        Assert.Equal(9f, cam.Transform.Position.X, 3);
        Assert.Equal(-18f, cam.Transform.Position.Y, 3);
        host.RunSeconds(damping * 0.5f);
        Assert.Equal(9.9f, cam.Transform.Position.X, 3);
        Assert.Equal(-19.8f, cam.Transform.Position.Y, 3);
        // After three damping times in all, a millionth of the gap is left, which is below the
        // three decimals compared.
        host.RunSeconds(damping * 2);
        Assert.Equal(10f, cam.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, vo.Transform.Position);
    }

    [Fact]
    public void The_camera_is_placed_after_the_late_steps_so_a_rigid_follow_has_no_frame_of_lag()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(host);
        var target = host.World.Create("Fish");
        target.AddComponent<LateMover>().Step = new Vector3(0.25f, 0, 0);
        var vcam = host.World.Create("Virtual Camera").AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.FollowOffset = new Vector3(0, 1, 0);

        // Four late steps of 0.25 bring the target to x = 1. A camera placed before the late steps
        // would still stand at 0.75.
        host.Step(4);

        Assert.Equal(new Vector3(1, 0, 0), target.Transform.Position);
        Assert.Equal(new Vector3(1, 1, -10), cam.Transform.Position);
        // What was drawn this frame is where the camera stands now.
        Assert.Equal(new Vector2(640, 360 + 72), cam.WorldToScreen(new Vector3(1, 0, 0), 1280, 720));
    }

    [Fact]
    public void A_follow_whose_target_is_destroyed_holds_where_it_was_last_seen()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(host);
        var target = host.World.Create("Fish");
        target.Transform.Position = new Vector3(4, 2, 0);
        var vcam = host.World.Create("Virtual Camera").AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        // The target must be seen for one frame before it is destroyed, or there would be no last
        // position to hold.
        host.Step();
        host.World.Destroy(target);
        host.Step(3);
        Assert.Equal(new Vector3(4, 2, -10), cam.Transform.Position);

        // Clearing the target is not the same as losing it: the virtual camera goes back to its
        // own transform, here at the origin.
        vcam.Follow = null;
        host.Step();
        Assert.Equal(new Vector3(0, 0, -10), cam.Transform.Position);
    }

    [Fact]
    public void The_highest_priority_live_camera_drives_and_a_camera_left_undriven_loses_its_shake()
    {
        using var host = new HeadlessHost();
        var cam = MainCamera(host);
        var low = host.World.Create("Low");
        low.Transform.Position = new Vector3(-5, 0, 0);
        low.AddComponent<VirtualCamera>().Priority = 1;
        var high = host.World.Create("High");
        high.Transform.Position = new Vector3(5, 0, 0);
        var highCam = high.AddComponent<VirtualCamera>();
        highCam.Priority = 20;
        high.AddComponent<CameraNoise>().Profile = Profile();

        host.Step();
        Assert.Same(highCam, host.Host.Cameras.LiveCamera);
        Assert.Equal(5f, cam.Transform.Position.X);
        // One frame is enough for a shake, thanks to the phase in the profile. This makes the zero
        // checked after the switch mean something.
        Assert.NotEqual(Vector3.Zero, cam.ViewOffset);

        // With the higher priority gone the lower camera takes over. It has no noise, so the old
        // offset must be cleared and not left standing.
        high.SetActive(false);
        host.Step();
        Assert.Equal(-5f, cam.Transform.Position.X);
        Assert.Equal(Vector3.Zero, cam.ViewOffset);

        low.SetActive(false);
        // Moved by hand to a place neither virtual camera would give, so any leftover driving
        // would show as a jump away from it.
        cam.Transform.Position = new Vector3(2, 2, -10);
        host.Step();
        Assert.Null(host.Host.Cameras.LiveCamera);
        Assert.Equal(new Vector3(2, 2, -10), cam.Transform.Position);
        Assert.Equal(0f, cam.ViewRoll);
    }
}
