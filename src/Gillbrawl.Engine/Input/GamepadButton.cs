namespace Gillbrawl.Engine.Input;

/// <summary>Gamepad buttons by position (north/east/south/west of the right face).</summary>
public enum GamepadButton
{
    None = 0,
    DPadUp,
    DPadRight,
    DPadDown,
    DPadLeft,
    North,
    East,
    South,
    West,
    LeftShoulder,
    LeftTrigger,
    RightShoulder,
    RightTrigger,
    Select,
    Home,
    Start,
    LeftStickPress,
    RightStickPress,
}
