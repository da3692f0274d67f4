namespace Gillbrawl.Engine.Input;

/// <summary>What a performed action hands its listeners: which action, by which control, when.</summary>
public readonly struct InputActionContext
{
    public InputActionContext(InputAction action, InputControl control, float value, float time)
    {
        Action = action;
        Control = control;
        Value = value;
        Time = time;
    }

    public InputAction Action { get; }
    public string ActionName => Action.Name;
    public string MapName => Action.Map.Name;

    /// <summary>The control whose change performed the action.</summary>
    public InputControl Control { get; }

    /// <summary>1 for a button press; the axis value for a value action.</summary>
    public float Value { get; }

    /// <summary>Unscaled seconds since the world started, at the frame it was performed.</summary>
    public float Time { get; }
}
