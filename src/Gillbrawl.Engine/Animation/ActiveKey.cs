namespace Gillbrawl.Engine.Animation;

/// <summary>From <see cref="Time"/> on, the object is active or not.</summary>
public sealed class ActiveKey : ITimedKey
{
    public float Time;
    public bool Active;

    float ITimedKey.Time => Time;
}
