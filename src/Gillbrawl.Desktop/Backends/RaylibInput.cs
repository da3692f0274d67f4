using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Input;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Polls Raylib once a frame: keys held (our key numbers are the key codes Raylib uses) and the
/// keys and characters of Raylib's press queues, so a tap released before the frame still
/// counts; mouse; the first gamepad by button position with both sticks (y up).
/// </summary>
/// <remarks>
/// Raylib queues key presses and typed characters (up to 16 of each between two frames) but not
/// mouse buttons or gamepad buttons: those are read as held or not when the frame starts, so a
/// click pressed and released inside one frame is not seen.
/// </remarks>
public sealed class RaylibInput : IInputSource
{
    private const int Pad = 0;
    private static readonly int[] KeyCodes = BuildKeyCodes();

    /// <summary>Raylib's keyboard: what is held and the two press queues (each read until it gives 0).</summary>
    internal interface IKeyboard
    {
        bool IsKeyDown(int code);
        int NextKeyPressed();
        int NextCharPressed();
    }

    private readonly struct RaylibKeyboard : IKeyboard
    {
        public bool IsKeyDown(int code) => Raylib.IsKeyDown((KeyboardKey)code);
        public int NextKeyPressed() => (int)Raylib.GetKeyPressed();
        public int NextCharPressed() => Raylib.GetCharPressed();
    }

    public void Poll(InputFrame frame)
    {
        ReadKeyboard(frame, default(RaylibKeyboard));

        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.Pointer = Raylib.GetMousePosition();
        frame.Wheel = Raylib.GetMouseWheelMove();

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

    /// <summary>Keys held, then every queued key press (known keys only) and typed character, in order.</summary>
    internal static void ReadKeyboard<TKeyboard>(InputFrame frame, TKeyboard keyboard) where TKeyboard : IKeyboard
    {
        var keys = frame.Keys;
        foreach (int code in KeyCodes) keys[code] = keyboard.IsKeyDown(code);
        int key;
        while ((key = keyboard.NextKeyPressed()) != 0)
            if (IsKnownKey(key)) frame.PressedKeys.Add(key);
        int codepoint;
        while ((codepoint = keyboard.NextCharPressed()) != 0) AppendCodepoint(frame.Typed, codepoint);
    }

    private static bool IsKnownKey(int code)
    {
        foreach (int known in KeyCodes)
            if (known == code) return true;
        return false;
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
