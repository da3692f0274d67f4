using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// Draws a picture at its object's place: tinted, rotated, mirrored by a negative scale or the
/// flip flags, sorted by depth (smaller z nearer the viewer) and then by <see cref="Order"/>.
/// </summary>
[RunsInDisplayOnly]
public class SpriteRenderer : Component
{
    public Picture? Sprite;
    public Color Color = Color.White;

    /// <summary>Draw order among renderers at the same depth; higher is drawn later (on top).</summary>
    public int Order;

    public bool FlipX;
    public bool FlipY;

    /// <summary>Per-renderer shader values; null draws neutral.</summary>
    public MaterialBlock? Material;

    /// <summary>Sets one material value, creating the block when needed.</summary>
    public void SetMaterialFloat(string name, float value) => (Material ??= new MaterialBlock()).Set(name, value);

    public float GetMaterialFloat(string name) => (Material ?? MaterialBlock.NeutralBlock).Get(name);

    public MaterialValues MaterialValues => Material?.Values ?? Backends.MaterialValues.Neutral;

    // The frame in which a UI view claimed this renderer; the world pass then leaves it out.
    internal int UIDrawnFrame = -1;
}
