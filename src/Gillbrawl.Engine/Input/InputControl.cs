using System.Diagnostics.CodeAnalysis;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// One control of a device: a key, a gamepad button, a mouse button or a stick axis. Written in
/// data as "Keyboard/J", "Gamepad/West", "Mouse/0" or "Gamepad/LeftStickX".
/// </summary>
public readonly struct InputControl : IEquatable<InputControl>
{
    public InputControl(InputControlKind kind, int code)
    {
        Kind = kind;
        Code = code;
    }

    public InputControlKind Kind { get; }

    /// <summary>The key, button or axis number, by <see cref="Kind"/>.</summary>
    public int Code { get; }

    public static InputControl Of(Key key) => new(InputControlKind.Key, (int)key);
    public static InputControl Of(GamepadButton button) => new(InputControlKind.GamepadButton, (int)button);
    public static InputControl Of(StickAxis axis) => new(InputControlKind.StickAxis, (int)axis);
    public static InputControl Mouse(int button) => new(InputControlKind.MouseButton, button);

    /// <summary>The text form that <see cref="TryParse"/> reads back.</summary>
    public override string ToString() => Kind switch
    {
        InputControlKind.Key => "Keyboard/" + (Key)Code,
        InputControlKind.GamepadButton => "Gamepad/" + (GamepadButton)Code,
        InputControlKind.MouseButton => "Mouse/" + Code.ToString(System.Globalization.CultureInfo.InvariantCulture),
        InputControlKind.StickAxis => "Gamepad/" + (StickAxis)Code,
        _ => "None",
    };

    /// <summary>The forms a control text may take (for error messages).</summary>
    public const string Forms = "Keyboard/<key>, Gamepad/<button>, Gamepad/LeftStickX|LeftStickY|RightStickX|RightStickY or Mouse/0..2";

    /// <summary>Reads "Keyboard/J", "Gamepad/West", "Gamepad/LeftStickX", "Mouse/0" (names are case-sensitive, as written by the enums).</summary>
    public static bool TryParse([NotNullWhen(true)] string? text, out InputControl control)
    {
        control = default;
        if (string.IsNullOrEmpty(text)) return false;
        int slash = text.IndexOf('/');
        if (slash <= 0 || slash == text.Length - 1) return false;
        var device = text.AsSpan(0, slash);
        var name = text.AsSpan(slash + 1);
        if (device.SequenceEqual("Mouse"))
        {
            if (name.Length != 1 || name[0] < '0' || name[0] > '2') return false;
            control = Mouse(name[0] - '0');
            return true;
        }
        // Enum parsing also takes numbers; keys and buttons are written by name only.
        if (!char.IsAsciiLetter(name[0])) return false;
        if (device.SequenceEqual("Keyboard"))
        {
            if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key)) return false;
            control = Of(key);
            return true;
        }
        if (device.SequenceEqual("Gamepad"))
        {
            if (Enum.TryParse<StickAxis>(name, ignoreCase: false, out var axis) && axis != StickAxis.None && Enum.IsDefined(axis))
            {
                control = Of(axis);
                return true;
            }
            if (!Enum.TryParse<GamepadButton>(name, ignoreCase: false, out var button) || button == GamepadButton.None || !Enum.IsDefined(button)) return false;
            control = Of(button);
            return true;
        }
        return false;
    }

    public bool Equals(InputControl other) => Kind == other.Kind && Code == other.Code;
    public override bool Equals(object? obj) => obj is InputControl c && Equals(c);
    public override int GetHashCode() => ((int)Kind << 16) ^ Code;
    public static bool operator ==(InputControl a, InputControl b) => a.Equals(b);
    public static bool operator !=(InputControl a, InputControl b) => !a.Equals(b);
}
