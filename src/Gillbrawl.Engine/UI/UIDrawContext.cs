using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.UI;

/// <summary>What a graphic draws with: the device, the loaded pictures and fonts, and the clip rectangle in force.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(RenderSystem renderer) => Renderer = renderer;

    public RenderSystem Renderer { get; }
    public IDrawDevice Device => Renderer.Device;

    /// <summary>True while a mask clips what is drawn to <see cref="Clip"/>.</summary>
    public bool Clipped { get; internal set; }

    /// <summary>The clip rectangle in screen pixels (meaningful while <see cref="Clipped"/>).</summary>
    public RectF Clip { get; internal set; }

    public TextureHandle TextureOf(Picture? picture) => Renderer.TextureOf(picture);

    public FontHandle FontOf(FontAsset? font) => Renderer.FontOf(font);

    /// <summary>False when a screen box lies wholly outside the clip (nothing of it would show).</summary>
    public bool Visible(RectF screen)
    {
        if (screen.Width <= 0 && screen.Height <= 0) return false;
        if (!Clipped) return true;
        return screen.X <= Clip.Right && screen.Right >= Clip.X && screen.Y <= Clip.Bottom && screen.Bottom >= Clip.Y;
    }
}
