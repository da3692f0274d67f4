/*
 * Lays out every root that needs it, once per layout phase. Each active layout controller in the
 * world is traced to its root through LayoutRebuilder, duplicates are dropped by a stamp, and the
 * roots are rebuilt from the outermost inward. A root that throws is reported and the rest still
 * run.
 */
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

public sealed partial class UISystem
{
    private readonly List<RectTransform> _layoutRoots = new();
    /// <summary>
    /// Sequence settles equal depths, since List.Sort alone does not keep the order of ties.
    /// </summary>
    private static readonly Comparison<RectTransform> ByDepth = static (a, b) =>
        a.LayoutDepth != b.LayoutDepth ? a.LayoutDepth.CompareTo(b.LayoutDepth) : a.Sequence.CompareTo(b.Sequence);
    private int _layoutStamp;

    /// <summary>Layout roots laid out in the last layout phase (for tests and statistics).</summary>
    public int LastLayoutCount { get; private set; }

    private void LayoutDirtyRoots(World world)
    {
        int stamp = ++_layoutStamp;
        _layoutRoots.Clear();
        foreach (var c in world.Scan<ILayoutController>())
        {
            var comp = (Component)c;
            if (!comp.IsActiveAndEnabled || comp.IsDestroying()) continue;
            var rt = comp.GetComponent<RectTransform>();
            if (rt == null) continue;
            var root = LayoutRebuilder.FindRoot(rt);
            // Several controllers can share a root; the stamp, new for each pass, admits it once
            // without a set to fill or flags to reset.
            if (root.LayoutStamp == stamp) continue;
            root.LayoutStamp = stamp;
            int depth = 0;
            for (var p = root.Object.Parent; p != null; p = p.Parent) depth++;
            root.LayoutDepth = depth;
            _layoutRoots.Add(root);
        }
        // Outer layouts first: an inner root's size may follow from them.
        _layoutRoots.Sort(ByDepth);
        int count = 0;
        foreach (var root in _layoutRoots)
        {
            try
            {
                // Asked only after shallower roots were rebuilt, so changes they made to this one
                // can count.
                if (!LayoutRebuilder.NeedsLayout(root)) continue;
                LayoutRebuilder.Rebuild(root);
                count++;
            }
            catch (Exception e)
            {
                Core.Faults.Report(e, World.StepName(root, "layout"));
            }
        }
        LastLayoutCount = count;
    }
}
