namespace Gillbrawl.Engine.Scenes;

/// <summary>The template a recyclable copy was made from, and the clone's map from the template's parts to the copy's.</summary>
internal sealed class Recycling
{
    public Recycling(SceneObject template, Dictionary<object, object> map)
    {
        Template = template;
        Map = map;
    }

    public SceneObject Template { get; }
    public Dictionary<object, object> Map { get; }

    /// <summary>Waiting to be used again.</summary>
    public bool Kept { get; set; }
}

public sealed partial class World
{
    /// <summary>Copies of one template kept after their destroy, at most this many.</summary>
    public const int RecycledPerTemplate = 32;

    private readonly Dictionary<SceneObject, Stack<SceneObject>> _recycled = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, bool> _recyclable = new(ReferenceEqualityComparer.Instance);
    // Copies destroyed this frame: kept out of use until the phase lists have dropped them.
    private readonly List<SceneObject> _returned = new();

    /// <summary>
    /// Whether a destroyed copy of a template is kept and handed out again by the next instantiate
    /// of that template, put back exactly as a new copy (on by default). Hits and casts spawn the
    /// same sparks, numbers and effects all fight long; recycling them keeps the fight's frames
    /// free of allocation.
    /// </summary>
    public bool Recycles { get; set; } = true;

    /// <summary>Copies of recyclable templates made new because none was waiting.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Copies made new, recyclable or not (fighters, copies of live objects included).</summary>
    public int CopiesCloned { get; private set; }

    /// <summary>Copies handed out again.</summary>
    public int CopiesRecycled { get; private set; }

    /// <summary>How many destroyed copies of <paramref name="template"/> wait to be used again.</summary>
    public int RecycledCount(SceneObject template) => _recycled.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>
    /// Why copies of <paramref name="template"/> are not recycled: the fields of its classes that
    /// cannot be put back to a new copy's; null when they are.
    /// </summary>
    public static string? WhyNotRecycled(SceneObject template)
    {
        var problems = new List<string>();
        Collect(template, problems);
        return problems.Count == 0 ? null : string.Join("; ", problems);

        static void Collect(SceneObject o, List<string> problems)
        {
            foreach (var c in o.ComponentList)
                if (!c.IsDestroyed && ObjectReset.Problems(c.GetType()) is string p && !problems.Contains(p)) problems.Add(p);
            foreach (var child in o.Transform.ChildList) Collect(child.Object, problems);
        }
    }

    private SceneObject CopyOf(SceneObject template)
    {
        // Only prototypes: a live object changes, so a copy of it is made from what it is now.
        if (!Recycles || template.World != null || template.IsDestroyed)
        {
            CopiesCloned++;
            return ObjectCloner.Clone(template);
        }
        if (_recycled.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var o = stack.Pop();
            o.Recycle!.Kept = false;
            CopiesRecycled++;
            Revive(o);
            return o;
        }
        if (!_recyclable.TryGetValue(template, out bool recyclable))
        {
            recyclable = WhyNotRecycled(template) == null;
            _recyclable[template] = recyclable;
        }
        CopiesCloned++;
        if (!recyclable) return ObjectCloner.Clone(template);
        CopiesMade++;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCloner.Clone(template, map);
        copy.Recycle = new Recycling(template, map);
        return copy;
    }

