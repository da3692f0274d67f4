/*
 * Supplies hand-set sizes to layout through ILayoutElement, and marks its rectangle for rebuild
 * when enabled or disabled.
 */
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>Overrides the sizes layout reads for its rectangle (negative: no override), or takes it out of its group's layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    public bool IgnoreLayout;
    public float MinWidth = -1;
    public float MinHeight = -1;
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;
    public float FlexibleWidth = -1;
    public float FlexibleHeight = -1;
    /// <summary>
    /// At 1 this outranks the 0 an Image reports: a PreferredWidth of 200 here beats a picture's
    /// 64, while -1 leaves the 64 standing.
    /// </summary>
    public int LayoutPriority = 1;

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled() => SetDirty();

    private void SetDirty()
    {
        var rt = GetComponent<RectTransform>();
        // An object outside a world, or without a RectTransform, makes no request.
        if (rt != null && Object.World != null) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    void ILayoutElement.CalculateLayoutInputHorizontal() { }
    void ILayoutElement.CalculateLayoutInputVertical() { }
    /// <summary>
    /// Implemented explicitly because the public fields already take these names; each read returns
    /// the field's current value.
    /// </summary>
    float ILayoutElement.MinWidth => MinWidth;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.FlexibleWidth => FlexibleWidth;
    float ILayoutElement.MinHeight => MinHeight;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleHeight => FlexibleHeight;
    int ILayoutElement.LayoutPriority => LayoutPriority;
}
