/*
 * Turns the parsed JSON nodes of a file into scene objects through two work lists. The constructor
 * stacks the roots; BuildShapes pops nodes, and each BuildNode creates one object, records its
 * path and id in the reader's LocalObjects, queues its components and pushes its children.
 * SetFields then walks the queue and hands each component's JSON to the reader. Call BuildShapes
 * until it returns true before SetFields, since a "#" reference resolves only against what is
 * already recorded. Bad content ends the build with an exception naming the JSON path.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// Builds the object trees of a scene or template file as prototypes (outside any world), in
/// two passes so "#" references can point anywhere in the file: first every object and
/// component (the shapes), then every component's fields. Both passes can run in slices.
/// </summary>
internal sealed class TreeBuilder
{
    /// <summary>
    /// BuildNode rejects a key that is not listed here, so a new object key must be added here as
    /// well as read there.
    /// </summary>
    public static readonly string[] ObjectKeys = { "id", "name", "tag", "layer", "active", "pos", "rot", "scale", "components", "children", "template" };
    /// <summary>
    /// BuildComponents deals with these itself; SetFields passes them to ReadFields because they
    /// are not looked up as ordinary fields.
    /// </summary>
    public static readonly string[] ComponentKeys = { "type", "id", "enabled" };

    private readonly FileReader _reader;
    private readonly LocalObjects _locals;
    /// <summary>
    /// Nodes still to build, the next one on top. Children go above their parent's waiting
    /// siblings, so a whole subtree is finished before the next sibling starts.
    /// </summary>
    private readonly Stack<PendingNode> _nodes = new();
    private readonly List<PendingComponent> _components = new();
    /// <summary>
    /// Index of the first component not yet handed to ReadFields; it only moves forward.
    /// </summary>
    private int _nextField;

    /// <summary>
    /// The reader must already have its Locals. Roots are pushed last-first so the first one in the
    /// file is popped first. The JSON elements are kept until SetFields reads them, so a
    /// JsonDocument behind them must stay undisposed until both passes end.
    /// </summary>
    public TreeBuilder(FileReader reader, IReadOnlyList<(JsonElement Node, JsonPath Path)> roots)
    {
        _reader = reader;
        _locals = reader.Locals!;
        for (int i = roots.Count - 1; i >= 0; i--) _nodes.Push(new PendingNode(roots[i].Node, roots[i].Path, null, null));
        foreach (var r in roots) TotalWork += Count(r.Node);
    }

    /// <summary>Called with each root object as soon as it exists (templates publish their root early for self-references).</summary>
    public Action<SceneObject>? RootCreated { get; init; }

    public List<SceneObject> Roots { get; } = new();

    /// <summary>Objects plus components in the file, for progress.</summary>
    public int TotalWork { get; }

    /// <summary>
    /// Goes up by one per object built and one per component filled, so it reaches TotalWork when
    /// FieldsDone turns true.
    /// </summary>
    public int DoneWork { get; private set; }

    public bool ShapesDone => _nodes.Count == 0;

    /// <summary>
    /// The component list still grows while shapes are being built, so comparing counts is not
    /// enough: after a first object without components, 0 == 0 would already look finished.
    /// </summary>
    public bool FieldsDone => ShapesDone && _nextField == _components.Count;

    /// <summary>Builds up to <paramref name="budget"/> objects; true when every object exists.</summary>
    public bool BuildShapes(int budget)
    {
        while (_nodes.Count > 0 && budget-- > 0) BuildNode(_nodes.Pop());
        return ShapesDone;
    }

    /// <summary>Sets the fields of up to <paramref name="budget"/> components; true when all are set.</summary>
    public bool SetFields(int budget)
    {
        while (_nextField < _components.Count && budget-- > 0)
        {
            // The index moves on before the fields are read, so a component that throws is not
            // tried again by a later call.
            var p = _components[_nextField++];
            _reader.ReadFields(p.Component, FieldMap.Of(p.Component.GetType()), p.Json, p.Path, ComponentKeys);
            DoneWork++;
        }
        return FieldsDone;
    }

    public void RunToEnd()
    {
        BuildShapes(int.MaxValue);
        SetFields(int.MaxValue);
    }

    // ---- objects ---------------------------------------------------------------------------

    private void BuildNode(PendingNode n)
    {
        var e = n.Json;
        if (e.ValueKind != JsonValueKind.Object) throw _reader.Expected(n.Path, "an object { \"name\": ..., \"components\": [...] }", e);
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0)
                throw _reader.Fail(n.Path.Property(p.Name), "unknown key '" + p.Name + "' on an object: expected one of: " + string.Join(", ", ObjectKeys)
                    + " (component fields go inside \"components\")");

        SceneObject o;
        bool isCopy = e.TryGetProperty("template", out var templateRef);
        if (isCopy)
        {
            if (e.TryGetProperty("components", out _))
                throw _reader.Fail(n.Path.Property("components"), "a template copy cannot add components; add them in the template, or in a child object here");
            var proto = _reader.Library.TemplateForCopy(templateRef, _reader, n.Path.Property("template"));
            o = ObjectCloner.Clone(proto);
        }
        else
        {
            o = new SceneObject("Object");
        }

        // Each key is optional: an absent one leaves the value the template copy or the new object
        // already has. The name has to be settled before the path is formed below.
        if (e.TryGetProperty("name", out var name)) o.Name = ReadName(name, n.Path.Property("name"));
        if (e.TryGetProperty("tag", out var tag)) o.Tag = ReadText(tag, n.Path.Property("tag"), "a tag text");
        if (e.TryGetProperty("layer", out var layer)) o.Layer = ReadLayer(layer, n.Path.Property("layer"));
        if (e.TryGetProperty("active", out var active)) o.SetActiveSelfSilently(ReadFlag(active, n.Path.Property("active")));
        if (e.TryGetProperty("pos", out var pos)) o.Transform.LocalPosition = ReadVector3(pos, n.Path.Property("pos"), 0f, "a position [x, y] or [x, y, z]");
        if (e.TryGetProperty("rot", out var rot)) o.Transform.LocalRotation = ReadNumber(rot, n.Path.Property("rot"), "a rotation in degrees (a number)");
        if (e.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                float s = ReadNumber(scale, n.Path.Property("scale"), "a scale: a number, [x, y] or [x, y, z]");
                o.Transform.LocalScale = new Vector3(s, s, 1f);
            }
            else
            {
                // A two-number scale gets z = 1, where a position gets 0: [2, 3] becomes (2, 3,
                // 1), just as the single number 2 above becomes (2, 2, 1).
                o.Transform.LocalScale = ReadVector3(scale, n.Path.Property("scale"), 1f, "a scale: a number, [x, y] or [x, y, z]");
            }
        }

        string path;
        if (n.Parent == null)
        {
            path = o.Name;
            Roots.Add(o);
            _locals.AddRoot(o);
            // The handler sees the root with its own keys applied, but before the components and
            // children listed in this node are added.
            RootCreated?.Invoke(o);
        }
        else
        {
            // The transform values read above are relative to the parent, so attaching must not
            // recompute them to keep a world position.
            o.Transform.AttachTo(n.Parent.Transform, keepWorld: false);
            path = n.ParentPath + "/" + o.Name;
        }
        // A copy's descendants never pass through BuildNode, so they are registered here: a copy
        // "Door" with a template child "Lock" adds "Door" and "Door/Lock". Children listed in this
        // node are attached later and register themselves; one also named "Lock" makes "Door/Lock"
        // ambiguous.
        _locals.AddTree(path, o, withDescendants: isCopy);
        if (e.TryGetProperty("id", out var id)) _locals.AddId(ReadText(id, n.Path.Property("id"), "an id text"), o, _reader, n.Path.Property("id"));
        DoneWork++;

        if (e.TryGetProperty("components", out var comps)) BuildComponents(o, comps, n.Path.Property("components"));

        if (e.TryGetProperty("children", out var children))
        {
            var at = n.Path.Property("children");
            if (children.ValueKind != JsonValueKind.Array) throw _reader.Expected(at, "a list of child objects", children);
            // Pushed last-first so children are built, and attached, in file order.
            for (int i = children.GetArrayLength() - 1; i >= 0; i--) _nodes.Push(new PendingNode(children[i], at.Index(i), o, path));
        }
    }

    /// <summary>
    /// Creates and attaches components in file order but leaves their fields unset, because a field
    /// may refer to an object not built yet. Ids are recorded now so the second pass can find them.
    /// </summary>
    private void BuildComponents(SceneObject o, JsonElement comps, JsonPath at)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw _reader.Expected(at, "a list of components", comps);
        int i = 0;
        foreach (var c in comps.EnumerateArray())
        {
            var cp = at.Index(i++);
            if (c.ValueKind != JsonValueKind.Object) throw _reader.Expected(cp, "a component { \"type\": \"ClassName\", ... }", c);
            if (!c.TryGetProperty("type", out var typeName)) throw _reader.Fail(cp, "a component needs a \"type\": a registered component class");
            var tp = cp.Property("type");
            if (typeName.ValueKind != JsonValueKind.String) throw _reader.Expected(tp, "a registered component class name", typeName);
            var type = ComponentClass(typeName.GetString()!, tp);
            Component component;
            try
            {
                // A non-public parameterless constructor is accepted. Reflection wraps an
                // exception from the constructor, so the message below takes the inner one.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (TargetInvocationException ex)
            {
                throw _reader.Fail(tp, "creating a " + type.Name + " failed: " + (ex.InnerException ?? ex).Message);
            }
            if (c.TryGetProperty("enabled", out var enabled)) component.Enabled = ReadFlag(enabled, cp.Property("enabled"));
            o.AddComponent(component);
            if (c.TryGetProperty("id", out var id)) _locals.AddId(ReadText(id, cp.Property("id"), "an id text"), component, _reader, cp.Property("id"));
            _components.Add(new PendingComponent(component, c, cp));
        }
    }

    /// <summary>
    /// Narrows down a failed lookup for the message: first an asset class used by mistake, then a
    /// name that differs only in letter case, and last the full list of names.
    /// </summary>
    private Type ComponentClass(string name, JsonPath at)
    {
        var types = _reader.Library.Types;
        if (types.TryGetComponentClass(name, out var type)) return type;
        if (types.TryGetAssetClass(name, out _))
            throw _reader.Fail(at, "expected a registered component class, found \"" + name + "\", which is an asset class (assets are files of their own, referenced with \"@path\")");
        var names = types.ComponentClassNames;
        foreach (var n in names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
                throw _reader.Fail(at, "expected a registered component class, found \"" + name + "\": did you mean \"" + n + "\"?");
        throw _reader.Fail(at, "expected a registered component class (one of: " + string.Join(", ", names) + "), found \"" + name + "\"");
    }

    // ---- small values ----------------------------------------------------------------------

    private string ReadName(JsonElement e, JsonPath at)
    {
        var name = ReadText(e, at, "a name text");
        // An object called "A/B" would have the same path as a child B of A.
        if (name.Contains('/')) throw _reader.Fail(at, "an object name may not contain '/' (paths use it), found \"" + name + "\"");
        return name;
    }

    private string ReadText(JsonElement e, JsonPath at, string what)
    {
        if (e.ValueKind != JsonValueKind.String) throw _reader.Expected(at, what, e);
        return e.GetString()!;
    }

    private bool ReadFlag(JsonElement e, JsonPath at)
    {
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw _reader.Expected(at, "true or false", e);
    }

    private float ReadNumber(JsonElement e, JsonPath at, string what)
    {
        // The finite check matters because a number too large for a float, such as 1e39, can parse
        // to infinity instead of failing.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        throw _reader.Expected(at, what, e);
    }

    private Vector3 ReadVector3(JsonElement e, JsonPath at, float defaultZ, string what)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 2 or 3)
        {
            var v = new Vector3(0, 0, defaultZ);
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                // One bad item fails the whole list, and the message shows the list rather than
                // the item.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f)) throw _reader.Expected(at, what, e);
                v[i++] = f;
            }
            return v;
        }
        throw _reader.Expected(at, what, e);
    }

    private int ReadLayer(JsonElement e, JsonPath at)
    {
        var name = ReadText(e, at, "a layer name");
        var layers = _reader.Library.LayersFor(_reader, at);
        int index = layers.IndexOf(name);
        // The lookup gives a negative index for an unknown name, which must not reach the object's
        // Layer.
        if (index < 0) throw _reader.Fail(at, "expected a layer name (one of: " + layers.Describe() + "), found \"" + name + "\"");
        return index;
    }

    /// <summary>Objects and components in a node's tree (a template copy counts as one object).</summary>
    private static int Count(JsonElement node)
    {
        // Counting runs before validation, so it tolerates bad nodes and leaves the error to
        // BuildNode. An object with two components and one child that has one component counts 1 +
        // 2 + (1 + 1) = 5.
        if (node.ValueKind != JsonValueKind.Object) return 1;
        int n = 1;
        if (node.TryGetProperty("components", out var comps) && comps.ValueKind == JsonValueKind.Array) n += comps.GetArrayLength();
        if (node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var c in children.EnumerateArray()) n += Count(c);
        return n;
    }

    /// <summary>
    /// Path locates the node in the JSON for messages, while ParentPath is the parent's object
    /// path, such as "Root/Child". Parent and ParentPath are both null for a root.
    /// </summary>
    private readonly record struct PendingNode(JsonElement Json, JsonPath Path, SceneObject? Parent, string? ParentPath);

    private readonly record struct PendingComponent(Component Component, JsonElement Json, JsonPath Path);
}
