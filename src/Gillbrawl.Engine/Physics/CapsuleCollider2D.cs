using System.Numerics;

namespace Gillbrawl.Engine.Physics;

/// <summary>
/// A rectangle of <see cref="Size"/> with round ends along <see cref="Direction"/>: its radius is
/// half the short side; a capsule shorter than it is wide is a circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Width and height of the whole capsule, round ends included, in local units.</summary>
    public Vector2 Size = new(0.5f, 1f);

    /// <summary>Whether the capsule's length runs along its local y (vertical) or x.</summary>
    public CapsuleDirection2D Direction = CapsuleDirection2D.Vertical;

    internal override ShapeKind Kind => ShapeKind.Capsule;

    internal override void UpdateShape()
    {
        UpdateFrame(Size);
        Vector2 along;
        float halfLength;
        if (Direction == CapsuleDirection2D.Vertical)
        {
            WorldRadius = HalfSize.X;
            halfLength = MathF.Max(0, HalfSize.Y - WorldRadius);
            along = AxisY;
        }
        else
        {
            WorldRadius = HalfSize.Y;
            halfLength = MathF.Max(0, HalfSize.X - WorldRadius);
            along = AxisX;
        }
        SegmentStart = WorldCenter - along * halfLength;
        SegmentEnd = WorldCenter + along * halfLength;
        MinX = MathF.Min(SegmentStart.X, SegmentEnd.X) - WorldRadius;
        MaxX = MathF.Max(SegmentStart.X, SegmentEnd.X) + WorldRadius;
        MinY = MathF.Min(SegmentStart.Y, SegmentEnd.Y) - WorldRadius;
        MaxY = MathF.Max(SegmentStart.Y, SegmentEnd.Y) + WorldRadius;
    }
}
