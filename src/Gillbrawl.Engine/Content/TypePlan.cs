using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

internal enum ValueKind
{
    Unsupported,
    Bool,
    Int32,
    Int64,
    Single,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Rect,
    Nullable,
    List,
    Array,
    Dictionary,
    Record,

    /// <summary>An abstract plain class: an object whose "type" names a registered derived record class.</summary>
    DerivedRecord,
    EventList,
    EventListOf,

    /// <summary>An engine object (asset, scene object, component), a transform, or one of our interfaces.</summary>
    Reference,

    /// <summary>A template named now and loaded when first asked for (<see cref="DeferredTemplate"/>).</summary>
    DeferredTemplate,
}

/// <summary>How a value of one .NET type is read from JSON; worked out once per type.</summary>
internal sealed class TypePlan
{
    private static readonly ConcurrentDictionary<Type, TypePlan> Cache = new();

    public readonly Type Type;
    public readonly ValueKind Kind;

    /// <summary>Element of a list or array, value of a dictionary, inner type of a nullable.</summary>
    public readonly Type? ElementType;

    /// <summary>The argument type of an <see cref="EventList{T}"/>.</summary>
    public readonly Type? DynamicArg;

    public readonly string[] EnumNames = System.Array.Empty<string>();
    public readonly bool IsFlags;

    private TypePlan? _element;
    private FieldMap? _fields;

    private TypePlan(Type type)
    {
        Type = type;
        Kind = KindOf(type, out ElementType, out DynamicArg);
        if (Kind == ValueKind.Enum)
        {
            EnumNames = Enum.GetNames(type);
            IsFlags = type.IsDefined(typeof(FlagsAttribute), false);
        }
    }

    public static TypePlan Of(Type type) => Cache.GetOrAdd(type, static t => new TypePlan(t));

    public TypePlan Element => _element ??= Of(ElementType!);

    public FieldMap Fields => _fields ??= FieldMap.Of(Type);

    /// <summary>What a designer must write for this type, for messages.</summary>
    public string Expected => Kind switch
    {
        ValueKind.Bool => "true or false",
        ValueKind.Int32 or ValueKind.Int64 => "a whole number",
        ValueKind.Single or ValueKind.Double => "a number",
        ValueKind.String => "a text in quotes",
        ValueKind.Enum => (IsFlags ? "a list of names from: " : "one of: ") + string.Join(", ", EnumNames),
        ValueKind.Vector2 => "a list of 2 numbers [x, y]",
        ValueKind.Vector3 => "a list of 2 or 3 numbers [x, y, z]",
        ValueKind.Vector4 => "a list of 4 numbers",
        ValueKind.Color => "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] with channels 0..1",
        ValueKind.Rect => "a list of 4 numbers [x, y, width, height]",
        ValueKind.Nullable => Element.Expected + " or null",
        ValueKind.List or ValueKind.Array => "a list (of " + Element.Expected + ")",
        ValueKind.Dictionary => "an object of named entries (each " + Element.Expected + ")",
        ValueKind.Record => "an object with fields of " + Type.Name,
        ValueKind.DerivedRecord => "an object { \"type\": ..., fields } of a class derived from " + Type.Name,
        ValueKind.EventList or ValueKind.EventListOf => "a list of event entries { \"target\": ..., \"method\": ... }",
        ValueKind.Reference => ReferenceExpected(Type),
        ValueKind.DeferredTemplate => "a template reference \"@templates/name\"",
        _ => "nothing: the loader cannot set fields of type " + Type.Name,
    };

    private static string ReferenceExpected(Type t)
    {
        if (t == typeof(SceneObject)) return "a reference \"#Path/Of/Object\" or \"@template/path\"";
        if (t == typeof(Transform)) return "a reference \"#Path/Of/Object\"";
        if (t.IsSubclassOf(typeof(Component))) return "a reference \"#Path/Of/Object:" + t.Name + "\"";
        if (t == typeof(Asset)) return "a reference \"@path\" to an asset";
        if (t.IsSubclassOf(typeof(Asset))) return "a reference \"@path\" to a " + t.Name;
        return "a reference \"#...\" or \"@...\" to a " + t.Name;
    }

