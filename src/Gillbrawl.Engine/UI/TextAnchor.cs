namespace Gillbrawl.Engine.UI;

/// <summary>Where content sits inside a rectangle: texts, and the children of a layout group.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
