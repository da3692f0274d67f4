using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Sizes a row of square cells: width = its height × the number of children (0 without children).</summary>
public class ContentSizeLiter : Component
{
    /// <summary>Kept for designers; the size comes from the height.</summary>
    public float SizeOne = 324f;

    private RectTransform? rt;

    protected override void OnFrame()
    {
        if (rt == null)
        {
            // Taken on the first frame; sized from the next.
            rt = GetComponent<RectTransform>();
            return;
        }
        float h = rt.Height;
        rt.SizeDelta = new Vector2(h * Transform.ChildCount, h);
    }
}
