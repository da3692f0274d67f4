namespace Gillbrawl.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the surface size.</summary>
    ConstantPixelSize,

    /// <summary>The layout is made for <see cref="Canvas.ReferenceResolution"/> and scales with the surface.</summary>
    ScaleWithScreenSize,
}
