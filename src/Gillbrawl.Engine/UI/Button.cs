using Gillbrawl.Engine.Events;

namespace Gillbrawl.Engine.UI;

/// <summary>A button: a press released over it raises <see cref="onClick"/> (designer entries, then code listeners) while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList onClick = new();

    public virtual void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button from code (a key bound to it); nothing when not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable) return;
        onClick.Invoke();
    }
}
