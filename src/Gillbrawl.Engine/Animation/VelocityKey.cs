namespace Gillbrawl.Engine.Animation;

/// <summary>Root-motion velocity at a clip time, in the object's local frame, units per second; linear between keys.</summary>
public sealed class VelocityKey : ITimedKey
{
    public float Time;
    public float X;
    public float Y;

    float ITimedKey.Time => Time;
}
