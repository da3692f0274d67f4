using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// A named action of a map, bound to device controls. Its <see cref="Performed"/> listeners run
/// at the start of the frame, right after input is sampled, each under its own fault guard.
/// </summary>
public sealed class InputAction
{
    private readonly InputActionBinding[] _bindings;

    internal InputAction(InputActionMap map, string name, InputActionKind kind, InputActionBinding[] bindings)
    {
        Map = map;
        Name = name;
        Kind = kind;
        _bindings = bindings;
    }

    public InputActionMap Map { get; }
    public string Name { get; }
    public InputActionKind Kind { get; }
    public ReadOnlySpan<InputActionBinding> Bindings => _bindings;

    /// <summary>Raised once per press (button) or on every change to a non-zero value (value); never while the map is disabled.</summary>
    public GameEvent<InputActionContext> Performed;

    /// <summary>True while the map is enabled and a bound control is pressed (buttons) or off centre (values).</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The current value: 0/1 for buttons, the strongest bound axis for values; 0 while disabled.</summary>
    public float Value { get; private set; }

    /// <summary>True in the frame it was performed.</summary>
    public bool WasPerformedThisFrame { get; private set; }

    internal void Reset()
    {
        IsPressed = false;
        Value = 0f;
        WasPerformedThisFrame = false;
    }

    /// <summary>Reads this frame and the last from the device state; raises Performed on a new press or value.</summary>
    internal void Update(InputSystem input, string? scheme, float time)
    {
        float now = Read(input.Current, scheme, out var control);
        float before = Read(input.Previous, scheme, out _);
        Value = now;
        WasPerformedThisFrame = false;
        if (Kind == InputActionKind.Button)
        {
            IsPressed = now != 0f;
            // A press is the moment the action as a whole goes down: holding one bound button and
            // pressing a second is not a new press.
            if (now != 0f && before == 0f) Perform(control, 1f, time);
        }
        else
        {
            IsPressed = now != 0f;
            if (now != 0f && now != before) Perform(control, now, time);
        }
    }

    private void Perform(InputControl control, float value, float time)
    {
        WasPerformedThisFrame = true;
        Performed.Raise(new InputActionContext(this, control, value, time));
    }

    /// <summary>Buttons: 1 when any bound control is pressed. Values: the bound control with the largest magnitude (first wins a tie).</summary>
    private float Read(InputFrame frame, string? scheme, out InputControl strongest)
    {
        float best = 0f;
        strongest = default;
        foreach (var b in _bindings)
        {
            if (scheme != null && b.Scheme.Length > 0 && !string.Equals(b.Scheme, scheme, StringComparison.Ordinal)) continue;
            float v = InputSystem.ControlValue(frame, b.Control);
            if (Kind == InputActionKind.Button) v = Math.Abs(v) >= InputSystem.ButtonPressPoint ? 1f : 0f;
            if (Math.Abs(v) > Math.Abs(best))
            {
                best = v;
                strongest = b.Control;
            }
        }
        return best;
    }
}
