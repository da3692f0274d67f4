using System.Formats.Nrbf;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// One storable shape (a text, a number, an enum, a record, a list or an array): how it is
/// declared in a class record, how it is written and how it is mapped back from decoded records.
/// Built once per .NET type by <see cref="SaveSchema"/> and shared.
/// </summary>
internal abstract class SaveType
{
    /// <summary>Generic arguments of system types name this library, as the class library writes them.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>The one member of an enum's class record.</summary>
    public const string EnumValueMember = "value__";

    private static int _count;

    protected SaveType(Type clrType)
    {
        ClrType = clrType;
        Index = Interlocked.Increment(ref _count) - 1;
    }

    public Type ClrType { get; }

    /// <summary>A small number of its own, so per-file tables can be arrays instead of dictionaries.</summary>
    public int Index { get; }

    /// <summary>The class name in a file: "Attributes", "BattleData+GameMode", "System.Int32", "List`1[[...]]".</summary>
    public abstract string StoredName { get; }

    /// <summary>The name inside a generic argument list: the stored name and its library.</summary>
    public abstract string QualifiedName { get; }

    /// <summary>The entry for a member of this type in a class record's member table.</summary>
    public abstract NrbfMemberType MemberType { get; }

    /// <summary>True when writing this type needs our library record (records, enums, arrays of records).</summary>
    public virtual bool NeedsLibrary => false;

    /// <summary>Writes the record of an object the graph writer queued.</summary>
    public virtual void WriteQueued(NrbfGraphWriter writer, object value, int id, int used) =>
        throw new InvalidOperationException($"{StoredName} is never written as an object of its own.");

    /// <summary>
    /// The code that writes a member held in <paramref name="value"/>, for the compiled writer of
    /// a record: by default a call to the type's WriteMember, direct writes where it is simpler.
    /// </summary>
    public virtual System.Linq.Expressions.Expression WriteExpression(System.Linq.Expressions.Expression writer, System.Linq.Expressions.Expression value) =>
        System.Linq.Expressions.Expression.Call(System.Linq.Expressions.Expression.Constant(this), GetType().GetMethod("WriteMember")!, writer, value);

    public override string ToString() => StoredName;

    protected static string Describe(object? raw) => raw switch
    {
        null => "null",
        string => "text",
        int => "32-bit integer",
        bool => "flag",
        float => "32-bit real",
        ClassRecord c => $"class '{c.TypeName.FullName}'",
        ArrayRecord a => $"array '{a.TypeName.FullName}'",
        SerializationRecord r => $"record {r.RecordType}",
        _ => raw.GetType().Name,
    };

    protected static SaveDamagedException Mismatch(string expected, object? raw) =>
        new($"expected {expected}, found {Describe(raw)}");
}

/// <summary>A storable shape whose .NET values are of type <typeparamref name="T"/>.</summary>
internal abstract class SaveType<T> : SaveType
{
    protected SaveType() : base(typeof(T))
    {
    }

    /// <summary>Writes a member value in place (primitives) or as a reference/null record.</summary>
    public abstract void WriteMember(NrbfGraphWriter writer, T value);

    /// <summary>Maps a member value as <see cref="ClassRecord.GetRawValue"/> gives it.</summary>
    public abstract T Read(NrbfGraphReader reader, object? raw);

    /// <summary>True when lists and arrays of this type can be stored.</summary>
    public virtual bool CanBeElement => false;

    /// <summary>The array record of <paramref name="items"/>: the first <paramref name="used"/> items, then empty slots.</summary>
    public virtual void WriteArray(NrbfGraphWriter writer, int id, T[] items, int used) =>
        throw new InvalidOperationException($"{StoredName} cannot be an array element.");

    /// <summary>Maps an array record; <paramref name="take"/> leading items, or all when negative.</summary>
    public virtual T[] ReadArray(NrbfGraphReader reader, object? raw, int take) =>
        throw new InvalidOperationException($"{StoredName} cannot be an array element.");

    /// <summary>
    /// Maps the leading items of an array record straight into <paramref name="destination"/>
    /// (a list's own storage), its length the count to take.
    /// </summary>
    public virtual void ReadItems(NrbfGraphReader reader, object? raw, Span<T> destination) =>
        ReadArray(reader, raw, destination.Length).AsSpan().CopyTo(destination);

    /// <summary>Reads a decoded array of <typeparamref name="TItem"/> within the bounds.</summary>
    protected static TItem?[] ReadBounded<TItem>(NrbfGraphReader reader, object? raw, int take, string expected)
    {
        var items = Bounded<TItem>(reader, raw, take, expected);
        if (take < 0 || take == items.Length) return items;
        return items.AsSpan(0, take).ToArray();
    }

    /// <summary>The decoded items, checked against the bounds; the array may hold more than <paramref name="take"/>.</summary>
    protected static TItem?[] Bounded<TItem>(NrbfGraphReader reader, object? raw, int take, string expected)
    {
        if (raw is not SZArrayRecord<TItem> array) throw Mismatch(expected, raw);
        var length = array.Length;
        reader.CountArray(length);
        if (take > length) throw new SaveDamagedException($"list size {take} is over its array length {length}");
        return array.GetArray(allowNulls: true);
    }

    /// <summary>Copies the leading items of a decoded array of plain values into <paramref name="destination"/>.</summary>
    protected static void CopyBounded(NrbfGraphReader reader, object? raw, Span<T> destination, string expected) =>
        Bounded<T>(reader, raw, destination.Length, expected).AsSpan(0, destination.Length).CopyTo(destination!);
}
