using System.Numerics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// The on-screen stick: pressing its base drives it at once, dragging moves the handle within
/// the base's radius (also with the pointer outside the stick), and <see cref="Horizontal"/>
/// and <see cref="Vertical"/> read the offset in [-1, 1] with the vector clamped to length 1;
/// inside the dead zone both read 0. Releasing anywhere centres it. Subclasses hook the
/// overridable <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/> (call the base first).
/// The handle is a child of the base anchored at its centre.
/// </summary>
public class AnalogStick : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The base (this object's rectangle when not set).</summary>
    public RectTransform? Background;

    public RectTransform? Handle;

    /// <summary>How far the handle travels, as a fraction of the base's radius.</summary>
    public float HandleRange = 1f;

    /// <summary>Offsets shorter than this (0..1 of the radius) read as 0.</summary>
    public float DeadZone;

    private Vector2 _value;

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    public float Horizontal => _value.X;
    public float Vertical => _value.Y;
    public Vector2 Direction => _value;

    /// <summary>True between the press and its release.</summary>
    public bool IsHeld { get; private set; }

    public virtual void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        OnDrag(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        var bg = Background.IsAlive() ? Background : GetComponent<RectTransform>();
        if (bg == null || !bg.ScreenToLocal(e.Position, out var local)) return;
        var r = bg.Rect;
        var radius = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        if (radius.X <= 0 || radius.Y <= 0) return;
        var v = (local - new Vector2(r.X + radius.X, r.Y + radius.Y)) / radius;
        float len = v.Length();
        if (len > 1) v /= len;
        if (len <= DeadZone || float.IsNaN(len)) v = Vector2.Zero;
        _value = v;
        if (Handle.IsAlive()) Handle.AnchoredPosition = v * radius * HandleRange;
    }

    bool IDragHandler.UseDragThreshold => false;

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsHeld = false;
        Centre();
    }

    protected internal override void OnDisabled()
    {
        IsHeld = false;
        Centre();
    }

    private void Centre()
    {
        _value = Vector2.Zero;
        if (Handle.IsAlive()) Handle.AnchoredPosition = Vector2.Zero;
    }
}
