using System.Numerics;

namespace Gillbrawl.Engine.Physics;

/// <summary>A circle; its radius grows with the largest absolute x or y scale of the transform.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in the object's local units.</summary>
    public float Radius = 0.5f;

    internal override ShapeKind Kind => ShapeKind.Circle;

    internal override void UpdateShape()
    {
        var t = Transform;
        WorldCenter = Vector2.Transform(Offset, t.WorldMatrix);
        var s = t.LossyScale;
        WorldRadius = MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        MinX = WorldCenter.X - WorldRadius;
        MaxX = WorldCenter.X + WorldRadius;
        MinY = WorldCenter.Y - WorldRadius;
        MaxY = WorldCenter.Y + WorldRadius;
    }
}
