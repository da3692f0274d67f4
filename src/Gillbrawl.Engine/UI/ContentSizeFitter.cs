/*
 * Fits a rectangle to the minimum or preferred size that LayoutUtility reports for it, one axis at
 * a time. SetLayoutHorizontal and SetLayoutVertical both go through Fit, which writes the size
 * from Target, while NeedsFit only compares the current size with that same Target. Enabling or
 * disabling the component marks the rectangle for a layout rebuild.
 */
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>Sizes its own rectangle to what its content asks for (a list's content to its rows, a label to its text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public FitMode HorizontalFit = FitMode.Unconstrained;
    public FitMode VerticalFit = FitMode.Unconstrained;

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    protected internal override void OnEnabled() => SetDirty();

    protected internal override void OnDisabled() => SetDirty();

    private void SetDirty()
    {
        var rt = GetComponent<RectTransform>();
        // Without a rectangle or a world there is nothing to mark, so the call does nothing.
        if (rt != null && Object.World != null) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        // Axis 0 is horizontal and 1 is vertical, here and in the LayoutUtility calls.
        var mode = axis == 0 ? HorizontalFit : VerticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        rt.SetSizeWithCurrentAnchors(axis, Target(rt, axis, mode));
    }

    private static float Target(RectTransform rt, int axis, FitMode mode)
        => mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);

    /// <summary>True when the rectangle is not the size its content asks for.</summary>
    internal bool NeedsFit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return false;
        var size = rt.Size;
        // A difference of up to 0.001 counts as fitted, so float rounding does not report a
        // mismatch; an unconstrained axis is not compared.
        if (HorizontalFit != FitMode.Unconstrained && MathF.Abs(size.X - Target(rt, 0, HorizontalFit)) > 1e-3f) return true;
        if (VerticalFit != FitMode.Unconstrained && MathF.Abs(size.Y - Target(rt, 1, VerticalFit)) > 1e-3f) return true;
        return false;
    }
}
