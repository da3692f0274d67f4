namespace Gillbrawl.Engine.UI;

/// <summary>Lines its children up from the left.</summary>
public class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}