    private static ValueKind KindOf(Type t, out Type? element, out Type? dynamicArg)
    {
        element = null;
        dynamicArg = null;
        if (t == typeof(bool)) return ValueKind.Bool;
        if (t == typeof(int)) return ValueKind.Int32;
        if (t == typeof(long)) return ValueKind.Int64;
        if (t == typeof(float)) return ValueKind.Single;
        if (t == typeof(double)) return ValueKind.Double;
        if (t == typeof(string)) return ValueKind.String;
        if (t.IsEnum) return ValueKind.Enum;
        if (t == typeof(Vector2)) return ValueKind.Vector2;
        if (t == typeof(Vector3)) return ValueKind.Vector3;
        if (t == typeof(Vector4)) return ValueKind.Vector4;
        if (t == typeof(Color)) return ValueKind.Color;
        if (t == typeof(RectF)) return ValueKind.Rect;
        if (t == typeof(EventList)) return ValueKind.EventList;
        if (t == typeof(DeferredTemplate)) return ValueKind.DeferredTemplate;
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            element = t.GetElementType();
            return ValueKind.Array;
        }
        if (t.IsGenericType)
        {
            var def = t.GetGenericTypeDefinition();
            var args = t.GetGenericArguments();
            if (def == typeof(Nullable<>)) { element = args[0]; return ValueKind.Nullable; }
            if (def == typeof(List<>)) { element = args[0]; return ValueKind.List; }
            if (def == typeof(Dictionary<,>) && args[0] == typeof(string)) { element = args[1]; return ValueKind.Dictionary; }
            if (def == typeof(EventList<>)) { dynamicArg = args[0]; return ValueKind.EventListOf; }
        }
        if (typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)) return ValueKind.Reference;
        if (t.IsInterface && IsOurs(t)) return ValueKind.Reference;
        if (typeof(Delegate).IsAssignableFrom(t) || !IsOurs(t) || t.IsGenericType) return ValueKind.Unsupported;
        if (t.IsValueType) return t.IsPrimitive ? ValueKind.Unsupported : ValueKind.Record;
        if (t.IsClass && t.IsAbstract && !t.IsSealed) return ValueKind.DerivedRecord;
        return ObjectCloner.IsPlainRecord(t) ? ValueKind.Record : ValueKind.Unsupported;
    }

    private static bool IsOurs(Type t) => t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;
}

/// <summary>The designer fields of a class by name (public fields and fields marked [Serialized]).</summary>
internal sealed class FieldMap
{
    private static readonly ConcurrentDictionary<Type, FieldMap> Cache = new();

    public readonly Type Type;
    public readonly Dictionary<string, FieldInfo> ByName = new(StringComparer.Ordinal);
    public readonly FieldInfo[] Ordered;

    /// <summary>The key content writes for each field of <see cref="Ordered"/>: its name, or its [ContentName].</summary>
    public readonly string[] Names;

    /// <summary>Text fields marked [ContentFile]: written "@path", stored as a full path.</summary>
    public readonly HashSet<FieldInfo> FileFields = new();

    private FieldMap(Type type)
    {
        Type = type;
        // The same list the cloner copies, so what content can set is exactly what copies carry.
        Ordered = ObjectCloner.FieldsOf(type);
        Names = new string[Ordered.Length];
        for (int i = 0; i < Ordered.Length; i++)
        {
            var f = Ordered[i];
            Names[i] = f.GetCustomAttribute<ContentNameAttribute>(false)?.Name ?? f.Name;
            ByName.TryAdd(Names[i], f);
            if (f.FieldType == typeof(string) && f.IsDefined(typeof(ContentFileAttribute), false)) FileFields.Add(f);
        }
    }

    public static FieldMap Of(Type type) => Cache.GetOrAdd(type, static t => new FieldMap(t));

    /// <summary>"one of: A, B" or "none", for an unknown field's message.</summary>
    public string Describe()
    {
        if (Ordered.Length == 0) return Type.Name + " has no fields content can set";
        return "one of: " + string.Join(", ", Names);
    }

    public string? CaseInsensitiveMatch(string name)
    {
        foreach (var n in Names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }
}
