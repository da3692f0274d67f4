/*
 * Tests delayed and repeating calls made through Invoke and InvokeRepeating on a component. Each
 * test schedules a callback, steps a headless host by whole frames and compares the frames or the
 * number of calls with values worked out from the frame length of 15,625 µs. A call fires on the
 * first frame whose game time reaches its due time, which FirstFrameAt computes by rounding up.
 * Time scale, cancelling, destroying the owner and throwing callbacks are covered as well.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Tests.Support;

namespace Gillbrawl.Engine.Tests.Routines;

public class InvocationTests
{
    private const long Frame = HeadlessHost.DefaultFrameTicks;

    /// <summary>First frame whose game time (frame × 15,625 µs) reaches <paramref name="dueTicks"/>.</summary>
    private static int FirstFrameAt(long dueTicks) => (int)((dueTicks + Frame - 1) / Frame);

    [Fact]
    public void Repeating_call_fires_after_the_delay_then_every_period()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var frames = new List<int>();
        // Nothing runs while scheduling; the callback notes the frame on which it fires.
        owner.InvokeRepeating(() => frames.Add(owner.Time.FrameCount), 0.25f, 0.5f); // scheduled at game time 0
        host.Step(100);
        // The schedule is anchored at delay + k × period, so it does not drift with frame rounding.
        Assert.Equal(new[] { FirstFrameAt(250_000), FirstFrameAt(750_000), FirstFrameAt(1_250_000) }, frames.Take(3));
        // The same frames as plain numbers, so a mistake in FirstFrameAt cannot hide one in the
        // engine: 250,000 / 15,625 = 16, then 48 and 80.
        Assert.Equal(new[] { 16, 48, 80 }, frames.Take(3));
    }

    [Fact]
    public void A_period_shorter_than_a_frame_fires_once_per_frame()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var frames = new List<int>();
        // A period of 1,000 µs falls due more than 15 times within a frame, yet the missed repeats
        // collapse into one call.
        owner.InvokeRepeating(() => frames.Add(owner.Time.FrameCount), 0, 0.001f);
        host.Step(5);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, frames);
    }

    [Fact]
    public void A_tiny_period_does_not_cost_a_loop_per_microsecond()
    {
        // The longest permitted frame with a period of 1 µs makes the most overdue repeats per
        // frame, so advancing the schedule one period at a time would show up in the stopwatch.
        using var host = new HeadlessHost(frameTicks: FrameTimeMax);
        var owner = host.World.Create("o").AddComponent<Plain>();
        int calls = 0;
        owner.InvokeRepeating(() => calls++, 0, 1e-6f);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.Step(200);
        Assert.Equal(200, calls);
        Assert.True(watch.ElapsedMilliseconds < 100, "catching up the schedule took " + watch.ElapsedMilliseconds + " ms");
    }

    private const long FrameTimeMax = Gillbrawl.Engine.Time.FrameTime.MaxFrameTicks;

    /// <summary>
    /// NaN has its own case because a plain "period &lt;= 0" test is false for it and would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_period_of_zero_or_less_is_refused_with_a_clear_message(float period)
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("Spinner").AddComponent<Plain>();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => owner.InvokeRepeating(() => { }, 1, period));
        // The message must name both the scene object and the argument, so that the faulty call
        // can be found from the text.
        Assert.Contains("'Spinner'", e.Message);
        Assert.Contains("period", e.Message);
    }

    [Fact]
    public void A_delayed_call_fires_once()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var frames = new List<int>();
        host.Step(2);
        owner.Invoke(() => frames.Add(owner.Time.FrameCount), 0.1f); // due at 2 × 15,625 + 100,000 µs
        host.Step(20);
        // Due at 131,250 µs, which is 8.4 frames, so the call comes on frame 9. The remaining
        // frames up to 22 would reveal a second call.
        Assert.Equal(new[] { FirstFrameAt(2 * Frame + 100_000) }, frames);
    }

    [Fact]
    public void Scaled_time_0_holds_calls_back()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        int calls = 0;
        owner.Invoke(() => calls++, 0.05f);
        // Set after scheduling: the pending call must wait because game time stands still, however
        // many frames pass.
        host.World.Time.TimeScale = 0;
        host.Step(50);
        Assert.Equal(0, calls);
        host.World.Time.TimeScale = 1;
        // 50,000 µs are 3.2 frames, so four frames at full speed are just enough; the 50 frozen
        // ones count for nothing.
        host.Step(4);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_calls_and_cancel_stops_one()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        var other = host.World.Create("p").AddComponent<Plain>();
        int ownerCalls = 0, cancelledCalls = 0, otherCalls = 0;
        // The period of 10,000 µs is shorter than a frame, so each of the three calls fires once
        // per frame and its counter equals the frames it lived through.
        owner.InvokeRepeating(() => ownerCalls++, 0, 0.01f);
        var cancelled = other.InvokeRepeating(() => cancelledCalls++, 0, 0.01f);
        other.InvokeRepeating(() => otherCalls++, 0, 0.01f);
        host.Step(2);
        host.World.Destroy(owner.Object);
        // Unlike the destroy, a cancel takes effect at once, so this call gets no third frame.
        cancelled.Cancel();
        Assert.False(cancelled.IsPending);
        host.Step(3);
        Assert.Equal(3, ownerCalls); // frame 3 still ran it: the destroy took effect at its end
        Assert.Equal(2, cancelledCalls);
        Assert.Equal(5, otherCalls);
    }

    [Fact]
    public void CancelInvokes_stops_every_call_of_the_component()
    {
        using var host = new HeadlessHost();
        var owner = host.World.Create("o").AddComponent<Plain>();
        int calls = 0;
        owner.InvokeRepeating(() => calls++, 0, 0.01f);
        // Adding 100 rather than 1 would tell from the total which of the two calls had survived.
        owner.Invoke(() => calls += 100, 0.01f);
        owner.CancelInvokes();
        host.Step(5);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_throwing_call_is_logged_with_its_owner_and_keeps_repeating()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var owner = host.World.Create("Clock").AddComponent<Plain>();
        int calls = 0;
        owner.InvokeRepeating(() =>
        {
            calls++;
            throw new InvalidOperationException("tick failed");
        }, 0, 0.01f);
        host.Step(3);
        // Three calls in three frames show that the exception neither ends the repetition nor
        // escapes from Step.
        Assert.Equal(3, calls);
        Assert.Equal(3, log.Errors.Count);
        Assert.All(log.Errors, e => Assert.Contains("'Clock' " + nameof(Plain), e));
    }
}
