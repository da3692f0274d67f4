using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Input;

/// <summary>
/// The named buttons and axes the game reads by name ("Attack", "Horizontal"). Designer data;
/// <see cref="CreateDefaults"/> is the keyboard layout used when content gives none.
/// </summary>
public sealed class InputBindings : Asset, IContentValidation
{
    public List<ButtonBinding> Buttons = new();
    public List<AxisBinding> Axes = new();

    /// <summary>
    /// Arrows and WASD for "Horizontal" and "Vertical" (the left stick feeds them too); J, K, L, I
    /// for "Attack", "Skill1", "Skill2", "Skill3"; Tab for "Inventory"; Escape for "Pause".
    /// </summary>
    public static InputBindings CreateDefaults()
    {
        var b = new InputBindings { Name = "DefaultInputBindings" };
        b.Axes.Add(new AxisBinding
        {
            Name = "Horizontal",
            PositiveKeys = { Key.Right, Key.D },
            NegativeKeys = { Key.Left, Key.A },
            Stick = StickAxis.LeftStickX,
        });
        b.Axes.Add(new AxisBinding
        {
            Name = "Vertical",
            PositiveKeys = { Key.Up, Key.W },
            NegativeKeys = { Key.Down, Key.S },
            Stick = StickAxis.LeftStickY,
        });
        b.Buttons.Add(Button("Attack", Key.J));
        b.Buttons.Add(Button("Skill1", Key.K));
        b.Buttons.Add(Button("Skill2", Key.L));
        b.Buttons.Add(Button("Skill3", Key.I));
        b.Buttons.Add(Button("Inventory", Key.Tab));
        b.Buttons.Add(Button("Pause", Key.Escape));
        return b;
    }

    private static ButtonBinding Button(string name, Key key) => new() { Name = name, Keys = { key } };

    /// <summary>The lines of <see cref="Validate"/>, for the content check; true when there are none.</summary>
    public bool Check(List<string> problems)
    {
        var errors = Validate();
        problems.AddRange(errors);
        return errors.Count == 0;
    }

    /// <summary>
    /// What is wrong with the table, one line per fault naming the file and field. In use, a
    /// faulty key is left out, an entry without a usable name is skipped, a faulty stick or
    /// threshold falls back to none or 0.5; the rest still works.
    /// </summary>
    public List<string> Validate()
    {
        var errors = new List<string>();
        string where = ContentPath.Length > 0 ? ContentPath : (Name.Length > 0 ? Name : "input bindings");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Buttons.Count; i++)
        {
            var b = Buttons[i];
            string field = "Buttons[" + i + "]";
            if (b == null) { errors.Add(where + ": " + field + ": missing entry"); continue; }
            CheckName(errors, where, field, b.Name, names);
            CheckKeys(errors, where, field + ".Keys", b.Keys);
            if (b.GamepadButtons == null) errors.Add(where + ": " + field + ".GamepadButtons: expected a list");
            else
                for (int k = 0; k < b.GamepadButtons.Count; k++)
                    if (b.GamepadButtons[k] == GamepadButton.None || (uint)b.GamepadButtons[k] >= InputFrame.GamepadButtonCount || !Enum.IsDefined(b.GamepadButtons[k]))
                        errors.Add(where + ": " + field + ".GamepadButtons[" + k + "]: not a gamepad button (" + (int)b.GamepadButtons[k] + ")");
        }
        for (int i = 0; i < Axes.Count; i++)
        {
            var a = Axes[i];
            string field = "Axes[" + i + "]";
            if (a == null) { errors.Add(where + ": " + field + ": missing entry"); continue; }
            CheckName(errors, where, field, a.Name, names);
            CheckKeys(errors, where, field + ".PositiveKeys", a.PositiveKeys);
            CheckKeys(errors, where, field + ".NegativeKeys", a.NegativeKeys);
            if (!Enum.IsDefined(a.Stick))
                errors.Add(where + ": " + field + ".Stick: not a stick axis (" + (int)a.Stick + ")");
            if (!(a.StickThreshold >= 0f && a.StickThreshold < 1f))
                errors.Add(where + ": " + field + ".StickThreshold: expected a number from 0 up to but not including 1");
        }
        return errors;
    }

    private static void CheckName(List<string> errors, string where, string field, string? name, HashSet<string> names)
    {
        if (string.IsNullOrEmpty(name)) errors.Add(where + ": " + field + ".Name: expected a name");
        else if (!names.Add(name)) errors.Add(where + ": " + field + ".Name: '" + name + "' is already bound (names are shared by buttons and axes)");
    }

    private static void CheckKeys(List<string> errors, string where, string field, List<Key>? keys)
    {
        if (keys == null) { errors.Add(where + ": " + field + ": expected a list"); return; }
        for (int k = 0; k < keys.Count; k++)
            if (keys[k] == Key.None || (uint)keys[k] >= InputFrame.KeyCount || !Enum.IsDefined(keys[k]))
                errors.Add(where + ": " + field + "[" + k + "]: not a key (" + (int)keys[k] + ")");
    }
}
