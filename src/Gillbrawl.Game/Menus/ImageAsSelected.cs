using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Its image shows the mystery box bought last, while there is one.</summary>
public class ImageAsSelected : Component
{
    protected override void OnFrame()
    {
        var box = TokoJajan.LastGachaBox;
        if (box == null) return;
        var image = GetComponent<Image>();
        if (image == null || ReferenceEquals(image.Sprite, box.Icons)) return;
        image.Sprite = box.Icons;
        image.Color = box.IconColorMultiplier;
    }
}
