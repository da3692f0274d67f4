using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Runs layout: bottom-up the elements' sizes (children before their group), then top-down
/// the controllers set rectangles (fitters on an object before its groups, parents before
/// children); first for widths, then for heights, so wrapped texts see their final width. The
/// UI system does this once a frame, in the layout phase, for every layout root whose inputs
/// changed or that was marked; a root is a controlled rectangle whose parent has no enabled group.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out this rectangle and everything its layout controls, now.</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        if (!rect.IsAlive()) return;
        Rebuild(rect);
    }

    /// <summary>Marks the layout that holds this rectangle for the next layout phase.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (!rect.IsAlive()) return;
        FindRoot(rect).LayoutDirty = true;
    }

    internal static RectTransform FindRoot(RectTransform rect)
    {
        var root = rect;
        for (var p = root.Parent; p != null && HasEnabledGroup(p); p = p.Parent) root = p;
        return root;
    }

    internal static bool HasEnabledGroup(RectTransform rt)
    {
        var comps = rt.Object.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) return true;
        return false;
    }

    internal static void Rebuild(RectTransform root)
    {
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
        root.LayoutRootSize = root.Size;
        root.LayoutDirty = false;
    }

    /// <summary>The per-frame check: true when the root was marked, resized, or any input below it changed.</summary>
    internal static bool NeedsLayout(RectTransform root)
    {
        bool needed = root.LayoutDirty || root.Size != root.LayoutRootSize;
        Calculate(root, 0);
        Calculate(root, 1);
        return needed || AnyChanged(root);
    }

    private static void Calculate(RectTransform rt, int axis)
    {
        var o = rt.Object;
        if (!o.ActiveInHierarchy) return;
        if (HasEnabledGroup(rt))
        {
            var children = o.Transform.ChildList;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].Object.GetComponent<RectTransform>();
                if (child != null) Calculate(child, axis);
            }
        }
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rt, int axis)
    {
        var o = rt.Object;
        if (!o.ActiveInHierarchy) return;
        var comps = o.ComponentList;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutSelfController c || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            if (axis == 0) c.SetLayoutHorizontal();
            else c.SetLayoutVertical();
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutController c || c is ILayoutSelfController || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            if (axis == 0) c.SetLayoutHorizontal();
            else c.SetLayoutVertical();
        }
        if (!any) return;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object.GetComponent<RectTransform>();
            if (child != null) Control(child, axis);
        }
    }

    private static bool AnyChanged(RectTransform rt)
    {
        var o = rt.Object;
        if (!o.ActiveInHierarchy) return false;
        var comps = o.ComponentList;
        bool group = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutController || !c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case LayoutGroup g:
                    group = true;
                    if (g.InputChanged) return true;
                    break;
                case ContentSizeFitter f:
                    if (f.NeedsFit()) return true;
                    break;
                default:
                    // A controller we cannot check is laid out every frame.
                    return true;
            }
        }
        if (!group) return false;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object.GetComponent<RectTransform>();
            if (child != null && AnyChanged(child)) return true;
        }
        return false;
    }
}
