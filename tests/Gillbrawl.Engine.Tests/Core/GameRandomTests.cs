/*
 * Checks that the seeded random source gives repeatable draws within the promised bounds. Ranges
 * of reals include both ends and accept bounds in either order, while ranges of integers leave out
 * the upper end and return the lower argument when the range is empty. The spread tests use fixed
 * seeds, so their statistical limits give the same verdict on each run. The last test draws from
 * two hosts built with one seed to show that the world's source follows the host's seed.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;

namespace Gillbrawl.Engine.Tests.Core;

public class GameRandomTests
{
    // Seeds whose first draw of Value is exactly 1 and exactly 0 (found by search), so the ends
    // of the inclusive range are tested without hoping a run hits them.
    private const int FirstValueOne = 19454011;
    private const int FirstValueZero = 19049300;

    [Theory]
    [InlineData(-29.183247f, 88.77245f)] // a + (b - a) × 1 rounds past b for this pair
    [InlineData(0.1f, 0.7f)]
    [InlineData(88.77245f, -29.183247f)]
    [InlineData(5f, 5f)]
    public void Range_of_reals_includes_both_ends_exactly(float a, float b)
    {
        Assert.Equal(1f, new GameRandom(FirstValueOne).Value);
        Assert.Equal(0f, new GameRandom(FirstValueZero).Value);
        // A draw of exactly 1 must give b itself, even where the plain interpolation would round
        // past it.
        Assert.Equal(b, new GameRandom(FirstValueOne).Range(a, b));
        Assert.Equal(a, new GameRandom(FirstValueZero).Range(a, b));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3.3f, 7.1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(10f, -10f)]
    [InlineData(1e6f, 1e6f + 1f)]
    public void Range_of_reals_stays_inside_the_bounds(float a, float b)
    {
        var r = new GameRandom(7);
        // The bounds are sorted first because one row passes them reversed, 10 to -10.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        double sum = 0;
        const int n = 20_000;
        for (int i = 0; i < n; i++)
        {
            float v = r.Range(a, b);
            Assert.InRange(v, lo, hi);
            sum += v;
        }
        // Cheap sanity of the spread: the mean of a uniform draw is the middle.
        Assert.InRange(sum / n, lo + (hi - lo) * 0.48, lo + (hi - lo) * 0.52);
    }

    /// <summary>
    /// The full int row has a width of 4294967295, which does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, 8)]
    public void Range_of_integers_never_returns_the_upper_end(int a, int b)
    {
        var r = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 5_000; i++)
        {
            int v = r.Range(a, b);
            Assert.InRange(v, a, b - 1);
            seen.Add(v);
        }
        // Widening to long matters: in int arithmetic the full range would wrap to -1 and pass as
        // a small one. For -5 to 5 the width is 10, so ten distinct values must turn up.
        if ((long)b - a <= 10) Assert.Equal((int)((long)b - a), seen.Count); // every value shows up
    }

    /// <summary>
    /// The extreme row has a width that would wrap to 1 in int arithmetic and look like a valid
    /// range.
    /// </summary>
    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void Range_of_integers_gives_a_when_b_is_not_above_it(int a, int b)
    {
        var r = new GameRandom(1);
        for (int i = 0; i < 10; i++) Assert.Equal(a, r.Range(a, b));
    }

    [Fact]
    public void Integer_draws_are_uniform_enough()
    {
        var r = new GameRandom(99);
        var counts = new int[6];
        const int n = 60_000;
        for (int i = 0; i < n; i++) counts[r.Range(0, 6)]++;
        // With 60,000 draws each face expects 10,000, so 9,500 to 10,500 is accepted.
        Assert.All(counts, c => Assert.InRange(c, n / 6 * 0.95, n / 6 * 1.05));
    }

    [Fact]
    public void A_seed_fixes_the_sequence_and_reseed_restarts_it()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        var first = new List<uint>();
        for (int i = 0; i < 100; i++)
        {
            uint x = a.NextUInt();
            first.Add(x);
            Assert.Equal(x, b.NextUInt());
        }
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => c.NextUInt()).ToList());
        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToList());
    }

    [Fact]
    public void The_headless_host_seeds_the_world_source()
    {
        using var one = new HeadlessHost(seed: 5);
        using var two = new HeadlessHost(seed: 5);
        Assert.Equal(one.World.Random.Range(0, 1_000_000), two.World.Random.Range(0, 1_000_000));
        Assert.Equal(one.World.Random.Value, two.World.Random.Value);
    }
}
