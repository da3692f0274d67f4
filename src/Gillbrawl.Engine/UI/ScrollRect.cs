using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its <see cref="Viewport"/> by dragging or with the
/// mouse wheel, kept within bounds (content smaller than the view sticks to its top-left). Put
/// a <see cref="RectMask"/> on the viewport to clip. Buttons inside still click; a drag past
/// the threshold scrolls instead.
/// </summary>
public class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? Content;

    /// <summary>The visible area (this object's rectangle when not set).</summary>
    public RectTransform? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;

    /// <summary>True while the player drags the content.</summary>
    public bool IsDragging { get; private set; }

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    private RectTransform? View => Viewport.IsAlive() ? Viewport : GetComponent<RectTransform>();

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnDrag(PointerEventData e)
    {
        var view = View;
        if (view == null || !Content.IsAlive()) return;
        var s = view.ScreenScale;
        if (s.X == 0 || s.Y == 0) return;
        // Screen y runs down, the canvas's up.
        Move(new Vector2(e.Delta.X / s.X, -e.Delta.Y / s.Y));
    }

    public void OnScroll(PointerEventData e)
    {
        float d = e.ScrollDelta * ScrollSensitivity;
        // Wheel away from the player shows what lies above: the content moves down.
        if (Vertical) Move(new Vector2(0, -d));
        else if (Horizontal) Move(new Vector2(d, 0));
    }

    /// <summary>Moves the content by canvas units (within bounds).</summary>
    public void Move(Vector2 delta)
    {
        if (!Content.IsAlive()) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition += delta;
        ClampContent();
    }

    protected internal override void OnLateFrame() => ClampContent();

    /// <summary>The content's box in the viewport's own space.</summary>
    private bool ContentInView(RectTransform view, out RectF content, out RectF viewRect)
    {
        content = default;
        viewRect = view.Rect;
        if (!Content.IsAlive()) return false;
        var c = Content.Rect;
        var m = Content.LocalToScreen;
        if (!Matrix3x2.Invert(view.LocalToScreen, out var inv)) return false;
        var toView = m * inv;
        var a = Vector2.Transform(new Vector2(c.X, c.Y), toView);
        var b = Vector2.Transform(new Vector2(c.Right, c.Bottom), toView);
        content = new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        return true;
    }

    private void ClampContent()
    {
        var view = View;
        if (view == null || !ContentInView(view, out var c, out var v)) return;
        float dx = 0, dy = 0;
        if (c.Width <= v.Width) dx = v.X - c.X;
        else if (c.X > v.X) dx = v.X - c.X;
        else if (c.Right < v.Right) dx = v.Right - c.Right;
        if (c.Height <= v.Height) dy = v.Bottom - c.Bottom;
        else if (c.Bottom < v.Bottom) dy = v.Bottom - c.Bottom;
        else if (c.Y > v.Y) dy = v.Y - c.Y;
        if (!Horizontal) dx = 0;
        if (!Vertical) dy = 0;
        if (dx != 0 || dy != 0) Content!.AnchoredPosition += new Vector2(dx, dy);
    }

    /// <summary>Vertical scroll position: 1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var view = View;
            if (view == null || !ContentInView(view, out var c, out var v)) return 1;
            float range = c.Height - v.Height;
            if (range <= 0) return 1;
            return Math.Clamp(1 - (c.Bottom - v.Bottom) / range, 0f, 1f);
        }
        set
        {
            var view = View;
            if (view == null || !ContentInView(view, out var c, out var v)) return;
            float range = c.Height - v.Height;
            if (range <= 0) return;
            float wantBottom = v.Bottom + (1 - Math.Clamp(value, 0f, 1f)) * range;
            Content!.AnchoredPosition += new Vector2(0, wantBottom - c.Bottom);
        }
    }
}
