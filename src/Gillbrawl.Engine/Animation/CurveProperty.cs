namespace Gillbrawl.Engine.Animation;

/// <summary>The one value a curve writes: a local transform value, or a channel of the sprite renderer's colour.</summary>
public enum CurveProperty
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local z rotation, degrees.</summary>
    Rotation,

    ScaleX,
    ScaleY,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
}
