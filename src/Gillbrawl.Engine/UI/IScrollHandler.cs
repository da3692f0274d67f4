namespace Gillbrawl.Engine.UI;

/// <summary>Told of mouse-wheel movement over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
