/*
 * Follows one pointer through hover, press, drag, rest, release and hover again, stepping the
 * headless host after each device change. The state is read anew from input.Pointer after every
 * Step, since the down, up and drag flags and the delta describe a single frame.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Engine.Tests.Input;

public class PointerTests
{
    [Fact]
    public void Pointer_zero_goes_down_drags_and_comes_up_with_positions()
    {
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        host.Input.MovePointer(new Vector2(5, 5));
        host.Step();
        Assert.False(input.Pointer.Held);

        // Timeline: down at (100,200); moved to (130,190); still; up at (160,150); moved.
        host.Input.PointerDown(new Vector2(100, 200));
        host.Step();
        var p = input.Pointer;
        Assert.True(p.Down && p.Held && !p.Up && !p.Dragged);
        Assert.Equal(new Vector2(100, 200), p.Position);
        Assert.Equal(new Vector2(100, 200), p.PressPosition);
        Assert.True(input.PointerDown);

        host.Input.MovePointer(new Vector2(130, 190));
        host.Step();
        p = input.Pointer;
        Assert.True(p.Held && !p.Down && p.Dragged);
        // Movement since the previous frame: (130 - 100, 190 - 200) = (30, -10).
        Assert.Equal(new Vector2(30, -10), p.Delta);
        Assert.Equal(new Vector2(100, 200), p.PressPosition);

        // A frame with no movement: still held, but Dragged drops, so it means moving now and not
        // having moved since the press.
        host.Step();
        p = input.Pointer;
        Assert.True(p.Held && !p.Dragged);
        Assert.Equal(Vector2.Zero, p.Delta);

        host.Input.PointerUp(new Vector2(160, 150));
        host.Step();
        p = input.Pointer;
        // The release comes 30 right and 40 up from the last position, yet the frame of release
        // does not count as a drag.
        Assert.True(p.Up && !p.Held && !p.Dragged);
        Assert.Equal(new Vector2(160, 150), p.Position);
        Assert.True(input.PointerUp);

        host.Input.MovePointer(new Vector2(0, 0));
        host.Step();
        p = input.Pointer;
        Assert.False(p.Up || p.Held || p.Down || p.Dragged);
        // The press position outlives the release and later moves.
        Assert.Equal(new Vector2(100, 200), p.PressPosition);
        Assert.Equal(0, p.Id);
        Assert.Equal(1, input.PointerCount);
    }
}
