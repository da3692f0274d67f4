using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Engine.UI;

/// <summary>The pictures a sprite-swapping selectable shows per state (null keeps the image's own).</summary>
public sealed class SpriteState
{
    public Picture? Highlighted;
    public Picture? Pressed;
    public Picture? Disabled;
}
