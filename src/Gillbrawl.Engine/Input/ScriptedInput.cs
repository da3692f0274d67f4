using System.Numerics;
using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// An input source tests drive: hold and release keys and gamepad buttons, set the sticks, move,
/// press and release the pointer, scroll, type. The state holds until changed; each frame's
/// poll reports it (typed characters, taps and wheel once).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();
    private readonly List<char> _typed = new();
    private readonly List<int> _taps = new();
    private float _wheel;

    public void Press(Key key) => _state.Keys[(int)key] = true;
    public void Release(Key key) => _state.Keys[(int)key] = false;

    /// <summary>Presses and releases a key before the next frame, as a quick tap does; each call is one press.</summary>
    public void Tap(Key key) => _taps.Add((int)key);

    /// <summary>Holds a gamepad button (and reports a gamepad as connected).</summary>
    public void Press(GamepadButton b)
    {
        _state.GamepadConnected = true;
        _state.GamepadButtons[(int)b] = true;
    }

    public void Release(GamepadButton b) => _state.GamepadButtons[(int)b] = false;
    public void MouseDown(int button = 0) => _state.MouseButtons[button] = true;
    public void MouseUp(int button = 0) => _state.MouseButtons[button] = false;
    public void MovePointer(Vector2 position) => _state.Pointer = position;

    /// <summary>Moves pointer 0 to <paramref name="position"/> and holds it down there.</summary>
    public void PointerDown(Vector2 position)
    {
        _state.Pointer = position;
        _state.MouseButtons[0] = true;
    }

    /// <summary>Moves pointer 0 to <paramref name="position"/> and releases it there.</summary>
    public void PointerUp(Vector2 position)
    {
        _state.Pointer = position;
        _state.MouseButtons[0] = false;
    }

    public void Scroll(float amount) => _wheel += amount;
    public void Type(string text) => _typed.AddRange(text);

    /// <summary>Sets the left stick (x right, y up; reports a gamepad as connected).</summary>
    public void SetLeftStick(Vector2 value)
    {
        _state.GamepadConnected = true;
        _state.LeftStick = value;
    }

    /// <summary>Sets the right stick (x right, y up; reports a gamepad as connected).</summary>
    public void SetRightStick(Vector2 value)
    {
        _state.GamepadConnected = true;
        _state.RightStick = value;
    }

    /// <summary>Connects or disconnects the gamepad; disconnecting releases its buttons and centres its sticks.</summary>
    public void SetGamepadConnected(bool connected)
    {
        _state.GamepadConnected = connected;
        if (connected) return;
        Array.Clear(_state.GamepadButtons);
        _state.LeftStick = Vector2.Zero;
        _state.RightStick = Vector2.Zero;
    }

    /// <summary>Releases every key and button and centres the sticks (the pointer stays where it is).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_state.Keys);
        Array.Clear(_state.MouseButtons);
        Array.Clear(_state.GamepadButtons);
        _state.LeftStick = Vector2.Zero;
        _state.RightStick = Vector2.Zero;
    }

    public void Poll(InputFrame frame)
    {
        Array.Copy(_state.Keys, frame.Keys, InputFrame.KeyCount);
        Array.Copy(_state.MouseButtons, frame.MouseButtons, frame.MouseButtons.Length);
        Array.Copy(_state.GamepadButtons, frame.GamepadButtons, InputFrame.GamepadButtonCount);
        frame.Pointer = _state.Pointer;
        frame.GamepadConnected = _state.GamepadConnected;
        frame.LeftStick = _state.LeftStick;
        frame.RightStick = _state.RightStick;
        frame.Wheel = _wheel;
        _wheel = 0;
        frame.Typed.AddRange(_typed);
        _typed.Clear();
        frame.PressedKeys.AddRange(_taps);
        _taps.Clear();
    }
}
