using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// Samples the input source once at the start of every frame and answers "held", "pressed this
/// frame" and "released this frame" for keys, mouse buttons, gamepad buttons, the named buttons
/// and axes of the bindings table, and the pointer. Then it updates the attached action sets,
/// whose performed listeners run right there. It runs on unscaled frames, so menus work while
/// game time is stopped.
/// </summary>
/// <remarks>
/// Pointers: the mouse is pointer 0. Touch would add pointers 1.. once the input frame reports
/// touches (it does not yet; the desktop has only the mouse).
/// </remarks>
public sealed class InputSystem : IEngineSystem
{
    /// <summary>A stick axis counts as a pressed button beyond this magnitude.</summary>
    public const float ButtonPressPoint = 0.5f;

    private readonly IInputSource _source;
    private readonly List<InputActionSet> _sets = new();
    private InputFrame _current = new();
    private InputFrame _previous = new();
    private readonly int[] _pressCount = new int[InputFrame.KeyCount];
    private readonly List<int> _pressedLastFrame = new();
    private NamedInput _named;
    private Vector2 _pressPosition;
    private bool _updatingSets;
    private bool _setsDetached;

    /// <param name="bindings">The named buttons and axes; null for <see cref="InputBindings.CreateDefaults"/>.</param>
    public InputSystem(IInputSource source, InputBindings? bindings = null)
    {
        _source = source;
        _named = new NamedInput(bindings ?? InputBindings.CreateDefaults());
    }

    public InputFrame Current => _current;

    /// <summary>The frame sampled before <see cref="Current"/>.</summary>
    public InputFrame Previous => _previous;

    /// <summary>The table behind the named buttons and axes.</summary>
    public InputBindings Bindings => _named.Bindings;

    /// <summary>Replaces the bindings table (null restores the defaults); faults are logged and left out.</summary>
    public void SetBindings(InputBindings? bindings) => _named = new NamedInput(bindings ?? InputBindings.CreateDefaults());

    public void BeginFrame(World world)
    {
        (_previous, _current) = (_current, _previous);
        _current.CopyFrom(_previous);
        _current.Typed.Clear();
        _current.PressedKeys.Clear();
        _current.Wheel = 0;
        _source.Poll(_current);
        CountPresses();
        if (GetMouseButtonDown(0)) _pressPosition = _current.Pointer;
        UpdateSets(world.Time.UnscaledTime);
    }

    /// <summary>
    /// Counts this frame's queued presses. A key pressed and released between two frames reads
    /// as held for this frame, so it goes down now and comes up next frame like any other press.
    /// </summary>
    private void CountPresses()
    {
        foreach (int code in _pressedLastFrame) _pressCount[code] = 0;
        _pressedLastFrame.Clear();
        foreach (int code in _current.PressedKeys)
        {
            if ((uint)code >= InputFrame.KeyCount || code == 0) continue;
            if (_pressCount[code]++ == 0) _pressedLastFrame.Add(code);
            _current.Keys[code] = true;
        }
    }

    // ---- raw keys and buttons -------------------------------------------------------------

    public bool GetKey(Key key) => Held(_current.Keys, (int)key);

    /// <summary>Pressed this frame: it went down, or the device queued a press of it (also one released again before the frame).</summary>
    public bool GetKeyDown(Key key) => GetKeyPressCount(key) > 0;

    /// <summary>How often the key was pressed since the last frame (quick taps inside one frame each count).</summary>
    public int GetKeyPressCount(Key key)
    {
        int code = (int)key;
        if ((uint)code >= InputFrame.KeyCount) return 0;
        if (_pressCount[code] > 0) return _pressCount[code];
        return _current.Keys[code] && !_previous.Keys[code] ? 1 : 0;
    }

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
    public Vector2 RightStick => _current.RightStick;
    public bool GamepadConnected => _current.GamepadConnected;

    // ---- named buttons and axes -----------------------------------------------------------

    /// <summary>Held this frame. An unknown name reads false (and is logged once).</summary>
    public bool GetButton(string name)
    {
        int i = _named.ButtonIndex(name);
        return i >= 0 && _named.ButtonHeld(i, _current);
    }

    /// <summary>Went down this frame, or one of its keys was pressed again (released and pressed between two frames).</summary>
    public bool GetButtonDown(string name)
    {
        int i = _named.ButtonIndex(name);
        return i >= 0 && ((_named.ButtonHeld(i, _current) && !_named.ButtonHeld(i, _previous)) || _named.AnyKeyPressed(i, _pressCount));
    }

