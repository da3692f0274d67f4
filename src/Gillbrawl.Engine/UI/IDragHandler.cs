namespace Gillbrawl.Engine.UI;

/// <summary>
/// Told each frame the pointer moves during a drag that began on it, wherever the pointer is.
/// A drag on another handler than the one that took the press releases that press (a list
/// scrolled by dragging one of its buttons does not click the button).
/// </summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);

    /// <summary>False to start dragging on the first movement (sticks); true waits for the threshold.</summary>
    bool UseDragThreshold => true;
}
