namespace Gillbrawl.Engine.UI;

/// <summary>Stacks its children from the top down.</summary>
public class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}
