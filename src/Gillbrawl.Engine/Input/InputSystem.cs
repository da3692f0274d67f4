using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// Samples the input source once at the start of every frame and answers "held", "pressed this
/// frame" and "released this frame" for keys, mouse buttons and gamepad buttons. It runs on
/// unscaled frames, so menus work while game time is stopped.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private readonly IInputSource _source;
    private InputFrame _current = new();
    private InputFrame _previous = new();

    public InputSystem(IInputSource source) => _source = source;

    public InputFrame Current => _current;

    public void BeginFrame(World world)
    {
        (_previous, _current) = (_current, _previous);
        _current.CopyFrom(_previous);
        _current.Typed.Clear();
        _current.Wheel = 0;
        _source.Poll(_current);
    }

    public bool GetKey(Key key) => Held(_current.Keys, (int)key);
    public bool GetKeyDown(Key key) => Held(_current.Keys, (int)key) && !Held(_previous.Keys, (int)key);
    public bool GetKeyUp(Key key) => !Held(_current.Keys, (int)key) && Held(_previous.Keys, (int)key);

    public bool GetMouseButton(int button) => Held(_current.MouseButtons, button);
    public bool GetMouseButtonDown(int button) => Held(_current.MouseButtons, button) && !Held(_previous.MouseButtons, button);
    public bool GetMouseButtonUp(int button) => !Held(_current.MouseButtons, button) && Held(_previous.MouseButtons, button);

    public bool GetButton(GamepadButton b) => Held(_current.GamepadButtons, (int)b);
    public bool GetButtonDown(GamepadButton b) => Held(_current.GamepadButtons, (int)b) && !Held(_previous.GamepadButtons, (int)b);
    public bool GetButtonUp(GamepadButton b) => !Held(_current.GamepadButtons, (int)b) && Held(_previous.GamepadButtons, (int)b);

    public Vector2 PointerPosition => _current.Pointer;
    public Vector2 PointerDelta => _current.Pointer - _previous.Pointer;
    public float Wheel => _current.Wheel;
    public IReadOnlyList<char> Typed => _current.Typed;
    public Vector2 LeftStick => _current.LeftStick;

    private static bool Held(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];
}
