/*
 * Decides whether circles, boxes and capsules in world space overlap, hold a point or are met by a
 * ray. The entry points choose a test by the collider's Kind and hand it the world centre, radius,
 * axes, half size or segment. A capsule is handled as a segment with a radius, so its overlap
 * tests come down to distances from that segment, while box tests work in the box's own axes. No
 * state is kept between calls and nothing here calls UpdateShape, so the caller must have the
 * world shape up to date first.
 */
using System.Numerics;

namespace Gillbrawl.Engine.Physics;

/// <summary>
/// Overlap, containment and ray tests of the world shapes. Touching counts as overlapping, so
/// a fighter standing exactly at a hitbox's edge is struck the same way on every machine.
/// </summary>
internal static class Geometry2D
{
    /// <summary>
    /// Compared with squared lengths as well as plain ones, so the cut differs: a segment counts as
    /// a point below about 0.0003 where its squared length is tested, but below 1e-7 where
    /// RayCapsule tests the length itself.
    /// </summary>
    private const float Epsilon = 1e-7f;

    // ---- pairs -------------------------------------------------------------------------------

    public static bool Overlap(Collider2D a, Collider2D b)
    {
        // Ordering the pair by Kind leaves half the combinations to handle. The cases below need
        // Circle to be the lowest ShapeKind and Box the next, as a box paired with a circle must
        // arrive here as circle first.
        if (a.Kind > b.Kind) (a, b) = (b, a);
        switch (a.Kind)
        {
            case ShapeKind.Circle:
                return b.Kind switch
                {
                    ShapeKind.Circle => CircleCircle(a.WorldCenter, a.WorldRadius, b.WorldCenter, b.WorldRadius),
                    ShapeKind.Box => CircleBox(a.WorldCenter, a.WorldRadius, b),
                    _ => SegmentPointDistanceSq(b.SegmentStart, b.SegmentEnd, a.WorldCenter) <= Sq(a.WorldRadius + b.WorldRadius),
                };
            case ShapeKind.Box:
                return b.Kind == ShapeKind.Box ? BoxBox(a, b) : BoxCapsule(a, b.SegmentStart, b.SegmentEnd, b.WorldRadius);
            default:
                return SegmentSegmentDistanceSq(a.SegmentStart, a.SegmentEnd, b.SegmentStart, b.SegmentEnd) <= Sq(a.WorldRadius + b.WorldRadius);
        }
    }

    /// <summary>A query circle against a collider's world shape.</summary>
    public static bool CircleOverlaps(Vector2 center, float radius, Collider2D c) => c.Kind switch
    {
        ShapeKind.Circle => CircleCircle(center, radius, c.WorldCenter, c.WorldRadius),
        ShapeKind.Box => CircleBox(center, radius, c),
        _ => SegmentPointDistanceSq(c.SegmentStart, c.SegmentEnd, center) <= Sq(radius + c.WorldRadius),
    };

    public static bool Contains(Collider2D c, Vector2 p) => c.Kind switch
    {
        ShapeKind.Circle => Vector2.DistanceSquared(p, c.WorldCenter) <= c.WorldRadius * c.WorldRadius,
        ShapeKind.Box => BoxContains(c, p),
        _ => SegmentPointDistanceSq(c.SegmentStart, c.SegmentEnd, p) <= c.WorldRadius * c.WorldRadius,
    };

    private static float Sq(float x) => x * x;

