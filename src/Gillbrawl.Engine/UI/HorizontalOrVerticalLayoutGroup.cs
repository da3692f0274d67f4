/*
 * Places children one after another along a main axis and aligns each by itself on the other.
 * CalculateAxis gathers the children's sizes into minimum, preferred and flexible totals, and
 * SetChildrenAlongAxis later reads those totals to share out the real size, so it must run after
 * the calculation for the same axis. Both take child sizes from ChildSizes and so follow the same
 * rules. Subclasses only choose the main axis through IsVertical.
 */
namespace Gillbrawl.Engine.UI;

/// <summary>
/// Lines children up along one axis with spacing. With "control child size" the group sets the
/// children's sizes from their minimum, preferred and flexible sizes (spare room goes to
/// flexible children; "force expand" makes every child flexible); otherwise children keep their
/// own sizes and are only placed. Across the axis each child is aligned by the child alignment.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing;
    public bool ChildControlWidth = true;
    public bool ChildControlHeight = true;
    public bool ChildForceExpandWidth = true;
    public bool ChildForceExpandHeight = true;

    private protected abstract bool IsVertical { get; }

    private protected override void WriteSettings(LayoutSignature sig)
    {
        base.WriteSettings(sig);
        sig.Add(Spacing);
        // Each switch has its own bit, so every combination gives a different number; the two
        // control switches plus expanded width give 1 + 2 + 4 = 7.
        sig.Add((ChildControlWidth ? 1 : 0) | (ChildControlHeight ? 2 : 0) | (ChildForceExpandWidth ? 4 : 0) | (ChildForceExpandHeight ? 8 : 0));
    }

    /// <summary>
    /// A child whose size is not controlled counts with its own SizeDelta as both minimum and
    /// preferred size, and stretches only through force expand.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises the flexible share to at least 1 but keeps a larger one.
        if (expand) flexible = MathF.Max(flexible, 1);
    }

    private protected override void CalculateAxis(int axis, LayoutSignature sig)
    {
        float padding = PaddingAlong(axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPref = padding, totalFlex = 0;
        // True for the axis the children are not lined up on: horizontal in a vertical group,
        // vertical in a horizontal one.
        bool across = IsVertical ^ (axis == 1);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            sig.Add(min);
            sig.Add(pref);
            sig.Add(flex);
            sig.Add(axis == 0 ? child.Pivot.X : child.Pivot.Y);
            if (across)
            {
                // Across the line the largest child decides; along it the sizes add up.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPref = MathF.Max(pref + padding, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + Spacing;
                totalPref += pref + Spacing;
                totalFlex += flex;
            }
        }
        if (!across && RectChildren.Count > 0)
        {
            // The loop added a gap after every child, including the last: three children of 50
            // with spacing 10 come to 180 and need 170.
            totalMin -= Spacing;
            totalPref -= Spacing;
        }
        totalPref = MathF.Max(totalMin, totalPref);
        SetLayoutInputForAxis(totalMin, totalPref, totalFlex, axis);
    }

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private void SetChildrenAlongAxis(int axis)
    {
        float size = axis == 0 ? RectTransform.Width : RectTransform.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = AlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);
        float inner = size - PaddingAlong(axis);
        if (across)
        {
            for (int i = 0; i < RectChildren.Count; i++)
            {
                var child = RectChildren[i];
                ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // A flexible child fills the inner size and others stop at their preferred size:
                // with inner 200, minimum 50 and preferred 120 they get 200 and 120. The minimum
                // wins even when the inner size is smaller, so the child then overflows.
                float required = Math.Clamp(inner, min, flex > 0 ? MathF.Max(min, size) : MathF.Max(min, pref));
                float start = StartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    // The child keeps its size and is shifted within its slot: 80 wide in a slot
                    // of 200 at alignment 0.5 moves by 60.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? PaddingLeft : PaddingTop;
        float flexMultiplier = 0;
        float totalPref = TotalPreferred(axis), totalMin = TotalMin(axis), totalFlex = TotalFlexible(axis);
        float surplus = size - totalPref;
        if (surplus > 0)
        {
            // With no flexible child the whole line is aligned as a block; otherwise the surplus
            // is split by flexible share, so 60 spare over a total of 3 gives 20 per unit.
            if (totalFlex == 0) pos = StartOffset(axis, totalPref - PaddingAlong(axis));
            else flexMultiplier = surplus / totalFlex;
        }
        float lerp = 0;
        // Places every child equally far between minimum and preferred: size 150 between totals of
        // 100 and 200 gives 0.5. Below the minimum total it stays 0 and the line runs past the
        // rectangle. The check avoids dividing by zero.
        if (totalMin != totalPref) lerp = Math.Clamp((size - totalMin) / (totalPref - totalMin), 0f, 1f);
        for (int i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            ChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * lerp + flex * flexMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot and not by the child's own size, so uncontrolled children keep
            // to their slots too.
            pos += childSize + Spacing;
        }
    }
}
