using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>One sine of a noise channel.</summary>
public struct NoiseWave
{
    /// <summary>Cycles per second.</summary>
    public float Frequency;

    /// <summary>Peak offset: world units for x and y, degrees for roll.</summary>
    public float Amplitude;

    /// <summary>Start of the cycle, 0..1 of a turn.</summary>
    public float Phase;

    public NoiseWave(float frequency, float amplitude, float phase = 0f)
    {
        Frequency = frequency;
        Amplitude = amplitude;
        Phase = phase;
    }
}

/// <summary>
/// A designer shake: per channel (x, y, roll) a sum of sines. Deterministic, so the same time
/// always gives the same offset; a few sines of unrelated frequencies read as random motion.
/// </summary>
public sealed class NoiseProfile : Asset
{
    public List<NoiseWave> X = new();
    public List<NoiseWave> Y = new();
    public List<NoiseWave> Roll = new();

    /// <summary>The sum of a channel's sines at <paramref name="time"/> seconds of noise time.</summary>
    public static float Sample(List<NoiseWave> channel, float time)
    {
        float sum = 0;
        for (int i = 0; i < channel.Count; i++)
        {
            var w = channel[i];
            sum += w.Amplitude * MathF.Sin(2f * MathF.PI * (w.Frequency * time + w.Phase));
        }
        return sum;
    }
}
