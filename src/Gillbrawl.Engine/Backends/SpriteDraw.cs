using System.Numerics;

namespace Gillbrawl.Engine.Backends;

/// <summary>
/// One sprite to draw, in screen pixels (y down). <see cref="Dest"/> places the pivot at its
/// x, y and has the drawn size; <see cref="Origin"/> is the pivot inside the drawn size;
/// <see cref="Rotation"/> is clockwise degrees on screen.
/// </summary>
public struct SpriteDraw
{
    public TextureHandle Texture;
    public RectF Source;
    public RectF Dest;
    public Vector2 Origin;
    public float Rotation;
    public Color Tint;
    public bool FlipX;
    public bool FlipY;
    public MaterialValues Material;
}
