/*
 * Names the looks a Selectable can show, derived from its interactable switch and pointer flags.
 */
namespace Gillbrawl.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
