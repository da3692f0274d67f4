namespace Gillbrawl.Engine.UI;

/// <summary>Told when a press that began over it is released over it (and did not become a drag elsewhere).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}
