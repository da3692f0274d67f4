using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The objects of a save in the order they were first met, with their record numbers, and an
/// open-addressed index over them by identity. The graph writer writes objects in exactly that
/// order, so this list doubles as its queue of records still to write: an object is stored once,
/// where a separate table and queue would each hold it.
/// </summary>
/// <remarks>
/// The index holds positions in the list (plus one, so 0 is an empty slot), not the objects:
/// the list is the only place an object is kept, which halves the reference stores per object
/// (each costs a write barrier) and keeps the index small enough to stay in cache.
/// </remarks>
internal sealed class MetObjects
{
    private Entry[] _entries = new Entry[256];
    private int _count;
    private int[] _slots = new int[512];
    private int _indexed;

    public int Count => _count;

    /// <summary>The object first met at <paramref name="position"/>; valid until the next add.</summary>
    public ref Entry this[int position] => ref _entries[position];

    /// <summary>
    /// The position of <paramref name="value"/>; when it is new, it is added at the end with
    /// record number 0 for the caller to fill in, and <paramref name="exists"/> is false.
    /// </summary>
    public int GetOrAdd(object value, out bool exists)
    {
        // Kept at most half full, so probe runs stay short.
        if (_indexed * 2 >= _slots.Length) GrowIndex();
        var slots = _slots;
        var mask = slots.Length - 1;
        var i = RuntimeHelpers.GetHashCode(value) & mask;
        while (true)
        {
            var s = slots[i];
            if (s == 0) break;
            if (ReferenceEquals(_entries[s - 1].Value, value))
            {
                exists = true;
                return s - 1;
            }
            i = (i + 1) & mask;
        }
        exists = false;
        var position = Append(value);
        slots[i] = position + 1;
        _indexed++;
        return position;
    }

    /// <summary>
    /// Adds an object that nothing else in the graph can point at (a list's own storage), left
    /// out of the index: it is never looked up again.
    /// </summary>
    public int AddUnindexed(object value) => Append(value);

    /// <summary>Forgets every object (so none is kept alive) and keeps the sizes.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_entries, 0, _count);
        if (_indexed != 0) Array.Clear(_slots);
        _count = 0;
        _indexed = 0;
    }

    private int Append(object value)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        var position = _count++;
        _entries[position].Value = value;
        return position;
    }

    private void GrowIndex()
    {
        var slots = new int[_slots.Length * 2];
        var mask = slots.Length - 1;
        foreach (var s in _slots)
        {
            if (s == 0) continue;
            var i = RuntimeHelpers.GetHashCode(_entries[s - 1].Value!) & mask;
            while (slots[i] != 0) i = (i + 1) & mask;
            slots[i] = s;
        }
        _slots = slots;
    }

    public struct Entry
    {
        public object? Value;
        public int Id;
        /// <summary>The writer's number for the declared type the object is written as.</summary>
        public int Type;
        /// <summary>For arrays: how many leading items are in use (a list's count).</summary>
        public int Used;
    }
}
