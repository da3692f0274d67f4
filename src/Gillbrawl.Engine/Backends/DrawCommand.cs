/*
 * Holds a draw call as plain data in one struct shared by the kinds, so fields a kind does not
 * need keep their defaults.
 */
using System.Numerics;

namespace Gillbrawl.Engine.Backends;

public enum DrawKind
{
    Sprite,
    NineSlice,
    Rect,
    RectOutline,
    Circle,
    Line,
    Sector,
    Text,
    PushClip,
    PopClip,
}

/// <summary>One recorded draw call.</summary>
public readonly record struct DrawCommand(DrawKind Kind, RectF Rect, Color Color, string? Text = null, SpriteDraw Sprite = default, Vector2 Point = default, float Size = 0);
