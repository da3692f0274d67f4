namespace Gillbrawl.Engine.Input;

/// <summary>A named button of the bindings table: held while any of its keys or gamepad buttons is held.</summary>
public sealed class ButtonBinding
{
    public string Name = "";
    public List<Key> Keys = new();
    public List<GamepadButton> GamepadButtons = new();
}
