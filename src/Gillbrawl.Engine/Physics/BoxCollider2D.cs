using System.Numerics;

namespace Gillbrawl.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around the offset, turned and scaled with its transform.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size = Vector2.One;

    internal override ShapeKind Kind => ShapeKind.Box;

    internal override void UpdateShape()
    {
        UpdateFrame(Size);
        BoundsFromFrame();
    }
}
