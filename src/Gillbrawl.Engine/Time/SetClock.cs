namespace Gillbrawl.Engine.Time;

/// <summary>A clock that tells whatever time it was set to; it only moves when told.</summary>
public sealed class SetClock : EngineClock
{
    private DateTime _local;

    public SetClock(DateTime local) => _local = DateTime.SpecifyKind(local, DateTimeKind.Local);

    public override DateTime LocalNow => _local;

    public override DateTime UtcNow => DateTime.SpecifyKind(_local, DateTimeKind.Utc);

    public void Set(DateTime local) => _local = DateTime.SpecifyKind(local, DateTimeKind.Local);

    public void Advance(TimeSpan by) => _local += by;
}
