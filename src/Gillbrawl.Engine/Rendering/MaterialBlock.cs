using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Engine.Rendering;

/// <summary>The reals "_Hue", "_Saturation", "_Brightness" and "_Contrast" one renderer's shader reads.</summary>
public sealed class MaterialBlock
{
    internal static readonly MaterialBlock NeutralBlock = new();

    public float Hue;
    public float Saturation = 0.5f;
    public float Brightness = 0.5f;
    public float Contrast = 0.5f;

    public MaterialValues Values => new(Hue, Saturation, Brightness, Contrast);

    public void Set(string name, float value)
    {
        switch (name)
        {
            case "_Hue": Hue = value; break;
            case "_Saturation": Saturation = value; break;
            case "_Brightness": Brightness = value; break;
            case "_Contrast": Contrast = value; break;
        }
    }

    /// <summary>The value of a known name; 0 for names the shader does not read.</summary>
    public float Get(string name) => name switch
    {
        "_Hue" => Hue,
        "_Saturation" => Saturation,
        "_Brightness" => Brightness,
        "_Contrast" => Contrast,
        _ => 0f,
    };
}
