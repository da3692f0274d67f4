namespace Gillbrawl.Engine.UI;

/// <summary>Told when a press it took ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}
