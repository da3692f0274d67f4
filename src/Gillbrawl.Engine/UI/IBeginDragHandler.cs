namespace Gillbrawl.Engine.UI;

/// <summary>Told when a press on it starts moving (past the drag threshold, unless the drag handler waives it).</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}