    // After a destroyed tree's steps have run: every recyclable copy in it (the tree itself or one
    // parented into it at run time) is taken out and kept, if it still has its template's shape.
    private void Collect(SceneObject o)
    {
        if (o.Recycle != null)
        {
            TryKeep(o);
            CollectForeign(o.Recycle.Template, o, o.Recycle.Map);
            return;
        }
        var children = o.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // A kept copy stays where it was left (a destroyed tree reads as it was) until it is used again.
            Collect(children[i].Object);
        }
    }

    // Objects parented into a copy in its life, at any depth.
    private void CollectForeign(SceneObject template, SceneObject o, Dictionary<object, object> map)
    {
        var children = o.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Object;
            if (!IsPartOf(child, template, map))
            {
                Collect(child);
                continue;
            }
            foreach (var t in template.Transform.ChildList)
                if (map.TryGetValue(t.Object, out var mine) && ReferenceEquals(mine, child)) CollectForeign(t.Object, child, map);
        }
    }

    private void TryKeep(SceneObject o)
    {
        var r = o.Recycle!;
        if (r.Kept || !Recycles || !SameShape(r.Template, o, r.Map)) return;
        if (_recycled.TryGetValue(r.Template, out var stack) && stack.Count + CountReturned(r.Template) >= RecycledPerTemplate) return;
        // Nothing of the old life may reach the new one: its delayed destroys and pending calls go.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            if (InTree(_delayedDestroy[i].Target, o)) _delayedDestroy.RemoveAt(i);
        CancelCalls(o);
        r.Kept = true;
        _returned.Add(o);
    }

    private int CountReturned(SceneObject template)
    {
        int n = 0;
        for (int i = 0; i < _returned.Count; i++)
            if (ReferenceEquals(_returned[i].Recycle!.Template, template)) n++;
        return n;
    }

    private static bool InTree(EngineObject target, SceneObject root)
    {
        var o = target switch
        {
            SceneObject so => so,
            Component c => c.Object,
            _ => null,
        };
        for (; o != null; o = o.Parent)
            if (ReferenceEquals(o, root)) return true;
        return false;
    }

    private void CancelCalls(SceneObject o)
    {
        for (int i = 0; i < o.ComponentList.Count; i++) Invocations.CancelAll(o.ComponentList[i]);
        for (int i = 0; i < o.Transform.ChildList.Count; i++) CancelCalls(o.Transform.ChildList[i].Object);
    }

    // The copy still has its template's objects and components in their places. Components added
    // in the life after the template's and objects parented into it stay as they are until the
    // copy is used again: a destroyed tree reads as it was left.
    private static bool SameShape(SceneObject template, SceneObject o, Dictionary<object, object> map)
    {
        int k = 0;
        foreach (var c in template.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (k >= o.ComponentList.Count || !map.TryGetValue(c, out var mine) || !ReferenceEquals(mine, o.ComponentList[k])) return false;
            k++;
        }
        var children = o.Transform.ChildList;
        int at = 0;
        foreach (var t in template.Transform.ChildList)
        {
            if (t.Object.IsDestroyed) continue;
            if (!map.TryGetValue(t.Object, out var mine)) return false;
            while (at < children.Count && !ReferenceEquals(mine, children[at].Object) && !IsPartOf(children[at].Object, template, map)) at++;
            if (at >= children.Count || !ReferenceEquals(mine, children[at].Object)) return false;
            if (!SameShape(t.Object, children[at].Object, map)) return false;
            at++;
        }
        return true;
    }

    // Before a kept copy's next life: what its last life added goes. Components added after the
    // template's (a summoned fighter's marker) were destroyed with it; objects parented into it
    // were destroyed with it too, and are kept for their own templates if they can be.
    private void Strip(SceneObject template, SceneObject o, Dictionary<object, object> map)
    {
        int k = 0;
        foreach (var c in template.ComponentList)
            if (!c.IsDestroyed) k++;
        if (o.ComponentList.Count > k) o.ComponentList.RemoveRange(k, o.ComponentList.Count - k);
        var children = o.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].Object;
            if (IsPartOf(child, template, map)) continue;
            child.Transform.AttachTo(null, keepWorld: false);
            Collect(child);
        }
        k = 0;
        foreach (var t in template.Transform.ChildList)
            if (!t.Object.IsDestroyed) Strip(t.Object, children[k++].Object, map);
    }

    // Whether a child is one of the template's own copies (the map holds templates' parts as keys).
    private static bool IsPartOf(SceneObject child, SceneObject template, Dictionary<object, object> map)
    {
        foreach (var t in template.Transform.ChildList)
            if (map.TryGetValue(t.Object, out var mine) && ReferenceEquals(mine, child)) return true;
        return false;
    }

    // At the end of the frame, after the phase lists dropped the destroyed: the copies become usable.
    private void ReleaseReturned()
    {
        for (int i = 0; i < _returned.Count; i++)
        {
            var o = _returned[i];
            var template = o.Recycle!.Template;
            if (!_recycled.TryGetValue(template, out var stack))
            {
                stack = new Stack<SceneObject>();
                _recycled[template] = stack;
            }
            stack.Push(o);
        }
        _returned.Clear();
    }

    private void ForgetRecycled()
    {
        foreach (var stack in _recycled.Values)
            foreach (var o in stack) o.Recycle!.Kept = false;
        foreach (var o in _returned) o.Recycle!.Kept = false;
        _recycled.Clear();
        _returned.Clear();
    }

    // A kept copy back to what a new copy of its template is.
    private void Revive(SceneObject o)
    {
        var r = o.Recycle!;
        Strip(r.Template, o, r.Map);
        ReviveShape(r.Template, o);
        ObjectReset.BeginTree();
        ReviveFields(r.Template, o, r.Map);
    }

    private static void ReviveShape(SceneObject template, SceneObject o)
    {
        o.Name = template.Name;
        o.Tag = template.Tag;
        o.Layer = template.Layer;
        o.SetActiveSelfSilently(template.ActiveSelf);
        o.DisplayOnly = template.DisplayOnly;
        o.LayoutOnly = template.LayoutOnly;
        o.Transform.CopyLocalFrom(template.Transform);
        o.IsDestroyed = o.DestroyRequested = false;
        o.World = null;
        o.Scene = null;
        o.Live = false;
        o.ActiveInHierarchy = false;
        o.Sequence = 0;
        o.RenewId();
        int k = 0;
        foreach (var c in template.ComponentList)
            if (!c.IsDestroyed) o.ComponentList[k++].BeginNewLife(c.Enabled);
        k = 0;
        foreach (var t in template.Transform.ChildList)
            if (!t.Object.IsDestroyed) ReviveShape(t.Object, o.Transform.ChildList[k++].Object);
    }

    private static void ReviveFields(SceneObject template, SceneObject o, Dictionary<object, object> map)
    {
        int k = 0;
        foreach (var c in template.ComponentList)
            if (!c.IsDestroyed) ObjectReset.Reset(c, o.ComponentList[k++], map);
        k = 0;
        foreach (var t in template.Transform.ChildList)
            if (!t.Object.IsDestroyed) ReviveFields(t.Object, o.Transform.ChildList[k++].Object, map);
    }
}
