/*
 * Checks how a fighter is held inside the arena and how the camera shaker drives the noise gains
 * of a virtual camera. The arena tests move an enemy by hand, step the world and compare positions
 * exactly, and one calls the clamp directly. The shaker tests ask for a shake and read the gains
 * after a counted number of frames. Each test builds its own fixture, so no scene state passes
 * from one to the next.
 */
using System.Numerics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class ArenaTests
{
    /// <summary>
    /// Each row is a name, the place pushed to and the place expected. The arena spans -8.5 to 8.5
    /// in x and -4 to 4 in y, and each axis is limited on its own, so (20, 20) ends at (8.5, 4).
    /// Depth returns to 0 even for a fighter inside the edges.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Pushes => new()
    {
        { "past the right edge", new Vector3(9.7f, 1, 0), new Vector3(8.5f, 1, 0) },
        { "past the left edge", new Vector3(-12, -1, 0), new Vector3(-8.5f, -1, 0) },
        { "above the top", new Vector3(2, 4.01f, 0), new Vector3(2, 4, 0) },
        { "below the bottom", new Vector3(-3, -6, 0), new Vector3(-3, -4, 0) },
        { "out at a corner", new Vector3(20, 20, 0), new Vector3(8.5f, 4, 0) },
        { "inside, off the plane", new Vector3(1, 2, 3), new Vector3(1, 2, 0) },
        { "exactly on an edge", new Vector3(8.5f, -4, 0), new Vector3(8.5f, -4, 0) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_fighter_out_of_the_arena_stands_on_its_edge_in_the_next_frame(string row, Vector3 pushedTo, Vector3 expected)
    {
        using var f = new BattleFixture();
        f.Arena();
        var enemy = f.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Attack, keptInArena: true), Vector3.Zero, 0f);
        f.Step();
        // The enemy has already had one frame to start, so the single step after this push must be
        // enough to bring it back.
        enemy.Transform.Position = pushedTo;
        f.Step();
        Assert.True(expected == enemy.Transform.Position, row + ": " + enemy.Transform.Position);
        Assert.Empty(f.Log.Errors);
    }

    public static TheoryData<float, float> InvertedBounds => new()
    {
        // bounds 5 (lower) and 1 (upper): the lower one wins below it, the upper one above it
        { 0f, 5f },
        { 3f, 5f },
        { 5f, 1f },
        { 7f, 1f },
    };

    [Theory]
    [MemberData(nameof(InvertedBounds))]
    public void Clamp_tests_the_lower_bound_first(float value, float expected)
    {
        // With 3, both tests would apply: it is below 5 and above 1. The result 5 shows that the
        // lower test wins and its answer is not cut down to 1 afterwards. With 5 the lower test
        // does not hold, so the upper one gives 1.
        var v = CharacterPositonLimit.Clamp(new Vector3(value, value, value), new Vector3(5, 5, 5), new Vector3(1, 1, 1));
        Assert.Equal(new Vector3(expected, expected, expected), v);
    }

    [Fact]
    public void Without_an_arena_nothing_is_clamped_and_the_gap_is_reported_once()
    {
        using var f = new BattleFixture();
        var old = f.Arena();
        f.Step();
        // An arena of an earlier scene is gone and counts as none.
        f.World.Destroy(old.Object);
        f.Step();
        var enemy = f.World.Instantiate(BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Attack, keptInArena: true), new Vector3(30, 0, 2), 0f);
        // Twenty frames without an arena must still leave just one matching error, so a report
        // made per frame would fail here.
        f.Step(20);

        Assert.Equal(new Vector3(30, 0, 2), enemy.Transform.Position);
        Assert.Single(f.Log.Errors, e => e.Contains("WorldDunia"));
    }

    /// <summary>A virtual camera with noise, and a shaker beside it.</summary>
    private static (KamviraCameraShaker Shaker, CameraNoise Noise) Camera(BattleFixture f, Action<KamviraCameraShaker>? setUp = null)
    {
        var cam = f.World.Create("CM vcam");
        cam.AddComponent<VirtualCamera>();
        var noise = cam.AddComponent<CameraNoise>();
        var shaker = cam.AddComponent<KamviraCameraShaker>();
        // Runs before the first step, so the shaker already has these settings when it starts and
        // applies its idle gains.
        setUp?.Invoke(shaker);
        f.Step();
        return (shaker, noise);
    }

    private static (float, float) Gains(CameraNoise n) => (n.AmplitudeGain, n.FrequencyGain);

    [Fact]
    public void The_shaker_starts_on_its_idle_gains()
    {
        using var f = new BattleFixture();
        var (_, noise) = Camera(f, s =>
        {
            s.IdleAmplitude = 0.3f;
            s.IdleFrequency = 2f;
        });
        Assert.Equal((0.3f, 2f), Gains(noise));
    }

    [Fact]
    public void A_later_shorter_shake_overwrites_the_gains_and_the_first_to_run_out_ends_both()
    {
        using var f = new BattleFixture();
        var (shaker, noise) = Camera(f);
        // Timeline: this shake ends at 1.0 s, the one asked for at 0.8 s would end at 1.3 s. The
        // gains hold at 0.98 s and are idle one frame later, so the earlier end stops both.
        shaker.ShakeCamera(1f, 2f, 20f);
        f.Seconds(0.8f);
        Assert.Equal((2f, 20f), Gains(noise));
        shaker.ShakeCamera(0.5f, 3f, 30f);
        // No frame has passed since the call, so the gains must be written inside ShakeCamera
        // itself.
        Assert.Equal((3f, 30f), Gains(noise));
        f.Seconds(0.18f);
        Assert.Equal((3f, 30f), Gains(noise));
        f.Step();
        Assert.Equal((0.1f, 1f), Gains(noise));
        // The second shake running out later keeps the idle gains idle.
        f.Seconds(0.5f);
        Assert.Equal((0.1f, 1f), Gains(noise));
    }

    [Fact]
    public void Shake_shakes_half_a_second_with_the_default_gains()
    {
        using var f = new BattleFixture();
        var (shaker, noise) = Camera(f);
        shaker.Shake();
        Assert.Equal((0.5f, 10f), Gains(noise));
        // The shake still runs after 24 frames and is over on the 25th, which makes a frame 0.02
        // s.
        f.Step(24);
        Assert.Equal((0.5f, 10f), Gains(noise));
        f.Step();
        Assert.Equal((0.1f, 1f), Gains(noise));
    }

    [Fact]
    public void A_shaker_made_before_its_camera_still_finds_it()
    {
        using var f = new BattleFixture();
        // No step runs until the camera exists too, so both start in the same frame with the
        // shaker first in creation order.
        var shaker = f.World.Create("Shaker").AddComponent<KamviraCameraShaker>();
        var cam = f.World.Create("CM vcam");
        cam.AddComponent<VirtualCamera>();
        var noise = cam.AddComponent<CameraNoise>();
        f.Step();
        shaker.ShakeCamera(0.2f);
        Assert.Equal((0.5f, 10f), Gains(noise));
    }
}
