using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Engine.UI;

/// <summary>The tints of a selectable's states, multiplied with its target graphic's colour.</summary>
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    public float ColorMultiplier = 1f;

    /// <summary>Seconds of real time a change of tint takes.</summary>
    public float FadeDuration = 0.1f;

    public Color Of(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
