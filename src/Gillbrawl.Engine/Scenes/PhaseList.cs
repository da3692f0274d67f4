namespace Gillbrawl.Engine.Scenes;

/// <summary>Components of one phase, kept in (execution order, creation order).</summary>
internal sealed class PhaseList
{
    public readonly List<Component> Items = new();
    private bool _dirty;

    public void Add(Component c)
    {
        int lo = 0, hi = Items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(Items[mid], c)) lo = mid + 1;
            else hi = mid;
        }
        Items.Insert(lo, c);
    }

    private static bool Before(Component a, Component b)
    {
        int oa = a.TypeInfo.Order, ob = b.TypeInfo.Order;
        return oa != ob ? oa < ob : a.Sequence < b.Sequence;
    }

    public void MarkDirty() => _dirty = true;

    /// <summary>Drops destroyed components; runs between frames, never inside a phase.</summary>
    public void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        Items.RemoveAll(static c => c.IsDestroyed);
    }
}