    /// <summary>Came up this frame.</summary>
    public bool GetButtonUp(string name)
    {
        int i = _named.ButtonIndex(name);
        return i >= 0 && !_named.ButtonHeld(i, _current) && _named.ButtonHeld(i, _previous);
    }

    /// <summary>-1, 0 or +1, unsmoothed. An unknown name reads 0 (and is logged once).</summary>
    public float GetAxisRaw(string name)
    {
        int i = _named.AxisIndex(name);
        return i >= 0 ? _named.AxisRaw(i, _current) : 0f;
    }

    /// <summary>The first key bound to a named button (what a scripted test presses); false when there is none.</summary>
    public bool TryGetButtonKey(string name, out Key key)
    {
        int i = _named.ButtonIndex(name);
        key = i >= 0 ? _named.FirstKey(i) : Key.None;
        return key != Key.None;
    }

    /// <summary>The first negative and positive keys of a named axis; false when either is missing.</summary>
    public bool TryGetAxisKeys(string name, out Key negative, out Key positive)
    {
        int i = _named.AxisIndex(name);
        negative = i >= 0 ? _named.FirstNegativeKey(i) : Key.None;
        positive = i >= 0 ? _named.FirstPositiveKey(i) : Key.None;
        return negative != Key.None && positive != Key.None;
    }

    // ---- pointer --------------------------------------------------------------------------

    /// <summary>Pointers reported this frame (1: the mouse).</summary>
    public int PointerCount => 1;

    /// <summary>Pointer <paramref name="index"/> of this frame (0: the mouse and its left button).</summary>
    public PointerState GetPointer(int index)
    {
        if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, "Only pointer 0 (the mouse) is reported.");
        return new PointerState(0, _current.Pointer, PointerDelta, _pressPosition,
            GetMouseButton(0), GetMouseButtonDown(0), GetMouseButtonUp(0));
    }

    /// <summary>Pointer 0 (the mouse).</summary>
    public PointerState Pointer => GetPointer(0);

    public bool PointerDown => GetMouseButtonDown(0);
    public bool PointerUp => GetMouseButtonUp(0);
    public bool PointerHeld => GetMouseButton(0);

    // ---- action sets ----------------------------------------------------------------------

    internal void Attach(InputActionSet set) => _sets.Add(set);

    internal void Detach(InputActionSet set)
    {
        int i = _sets.IndexOf(set);
        if (i < 0) return;
        if (_updatingSets)
        {
            // Removing now would shift the sets still to be updated this frame.
            _sets[i] = null!;
            _setsDetached = true;
        }
        else _sets.RemoveAt(i);
    }

    /// <summary>Action sets attached to this input system.</summary>
    public int AttachedSetCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sets) if (s != null) n++;
            return n;
        }
    }

    private void UpdateSets(float time)
    {
        _updatingSets = true;
        try
        {
            for (int i = 0; i < _sets.Count; i++) _sets[i]?.Update(this, time);
        }
        finally
        {
            _updatingSets = false;
            if (_setsDetached)
            {
                _sets.RemoveAll(static s => s == null);
                _setsDetached = false;
            }
        }
    }

    // ---- device controls ------------------------------------------------------------------

    /// <summary>A control's value in a frame: 0/1 for keys and buttons, the axis for sticks (clamped to [-1, 1], NaN reads 0).</summary>
    public static float ControlValue(InputFrame frame, InputControl control) => control.Kind switch
    {
        InputControlKind.Key => Held(frame.Keys, control.Code) ? 1f : 0f,
        InputControlKind.MouseButton => Held(frame.MouseButtons, control.Code) ? 1f : 0f,
        InputControlKind.GamepadButton => Held(frame.GamepadButtons, control.Code) ? 1f : 0f,
        InputControlKind.StickAxis => StickValue(frame, (StickAxis)control.Code),
        _ => 0f,
    };

    internal static float StickValue(InputFrame frame, StickAxis axis)
    {
        float v = axis switch
        {
            StickAxis.LeftStickX => frame.LeftStick.X,
            StickAxis.LeftStickY => frame.LeftStick.Y,
            StickAxis.RightStickX => frame.RightStick.X,
            StickAxis.RightStickY => frame.RightStick.Y,
            _ => 0f,
        };
        return float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
    }

    private static bool Held(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];
}
