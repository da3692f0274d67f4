namespace Gillbrawl.Engine.Animation;

/// <summary>A value at a clip time; values between keys are interpolated linearly.</summary>
public sealed class CurveKey : ITimedKey
{
    public float Time;
    public float Value;

    float ITimedKey.Time => Time;
}
