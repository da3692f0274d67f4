using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>The invisible sheet under an open drop-down's list: it takes presses beside the list and closes it.</summary>
public sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner;

    public void OnPointerClick(PointerEventData e)
    {
        if (Owner.IsAlive()) Owner.Hide();
    }
}
