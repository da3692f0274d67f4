using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// An on/off switch: a click flips it; its <see cref="Graphic"/> (the check mark) shows while
/// it is on. Setting <see cref="IsOn"/> raises <see cref="onValueChanged"/> only when the state changes.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    /// <summary>Shown while on.</summary>
    public Graphic? Graphic;

    public ToggleGroup? Group;

    public EventList<bool> onValueChanged = new();

    [Serialized] private bool _isOn = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        var group = Group.IsAlive() && Group.IsActiveAndEnabled && IsActiveAndEnabled ? Group : null;
        if (!value && group != null && !group.AllowSwitchOff)
        {
            // The last toggle on stays on.
            _isOn = false;
            bool any = group.AnyTogglesOn();
            _isOn = true;
            if (!any) return;
        }
        _isOn = value;
        if (value) group?.NotifyOn(this, notify);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(_isOn);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (Group.IsAlive()) Group.Register(this);
        ShowGraphic();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (Group.IsAlive()) Group.Unregister(this);
    }

    private void ShowGraphic()
    {
        if (Graphic.IsAlive()) Graphic.StateAlpha = _isOn ? 1f : 0f;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsOn = !IsOn;
    }
}
