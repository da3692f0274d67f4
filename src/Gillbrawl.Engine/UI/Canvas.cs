using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// The top of a UI tree. A screen canvas covers the surface: its rectangle is the surface in
/// canvas units, scaled from the reference resolution the menus are laid out for (1920×1080) by
/// matching width and height (<see cref="Match"/>: 0 width, 1 height). A world canvas sits at its
/// object's world position (the object above it is an ordinary scene object) and is sized by its
/// own rectangle. A disabled canvas is neither drawn nor hit; its components keep running.
/// Root canvases draw in <see cref="SortOrder"/> (world canvases before screen canvases); inside
/// a canvas the hierarchy decides: later siblings are on top. A canvas under another canvas's
/// rectangle is drawn as part of it; disabling it hides its part.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenSpace;
    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>0 matches the width, 1 the height, between them a blend.</summary>
    public float Match = 0.5f;

    /// <summary>Pixels per canvas unit with <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor = 1f;

    /// <summary>Draw order among root canvases of the same mode; higher is on top.</summary>
    public int SortOrder;

    /// <summary>World units per canvas unit of a world canvas.</summary>
    public float WorldScale = 0.01f;

    private UISystem? _ui;

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    internal UISystem? UI => _ui ??= Object.World?.GetSystem<UISystem>();

    /// <summary>The rectangle of this canvas's object.</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException("Canvas '" + Name + "' has no RectTransform.");

    /// <summary>True at the top of a UI tree (its parent object has no rectangle).</summary>
    public bool IsRoot => Object.Parent?.GetComponent<RectTransform>() == null;

    /// <summary>Pixels per canvas unit on the current surface (screen canvases).</summary>
    public float CurrentScale
    {
        get
        {
            var ui = UI;
            return ui == null ? 1f : ScaleFor(ui.SurfaceWidth, ui.SurfaceHeight);
        }
    }

    /// <summary>Pixels per canvas unit of a screen canvas on a surface of this size.</summary>
    public float ScaleFor(int width, int height)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        float m = Math.Clamp(Match, 0f, 1f);
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    /// <summary>True when this root canvas can be placed this frame (a world canvas needs a camera).</summary>
    internal bool CanPlace => RenderMode == CanvasRenderMode.ScreenSpace || UI?.Camera != null;

    /// <summary>The size in canvas units and the local-to-screen placement of a root canvas's rectangle.</summary>
    internal void ComputeRoot(RectTransform rt, out Vector2 size, out Matrix3x2 toScreen)
    {
        var ui = UI;
        int w = ui?.SurfaceWidth ?? 0, h = ui?.SurfaceHeight ?? 0;
        if (RenderMode == CanvasRenderMode.ScreenSpace)
        {
            float s = ScaleFor(w, h);
            size = new Vector2(w / s, h / s);
            toScreen = new Matrix3x2(s, 0, 0, -s, rt.Pivot.X * w, h - rt.Pivot.Y * h);
            return;
        }
        size = rt.SizeDelta;
        var cam = ui?.Camera;
        if (cam == null)
        {
            toScreen = new Matrix3x2(1, 0, 0, -1, -1e6f, -1e6f);
            return;
        }
        var at = cam.WorldToScreen(Transform.Position, w, h);
        var ls = Transform.LossyScale;
        float k = cam.PixelsPerUnit(h) * WorldScale;
        toScreen = new Matrix3x2(k * ls.X, 0, 0, -k * ls.Y, at.X, at.Y);
    }
}
