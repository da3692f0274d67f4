using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Tests.Skills;

public class LockCameraYTests
{
    /// <summary>A main camera driven by a virtual camera that follows a target, held to x -2..3, y -1..1.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(frameTicks: Engine.Time.FrameTime.TicksPerSecond / 50);
        public readonly Camera Main;
        public readonly VirtualCamera Vcam;
        public readonly LockCameraY Lock;
        public readonly Transform Target;

        public Rig(bool noise = false, bool locked = true, bool defaults = false)
        {
            Main = Host.World.Create("Main Camera").AddComponent<Camera>();
            Main.Transform.Position = new Vector3(0, 0, -10);
            Target = Host.World.Create("Fish").Transform;
            var cam = Host.World.Create("Virtual Camera");
            Vcam = cam.AddComponent<VirtualCamera>();
            Vcam.Follow = Target;
            if (noise)
            {
                // A steady push of +0.5 x and -0.25 y (quarter-turn phases): a shake frozen at its peak.
                var profile = new NoiseProfile();
                profile.X.Add(new NoiseWave(0, 0.5f, 0.25f));
                profile.Y.Add(new NoiseWave(0, -0.25f, 0.25f));
                cam.AddComponent<CameraNoise>().Profile = profile;
            }
            Lock = cam.AddComponent<LockCameraY>();
            if (!defaults) (Lock.WorldWideN, Lock.WorldWide, Lock.WorldHeightN, Lock.WorldHeight) = (-2f, 3f, -1f, 1f);
            Lock.Enabled = locked;
        }

        public Vector2 SeenAt(float x, float y)
        {
            Target.Position = new Vector3(x, y, 0);
            Host.Step();
            return new Vector2(Main.Transform.Position.X, Main.Transform.Position.Y);
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<float, float, float, float> Places => new()
    {
        // target x, y -> camera x, y
        { 0.5f, 0.25f, 0.5f, 0.25f },   // inside: untouched
        { -2f, 1f, -2f, 1f },           // on the bounds: untouched
        { -7f, 0f, -2f, 0f },           // left edge
        { 9f, 0f, 3f, 0f },             // right edge
        { 0f, -4f, 0f, -1f },           // bottom
        { 0f, 6f, 0f, 1f },             // top
        { -7f, 6f, -2f, 1f },           // top left
        { 9f, 6f, 3f, 1f },             // top right
        { -7f, -4f, -2f, -1f },         // bottom left
        { 9f, -4f, 3f, -1f },           // bottom right
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_camera_stands_inside_its_bounds_wherever_the_target_swims(float x, float y, float camX, float camY)
    {
        using var rig = new Rig();
        Assert.Equal(new Vector2(camX, camY), rig.SeenAt(x, y));
        Assert.Equal(-10f, rig.Main.Transform.Position.Z);
    }

    [Fact]
    public void The_shake_still_shows_at_the_clamp_because_only_the_raw_position_is_held()
    {
        using var rig = new Rig(noise: true);
        Assert.Equal(new Vector2(3f, -1f), rig.SeenAt(9f, -4f));
        Assert.Equal(0.5f, rig.Main.ViewOffset.X, 4);
        Assert.Equal(-0.25f, rig.Main.ViewOffset.Y, 4);
        Assert.Equal(3.5f, rig.Main.ViewPosition.X, 4);
        Assert.Equal(3f, rig.Vcam.State.RawPosition.X);
    }

    [Fact]
    public void Defaults_pin_the_camera_at_ten_ten_and_a_disabled_clamp_lets_it_follow()
    {
        using var pinned = new Rig(defaults: true);
        Assert.Equal(new Vector2(10f, 10f), pinned.SeenAt(-3f, 4f));
        Assert.Equal(new Vector2(10f, 10f), pinned.SeenAt(50f, -50f));

        using var free = new Rig(locked: false);
        Assert.Equal(new Vector2(9f, -4f), free.SeenAt(9f, -4f));
    }

    /// <summary>A stage that changes the position before the last one is not held: the clamp acts at the end only.</summary>
    private sealed class PushAfterBody : CameraExtension
    {
        public readonly List<CameraStage> Seen = new();

        protected override void PostPipelineStage(VirtualCamera vcam, CameraStage stage, ref CameraState state)
        {
            Seen.Add(stage);
            if (stage == CameraStage.Noise) state.RawPosition.X += 20f;
        }
    }

    [Fact]
    public void The_clamp_acts_in_the_final_stage_so_earlier_changes_are_held_too()
    {
        using var rig = new Rig();
        // Added after the clamp, so its change at Noise comes before the clamp's Finalize.
        var push = rig.Vcam.Object.AddComponent<PushAfterBody>();
        Assert.Equal(new Vector2(3f, 0f), rig.SeenAt(0f, 0f));
        Assert.Equal(new[] { CameraStage.Body, CameraStage.Noise, CameraStage.Finalize }, push.Seen);
    }
}
