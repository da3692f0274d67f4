namespace Gillbrawl.Engine.Input;

/// <summary>What kind of device control an <see cref="InputControl"/> names.</summary>
public enum InputControlKind : byte
{
    None = 0,
    Key,
    GamepadButton,
    MouseButton,
    /// <summary>A stick axis; the code is a <see cref="StickAxis"/>.</summary>
    StickAxis,
}
