using System.Numerics;
using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Engine.Input;

/// <summary>An input source tests drive: hold and release keys and buttons, move the pointer, type.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _state = new();
    private readonly List<char> _typed = new();
    private float _wheel;

    public void Press(Key key) => _state.Keys[(int)key] = true;
    public void Release(Key key) => _state.Keys[(int)key] = false;
    public void Press(GamepadButton b) => _state.GamepadButtons[(int)b] = true;
    public void Release(GamepadButton b) => _state.GamepadButtons[(int)b] = false;
    public void MouseDown(int button = 0) => _state.MouseButtons[button] = true;
    public void MouseUp(int button = 0) => _state.MouseButtons[button] = false;
    public void MovePointer(Vector2 position) => _state.Pointer = position;
    public void Scroll(float amount) => _wheel += amount;
    public void Type(string text) => _typed.AddRange(text);

    public void SetLeftStick(Vector2 value)
    {
        _state.GamepadConnected = true;
        _state.LeftStick = value;
    }

    public void Poll(InputFrame frame)
    {
        Array.Copy(_state.Keys, frame.Keys, InputFrame.KeyCount);
        Array.Copy(_state.MouseButtons, frame.MouseButtons, frame.MouseButtons.Length);
        Array.Copy(_state.GamepadButtons, frame.GamepadButtons, InputFrame.GamepadButtonCount);
        frame.Pointer = _state.Pointer;
        frame.GamepadConnected = _state.GamepadConnected;
        frame.LeftStick = _state.LeftStick;
        frame.Wheel = _wheel;
        _wheel = 0;
        frame.Typed.AddRange(_typed);
        _typed.Clear();
    }
}
