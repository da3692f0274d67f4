using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Puts a picture on the image of its object: the sprite is <see cref="tex"/>, the colour
/// <see cref="col"/>, made transparent while there is no picture so an empty portrait shows nothing.
/// <see cref="hue"/> turns the picture's hues as a recoloured fighter's are turned (0 leaves them).
/// </summary>
public class ImageSettler : Component
{
    public Color col = Color.White;
    public Picture? tex;
    public float hue;

    private Image? _image;

    protected override void OnStart() => Apply();

    protected override void OnFrame() => Apply();

    /// <summary>Writes the picture and colour onto the image now (other components call it after setting <see cref="tex"/>).</summary>
    public void Apply()
    {
        var image = _image.IsAlive() ? _image : _image = GetComponent<Image>();
        if (image == null) return;
        image.Sprite = tex;
        image.Color = tex == null ? col with { A = 0 } : col;
        if (image.Material.Hue != hue) image.Material = MaterialValues.Neutral with { Hue = hue };
    }
}
