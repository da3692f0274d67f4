using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Engine.Rendering;

/// <summary>One colour of a gradient at a time 0..1.</summary>
public struct ColorKey
{
    public float Time;
    public Color Color;

    public ColorKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}

/// <summary>
/// Colours along 0..1 (a particle's life), blended linearly between keys in time order; before
/// the first key and after the last their colours hold. No keys is white.
/// </summary>
public sealed class ColorGradient
{
    public List<ColorKey> Keys = new();

    public ColorGradient() { }

    public ColorGradient(params ColorKey[] keys) => Keys.AddRange(keys);

    public Color Evaluate(float t)
    {
        var keys = Keys;
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[n - 1].Color;
    }

    /// <summary>Null when the keys are in time order within 0..1; otherwise what is wrong.</summary>
    internal string? Problem()
    {
        for (int i = 0; i < Keys.Count; i++)
        {
            float t = Keys[i].Time;
            if (!(t >= 0 && t <= 1)) return "Keys[" + i + "].Time: expected 0..1, found " + t;
            if (i > 0 && t < Keys[i - 1].Time) return "Keys[" + i + "].Time: keys must be in time order (" + t + " comes after " + Keys[i - 1].Time + ")";
        }
        return null;
    }
}
