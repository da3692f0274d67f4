using Gillbrawl.Engine.Time;

namespace Gillbrawl.Desktop.Tests;

public class FramePacerTests
{
    private const long Max = FrameTime.MaxFrameTicks; // 333,333 µs

    public static TheoryData<long[], long[]> Timelines => new()
    {
        // Steady 60 fps: every frame gets exactly what passed.
        { new long[] { 16_667, 16_666, 16_667 }, new long[] { 16_667, 16_666, 16_667 } },
        // A half-second hitch is caught up over two frames, not as one jump.
        { new long[] { 500_000, 16_667, 16_667 }, new long[] { Max, 500_000 - Max + 16_667, 16_667 } },
        // A five-second stall keeps one second (three capped frames and a remainder); the rest is dropped.
        { new long[] { 5_000_000, 0, 0, 0, 0 }, new long[] { Max, Max, Max, 1_000_000 - 3 * Max, 0 } },
        // A clock that steps backwards gives an empty frame, never a negative one.
        { new long[] { -5_000, 10_000 }, new long[] { 0, 10_000 } },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Frames_take_real_time_capped_per_frame_with_a_bounded_catch_up(long[] elapsed, long[] expected)
    {
        var pacer = new FramePacer();
        var frames = new long[elapsed.Length];
        for (int i = 0; i < elapsed.Length; i++) frames[i] = pacer.NextFrame(elapsed[i]);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Real_time_is_either_played_pending_or_dropped()
    {
        var pacer = new FramePacer();
        long played = 0, measured = 0;
        long[] pattern = { 16_667, 2_500_000, 40_000, 16_667, 700_000, 3 };
        for (int round = 0; round < 50; round++)
        {
            long e = pattern[round % pattern.Length];
            measured += e;
            long f = pacer.NextFrame(e);
            Assert.InRange(f, 0, Max);
            Assert.InRange(pacer.BacklogTicks, 0, pacer.MaxBacklogTicks);
            played += f;
        }
        Assert.Equal(measured, played + pacer.BacklogTicks + pacer.DroppedTicks);
    }
}
