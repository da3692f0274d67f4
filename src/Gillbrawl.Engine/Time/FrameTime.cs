namespace Gillbrawl.Engine.Time;

/// <summary>
/// Time as the game sees it. Counted inside in integer microseconds, so waits of 0.1 s or 5 s
/// land on predictable frames; shown outside as float seconds.
/// </summary>
public sealed class FrameTime
{
    public const long TicksPerSecond = 1_000_000;

    /// <summary>A single frame never advances more than this (a long stall is not a time jump).</summary>
    public const long MaxFrameTicks = TicksPerSecond / 3;

    private float _timeScale = 1f;
    private double _scaledCarry;

    /// <summary>Length of one physics step: 0.02 s.</summary>
    public long FixedStepTicks { get; set; } = TicksPerSecond / 50;

    public long FrameTicks { get; private set; }
    public long UnscaledFrameTicks { get; private set; }
    public long GameTicks { get; private set; }
    public long UnscaledTicks { get; private set; }
    public long FixedTicks { get; private set; }

    /// <summary>Frames begun so far (the first frame is 1).</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step callbacks run; frame time then reads the step length.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scale of game time; 0 stops game time, physics and scaled waits.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (the step length inside physics steps).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameTicks / (float)TicksPerSecond;

    public float UnscaledDeltaTime => UnscaledFrameTicks / (float)TicksPerSecond;

    /// <summary>Game (scaled) time since the world started, in seconds.</summary>
    public float Time => InPhysicsStep ? FixedTicks / (float)TicksPerSecond : GameTicks / (float)TicksPerSecond;

    public float UnscaledTime => UnscaledTicks / (float)TicksPerSecond;

    public float FixedDeltaTime => FixedStepTicks / (float)TicksPerSecond;

    public static long ToTicks(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0) return 0;
        double t = Math.Round(seconds * (double)TicksPerSecond);
        return t >= long.MaxValue / 2 ? long.MaxValue / 2 : (long)t;
    }

    internal void BeginFrame(long rawTicks)
    {
        if (rawTicks < 0) rawTicks = 0;
        if (rawTicks > MaxFrameTicks) rawTicks = MaxFrameTicks;
        FrameCount++;
        UnscaledFrameTicks = rawTicks;
        UnscaledTicks += rawTicks;
        // The fraction of a tick a scaled frame leaves is carried to the next, so game time
        // at a time scale of 0.5 is exactly half of real time, not rounded down every frame.
        double scaled = rawTicks * (double)_timeScale + _scaledCarry;
        FrameTicks = (long)Math.Floor(scaled);
        _scaledCarry = scaled - FrameTicks;
        GameTicks += FrameTicks;
    }

    internal void AdvanceFixed() => FixedTicks += FixedStepTicks;
}
