/*
 * Writes a list as a class record whose backing array is queued as a record of its own, and
 * rebuilds the list from such a record. On load, Read checks the type name and hands over to the
 * graph reader, which handles shared records and the budget and then calls back into Fill. Fill
 * checks size against array before it allocates.
 */
using System.Formats.Nrbf;
using System.Runtime.InteropServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// A List&lt;T&gt; as the class library stores it: a system class record with "_items" (the
/// backing array, which may be longer than the list), "_size" and "_version".
/// </summary>
internal sealed class ListSaveType<TElement> : SaveType<List<TElement>?>
{
    public const string GenericName = "System.Collections.Generic.List`1";
    /// <summary>
    /// This order must match _memberTypes and the order of writes in WriteQueued, since values
    /// carry no names.
    /// </summary>
    private static readonly string[] MemberNames = ["_items", "_size", "_version"];

    private readonly SaveType<TElement> _element;
    /// <summary>
    /// Used only for writing, as the type the backing array is queued under; reading goes through
    /// _element.
    /// </summary>
    private readonly ArraySaveType<TElement> _items;
    private readonly NrbfMemberType[] _memberTypes;

    public ListSaveType(SaveType<TElement> element)
    {
        _element = element;
        _items = new ArraySaveType<TElement>(element);
        // For int elements this gives List`1[[System.Int32, ...]] after the namespace, with the
        // element's library name inside the brackets.
        StoredName = GenericName + "[[" + element.QualifiedName + "]]";
        QualifiedName = StoredName + ", " + SystemLibrary;
        MemberType = NrbfMemberType.SystemClass(StoredName);
        _memberTypes = [_items.MemberType, NrbfMemberType.Of(NrbfPrimitive.Int32), NrbfMemberType.Of(NrbfPrimitive.Int32)];
    }

    public override string StoredName { get; }

    public override string QualifiedName { get; }

    public override NrbfMemberType MemberType { get; }

    public override bool NeedsLibrary => _element.NeedsLibrary;

    public override void WriteMember(NrbfGraphWriter writer, List<TElement>? value) => writer.WriteObjectMember(value, this);

    public override System.Linq.Expressions.Expression WriteExpression(System.Linq.Expressions.Expression writer, System.Linq.Expressions.Expression value) =>
        System.Linq.Expressions.Expression.Call(writer, nameof(NrbfGraphWriter.WriteObjectMember), null, value, System.Linq.Expressions.Expression.Constant(this, typeof(SaveType)));

    /// <summary>
    /// The used argument is ignored, because the count comes from the list itself.
    /// </summary>
    public override void WriteQueued(NrbfGraphWriter writer, object value, int id, int used)
    {
        var list = (List<TElement>)value;
        writer.BeginClass(this, id, MemberNames, _memberTypes, system: true);
        // Writes only a reference here; the array's record follows later from the writer's queue,
        // with list.Count as its number of used slots.
        writer.WriteListItems(ListAccess<TElement>.Items(list), _items, list.Count);
        writer.Out.Int32(list.Count);
        writer.Out.Int32(ListAccess<TElement>.Version(list));
    }

    public override List<TElement>? Read(NrbfGraphReader reader, object? raw)
    {
        if (raw == null) return null;
        if (raw is not ClassRecord record) throw Mismatch($"list of '{_element.StoredName}'", raw);
        var name = record.TypeName;
        // The cache goes by the name object's identity, so records sharing one member table pay
        // for the generic name comparison once.
        if (!reader.NameChecked(name, this))
        {
            if (!IsList(name)) throw Mismatch($"list of '{_element.StoredName}'", raw);
            reader.MarkNameChecked(name, this);
        }
        return reader.ReadList(this, record);
    }

    /// <summary>Fills a new list from a list record: only the first "_size" items count.</summary>
    public List<TElement> Fill(NrbfGraphReader reader, ClassRecord record)
    {
        // A missing _version is accepted, as loading never reads it.
        if (!record.HasMember("_items") || !record.HasMember("_size"))
            throw new SaveDamagedException($"list of '{_element.StoredName}' lacks _items or _size");
        var sizeRaw = record.GetRawValue("_size");
        if (sizeRaw is not int size) throw Mismatch("a 32-bit list size", sizeRaw);
        if (size < 0) throw new SaveDamagedException($"list size {size} is negative");
        var itemsRaw = record.GetRawValue("_items");
        // Nothing is sized from the file's count before the array is known to hold that many;
        // the array path gives the exact complaint (wrong kind, over a bound, too short).
        if (itemsRaw is not ArrayRecord array || array.Rank != 1 || size > array.Lengths[0])
        {
            _element.ReadArray(reader, itemsRaw, size);
            throw new SaveDamagedException($"list size {size} does not fit its array");
        }
        // SetCount makes all size slots part of the list before they hold loaded values, so
        // ReadItems has to fill the whole span. If it throws, the list is dropped with the
        // exception.
        var list = new List<TElement>(size);
        CollectionsMarshal.SetCount(list, size);
        _element.ReadItems(reader, itemsRaw, CollectionsMarshal.AsSpan(list));
        return list;
    }

    /// <summary>
    /// The element is compared by full name, which leaves out its own assembly, so the library
    /// named beside it does not affect the match.
    /// </summary>
    private bool IsList(System.Reflection.Metadata.TypeName name)
    {
        if (!name.IsConstructedGenericType) return false;
        if (name.GetGenericTypeDefinition().FullName != GenericName) return false;
        var args = name.GetGenericArguments();
        return args.Length == 1 && args[0].FullName == _element.StoredName;
    }
}
