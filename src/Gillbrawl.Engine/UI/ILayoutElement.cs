namespace Gillbrawl.Engine.UI;

/// <summary>
/// Something that tells layout how big its rectangle wants to be. A negative value means "no
/// opinion". Among the elements of one object the highest <see cref="LayoutPriority"/> with an
/// opinion wins; equal priorities take the largest value.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Runs bottom-up before widths are read (children first).</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Runs bottom-up before heights are read, after widths were set.</summary>
    void CalculateLayoutInputVertical();

    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}
