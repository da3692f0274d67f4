using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Record numbers by object identity, for the graph writer. An open-addressed table keyed on
/// the runtime's identity hash: a save meets every list, array and record once or more, and a
/// general dictionary's comparer calls cost more than the probe itself.
/// </summary>
internal sealed class ObjectIdTable
{
    // Key and number side by side: one cache line per probe, and storing into a struct array
    // skips the covariance check an object[] store pays.
    private Entry[] _entries = new Entry[256];
    private int _count;

    /// <summary>The slot of <paramref name="key"/>'s number; a new slot holds 0 and <paramref name="exists"/> is false.</summary>
    public ref int GetOrAdd(object key, out bool exists)
    {
        // Kept at most half full, so probe runs stay short.
        if (_count * 2 >= _entries.Length) Grow();
        var entries = _entries;
        var mask = entries.Length - 1;
        var i = RuntimeHelpers.GetHashCode(key) & mask;
        while (true)
        {
            ref var e = ref entries[i];
            if (e.Key == null)
            {
                e.Key = key;
                e.Id = 0;
                _count++;
                exists = false;
                return ref e.Id;
            }
            if (ReferenceEquals(e.Key, key))
            {
                exists = true;
                return ref e.Id;
            }
            i = (i + 1) & mask;
        }
    }

    /// <summary>Forgets every object (so none is kept alive) and keeps the table's size.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_entries);
        _count = 0;
    }

    private void Grow()
    {
        var old = _entries;
        var entries = new Entry[old.Length * 2];
        var mask = entries.Length - 1;
        foreach (var e in old)
        {
            if (e.Key == null) continue;
            var i = RuntimeHelpers.GetHashCode(e.Key) & mask;
            while (entries[i].Key != null) i = (i + 1) & mask;
            entries[i] = e;
        }
        _entries = entries;
    }

    private struct Entry
    {
        public object? Key;
        public int Id;
    }
}
