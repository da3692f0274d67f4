using System.Numerics;

namespace Gillbrawl.Engine.Physics;

/// <summary>The nearest collider a ray met: where, the surface normal there and how far along the ray.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit; null in a default value.</summary>
    public Collider2D? Collider { get; }

    /// <summary>Where the ray met the collider, in world units.</summary>
    public Vector2 Point { get; }

    /// <summary>Unit normal of the surface hit; against the ray when it started inside the collider.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin (0 when the ray started inside the collider).</summary>
    public float Distance { get; }
}
