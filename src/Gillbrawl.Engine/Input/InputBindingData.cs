namespace Gillbrawl.Engine.Input;

/// <summary>Designer data of one binding: a control text ("Gamepad/West") and its control scheme ("" for all).</summary>
public sealed class InputBindingData
{
    public string Control = "";
    public string Scheme = "";
}
