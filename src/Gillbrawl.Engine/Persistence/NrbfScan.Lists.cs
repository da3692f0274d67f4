using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

// The walk's pooled lists: ints, and values by object id.
internal sealed partial class NrbfScan
{
    /// <summary>A growing list of ints over pooled arrays.</summary>
    private sealed class Ints
    {
        private int[] _items = [];

        public int Count { get; private set; }

        public int this[int index] => _items[index];

        public void Add(int value)
        {
            if (Count == _items.Length) Grow(Count + 1);
            _items[Count++] = value;
        }

        /// <summary>The list as <paramref name="length"/> zeros, to fill in place.</summary>
        public Span<int> Take(int length)
        {
            if (length > _items.Length) Grow(length);
            Count = length;
            var span = _items.AsSpan(0, length);
            span.Clear();
            return span;
        }

        public void Grow(int atLeast)
        {
            var bigger = ArrayPool<int>.Shared.Rent(Math.Max(atLeast, Math.Max(256, _items.Length * 2)));
            _items.AsSpan(0, Count).CopyTo(bigger);
            Release();
            _items = bigger;
        }

        public void Release()
        {
            if (_items.Length > 0) ArrayPool<int>.Shared.Return(_items);
            _items = [];
        }
    }

    /// <summary>
    /// Values by object id, 0 for none. Files number their objects 1, 2, 3 ..., so small ids sit
    /// in an array; any other id a file makes up goes to a dictionary.
    /// </summary>
    private sealed class IdTable
    {
        private const int DenseLimit = 1 << 21;
        private int[] _dense = [];
        private int _used;
        private Dictionary<int, int>? _sparse;

        public int Get(int id)
        {
            if ((uint)id < (uint)_used) return _dense[id];
            if ((uint)id < DenseLimit || _sparse == null) return 0;
            return _sparse.GetValueOrDefault(id);
        }

        public bool TryAdd(int id, int value)
        {
            if ((uint)id < DenseLimit)
            {
                if (id >= _used) Widen(id + 1);
                if (_dense[id] != 0) return false;
                _dense[id] = value;
                return true;
            }
            return (_sparse ??= new Dictionary<int, int>()).TryAdd(id, value);
        }

        private void Widen(int atLeast)
        {
            var used = Math.Min(DenseLimit, Math.Max(atLeast, Math.Max(1024, _used * 2)));
            if (used > _dense.Length)
            {
                var bigger = ArrayPool<int>.Shared.Rent(used);
                _dense.AsSpan(0, _used).CopyTo(bigger);
                if (_dense.Length > 0) ArrayPool<int>.Shared.Return(_dense);
                _dense = bigger;
            }
            _dense.AsSpan(_used, used - _used).Clear();
            _used = used;
        }

        public void Release()
        {
            if (_dense.Length > 0) ArrayPool<int>.Shared.Return(_dense);
            _dense = [];
            _used = 0;
        }
    }
}
