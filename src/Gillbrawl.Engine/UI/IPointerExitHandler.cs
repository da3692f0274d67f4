namespace Gillbrawl.Engine.UI;

/// <summary>Told when the pointer leaves its object and its descendants.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData e);
}
