using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Colour adjustment of one sprite without a material of its own: every frame the renderer's
/// material block gets "_Hue", "_Saturation", "_Brightness" and "_Contrast". Runs on menu models too.
/// </summary>
[RunsInDisplayOnly]
public class InstanceMaterialCS : Component
{
    public float Hue;
    public float Saturation = 0.5f;
    public float Brigthness = 0.5f;
    public float Contrast = 0.5f;
    public SpriteRenderer? _renderer;

    private MaterialBlock? _propBlock;

    protected override void OnCreated()
    {
        _propBlock = new MaterialBlock();
        _renderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnFrame() => Apply();

    /// <summary>Writes the four values to the renderer's block (the frame step; also for a tool drawing the scene).</summary>
    public void Apply()
    {
        if (_renderer == null) return;
        var block = _propBlock ??= new MaterialBlock();
        // Values the renderer holds already (set by others) are read first, then ours go on top.
        var current = _renderer.Material;
        if (current != null && !ReferenceEquals(current, block))
        {
            block.Hue = current.Hue;
            block.Saturation = current.Saturation;
            block.Brightness = current.Brightness;
            block.Contrast = current.Contrast;
        }
        block.Set("_Hue", Hue);
        block.Set("_Saturation", Saturation);
        block.Set("_Brightness", Brigthness);
        block.Set("_Contrast", Contrast);
        _renderer.Material = block;
    }
}
