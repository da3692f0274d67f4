/*
 * Checks how RotationBlend turns one angle in degrees towards another, by Blend, whose speed along
 * the arc is uneven, and by Slerp, whose turn is even. Both take the short way round and clamp the
 * factor.
 */
using Gillbrawl.Engine.Animation;

namespace Gillbrawl.Engine.Tests.Animation;

public class RotationBlendTests
{
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, 90f, 1f, 90f)]
    [InlineData(0f, 90f, 0f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]    // factor clamped
    [InlineData(0f, 90f, -1f, 0f)]
    [InlineData(170f, -170f, 0.5f, 180f)] // across 180, not back through 0
    [InlineData(-170f, 170f, 0.5f, 180f)]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, -45f)]    // 270 is -90: the short way
    [InlineData(720f, 0f, 0f, 0f)]
    public void Blends_along_the_shortest_arc(float from, float to, float t, float expected)
    {
        float got = RotationBlend.Blend(from, to, t);
        Assert.InRange(got, -180f, 180f);
        // Wrapping the difference makes 180 and -180 count as the same angle: -180 - 180 = -360
        // wraps to 0.
        Assert.Equal(0f, RotationBlend.Wrap(got - expected), 3);
    }

    [Fact]
    public void The_blend_is_a_normalised_linear_one_not_an_even_turn()
    {
        // Half-angle vectors (cos, sin) at 0 and 85 degrees, blended a quarter and normalised.
        double h = 85 * Math.PI / 180;
        double c = 0.75 + 0.25 * Math.Cos(h), s = 0.25 * Math.Sin(h);
        // Atan2 needs only the ratio of s to c, so no explicit normalising is needed. The result
        // is about 35.8 degrees, short of the 42.5 an even turn would give.
        float expected = (float)(2 * Math.Atan2(s, c) * 180 / Math.PI);
        Assert.Equal(expected, RotationBlend.Blend(0, 170, 0.25f), 3);
        Assert.True(expected < 42.5f);
    }

    [Fact]
    public void Repeated_blends_with_a_turn_rate_settle_on_the_target()
    {
        float r = 170f;
        // From 170 the short way to -100 is 90 degrees forward across 180, and each pass covers
        // about 0.156 of what is left.
        for (int i = 0; i < 200; i++) r = RotationBlend.Blend(r, -100f, Math.Clamp(10f / 64f, 0f, 1f));
        Assert.Equal(-100f, r, 2);
    }
}

public class RotationSlerpTests
{
    [Theory]
    [InlineData(0f, 170f, 0.25f, 42.5f)]   // even along the arc, unlike the linear blend
    [InlineData(0f, 170f, 0.5f, 85f)]
    [InlineData(170f, -170f, 0.5f, 180f)]  // across 180
    [InlineData(350f, 10f, 0.25f, -5f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    [InlineData(30f, 60f, 2f, 60f)]        // clamped
    [InlineData(30f, 60f, float.NaN, 30f)]
    public void Turns_evenly_along_the_shortest_arc(float from, float to, float t, float expected)
    {
        float got = RotationBlend.Slerp(from, to, t);
        Assert.InRange(got, -180f, 180f);
        Assert.Equal(0f, RotationBlend.Wrap(got - expected), 3);
    }
}
