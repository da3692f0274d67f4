namespace Gillbrawl.Engine.Input;

/// <summary>Designer data of one action.</summary>
public sealed class InputActionData
{
    public string Name = "";
    public InputActionKind Kind = InputActionKind.Button;
    public List<InputBindingData> Bindings = new();
}
