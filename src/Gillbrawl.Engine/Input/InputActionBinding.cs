namespace Gillbrawl.Engine.Input;

/// <summary>A control an action listens to, with the control scheme it belongs to ("" for every scheme).</summary>
public readonly struct InputActionBinding
{
    public InputActionBinding(InputControl control, string scheme = "")
    {
        Control = control;
        Scheme = scheme ?? "";
    }

    public InputControl Control { get; }
    public string Scheme { get; }
}
