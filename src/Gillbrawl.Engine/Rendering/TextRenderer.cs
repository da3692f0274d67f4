using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>A text drawn in the world at its object's place (titles, floating numbers).</summary>
[RunsInDisplayOnly]
public class TextRenderer : Component
{
    private readonly CachedText _cached = new();

    public string Text = "";
    public FontAsset? Font;

    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.5f;

    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;
    public int Order;

    /// <summary>Outline colour; fully transparent draws none.</summary>
    public Color Outline = Color.Clear;

    internal CachedText Cached
    {
        get
        {
            _cached.Set(Text);
            return _cached;
        }
    }
}
