using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// Moves and scales its object on wide screens (2:1 and wider): y position <see cref="Setopos"/>
/// and scale <see cref="ScaleAdj"/>; narrower screens get back what it had at start. Works on a
/// UI rectangle when the object has one, else on the transform.
/// </summary>
public class AspectRation : Component
{
    /// <summary>Scale on wide screens.</summary>
    public float ScaleAdj = 1f;

    /// <summary>Local y position on wide screens.</summary>
    public float Setopos;

    /// <summary>x: the local y position at start; y: the local y scale at start.</summary>
    public Vector2 Old;

    private RectTransform? rc;
    private UISystem? _ui;

    protected override void OnStart()
    {
        rc = GetComponent<RectTransform>();
        _ui = World.GetSystem<UISystem>();
        Old = rc != null
            ? new Vector2(rc.AnchoredPosition.Y, rc.LocalScale.Y)
            : new Vector2(Transform.LocalPosition.Y, Transform.LocalScale.Y);
    }

    protected override void OnFrame()
    {
        int w = _ui?.SurfaceWidth ?? 0, h = _ui?.SurfaceHeight ?? 0;
        bool wide = h > 0 && w / (float)h >= 2f;
        float y = wide ? Setopos : Old.X;
        float s = wide ? ScaleAdj : Old.Y;
        if (rc != null)
        {
            rc.AnchoredPosition = new Vector2(rc.AnchoredPosition.X, y);
            rc.LocalScale = new Vector2(s, s);
        }
        else
        {
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, y, p.Z);
            Transform.LocalScale = new Vector3(s, s, s);
        }
    }
}
