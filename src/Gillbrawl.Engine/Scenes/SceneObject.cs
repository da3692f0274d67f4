using System.Numerics;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, tag and layer, an own-active flag, a transform and its
/// components in order. A scene object outside any world is a prototype (a template tree held
/// by content); it runs nothing until a world instantiates a copy of it.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public Transform Transform { get; }

    /// <summary>The world that runs this object; null for a prototype.</summary>
    public World? World { get; internal set; }

    /// <summary>The scene holding this object (for a child: its root's scene).</summary>
    public Scene? Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (names in <see cref="LayerTable"/>).</summary>
    public int Layer { get; set; }

    /// <summary>Copies made from a display-only template run only renderers and the animator.</summary>
    public bool DisplayOnly { get; internal set; }

    /// <summary>Copies made for a layout check run only the engine's own components (layout, texts, pictures), no game behaviour.</summary>
    public bool LayoutOnly { get; internal set; }

    /// <summary>Creation sequence inside its world (0 for prototypes).</summary>
    public long Sequence { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>True once the world made it live and its creation steps may run.</summary>
    internal bool Live { get; set; }

    /// <summary>On the root of a recyclable copy: its template and the clone's map.</summary>
    internal Recycling? Recycle { get; set; }

    public IReadOnlyList<Component> Components => ComponentList;

    public SceneObject? Parent => Transform.Parent?.Object;

    /// <summary>Shows or hides the object (and its children); designer event lists may call it, to open and close panels.</summary>
    [Events.Bindable]
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        if (World != null) World.RefreshActive(this);
        else ActiveInHierarchy = false;
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ------------------------------------------------------------------------

    /// <summary>Adds a component. On a live object its creation and enable steps run at once; its start comes at the next start pass.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an already constructed component (content loaders and clones use this).</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Object = this;
        ComponentList.Add(component);
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of type T (subclasses included) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="into"/>.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (!includeInactive && !o.ActiveInHierarchy && o.World != null) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>On this object or its descendants, depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && World != null && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.ChildList)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth-first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && World != null && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.ChildList)
            child.Object.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Convenience form that allocates a list (not for per-frame code).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    // ---- hierarchy -------------------------------------------------------------------------

    public void Reparent(Transform? parent, bool keepWorld = true)
    {
        if (parent != null && parent.IsChildOf(Transform))
            throw new InvalidOperationException("An object cannot become a child of its own descendant.");
        if (parent == Transform.Parent) return;
        if (World != null)
        {
            World.Reparent(this, parent, keepWorld);
            return;
        }
        Transform.AttachTo(parent, keepWorld);
    }

    /// <summary>A child by name or a descendant by path "a/b"; null when none.</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Object;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
