namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Every live component by class, so "all components of a type" scans read a list instead of
/// walking the scene tree. Lists keep creation order.
/// </summary>
internal sealed class ComponentRegistry
{
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, List<List<Component>>> _assignable = new();

    public void Add(Component c)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            _byType[type] = list;
            foreach (var (query, lists) in _assignable)
                if (query.IsAssignableFrom(type)) lists.Add(list);
        }
        list.Add(c);
    }

    public void Remove(Component c)
    {
        if (_byType.TryGetValue(c.GetType(), out var list)) list.Remove(c);
    }

    public List<List<Component>> ListsFor(Type query)
    {
        if (!_assignable.TryGetValue(query, out var lists))
        {
            lists = new List<List<Component>>();
            foreach (var (type, list) in _byType)
                if (query.IsAssignableFrom(type)) lists.Add(list);
            _assignable[query] = lists;
        }
        return lists;
    }
}
