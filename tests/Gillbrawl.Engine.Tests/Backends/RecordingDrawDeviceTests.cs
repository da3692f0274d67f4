/*
 * Checks that frames which draw nothing cost no managed memory, and that the recorded command list
 * belongs to its own frame.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Engine.Tests.Backends;

[Collection(Support.AllocationCollection.Name)]
public class RecordingDrawDeviceTests
{
    [Fact]
    public void Frames_that_draw_nothing_allocate_nothing()
    {
        using var host = new HeadlessHost();
        // Ten steps first, so start-up allocations fall outside the measured 200, which must add
        // exactly 0 bytes.
        host.Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(host.Draw.LastFrame);
    }

    [Fact]
    public void Last_frame_is_a_snapshot_that_empties_when_a_frame_draws_nothing()
    {
        var device = new RecordingDrawDevice();
        device.BeginFrame(Color.Black);
        device.DrawRect(new RectF(0, 0, 1, 1), Color.White);
        device.EndFrame();
        // Held across the next frame, so a device that cleared and reused this list would fail.
        var first = device.LastFrame;
        device.BeginFrame(Color.Black);
        device.EndFrame();
        Assert.Single(first);
        Assert.Empty(device.LastFrame);
        Assert.Equal(2, device.FramesDrawn);
    }
}
