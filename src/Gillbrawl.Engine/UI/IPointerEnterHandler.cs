namespace Gillbrawl.Engine.UI;

/// <summary>Told when the pointer comes over its object or a descendant.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData e);
}
