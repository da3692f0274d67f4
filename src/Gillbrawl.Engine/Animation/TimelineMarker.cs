namespace Gillbrawl.Engine.Animation;

/// <summary>At <see cref="Time"/>, calls the operation on every component of the object at <see cref="Path"/> that has it.</summary>
public sealed class TimelineMarker : OperationCall
{
    public float Time;

    /// <summary>"" for the player's own object.</summary>
    public string Path = "";
}