    private static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb) => Vector2.DistanceSquared(a, b) <= Sq(ra + rb);

    /// <summary>
    /// Clamping the centre, in box axes, to the half extents gives the nearest point of the box; a
    /// centre inside clamps to itself and gives distance 0. With half size (2, 1), centre (3, 2)
    /// and radius 1.5 the nearest point is (2, 1), and 1 + 1 &lt;= 2.25 overlaps. Math.Clamp throws
    /// if a half extent is negative.
    /// </summary>
    private static bool CircleBox(Vector2 center, float radius, Collider2D box)
    {
        var d = center - box.WorldCenter;
        float lx = Vector2.Dot(d, box.AxisX), ly = Vector2.Dot(d, box.AxisY);
        float cx = Math.Clamp(lx, -box.HalfSize.X, box.HalfSize.X);
        float cy = Math.Clamp(ly, -box.HalfSize.Y, box.HalfSize.Y);
        return Sq(lx - cx) + Sq(ly - cy) <= radius * radius;
    }

    private static bool BoxContains(Collider2D box, Vector2 p)
    {
        var d = p - box.WorldCenter;
        return MathF.Abs(Vector2.Dot(d, box.AxisX)) <= box.HalfSize.X && MathF.Abs(Vector2.Dot(d, box.AxisY)) <= box.HalfSize.Y;
    }

    /// <summary>
    /// Two rectangles are apart exactly when a gap shows along one of their edge directions, so
    /// these four axes are enough and the first gap found ends the search.
    /// </summary>
    private static bool BoxBox(Collider2D a, Collider2D b)
    {
        var d = b.WorldCenter - a.WorldCenter;
        return !Separates(a.AxisX, d, a, b) && !Separates(a.AxisY, d, a, b) && !Separates(b.AxisX, d, a, b) && !Separates(b.AxisY, d, a, b);
    }

    private static bool Separates(Vector2 axis, Vector2 d, Collider2D a, Collider2D b)
    {
        // Half the width of the box's shadow on the axis, which must be of unit length. A box of
        // half size (1, 1) turned 45 degrees gives 0.707 + 0.707 = 1.414.
        float ra = a.HalfSize.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.HalfSize.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.HalfSize.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.HalfSize.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        // The comparison is strict so that boxes which only touch are not separated.
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }

    /// <summary>
    /// A capsule meets a box when its segment meets the box grown by the radius: two crossed
    /// rectangles plus a circle at each corner.
    /// </summary>
    private static bool BoxCapsule(Collider2D box, Vector2 p0, Vector2 p1, float radius)
    {
        var a = ToLocal(box, p0);
        var b = ToLocal(box, p1);
        float hx = box.HalfSize.X, hy = box.HalfSize.Y;
        // These two rectangles cover the grown box except its rounded corners. With half size (2,
        // 1) and radius 0.5, the point (2.4, 1.4) lies in neither, and its squared distance to the
        // corner, 0.32, is over 0.25, so it misses.
        if (SegmentMeetsRect(a, b, hx + radius, hy) || SegmentMeetsRect(a, b, hx, hy + radius)) return true;
        float r2 = radius * radius;
        return SegmentPointDistanceSq(a, b, new Vector2(hx, hy)) <= r2
               || SegmentPointDistanceSq(a, b, new Vector2(-hx, hy)) <= r2
               || SegmentPointDistanceSq(a, b, new Vector2(hx, -hy)) <= r2
               || SegmentPointDistanceSq(a, b, new Vector2(-hx, -hy)) <= r2;
    }

    /// <summary>
    /// The axes are perpendicular unit vectors, so distances survive the change and the capsule
    /// radius can be used unscaled in box space.
    /// </summary>
    private static Vector2 ToLocal(Collider2D box, Vector2 p)
    {
        var d = p - box.WorldCenter;
        return new Vector2(Vector2.Dot(d, box.AxisX), Vector2.Dot(d, box.AxisY));
    }

    /// <summary>Whether the segment a-b meets the centred rectangle of half extents (ex, ey).</summary>
    private static bool SegmentMeetsRect(Vector2 a, Vector2 b, float ex, float ey)
    {
        // The part of the segment still inside, as fractions of its length; both Clip calls narrow
        // the same range, and an empty range means a miss.
        float t0 = 0, t1 = 1;
        var d = b - a;
        return Clip(a.X, d.X, ex, ref t0, ref t1) && Clip(a.Y, d.Y, ey, ref t0, ref t1);
    }

    /// <summary>
    /// Cuts the range to where p + d * t lies within -e..e. For p = -3, d = 4, e = 1 the crossings
    /// are 0.5 and 1, so the range 0..1 becomes 0.5..1. Without movement along the axis there is
    /// nothing to divide by, and the start alone decides.
    /// </summary>
    private static bool Clip(float p, float d, float e, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < Epsilon) return p >= -e && p <= e;
        float ta = (-e - p) / d, tb = (e - p) / d;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    public static float SegmentPointDistanceSq(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the closest point on the segment instead of its endless line; a segment
        // too short to divide by is treated as its start point.
        float t = len2 > Epsilon ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector2.DistanceSquared(a + ab * t, p);
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points by clamped parameters).</summary>
    public static float SegmentSegmentDistanceSq(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector2.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) return r.LengthSquared();
        if (a <= Epsilon)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            float c = Vector2.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                float b = Vector2.Dot(d1, d2);
                float denom = a * e - b * b;
                // The closest point on the first line to the second line, clamped to the segment.
                // Near parallel lines make denom vanish; any s can then serve as a start, and the
                // steps below fit t to it and correct s.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                // When t falls off the second segment it is pinned to that end and s is solved
                // again for the end point. For (0,0)-(4,0) against (6,1)-(6,3), s clamps from 1.5
                // to 1, t from -0.5 to 0, and the squared distance is 5.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        // Crossing segments have distance 0 even when the clamped points differ by rounding.
        if (SegmentsCross(p1, q1, p2, q2)) return 0;
        return Vector2.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Each segment must have the other's ends strictly on opposite sides. Touching ends and
    /// collinear segments give a zero and return false, which leaves them to the computed distance.
    /// </summary>
    private static bool SegmentsCross(Vector2 p1, Vector2 q1, Vector2 p2, Vector2 q2)
    {
        float o1 = Cross(q1 - p1, p2 - p1), o2 = Cross(q1 - p1, q2 - p1);
        float o3 = Cross(q2 - p2, p1 - p2), o4 = Cross(q2 - p2, q1 - p2);
        return ((o1 > 0 && o2 < 0) || (o1 < 0 && o2 > 0)) && ((o3 > 0 && o4 < 0) || (o3 < 0 && o4 > 0));
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // ---- rays --------------------------------------------------------------------------------

    /// <summary>
    /// Distance along the unit direction <paramref name="dir"/> to the shape, with the surface
    /// normal there; a ray starting inside hits at distance 0 with the normal against the ray.
    /// </summary>
    public static bool Ray(Collider2D c, Vector2 origin, Vector2 dir, out float distance, out Vector2 normal)
    {
        // The circle test takes dir to have length 1, so callers must normalise it. A miss also
        // reports distance 0, so only the return value tells it from a hit at the start.
        switch (c.Kind)
        {
            case ShapeKind.Circle:
                return RayCircle(origin, dir, c.WorldCenter, c.WorldRadius, out distance, out normal);
            case ShapeKind.Box:
                return RayBox(origin, dir, c.WorldCenter, c.AxisX, c.AxisY, c.HalfSize, out distance, out normal);
            default:
                return RayCapsule(origin, dir, c, out distance, out normal);
        }
    }

    private static bool RayCircle(Vector2 o, Vector2 dir, Vector2 center, float r, out float distance, out Vector2 normal)
    {
        var m = o - center;
        float c = m.LengthSquared() - r * r;
        if (c <= 0)
        {
            distance = 0;
            normal = -dir;
            return true;
        }
        // Solves t * t + 2 * b * t + c = 0 for the nearer root. From (-5, 0) along +X at a circle
        // of radius 2 round the origin, b = -5, c = 21, disc = 4 and the distance is 3. Starting
        // outside with b > 0 means moving away.
        float b = Vector2.Dot(m, dir);
        float disc = b * b - c;
        if (b > 0 || disc < 0)
        {
            distance = 0;
            normal = default;
            return false;
        }
        distance = -b - MathF.Sqrt(disc);
        if (distance < 0) distance = 0;
        var n = o + dir * distance - center;
        // A circle of almost no radius leaves n too short to normalise, so the normal falls back
        // to facing the ray.
        normal = n.LengthSquared() > Epsilon ? Vector2.Normalize(n) : -dir;
        return true;
    }

    private static bool RayBox(Vector2 o, Vector2 dir, Vector2 center, Vector2 ax, Vector2 ay, Vector2 half, out float distance, out Vector2 normal)
    {
        var d = o - center;
        float px = Vector2.Dot(d, ax), py = Vector2.Dot(d, ay);
        float dx = Vector2.Dot(dir, ax), dy = Vector2.Dot(dir, ay);
        distance = 0;
        normal = default;
        if (MathF.Abs(px) <= half.X && MathF.Abs(py) <= half.Y)
        {
            normal = -dir;
            return true;
        }
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        Vector2 n = default;
        if (!Slab(px, dx, half.X, ax, ref tmin, ref tmax, ref n)) return false;
        if (!Slab(py, dy, half.Y, ay, ref tmin, ref tmax, ref n)) return false;
        // The start is outside by now, so a negative entry distance means the box lies behind the
        // ray.
        if (tmax < 0 || tmin < 0) return false;
        distance = tmin;
        normal = n;
        return true;
    }

    private static bool Slab(float p, float d, float e, Vector2 axis, ref float tmin, ref float tmax, ref Vector2 n)
    {
        if (MathF.Abs(d) < Epsilon) return p >= -e && p <= e;
        float t1 = (-e - p) / d, t2 = (e - p) / d;
        // Entering through the near face: its outward normal points against the ray along this axis.
        var near = d > 0 ? -axis : axis;
        if (t1 > t2) (t1, t2) = (t2, t1);
        // The ray is inside the box only once it has entered both slabs, so the later entry sets
        // the distance and normal. On an exact corner hit the strict test keeps the first slab's
        // normal.
        if (t1 > tmin)
        {
            tmin = t1;
            n = near;
        }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    private static bool RayCapsule(Vector2 o, Vector2 dir, Collider2D c, out float distance, out Vector2 normal)
    {
        var a = c.SegmentStart;
        var b = c.SegmentEnd;
        float r = c.WorldRadius;
        if (SegmentPointDistanceSq(a, b, o) <= r * r)
        {
            distance = 0;
            normal = -dir;
            return true;
        }
        bool hit = false;
        distance = float.PositiveInfinity;
        normal = default;
        // From outside, the capsule's first hit is the nearest hit among its two end circles and
        // the rectangle between them.
        if (RayCircle(o, dir, a, r, out float t, out var n) && t < distance) { distance = t; normal = n; hit = true; }
        if (RayCircle(o, dir, b, r, out t, out n) && t < distance) { distance = t; normal = n; hit = true; }
        var ab = b - a;
        float len = ab.Length();
        if (len > Epsilon)
        {
            var ax = ab / len;
            var ay = new Vector2(-ax.Y, ax.X);
            // The rectangle's short sides lie inside the end circles, so a ray towards one meets a
            // circle no later, and the strict comparison keeps the circle's normal on a tie.
            if (RayBox(o, dir, (a + b) * 0.5f, ax, ay, new Vector2(len * 0.5f, r), out t, out n) && t < distance) { distance = t; normal = n; hit = true; }
        }
        if (!hit) distance = 0;
        return hit;
    }
}
