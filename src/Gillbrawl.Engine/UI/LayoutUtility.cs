/*
 * Reads how large and how stretchy a rectangle wants to be from the components on its own object,
 * without visiting children. The size getters go through Property, which settles one value at a
 * time, so minimum and preferred width may come from different components. Nothing is recalculated
 * here, so the elements' layout inputs must be up to date first.
 */
namespace Gillbrawl.Engine.UI;

/// <summary>Reads the combined layout sizes of a rectangle from its layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, Kind.MinW);

    /// <summary>
    /// The minimum is a floor: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Property(rect, Kind.MinW), Property(rect, Kind.PrefW));

    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, Kind.FlexW);

    public static float GetMinHeight(RectTransform rect) => Property(rect, Kind.MinH);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Property(rect, Kind.MinH), Property(rect, Kind.PrefH));

    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, Kind.FlexH);

    /// <summary>True when a layout element on the object asks its group to leave it alone.</summary>
    public static bool IgnoresLayout(RectTransform rect)
    {
        var comps = rect.Object.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement e && e.IsActiveAndEnabled && e.IgnoreLayout) return true;
        return false;
    }

    private enum Kind
    {
        MinW,
        PrefW,
        FlexW,
        MinH,
        PrefH,
        FlexH,
    }

    /// <summary>
    /// The highest priority wins, then the larger value among equals: 30 and 50 at priority 1 give
    /// 50, but 20 at priority 2 beats both, in any component order.
    /// </summary>
    private static float Property(RectTransform rect, Kind kind)
    {
        float best = 0;
        int bestPriority = int.MinValue;
        var comps = rect.Object.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            float v = kind switch
            {
                Kind.MinW => e.MinWidth,
                Kind.PrefW => e.PreferredWidth,
                Kind.FlexW => e.FlexibleWidth,
                Kind.MinH => e.MinHeight,
                Kind.PrefH => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // The negated test skips NaN as well as negatives; a skipped value does not claim its
            // priority, so a lower-priority element can still supply the size.
            if (!(v >= 0)) continue;
            int p = e.LayoutPriority;
            if (p > bestPriority)
            {
                best = v;
                bestPriority = p;
            }
            else if (p == bestPriority && v > best)
            {
                best = v;
            }
        }
        // Still 0 when no enabled element gave a usable value.
        return best;
    }
}
