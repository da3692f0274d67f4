/*
 * Compiles a bindings table into parallel arrays, one slot per usable button or axis, so reads
 * during a frame need no name handling beyond one lookup. A caller turns a name into an index with
 * ButtonIndex or AxisIndex, checks it for -1, then passes it to the reading methods. Those take
 * the frame as an argument, so InputSystem can ask the same question of the current and the
 * previous frame. An index is valid only for the instance that gave it, because
 * InputSystem.SetBindings builds a new one.
 */
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// The bindings table compiled to arrays: names resolve to an index once per call through one
/// dictionary, and reading a button or axis only walks its few keys. Nothing here allocates
/// after construction except the first warning for an unknown name.
/// </summary>
internal sealed class NamedInput
{
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Shared by buttons and axes, so a name missing as both is logged only for whichever kind was
    /// asked first.
    /// </summary>
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Key[][] _buttonKeys;
    private readonly GamepadButton[][] _buttonPads;
    private readonly Key[][] _axisPositive;
    private readonly Key[][] _axisNegative;
    private readonly StickAxis[] _axisStick;
    private readonly float[] _axisThreshold;
    private readonly bool[] _axisInvert;

    public NamedInput(InputBindings bindings)
    {
        Bindings = bindings;
        // Validation only reports here; the filtering below is what keeps unusable entries out of
        // the arrays.
        foreach (var e in bindings.Validate()) Log.Error("Input bindings: " + e);

        var buttons = new List<ButtonBinding>();
        var axes = new List<AxisBinding>();
        // One set covers both kinds: the first entry with a name wins, and an axis named like an
        // accepted button is dropped. Case matters, so "Jump" and "jump" are two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var b in bindings.Buttons)
            if (b != null && !string.IsNullOrEmpty(b.Name) && names.Add(b.Name)) buttons.Add(b);
        foreach (var a in bindings.Axes)
            if (a != null && !string.IsNullOrEmpty(a.Name) && names.Add(a.Name)) axes.Add(a);

        _buttonKeys = new Key[buttons.Count][];
        _buttonPads = new GamepadButton[buttons.Count][];
        for (int i = 0; i < buttons.Count; i++)
        {
            _buttonIndex[buttons[i].Name] = i;
            _buttonKeys[i] = UsableKeys(buttons[i].Keys);
            var pads = new List<GamepadButton>();
            // Unusable buttons are dropped here because ButtonHeld indexes the frame's array with
            // no range check of its own.
            if (buttons[i].GamepadButtons != null)
                foreach (var p in buttons[i].GamepadButtons)
                    if (p != GamepadButton.None && (uint)p < InputFrame.GamepadButtonCount && Enum.IsDefined(p)) pads.Add(p);
            _buttonPads[i] = pads.ToArray();
        }

        _axisPositive = new Key[axes.Count][];
        _axisNegative = new Key[axes.Count][];
        _axisStick = new StickAxis[axes.Count];
        _axisThreshold = new float[axes.Count];
        _axisInvert = new bool[axes.Count];
        for (int i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            _axisIndex[a.Name] = i;
            _axisPositive[i] = UsableKeys(a.PositiveKeys);
            _axisNegative[i] = UsableKeys(a.NegativeKeys);
            // An undefined stick value becomes None, which AxisRaw treats as a keys-only axis.
            _axisStick[i] = Enum.IsDefined(a.Stick) ? a.Stick : StickAxis.None;
            // Must lie in [0, 1): stick values are clamped to 1 and compared strictly, so a
            // threshold of 1 could never be passed. NaN fails both comparisons and also becomes
            // 0.5.
            _axisThreshold[i] = a.StickThreshold >= 0f && a.StickThreshold < 1f ? a.StickThreshold : 0.5f;
            _axisInvert[i] = a.InvertStick;
        }
    }

    public InputBindings Bindings { get; }

    public int ButtonCount => _buttonKeys.Length;
    public int AxisCount => _axisPositive.Length;

