using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rectangle (images, texts). A graphic with
/// <see cref="RaycastTarget"/> set takes pointer presses at its place, so it also blocks
/// whatever lies beneath it, even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;

    /// <summary>Takes pointer presses (and blocks what lies beneath).</summary>
    public bool RaycastTarget = true;

    // Set by the widget driving this graphic: a state tint (pressed, disabled) and a visibility
    // alpha (a toggle's mark), kept apart from the designer's colour.
    internal Color StateTint = Color.White;
    internal float StateAlpha = 1f;

    private RectTransform? _rect;
    private UISystem? _ui;

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle this graphic fills.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (!_rect.IsAlive() || _rect.Object != Object) _rect = GetComponent<RectTransform>();
            return _rect ?? throw new InvalidOperationException("Graphic '" + Name + "' has no RectTransform.");
        }
    }

    internal RectTransform? RectOrNull
    {
        get
        {
            if (!_rect.IsAlive() || _rect.Object != Object) _rect = GetComponent<RectTransform>();
            return _rect;
        }
    }

    internal UISystem? UI => _ui ??= Object.World?.GetSystem<UISystem>();

    /// <summary>The colour drawn: the designer's colour times the widget's state tint and visibility.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * StateTint;
            return c.WithAlpha(c.A * StateAlpha);
        }
    }

    /// <summary>True when the screen point hits this graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 screen)
    {
        var rt = RectOrNull;
        return rt != null && rt.CachedContains(screen);
    }

    /// <summary>
    /// True when this graphic, drawn now, leaves nothing beneath it visible anywhere in
    /// <paramref name="surface"/> (screen pixels); its rectangle is up to date when this runs.
    /// </summary>
    protected internal virtual bool Hides(UIDrawContext context, RectF surface) => false;

    /// <summary>Draws the graphic; its rectangle is up to date when this runs.</summary>
    protected internal abstract void Draw(UIDrawContext context);
}
