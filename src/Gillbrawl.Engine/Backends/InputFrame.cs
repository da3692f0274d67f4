using System.Numerics;

namespace Gillbrawl.Engine.Backends;

/// <summary>
/// The raw input state an input source reports for one frame: keys and mouse buttons held,
/// keys pressed since the last frame (from the device's press queue, so a tap that was already
/// released still counts), pointer position, wheel, typed characters, gamepad buttons and sticks.
/// </summary>
public sealed class InputFrame
{
    public const int KeyCount = 512;
    public const int GamepadButtonCount = 32;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    public Vector2 Pointer;
    public float Wheel;
    public readonly List<char> Typed = new();

    /// <summary>Key codes pressed since the last frame, in order, once per press (a key tapped twice is here twice).</summary>
    public readonly List<int> PressedKeys = new();
    public bool GamepadConnected;
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];
    /// <summary>x right-positive, y up-positive, each in [-1, 1] (a source flips a device's down-positive y).</summary>
    public Vector2 LeftStick;

    /// <summary>Same axes as <see cref="LeftStick"/>.</summary>
    public Vector2 RightStick;

    public void CopyFrom(InputFrame other)
    {
        Array.Copy(other.Keys, Keys, KeyCount);
        Array.Copy(other.MouseButtons, MouseButtons, MouseButtons.Length);
        Pointer = other.Pointer;
        Wheel = other.Wheel;
        Typed.Clear();
        Typed.AddRange(other.Typed);
        PressedKeys.Clear();
        PressedKeys.AddRange(other.PressedKeys);
        GamepadConnected = other.GamepadConnected;
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtonCount);
        LeftStick = other.LeftStick;
        RightStick = other.RightStick;
    }
}
