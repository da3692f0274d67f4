namespace Gillbrawl.Engine.Core;

/// <summary>
/// The one seedable random source of a world. Reals are inclusive of both ends, integers
/// exclude the upper end (and give the lower end when the range is empty).
/// </summary>
public sealed class GameRandom
{
    // xoshiro128** : small, fast, and the same sequence on every platform for a seed.
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    private GameRandom(GameRandom from) => (_s0, _s1, _s2, _s3) = (from._s0, from._s1, from._s2, from._s3);

    /// <summary>
    /// A second source that goes on from this one's present state, leaving this one untouched: for
    /// draws that only change looks, so a seeded fight plays the same with them or without.
    /// </summary>
    public GameRandom Fork() => new(this);

    /// <summary>
    /// A second source seeded from this one's present state mixed with <paramref name="salt"/>,
    /// leaving this one untouched: forks with different salts taken at one moment differ.
    /// </summary>
    public GameRandom Fork(long salt)
    {
        uint mixed = _s0 ^ RotL(_s1, 8) ^ RotL(_s2, 16) ^ RotL(_s3, 24) ^ (uint)salt * 0x9E3779B9u ^ (uint)(salt >> 32);
        return new GameRandom(unchecked((int)mixed));
    }

    /// <summary>A source seeded from the process's entropy, for real play.</summary>
    public static GameRandom FromEntropy() => new(System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue));

    public void Reseed(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z);
        _s1 = (uint)SplitMix(ref z);
        _s2 = (uint)SplitMix(ref z);
        _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Next raw 32 bits.</summary>
    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform real in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform real in [a, b], both ends included (also when b &lt; a).</summary>
    public float Range(float a, float b)
    {
        // a + (b - a) × 1 can round past b in float; keep every draw inside the range.
        float v = a + (b - a) * Value;
        return a <= b ? Math.Clamp(v, a, b) : Math.Clamp(v, b, a);
    }

    /// <summary>Uniform integer in [a, b); a when b &lt;= a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        // Lemire's multiply-shift with rejection keeps the draw unbiased.
        ulong m = (ulong)NextUInt() * span;
        uint low = (uint)m;
        if (low < span)
        {
            uint threshold = (uint)((0x1_0000_0000UL - span) % span);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * span;
                low = (uint)m;
            }
        }
        return (int)(a + (long)(m >> 32));
    }
}
