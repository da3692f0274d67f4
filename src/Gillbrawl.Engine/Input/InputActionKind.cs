namespace Gillbrawl.Engine.Input;

public enum InputActionKind : byte
{
    /// <summary>Performed once per press (when its controls go from released to pressed).</summary>
    Button,

    /// <summary>A value in [-1, 1]; performed whenever the value changes to a non-zero value.</summary>
    Value,
}
