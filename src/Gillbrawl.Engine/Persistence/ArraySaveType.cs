/*
 * Saves and reads an array by combining the array's own type names with the element's save type,
 * which handles the contents. Writing takes two steps: the member goes to the writer together with
 * this object, and WriteQueued later writes the elements under the id it is given.
 */
namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// A single-dimensional array: ArraySinglePrimitive for numbers, ArraySingleString for texts,
/// a BinaryArray of class instances for records.
/// </summary>
internal sealed class ArraySaveType<TElement> : SaveType<TElement[]?>
{
    private readonly SaveType<TElement> _element;

    public ArraySaveType(SaveType<TElement> element)
    {
        _element = element;
        StoredName = element.StoredName + "[]";
        QualifiedName = StoredName + ", " + (element.NeedsLibrary ? SaveCodec.LibraryName : SystemLibrary);
        // The element's kind picks the array's record type; anything neither primitive nor string
        // is named as a class, so an element stored as "Item" gives "Item[]".
        MemberType = element.MemberType.Binary switch
        {
            NrbfBinaryType.Primitive => NrbfMemberType.ArrayOf(element.MemberType.Primitive),
            NrbfBinaryType.String => NrbfMemberType.StringArray,
            _ => NrbfMemberType.UserClass(StoredName),
        };
    }

    public override string StoredName { get; }

    public override string QualifiedName { get; }

    public override NrbfMemberType MemberType { get; }

    public override bool NeedsLibrary => _element.NeedsLibrary;

    public override void WriteMember(NrbfGraphWriter writer, TElement[]? value) => writer.WriteArrayMember(value, this);

    /// <summary>
    /// The expression form of WriteMember; both must keep calling the same writer method with the
    /// same arguments.
    /// </summary>
    public override System.Linq.Expressions.Expression WriteExpression(System.Linq.Expressions.Expression writer, System.Linq.Expressions.Expression value) =>
        System.Linq.Expressions.Expression.Call(writer, nameof(NrbfGraphWriter.WriteArrayMember), null, value, System.Linq.Expressions.Expression.Constant(this, typeof(SaveType)));

    public override void WriteQueued(NrbfGraphWriter writer, object value, int id, int used) =>
        _element.WriteArray(writer, id, (TElement[])value, used);

    /// <summary>
    /// A null array stays null and does not turn into an empty one.
    /// </summary>
    public override TElement[]? Read(NrbfGraphReader reader, object? raw) =>
        raw == null ? null : reader.ReadArray(_element, raw);
}
