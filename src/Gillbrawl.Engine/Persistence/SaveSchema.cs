/*
 * Maps a .NET type to the SaveType that reads and writes it, and refuses types that cannot be
 * stored. Root and For look in a shared cache first; on a miss, For takes a lock and Build walks
 * the type recursively through elements and record fields. Shapes made on the way collect in a
 * dictionary private to that call and reach the cache only once the whole walk succeeds. An
 * unsupported type anywhere below the requested one therefore throws NotSupportedException and
 * caches nothing.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The closed set of shapes a save file may hold, decided by our types alone: a file can only
/// ever be mapped onto the .NET type its caller asks for and the records that type reaches.
/// </summary>
public static class SaveSchema
{
    /// <summary>
    /// Read without the lock, so an entry must be complete before it is added; only For adds, while
    /// holding BuildGate.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SaveType> Built = new();
    private static readonly object BuildGate = new();

    /// <summary>Throws <see cref="NotSupportedException"/> unless <typeparamref name="T"/> can be a save file's root.</summary>
    public static void Check<T>() => Root<T>();

    /// <summary>The class name files use for a record, enum or list type.</summary>
    public static string StoredNameOf(Type type) => For(type).StoredName;

    /// <summary>The stored member names of a save record, in file order.</summary>
    public static IReadOnlyList<string> MemberNamesOf(Type recordType) =>
        For(recordType) is IRecordMembers r ? r.MemberNames : throw new ArgumentException($"{recordType} is not a save record.", nameof(recordType));

    internal static SaveType<T> Root<T>()
    {
        var type = For(typeof(T));
        // Text passes as a root, and so do records, lists and arrays: Root<string> and
        // Root<List<int>> work, Root<int> throws.
        if (type is Int32SaveType or SingleSaveType or BooleanSaveType || typeof(T).IsEnum)
            throw new NotSupportedException($"{typeof(T)} cannot be the root of a save file; store it inside a record or a list.");
        return (SaveType<T>)type;
    }

    /// <summary>
    /// The four scalar singletons are not cached, so asking for int, float, bool or string takes
    /// the lock each time and returns the same instance.
    /// </summary>
    internal static SaveType For(Type type)
    {
        if (Built.TryGetValue(type, out var known)) return known;
        lock (BuildGate)
        {
            var pending = new Dictionary<Type, SaveType>();
            var result = Build(type, pending);
            // Publish only whole schemas: a record's members are set before anyone else sees it.
            foreach (var (t, s) in pending) Built.TryAdd(t, s);
            return result;
        }
    }

    private static SaveType Build(Type type, Dictionary<Type, SaveType> pending)
    {
        // The pending lookup ends recursion: a record met again inside its own fields comes back
        // as the instance under construction, possibly still without members.
        if (Built.TryGetValue(type, out var known) || pending.TryGetValue(type, out known)) return known;
        if (type == typeof(string)) return StringSaveType.Instance;
        if (type == typeof(int)) return Int32SaveType.Instance;
        if (type == typeof(float)) return SingleSaveType.Instance;
        if (type == typeof(bool)) return BooleanSaveType.Instance;

        SaveType made;
        if (type.IsEnum)
        {
            if (Enum.GetUnderlyingType(type) != typeof(int))
                throw new NotSupportedException($"Enum {type} must be int-based to be stored.");
            made = Make(typeof(EnumSaveType<>), type, NameOf(type));
        }
        else if (type.IsSZArray)
        {
            made = Make(typeof(ArraySaveType<>), type.GetElementType()!, Element(type.GetElementType()!, type, pending));
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var e = type.GetGenericArguments()[0];
            made = Make(typeof(ListSaveType<>), e, Element(e, type, pending));
        }
        else if (type.IsClass && type.GetCustomAttribute<SaveRecordAttribute>() != null)
        {
            // Returns directly because BuildRecord registers the record itself, earlier than the
            // shared step below would.
            return BuildRecord(type, pending);
        }
        else
        {
            throw new NotSupportedException($"{type} cannot be stored: mark the class [SaveRecord] or use a text, int, bool, float, enum, List<T> or T[].");
        }
        // Must overwrite rather than Add. Building List<R>, where R has a List<R> field, builds R
        // first, and that field registers its own List<R> here before the outer one arrives.
        pending[type] = made;
        return made;
    }

    private static SaveType BuildRecord(Type type, Dictionary<Type, SaveType> pending)
    {
        // Fields are collected with DeclaredOnly, so those of a base class would be silently left
        // out of the file.
        if (type.BaseType != typeof(object))
            throw new NotSupportedException($"Save record {type} must derive from object.");
        if (type.IsAbstract || type.ContainsGenericParameters || type.IsGenericType)
            throw new NotSupportedException($"Save record {type} must be a concrete, non-generic class.");
        if (type.GetConstructor(Type.EmptyTypes) == null)
            throw new NotSupportedException($"Save record {type} needs a public parameterless constructor.");

        var name = NameOf(type);
        var record = Make(typeof(RecordSaveType<>), type, name);
        // Registered before its members so records that contain themselves resolve.
        pending[type] = record;

        // Reflection promises no field order; sorting by metadata token gives declaration order,
        // which is the member order in the file.
        var fields = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .ToArray();
        var members = new SaveMember[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            if (f.IsInitOnly) throw new NotSupportedException($"Field {type}.{f.Name} is read-only and cannot be loaded.");
            SaveType fieldType;
            try
            {
                fieldType = Build(f.FieldType, pending);
            }
            catch (NotSupportedException e)
            {
                // Each level adds its own field, so a bad type two records deep reads "Field A.b:
                // Field B.c: ...", the path to it.
                throw new NotSupportedException($"Field {type}.{f.Name}: {e.Message}", e);
            }
            members[i] = SaveMember.Create(name, f, fieldType);
        }
        ((IRecordMembers)record).SetMembers(members);
        return record;
    }

    /// <summary>
    /// Narrower than what a field may be: bool, enums and nested lists or arrays build as fields
    /// but are refused as elements.
    /// </summary>
    private static SaveType Element(Type element, Type container, Dictionary<Type, SaveType> pending)
    {
        var e = Build(element, pending);
        if (!IsElement(e)) throw new NotSupportedException($"{container} cannot be stored: lists and arrays hold records, int, float or string.");
        return e;
    }

    private static bool IsElement(SaveType t) => t switch
    {
        StringSaveType or Int32SaveType or SingleSaveType => true,
        IRecordMembers => true,
        _ => false,
    };

    private static SaveType Make(Type generic, Type argument, object parameter) =>
        (SaveType)Activator.CreateInstance(generic.MakeGenericType(argument), parameter)!;

    /// <summary>Our default stored name: enclosing types joined by "+", no namespace.</summary>
    internal static string NameOf(Type type)
    {
        // An explicit name is used whole, without enclosing types. Otherwise Inner in Mid in Outer
        // grows from "Inner" to "Mid+Inner" to "Outer+Mid+Inner".
        var explicitName = type.GetCustomAttribute<SaveRecordAttribute>()?.StoredName;
        if (!string.IsNullOrEmpty(explicitName)) return explicitName;
        var name = type.Name;
        for (var outer = type.DeclaringType; outer != null; outer = outer.DeclaringType)
            name = outer.Name + "+" + name;
        return name;
    }
}
