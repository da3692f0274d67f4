using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// The retained UI: routes the pointer to widgets at the start of the frame (after input is
/// sampled, on unscaled time, so menus work while game time is stopped), lays out dirty layout
/// groups in the layout phase, and draws the canvases after the world (world canvases, then
/// screen canvases, each in sort order; inside a canvas the hierarchy order, later siblings on
/// top). Per-frame routing, layout checks and drawing allocate nothing.
/// </summary>
public sealed partial class UISystem : IEngineSystem
{
    private readonly InputSystem _input;
    private readonly RenderSystem _renderer;
    private readonly IWindow _window;
    private readonly UIDrawContext _context;
    private readonly List<Canvas> _roots = new();
    private static readonly Comparison<Canvas> CanvasOrder = CompareCanvases;
    private World? _world;

    public UISystem(InputSystem input, RenderSystem renderer, IWindow window)
    {
        _input = input;
        _renderer = renderer;
        _window = window;
        _context = new UIDrawContext(renderer);
        _pointer.PointerId = 0;
        renderer.AfterWorld += DrawCanvases;
        renderer.SurfaceHidden = FindCover;
    }

    public InputSystem Input => _input;
    public RenderSystem Renderer => _renderer;
    public IDrawDevice Device => _renderer.Device;
    public int SurfaceWidth => _renderer.Device.Width;
    public int SurfaceHeight => _renderer.Device.Height;

    /// <summary>The camera world canvases are placed through (the main camera, found each frame).</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Locks the cursor to the window (the desktop maps this to the window).</summary>
    public bool CursorLocked
    {
        get => _window.CursorLocked;
        set => _window.CursorLocked = value;
    }

    /// <summary>Shows or hides the cursor.</summary>
    public bool CursorVisible
    {
        get => _window.CursorVisible;
        set => _window.CursorVisible = value;
    }

    public void BeginFrame(World world)
    {
        _world = world;
        Camera = _renderer.FindMainCamera(world);
        CollectRoots(world);
        RoutePointer();
    }

    public void Layout(World world)
    {
        _world = world;
        Camera = _renderer.FindMainCamera(world);
        MarkWorldViews(world);
        LayoutDirtyRoots(world);
    }

    // ---- canvases ----------------------------------------------------------------------

    private void CollectRoots(World world)
    {
        _roots.Clear();
        foreach (var c in world.Scan<Canvas>())
            if (c.IsActiveAndEnabled && c.IsRoot && !c.IsDestroying()) _roots.Add(c);
        _roots.Sort(CanvasOrder);
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        if (a.RenderMode != b.RenderMode) return a.RenderMode == CanvasRenderMode.WorldSpace ? -1 : 1;
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return a.Sequence.CompareTo(b.Sequence);
    }

    // The last graphic drawn this frame that hides the whole surface (the loading screen's
    // picture, a full-screen menu page): nothing before it is drawn, the world included.
    private Graphic? _cover;
    private bool _skipping;

    /// <summary>The graphic that hides the whole surface this frame, or null (what the last draw went by).</summary>
    public Graphic? Cover => _cover;

    // Walks the screen canvases from the top down (the reverse of the drawing order) to the first
    // graphic that covers everything; the renderer asks before it draws the world.
    private bool FindCover(World world)
    {
        _world = world;
        _cover = null;
        CollectRoots(world);
        var surface = new RectF(0, 0, SurfaceWidth, SurfaceHeight);
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var canvas = _roots[i];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            if (CoverIn(canvas.Object, null, surface)) break;
        }
        return _cover != null;
    }

    private bool CoverIn(SceneObject o, RectTransform? parent, RectF surface)
    {
        if (!o.ActiveInHierarchy) return false;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return false;
        rt.RefreshFrom(parent);
        var comps = o.ComponentList;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.Enabled) return false;
            if (c is RectMask m && m.IsActiveAndEnabled) masked = true;
        }
        // What a mask clips is left to be drawn: it hides at most the mask's box.
        if (!masked)
        {
            var children = o.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--)
                if (CoverIn(children[i].Object, rt, surface)) return true;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.Hides(_context, surface))
            {
                _cover = g;
                return true;
            }
        }
        return false;
    }

    private void DrawCanvases(World world, IDrawDevice device)
    {
        _world = world;
        CollectRoots(world);
        _context.Clipped = false;
        _skipping = _cover.IsAlive();
        foreach (var canvas in _roots)
        {
            if (!canvas.CanPlace) continue;
            DrawTree(canvas.Object, null);
        }
        _skipping = false;
    }

    private void DrawTree(SceneObject o, RectTransform? parent)
    {
        if (!o.ActiveInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.RefreshFrom(parent);
        var comps = o.ComponentList;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.Enabled) return;
            if (c is RectMask m && m.IsActiveAndEnabled) mask = m;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (_skipping)
            {
                if (c != _cover) continue;
                _skipping = false;
            }
            try
            {
                if (c is Graphic g) g.Draw(_context);
                else if (c is UIWorldView v) v.DrawView(_context);
            }
            catch (Exception e)
            {
                Faults.Report(e, World.StepName(c, "UI draw"));
            }
        }
        var children = o.Transform.ChildList;
        if (children.Count == 0) return;
        if (mask == null)
        {
            for (int i = 0; i < children.Count; i++) DrawTree(children[i].Object, rt);
            return;
        }
        bool wasClipped = _context.Clipped;
        var oldClip = _context.Clip;
        var clip = rt.CachedScreenRect;
        if (wasClipped) clip = clip.Intersect(oldClip);
        if (clip.Width <= 0 || clip.Height <= 0) return;
        _context.Clipped = true;
        _context.Clip = clip;
        var device = _context.Device;
        device.PushClip(clip);
        for (int i = 0; i < children.Count; i++) DrawTree(children[i].Object, rt);
        device.PopClip();
        _context.Clipped = wasClipped;
        _context.Clip = oldClip;
    }

    // ---- hit testing -------------------------------------------------------------------

    private Graphic? _hitBest;

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public Graphic? RaycastAt(Vector2 screen)
    {
        _hitBest = null;
        foreach (var canvas in _roots)
        {
            if (!canvas.CanPlace || !canvas.IsActiveAndEnabled) continue;
            HitTree(canvas.Object, null, screen);
        }
        return _hitBest;
    }

    private void HitTree(SceneObject o, RectTransform? parent, Vector2 p)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying()) return;
        var rt = o.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.RefreshFrom(parent);
        var comps = o.ComponentList;
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas nested && !nested.Enabled) return;
            if (c is RectMask m && m.IsActiveAndEnabled) masked = true;
        }
        bool inside = rt.CachedContains(p);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.RaycastTarget && g.IsActiveAndEnabled && g.Raycast(p)) _hitBest = g;
        }
        if (masked && !inside) return;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) HitTree(children[i].Object, rt, p);
    }

    // ---- world renderers in the UI -----------------------------------------------------

    private void MarkWorldViews(World world)
    {
        int frame = world.Time.FrameCount;
        foreach (var v in world.Scan<UIWorldView>())
            if (v.IsActiveAndEnabled) v.Collect(frame);
    }
}
