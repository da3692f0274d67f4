using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Makes its rectangle a square of its own height (<see cref="Hei"/>) or width.</summary>
public class SMH : Component
{
    /// <summary>Square by its height, else by its width.</summary>
    public bool Hei = true;

    protected override void OnFrame()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        float h = Hei ? rt.Height : rt.Width;
        rt.SizeDelta = new Vector2(h, h);
    }
}
