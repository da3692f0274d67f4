using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Input;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Polls Raylib once a frame: keys (our key numbers are the key codes Raylib uses), mouse,
/// typed characters, and the first gamepad by button position with both sticks (y up).
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;
    private static readonly int[] KeyCodes = BuildKeyCodes();

    public void Poll(InputFrame frame)
    {
        var keys = frame.Keys;
        foreach (int code in KeyCodes) keys[code] = Raylib.IsKeyDown((KeyboardKey)code);

        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Pointer = Raylib.GetMousePosition();
        frame.Wheel = Raylib.GetMouseWheelMove();

        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0) AppendCodepoint(frame.Typed, codepoint);

        bool connected = Raylib.IsGamepadAvailable(Pad);
        frame.GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(frame.GamepadButtons);
            frame.LeftStick = Vector2.Zero;
            frame.RightStick = Vector2.Zero;
            return;
        }
        foreach (var (ours, theirs) in GamepadMap.Buttons)
            frame.GamepadButtons[(int)ours] = Raylib.IsGamepadButtonDown(Pad, theirs);
        // The pad reports down as positive y; the game's sticks point up for up.
        frame.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        frame.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY));
    }

    /// <summary>Adds a typed codepoint as one char, or a surrogate pair beyond the basic plane.</summary>
    internal static void AppendCodepoint(List<char> into, int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        if (codepoint < 0x10000)
        {
            into.Add((char)codepoint);
            return;
        }
        int v = codepoint - 0x10000;
        into.Add((char)(0xD800 + (v >> 10)));
        into.Add((char)(0xDC00 + (v & 0x3FF)));
    }

    internal static int[] BuildKeyCodes()
    {
        var codes = new List<int>();
        foreach (var key in Enum.GetValues<Key>())
        {
            int code = (int)key;
            if (code > 0 && code < InputFrame.KeyCount && !codes.Contains(code)) codes.Add(code);
        }
        return codes.ToArray();
    }
}
