using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Place and size of a UI object inside its parent's rectangle, in canvas units with y up (the
/// way the menus are laid out): anchors and pivot run 0..1 from the parent's bottom-left. The
/// rectangle is <c>parent size × (AnchorMax − AnchorMin) + SizeDelta</c>; the pivot sits at the
/// anchors' reference point plus <see cref="AnchoredPosition"/>. Separate from the object's
/// <see cref="Transform"/>, which UI drawing ignores. Computed values are refreshed lazily when a
/// field here or up the chain changed.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Scale about the pivot; a negative value mirrors.</summary>
    public Vector2 LocalScale = Vector2.One;

    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float Rotation;

    private Inputs _seen;
    private RectTransform? _parentSeen;
    private int _parentVersionSeen = -1;
    private bool _valid;
    private RectF _rect;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private int _version;

    // Layout bookkeeping (see LayoutRebuilder).
    internal bool LayoutDirty;
    internal Vector2 LayoutRootSize = new(float.NaN, float.NaN);
    internal int LayoutStamp;
    internal int LayoutDepth;

    private readonly record struct Inputs(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition,
        Vector2 SizeDelta, Vector2 LocalScale, float Rotation);

    /// <summary>The rectangle of the parent object, or null at the top of a UI tree.</summary>
    public RectTransform? Parent => Object.Parent?.GetComponent<RectTransform>();

    /// <summary>The rectangle in its own space: x, y are the bottom-left corner relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return _rect;
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public Vector2 Size => new(Rect.Width, Rect.Height);

    /// <summary>Local (pivot origin, y up) to screen pixels (y down).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            Refresh();
            return _toScreen;
        }
    }

    /// <summary>Screen position of the pivot.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreen);

    /// <summary>The screen box around the rectangle (its corners after scale and rotation), in pixels, y down.</summary>
    public RectF ScreenRect
    {
        get
        {
            Refresh();
            return CachedScreenRect;
        }
    }

    /// <summary>Screen pixels per canvas unit along the local x and y axes (sign kept: negative when mirrored).</summary>
    public Vector2 ScreenScale
    {
        get
        {
            Refresh();
            return CachedScreenScale;
        }
    }

    /// <summary>Changes whenever the computed rectangle or its placement changes.</summary>
    internal int Version => _version;

    internal RectF CachedRect => _rect;
    internal Matrix3x2 CachedToScreen => _toScreen;

    internal RectF CachedScreenRect
    {
        get
        {
            var m = _toScreen;
            var a = Vector2.Transform(new Vector2(_rect.X, _rect.Y), m);
            var b = Vector2.Transform(new Vector2(_rect.Right, _rect.Y), m);
            var c = Vector2.Transform(new Vector2(_rect.X, _rect.Bottom), m);
            var d = Vector2.Transform(new Vector2(_rect.Right, _rect.Bottom), m);
            float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Screen pixels per unit along x and y, signed so a non-mirrored rectangle reads positive.</summary>
    internal Vector2 CachedScreenScale
    {
        get
        {
            var m = _toScreen;
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            // Screen y runs down, so an unmirrored rectangle has a negative determinant.
            float det = m.M11 * m.M22 - m.M12 * m.M21;
            if (det > 0)
            {
                if (m.M11 < 0 || (m.M11 == 0 && m.M12 < 0)) sx = -sx;
                else sy = -sy;
            }
            return new Vector2(sx, sy);
        }
    }

    /// <summary>True when the rectangle is drawn without rotation (its screen box is exact).</summary>
    internal bool CachedAxisAligned => MathF.Abs(_toScreen.M12) < 1e-4f && MathF.Abs(_toScreen.M21) < 1e-4f;

    /// <summary>Screen point to this rectangle's own space (pivot origin, y up); false when the placement cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Refresh();
        return CachedScreenToLocal(screen, out local);
    }

    internal bool CachedScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(_toScreen, out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>A point of this rectangle's own space to screen pixels.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>True when the screen point falls inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Refresh();
        return CachedContains(screen);
    }

    internal bool CachedContains(Vector2 screen)
        => CachedScreenToLocal(screen, out var p) && p.X >= _rect.X && p.X <= _rect.Right && p.Y >= _rect.Y && p.Y <= _rect.Bottom;

    /// <summary>The root canvas above (or on) this object, or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var o = Object; o != null; o = o.Parent)
            {
                if (o.GetComponent<RectTransform>() == null) break;
                var c = o.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == 0) SizeDelta.X = size - parentSize.X * (AnchorMax.X - AnchorMin.X);
        else SizeDelta.Y = size - parentSize.Y * (AnchorMax.Y - AnchorMin.Y);
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent, its pivot at that point plus <paramref name="position"/>.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        SizeDelta = size;
    }

    internal Vector2 ParentSize()
    {
        var p = Parent;
        return p == null ? Vector2.Zero : p.Size;
    }

    /// <summary>Brings the computed values up to date, parents first.</summary>
    internal void Refresh()
    {
        var parent = Parent;
        parent?.Refresh();
        RefreshFrom(parent);
    }

    /// <summary>Brings the computed values up to date, assuming <paramref name="parent"/> already is.</summary>
    internal void RefreshFrom(RectTransform? parent)
    {
        if (parent == null)
        {
            var canvas = Object.GetComponent<Canvas>();
            if (canvas != null)
            {
                canvas.ComputeRoot(this, out var size, out var m);
                var r = new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
                if (!_valid || r != _rect || m != _toScreen)
                {
                    _rect = r;
                    _toScreen = m;
                    _valid = true;
                    _version++;
                }
                _parentSeen = null;
                return;
            }
        }
        var inputs = new Inputs(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta, LocalScale, Rotation);
        int pv = parent?._version ?? 0;
        if (_valid && inputs == _seen && ReferenceEquals(parent, _parentSeen) && pv == _parentVersionSeen) return;
        _seen = inputs;
        _parentSeen = parent;
        _parentVersionSeen = pv;
        _valid = true;

        RectF pr = parent?._rect ?? default;
        float w = pr.Width * (AnchorMax.X - AnchorMin.X) + SizeDelta.X;
        float h = pr.Height * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y;
        _rect = new RectF(-Pivot.X * w, -Pivot.Y * h, w, h);
        float refX = pr.X + pr.Width * (AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X);
        float refY = pr.Y + pr.Height * (AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y);
        var local = Matrix3x2.CreateScale(LocalScale.X, LocalScale.Y)
                    * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(refX + AnchoredPosition.X, refY + AnchoredPosition.Y);
        _toScreen = parent == null ? local : local * parent._toScreen;
        _version++;
    }

    /// <summary>Forgets the computed values (the next read recomputes them).</summary>
    internal void Invalidate() => _valid = false;
}
