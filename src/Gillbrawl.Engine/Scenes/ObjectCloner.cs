using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Gillbrawl.Engine.Scenes;

/// <summary>
/// Copies a template tree: every object, component and designer field. References that point
/// inside the template are remapped to the copy; references to assets and outside objects
/// stay; lists, arrays and nested plain records are copied so copies never share them.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject template) => Clone(template, new Dictionary<object, object>(ReferenceEqualityComparer.Instance));

    /// <summary>A copy whose map (each template object, component, list, array and record to the copy's own) is kept by the caller.</summary>
    internal static SceneObject Clone(SceneObject template, Dictionary<object, object> map)
    {
        var copy = CloneShape(template, null, map);
        CopyFields(template, map);
        return copy;
    }

    /// <summary>
    /// A copy of a plain record (see <see cref="IsPlainRecord"/>): its designer fields copied,
    /// lists, arrays and nested records deep-copied, engine objects and assets shared. Anything
    /// that is not a plain record comes back as is.
    /// </summary>
    public static T CopyRecord<T>(T record) where T : class =>
        (T)CloneValue(record, new Dictionary<object, object>(ReferenceEqualityComparer.Instance))!;

    private static SceneObject CloneShape(SceneObject source, SceneObject? parent, Dictionary<object, object> map)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.SetActiveSelfSilently(source.ActiveSelf);
        copy.DisplayOnly = source.DisplayOnly;
        copy.LayoutOnly = source.LayoutOnly;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        if (parent != null) copy.Transform.AttachTo(parent.Transform, keepWorld: false);
        foreach (var child in source.Transform.ChildList)
            if (!child.Object.IsDestroyed) CloneShape(child.Object, copy, map);
        return copy;
    }

    private static void CopyFields(SceneObject source, Dictionary<object, object> map)
    {
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var target = map[c];
            foreach (var f in FieldsOf(c.GetType()))
                f.SetValue(target, CloneValue(f.GetValue(c), map));
        }
        foreach (var child in source.Transform.ChildList)
            if (!child.Object.IsDestroyed) CopyFields(child.Object, map);
    }

    /// <summary>
    /// The designer fields of a class: public instance fields and fields marked [Serialized], base
    /// classes included. Game events are not among them: their handlers are attached at run time
    /// by live components, so a copy starts with none of the original's.
    /// </summary>
    public static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(object) && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || IsRunTimeEvent(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializedAttribute), false)) list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static bool IsRunTimeEvent(Type t)
    {
        if (t == typeof(Events.GameEvent)) return true;
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(Events.GameEvent<>) || d == typeof(Events.GameEvent<,>) || d == typeof(Events.GameEvent<,,>);
    }

    private static object? CloneValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Transform t:
                return map.TryGetValue(t, out var mt) ? mt : t;
            case Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(CloneValue(item, map));
            return copy;
        }
        if (IsPlainRecord(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            map[value] = copy;
            foreach (var f in FieldsOf(type)) f.SetValue(copy, CloneValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }

    /// <summary>Our own data classes with a parameterless constructor are copied field by field; anything else is shared.</summary>
    public static bool IsPlainRecord(Type type) =>
        type.IsClass && !type.IsAbstract && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
