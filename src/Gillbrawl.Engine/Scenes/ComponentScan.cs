namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Allocation-free enumeration of the live components of a type (subclasses included) in
/// creation order per class. Components created during the scan may or may not be seen;
/// components destroyed this frame are still seen until the frame ends, unless skipped with
/// <c>IsDestroying</c>.
/// </summary>
public readonly struct ComponentScan<T> where T : class
{
    private readonly List<List<Component>> _lists;
    private readonly bool _includeInactive;

    internal ComponentScan(List<List<Component>> lists, bool includeInactive)
    {
        _lists = lists;
        _includeInactive = includeInactive;
    }

    public Enumerator GetEnumerator() => new(_lists, _includeInactive);

    public struct Enumerator
    {
        private readonly List<List<Component>> _lists;
        private readonly bool _includeInactive;
        private int _list;
        private int _index;
        private T? _current;

        internal Enumerator(List<List<Component>> lists, bool includeInactive)
        {
            _lists = lists;
            _includeInactive = includeInactive;
            _list = 0;
            _index = -1;
            _current = null;
        }

        public readonly T Current => _current!;

        public bool MoveNext()
        {
            while (_list < _lists.Count)
            {
                var l = _lists[_list];
                while (++_index < l.Count)
                {
                    var c = l[_index];
                    if (c.IsDestroyed) continue;
                    if (!_includeInactive && !c.Object.ActiveInHierarchy) continue;
                    _current = (T)(object)c;
                    return true;
                }
                _list++;
                _index = -1;
            }
            return false;
        }
    }
}
