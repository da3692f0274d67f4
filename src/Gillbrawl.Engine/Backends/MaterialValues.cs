namespace Gillbrawl.Engine.Backends;

/// <summary>
/// Real values a sprite shader reads per renderer: "_Hue" (0..1 turn), "_Saturation",
/// "_Brightness", "_Contrast" (0.5 neutral; 0..1 maps to a factor 0..2).
/// </summary>
public readonly record struct MaterialValues(float Hue, float Saturation, float Brightness, float Contrast)
{
    public static readonly MaterialValues Neutral = new(0f, 0.5f, 0.5f, 0.5f);

    public bool IsNeutral => Hue == 0f && Saturation == 0.5f && Brightness == 0.5f && Contrast == 0.5f;
}