    /// <summary>The index of a button, or -1 (logged once per name).</summary>
    public int ButtonIndex(string? name)
    {
        if (name != null && _buttonIndex.TryGetValue(name, out int i)) return i;
        WarnOnce(name, "button");
        return -1;
    }

    /// <summary>The index of an axis, or -1 (logged once per name).</summary>
    public int AxisIndex(string? name)
    {
        if (name != null && _axisIndex.TryGetValue(name, out int i)) return i;
        WarnOnce(name, "axis");
        return -1;
    }

    public bool ButtonHeld(int index, InputFrame frame)
    {
        foreach (var k in _buttonKeys[index])
            if (frame.Keys[(int)k]) return true;
        foreach (var p in _buttonPads[index])
            if (frame.GamepadButtons[(int)p]) return true;
        return false;
    }

    /// <summary>True when the device queued a press of one of the button's keys this frame.</summary>
    public bool AnyKeyPressed(int index, int[] pressCount)
    {
        // Catches a key released and pressed again between two frames, which reads as held in
        // both. Gamepad buttons have no press count and take no part.
        foreach (var k in _buttonKeys[index])
            if (pressCount[(int)k] > 0) return true;
        return false;
    }

    /// <summary>
    /// Keys first: +1, -1, or 0 with both or neither held. When the keys give 0 the stick decides,
    /// so holding both arrows while pushing the stick still moves.
    /// </summary>
    public float AxisRaw(int index, InputFrame frame)
    {
        bool pos = AnyHeld(_axisPositive[index], frame);
        bool neg = AnyHeld(_axisNegative[index], frame);
        if (pos != neg) return pos ? 1f : -1f;
        if (_axisStick[index] == StickAxis.None) return 0f;
        float v = InputSystem.StickValue(frame, _axisStick[index]);
        // Inverting comes before the threshold test: with threshold 0.5, a stick at -0.8 becomes
        // 0.8 and gives 1. A value of exactly 0.5 still gives 0.
        if (_axisInvert[index]) v = -v;
        if (v > _axisThreshold[index]) return 1f;
        if (v < -_axisThreshold[index]) return -1f;
        return 0f;
    }

    /// <summary>
    /// Key.None can only mean an empty list here, since UsableKeys filters it out.
    /// </summary>
    public Key FirstKey(int buttonIndex) => _buttonKeys[buttonIndex].Length > 0 ? _buttonKeys[buttonIndex][0] : Key.None;
    public Key FirstPositiveKey(int axisIndex) => _axisPositive[axisIndex].Length > 0 ? _axisPositive[axisIndex][0] : Key.None;
    public Key FirstNegativeKey(int axisIndex) => _axisNegative[axisIndex].Length > 0 ? _axisNegative[axisIndex][0] : Key.None;

    private static bool AnyHeld(Key[] keys, InputFrame frame)
    {
        foreach (var k in keys)
            if (frame.Keys[(int)k]) return true;
        return false;
    }

    /// <summary>
    /// Keeps the order of the list, which decides the first key reported for a binding; a null list
    /// gives an empty array. Each key left is a valid index into the frame's key array and the
    /// press counts.
    /// </summary>
    private static Key[] UsableKeys(List<Key>? keys)
    {
        var list = new List<Key>();
        if (keys != null)
            foreach (var k in keys)
                if (k != Key.None && (uint)k < InputFrame.KeyCount && Enum.IsDefined(k)) list.Add(k);
        return list.ToArray();
    }

    private void WarnOnce(string? name, string kind)
    {
        name ??= "";
        // Add returns false for a name already seen, so a lookup repeated every frame logs once.
        // The set belongs to this instance, so a replaced table warns afresh.
        if (_warned.Add(name))
            Log.Warning("Input: no " + kind + " named '" + name + "' in the bindings " + Where() + "; it reads as " + (kind == "axis" ? "0" : "not pressed") + ".");
    }

    private string Where() => Bindings.ContentPath.Length > 0 ? Bindings.ContentPath : Bindings.Name;
}
