using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Makes its rectangle a square as tall (<see cref="Hei"/>) or as wide as its parent's, after a delay of <see cref="DLY"/> seconds.</summary>
public class SBPH : Component
{
    /// <summary>Square by the parent's height, else by its width.</summary>
    public bool Hei = true;

    /// <summary>Seconds before it starts.</summary>
    public float DLY;

    protected override void OnFrame()
    {
        if (DLY > 0f)
        {
            DLY -= Time.DeltaTime;
            return;
        }
        var rt = GetComponent<RectTransform>();
        var parent = rt?.Parent;
        if (rt == null || parent == null) return;
        float h = Hei ? parent.Height : parent.Width;
        rt.SizeDelta = new Vector2(h, h);
    }
}
