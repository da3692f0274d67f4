using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// The objects of one scene or template file, by path from a root ("Root/Child") and by id,
/// for "#" references. Only the file's own objects are here, so a template can never point at
/// a scene's objects.
/// </summary>
internal sealed class LocalObjects
{
    // A null value marks a path two objects share: referring to it is an error.
    private readonly Dictionary<string, SceneObject?> _paths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EngineObject> _ids = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots = new();

    public void AddRoot(SceneObject root) => _roots.Add(root);

    /// <summary>Registers an object and, for a template copy, its whole tree.</summary>
    public void AddTree(string path, SceneObject o, bool withDescendants)
    {
        _paths[path] = _paths.ContainsKey(path) ? null : o;
        if (!withDescendants) return;
        foreach (var child in o.Transform.Children) AddTree(path + "/" + child.Object.Name, child.Object, true);
    }

    public void AddId(string id, EngineObject target, FileReader reader, JsonPath path)
    {
        if (id.Length == 0 || id.AsSpan().IndexOfAny("/:#@") >= 0)
            throw reader.Fail(path, "expected an id: a non-empty text without / : # @, found \"" + id + "\"");
        if (!_ids.TryAdd(id, target)) throw reader.Fail(path, "the id \"" + id + "\" is already used in this file; ids must be unique");
    }

    /// <summary>Resolves the part after '#': "Path/Of/Object", "id", either followed by ":ComponentClass".</summary>
    public EngineObject Resolve(string body, FileReader reader, JsonPath path)
    {
        int colon = body.LastIndexOf(':');
        string objectPart = colon < 0 ? body : body.Substring(0, colon);
        string? componentName = colon < 0 ? null : body.Substring(colon + 1);

        _ids.TryGetValue(objectPart, out var byId);
        bool pathKnown = _paths.TryGetValue(objectPart, out var byPath);
        if (pathKnown && byPath == null && byId == null)
            throw reader.Fail(path, "the path '" + objectPart + "' names more than one object; give the one you mean an \"id\" and write \"#id\"");
        if (byId != null && byPath != null && !ReferenceEquals(byId, byPath))
            throw reader.Fail(path, "'" + objectPart + "' is both an id and the path of another object; rename one of them");
        var found = byId ?? byPath;
        if (found == null) throw reader.Fail(path, "expected an object path or id of this file, but there is no '" + objectPart + "'" + Hint(objectPart));

        if (componentName == null) return found;
        if (found is not SceneObject o)
            throw reader.Fail(path, "'#" + objectPart + "' is a component already; leave out ':" + componentName + "'");
        foreach (var c in o.Components)
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == componentName) return c;
        if (!reader.Library.Types.TryGetComponentClass(componentName, out _))
            throw reader.Fail(path, "expected a registered component class after ':', found '" + componentName + "'");
        throw reader.Fail(path, "'" + objectPart + "' has no " + componentName + " component");
    }

    /// <summary>What does exist near a path that does not, so the designer sees the typo.</summary>
    private string Hint(string missing)
    {
        int slash = missing.LastIndexOf('/');
        while (slash > 0)
        {
            var prefix = missing.Substring(0, slash);
            if (_paths.TryGetValue(prefix, out var parent) && parent != null)
                return "; '" + prefix + "' has the children: " + Names(parent.Transform.Children);
            slash = prefix.LastIndexOf('/');
        }
        var roots = new List<string>(_roots.Count);
        foreach (var r in _roots) roots.Add(r.Name);
        return roots.Count == 0 ? "" : "; the roots are: " + string.Join(", ", roots);
    }

    private static string Names(IReadOnlyList<Transform> children)
    {
        if (children.Count == 0) return "(none)";
        var names = new List<string>(children.Count);
        foreach (var c in children) names.Add(c.Object.Name);
        return string.Join(", ", names);
    }
}
