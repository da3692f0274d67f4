namespace Gillbrawl.Engine.Time;

/// <summary>
/// The wall clock and local date for game rules (stamina, the daily reset, feeding). Nothing
/// reads the system clock directly, so tests can set any date.
/// </summary>
public abstract class EngineClock
{
    /// <summary>Local date and time.</summary>
    public abstract DateTime LocalNow { get; }

    /// <summary>Universal time.</summary>
    public abstract DateTime UtcNow { get; }

    /// <summary>The machine's real clock.</summary>
    public static EngineClock System { get; } = new SystemClock();

    private sealed class SystemClock : EngineClock
    {
#pragma warning disable RS0030 // this is the one place allowed to read the wall clock
        public override DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
        public override DateTime UtcNow => DateTime.UtcNow;
    }
}
