/*
 * Checks the engine's clock arithmetic: whole microsecond ticks per frame, 20,000 µs physics steps
 * taken from scaled time, the cap on long frames, and the settable wall clock. Tests step a
 * HeadlessHost, whose default frame is 1/64 s or 15,625 µs, and then read World.Time or what a
 * component recorded. Binary fractions such as 1/64 are exact in a float, so many results are
 * compared without a tolerance.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Support;
using Gillbrawl.Engine.Time;

namespace Gillbrawl.Engine.Tests.Time;

public class FrameTimeTests
{
    /// <summary>
    /// Two frames make 31,250 µs, enough for one step of 20,000. At half scale 64 frames make
    /// 500,000 µs and 25 steps; cutting each frame's 7,812.5 to 7,812 would lose the last one.
    /// </summary>
    [Theory]
    // time scale, frames of 1/64 s, physics steps expected (0.02 s each from the scaled accumulator)
    [InlineData(1f, 64, 50)]
    [InlineData(1f, 1, 0)]
    [InlineData(1f, 2, 1)]
    [InlineData(0.5f, 64, 25)]
    [InlineData(2f, 64, 100)]
    [InlineData(0f, 640, 0)]
    public void Physics_steps_come_from_the_scaled_accumulator(float scale, int frames, int steps)
    {
        using var host = new HeadlessHost();
        var c = host.World.Create("body").AddComponent<Counter>();
        host.World.Time.TimeScale = scale;
        host.Step(frames);
        Assert.Equal(steps, c.Physics);
        // Frame callbacks do not depend on the scale: at scale 0 all 640 still run.
        Assert.Equal(frames, c.Frames);
    }

    /// <summary>
    /// Reads the same Time properties from both callbacks, because their meaning depends on which
    /// kind of step is running.
    /// </summary>
    private sealed class StepReader : Component
    {
        public readonly List<(float Delta, float Time)> Physics = new();
        public float FrameDelta;

        protected internal override void OnPhysicsStep() => Physics.Add((Time.DeltaTime, Time.Time));
        protected internal override void OnFrame() => FrameDelta = Time.DeltaTime;
    }

    [Fact]
    public void Physics_steps_read_the_fixed_step_and_frame_steps_the_frame()
    {
        using var host = new HeadlessHost();
        var r = host.World.Create("r").AddComponent<StepReader>();
        host.Step(4); // 62,500 µs: 3 steps
        // Time within a physics step advances by 0.02 per step, although all the steps belong to
        // only four frames. 2,500 µs stay in the accumulator.
        Assert.Equal(new[] { (0.02f, 0.02f), (0.02f, 0.04f), (0.02f, 0.06f) }, r.Physics);
        Assert.Equal(1 / 64f, r.FrameDelta);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second()
    {
        // Each frame claims to last two seconds, well over the cap.
        using var host = new HeadlessHost(frameTicks: 2 * FrameTime.TicksPerSecond);
        var c = host.World.Create("body").AddComponent<Counter>();
        host.Step(3);
        var t = host.World.Time;
        Assert.Equal(FrameTime.MaxFrameTicks, t.FrameTicks);
        Assert.Equal(1 / 3f, t.UnscaledDeltaTime, 5);
        Assert.Equal(3 * FrameTime.MaxFrameTicks, t.GameTicks);
        Assert.Equal((int)(3 * FrameTime.MaxFrameTicks / 20_000), c.Physics); // 999,999 µs: 49 steps
    }

    [Fact]
    public void Time_scale_0_stops_game_time_but_not_real_time_or_frame_count()
    {
        using var host = new HeadlessHost();
        host.Step(64);
        var t = host.World.Time;
        t.TimeScale = 0;
        host.Step(64);
        Assert.Equal(0f, t.DeltaTime);
        Assert.Equal(1 / 64f, t.UnscaledDeltaTime);
        // Game time stops at the 1 s reached before the scale became 0, while unscaled time runs
        // on to 2 s.
        Assert.Equal(1f, t.Time);
        Assert.Equal(2f, t.UnscaledTime);
        Assert.Equal(128, t.FrameCount);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(1.5f, 1.5f)]
    public void Time_scale_refuses_negative_values(float set, float read)
    {
        var t = new FrameTime { TimeScale = set };
        Assert.Equal(read, t.TimeScale);
    }

    [Theory]
    [InlineData(0.1f, 100_000)]
    [InlineData(1f / 64, 15_625)]
    [InlineData(5f, 5_000_000)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    [InlineData(float.NaN, 0)]
    public void Seconds_convert_to_whole_microseconds(float seconds, long ticks) => Assert.Equal(ticks, FrameTime.ToTicks(seconds));

    [Fact]
    public void Set_clock_tells_the_time_it_was_set_to()
    {
        var clock = new SetClock(new DateTime(2026, 1, 31, 23, 59, 0));
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2026, 2, 1, 0, 1, 0), clock.LocalNow);
        // DateTime equality ignores Kind, so the kind is checked separately.
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
        using var host = new HeadlessHost(localNow: new DateTime(2030, 5, 6, 7, 8, 9));
        host.Step(100);
        // Stepping frames does not move this clock; only Advance does in this test.
        Assert.Equal(new DateTime(2030, 5, 6, 7, 8, 9), host.World.Clock.LocalNow);
    }
}
