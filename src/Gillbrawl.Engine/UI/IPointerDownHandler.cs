namespace Gillbrawl.Engine.UI;

/// <summary>Told when a press begins over its object (or a descendant not handling it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}
