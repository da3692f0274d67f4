using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Base of the widgets a player presses: an interactable switch (a non-interactable widget
/// still blocks the pointer but reacts to nothing and shows its disabled look), and the state
/// look (normal, highlighted while the pointer is over it, pressed while held over it,
/// disabled) shown on its target graphic. Transitions run on real time.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    public SelectionTransition Transition = SelectionTransition.ColorTint;

    /// <summary>The graphic showing the state (the first graphic on the object when not set).</summary>
    public Graphic? TargetGraphic;

    public ColorBlock Colors = new();
    public SpriteState SpriteState = new();

    private Color _tintFrom = Color.White, _tintTo = Color.White, _tint = Color.White;
    private float _fadeElapsed, _fadeDuration;
    private bool _tintStarted;

    /// <summary>True while the pointer is over this widget.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while a press this widget took is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>Interactable, active and enabled.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public SelectionState CurrentState
    {
        get
        {
            if (!Interactable) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
        if (!TargetGraphic.IsAlive()) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnabled() => ApplyState(instant: true);

    protected internal override void OnDisabled()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        ApplyState(instant: true);
    }

    protected internal override void OnFrame() => ApplyState(instant: false);

    private void ApplyState(bool instant)
    {
        var g = TargetGraphic;
        if (!g.IsAlive()) return;
        var state = CurrentState;
        if (Transition == SelectionTransition.SpriteSwap && g is Image img)
        {
            img.OverrideSprite = state switch
            {
                SelectionState.Highlighted => SpriteState?.Highlighted,
                SelectionState.Pressed => SpriteState?.Pressed,
                SelectionState.Disabled => SpriteState?.Disabled,
                _ => null,
            };
        }
        if (Transition != SelectionTransition.ColorTint)
        {
            g.StateTint = Color.White;
            return;
        }
        var colors = Colors ?? new ColorBlock();
        var c = colors.Of(state);
        float k = colors.ColorMultiplier;
        var target = new Color(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), Math.Clamp(c.A * k, 0, 1));
        if (instant || !_tintStarted || colors.FadeDuration <= 0)
        {
            _tint = _tintFrom = _tintTo = target;
            _fadeDuration = 0;
            _tintStarted = true;
        }
        else if (target != _tintTo)
        {
            _tintFrom = _tint;
            _tintTo = target;
            _fadeElapsed = 0;
            _fadeDuration = colors.FadeDuration;
        }
        if (_fadeDuration > 0)
        {
            _fadeElapsed += Time.UnscaledDeltaTime;
            float t = Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);
            _tint = Color.Lerp(_tintFrom, _tintTo, t);
            if (t >= 1) _fadeDuration = 0;
        }
        g.StateTint = _tint;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData e) => IsPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData e) => IsPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => IsPointerInside = false;
}
