namespace Gillbrawl.Engine.Input;

/// <summary>One axis of a gamepad stick: x is right-positive, y is up-positive.</summary>
public enum StickAxis : byte
{
    None = 0,
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
}
