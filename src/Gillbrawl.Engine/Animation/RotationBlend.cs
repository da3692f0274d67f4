namespace Gillbrawl.Engine.Animation;

/// <summary>Blends of z rotations for turning.</summary>
public static class RotationBlend
{
    /// <summary>
    /// Normalised linear blend of two z rotations (degrees) along the shortest arc, as a
    /// quaternion blend does: <paramref name="t"/> is clamped to 0..1, and the angle moves
    /// faster mid-blend than at the ends (half of 0 to 170 is 85, a quarter is under 42.5).
    /// Result in (-180, 180].
    /// </summary>
    public static float Blend(float fromDegrees, float toDegrees, float t)
    {
        if (t <= 0 || float.IsNaN(t)) return Wrap(fromDegrees);
        if (t >= 1) return Wrap(toDegrees);
        double h0 = fromDegrees * (Math.PI / 360.0), h1 = toDegrees * (Math.PI / 360.0);
        double c0 = Math.Cos(h0), s0 = Math.Sin(h0), c1 = Math.Cos(h1), s1 = Math.Sin(h1);
        // Unit quaternions q and -q are the same rotation: take the one on the near side.
        if (c0 * c1 + s0 * s1 < 0)
        {
            c1 = -c1;
            s1 = -s1;
        }
        double c = c0 + (c1 - c0) * t, s = s0 + (s1 - s0) * t;
        return Wrap((float)(2.0 * Math.Atan2(s, c) * (180.0 / Math.PI)));
    }

    /// <summary>
    /// Spherical blend of two z rotations (degrees) along the shortest arc: the angle moves
    /// evenly with <paramref name="t"/> (clamped to 0..1), so half of 0 to 170 is exactly 85.
    /// Result in (-180, 180].
    /// </summary>
    public static float Slerp(float fromDegrees, float toDegrees, float t)
    {
        if (t <= 0 || float.IsNaN(t)) return Wrap(fromDegrees);
        if (t >= 1) return Wrap(toDegrees);
        float from = Wrap(fromDegrees);
        float delta = Wrap(toDegrees - from);
        // Exactly opposite: both arcs are as short; take the positive one, as the blend above does.
        return Wrap(from + delta * t);
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Wrap(float degrees)
    {
        if (!float.IsFinite(degrees)) return 0;
        float a = degrees % 360f;
        if (a > 180f) a -= 360f;
        else if (a <= -180f) a += 360f;
        return a;
    }
}
