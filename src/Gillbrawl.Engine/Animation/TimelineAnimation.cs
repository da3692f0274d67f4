namespace Gillbrawl.Engine.Animation;

/// <summary>At <see cref="Time"/>, the animator on the object at <see cref="Path"/> plays <see cref="State"/>.</summary>
public sealed class TimelineAnimation
{
    public string Path = "";
    public float Time;
    public string State = "";

    /// <summary>-1: the first layer that has the state.</summary>
    public int Layer = -1;
}
