using Gillbrawl.Engine.Time;

namespace Gillbrawl.Desktop;

/// <summary>
/// Turns measured real time into frame lengths. Real time piles up in a backlog; every frame
/// takes at most one capped frame's worth of it, so after a stall the game catches up over a
/// few frames instead of jumping, and a backlog beyond <see cref="MaxBacklogTicks"/> is dropped.
/// </summary>
public sealed class FramePacer
{
    public FramePacer(long maxBacklogTicks = FrameTime.TicksPerSecond)
    {
        MaxBacklogTicks = Math.Max(FrameTime.MaxFrameTicks, maxBacklogTicks);
    }

    /// <summary>Most real time, in microseconds, the game is ever behind by.</summary>
    public long MaxBacklogTicks { get; }

    /// <summary>Real time measured but not yet handed to a frame.</summary>
    public long BacklogTicks { get; private set; }

    /// <summary>Real time given up because the game fell too far behind.</summary>
    public long DroppedTicks { get; private set; }

    /// <summary>Adds <paramref name="elapsedTicks"/> of real time and returns the length of the next frame.</summary>
    public long NextFrame(long elapsedTicks)
    {
        if (elapsedTicks > 0) BacklogTicks += elapsedTicks;
        if (BacklogTicks > MaxBacklogTicks)
        {
            DroppedTicks += BacklogTicks - MaxBacklogTicks;
            BacklogTicks = MaxBacklogTicks;
        }
        long frame = Math.Min(BacklogTicks, FrameTime.MaxFrameTicks);
        BacklogTicks -= frame;
        return frame;
    }
}
