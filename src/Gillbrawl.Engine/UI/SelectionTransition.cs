namespace Gillbrawl.Engine.UI;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum SelectionTransition
{
    None,

    /// <summary>Tints the target graphic by the state's colour of <see cref="Selectable.Colors"/>.</summary>
    ColorTint,

    /// <summary>Shows the state's picture of <see cref="Selectable.SpriteState"/> in the target image.</summary>
    SpriteSwap,
}
