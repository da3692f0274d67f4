namespace Gillbrawl.Engine.Input;

/// <summary>Designer data of one action map.</summary>
public sealed class InputActionMapData
{
    public string Name = "";
    public List<InputActionData> Actions = new();
}
