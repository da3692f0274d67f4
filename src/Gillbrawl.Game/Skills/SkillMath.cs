using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The few rules every skill object shares: headings, turning, the object's owner and the
/// "own object first, then its parents" look-up. One place, so two skills never disagree.
/// </summary>
public static class SkillMath
{
    public const float RadToDeg = 57.29578f;

    /// <summary>Shorter directions than this count as no direction (heading 0).</summary>
    public const float MinDirection = 1e-5f;

    /// <summary>The heading of a direction in degrees about z; 0 for a direction of length 1e-5 or less.</summary>
    public static float Heading(Vector2 direction)
    {
        if (direction.LengthSquared() <= MinDirection * MinDirection) return 0f;
        return MathF.Atan2(direction.Y, direction.X) * RadToDeg;
    }

    /// <summary>The heading from one point to another.</summary>
    public static float Heading(Vector2 from, Vector2 to) => Heading(to - from);

    /// <summary>Turns a z rotation toward a heading by a fraction (clamped 0..1), the linear blend.</summary>
    public static float TurnToward(float current, float heading, float fraction) =>
        RotationBlend.Blend(current, heading, fraction);

    /// <summary>Turns a z rotation toward a heading by a fraction (clamped 0..1), the even spherical blend.</summary>
    public static float SlerpToward(float current, float heading, float fraction) =>
        RotationBlend.Slerp(current, heading, fraction);

    /// <summary>The first live <typeparamref name="T"/> on the object itself, then up through its parents.</summary>
    public static T? InParents<T>(SceneObject? obj) where T : class
    {
        return obj.IsAlive() ? obj.GetComponentInParent<T>() : null;
    }

    /// <summary>
    /// The fighter an object belongs to: the <see cref="DamageCollision.Owner"/> of the hitbox on the
    /// object or in its parents. Null when there is no hitbox, no owner, or the owner is gone.
    /// </summary>
    public static Health? Owner(SceneObject? obj)
    {
        var dc = InParents<DamageCollision>(obj);
        if (dc == null) return null;
        return dc.Owner.IsAlive() ? dc.Owner : null;
    }
}
