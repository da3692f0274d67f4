using System.Numerics;

namespace Gillbrawl.Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Every collider on the layers of <paramref name="layerMask"/> that the circle overlaps or
    /// touches, in creation order. Clears <paramref name="results"/> first; returns the count.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        float r = MathF.Abs(radius);
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (!Accepts(c, layerMask)) continue;
            c.UpdateShape();
            if (c.MaxX < center.X - r || c.MinX > center.X + r || c.MaxY < center.Y - r || c.MinY > center.Y + r) continue;
            if (Geometry2D.CircleOverlaps(center, r, c)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Every collider on any layer that the circle overlaps or touches, in creation order.</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results) => OverlapCircle(center, radius, -1, results);

    /// <summary>Every collider on the layers of the mask containing the point, in creation order.</summary>
    public int OverlapPoint(Vector2 point, int layerMask, List<Collider2D> results)
    {
        results.Clear();
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (!Accepts(c, layerMask)) continue;
            c.UpdateShape();
            if (Geometry2D.Contains(c, point)) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>The first collider, in creation order, on the layers of the mask containing the point; null when none.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (!Accepts(c, layerMask)) continue;
            c.UpdateShape();
            if (Geometry2D.Contains(c, point)) return c;
        }
        return null;
    }

    /// <summary>
    /// The nearest collider on the layers of the mask along the ray, within
    /// <paramref name="distance"/> (a ray starting inside a collider hits it at distance 0);
    /// of colliders hit at the same distance, the one created first.
    /// </summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RaycastHit2D hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(distance >= 0)) return false;
        var dir = direction / len;
        float best = float.PositiveInfinity;
        Collider2D? bestCollider = null;
        Vector2 bestNormal = default;
        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (!Accepts(c, layerMask)) continue;
            c.UpdateShape();
            if (!Geometry2D.Ray(c, origin, dir, out float t, out var normal)) continue;
            if (t > distance || t >= best) continue;
            best = t;
            bestCollider = c;
            bestNormal = normal;
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit2D(bestCollider, origin + dir * best, bestNormal, best);
        return true;
    }

    /// <summary>The nearest collider on any layer along the ray, within <paramref name="distance"/>.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit) => Raycast(origin, direction, distance, -1, out hit);

    private bool Accepts(Collider2D c, int layerMask) => (layerMask & (1 << c.Object.Layer)) != 0 && (QueriesHitTriggers || !c.IsTrigger);
}
