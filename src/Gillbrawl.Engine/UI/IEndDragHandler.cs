namespace Gillbrawl.Engine.UI;

/// <summary>Told when a drag that began on it ends (the press is released).</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
