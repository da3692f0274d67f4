/*
 * Handles an int both as a member written in place and as the element of an int array. Array
 * writes take the filled part plus the full length, while reads go through bounded helpers that
 * receive the expected count or the destination.
 */
using System.Linq.Expressions;

namespace Gillbrawl.Engine.Persistence;

/// <summary>A 32-bit integer, written in place.</summary>
internal sealed class Int32SaveType : SaveType<int>
{
    public static readonly Int32SaveType Instance = new();

    private Int32SaveType()
    {
    }

    public override string StoredName => "System.Int32";

    public override string QualifiedName => "System.Int32, " + SystemLibrary;

    public override NrbfMemberType MemberType => NrbfMemberType.Of(NrbfPrimitive.Int32);

    public override bool CanBeElement => true;

    public override void WriteMember(NrbfGraphWriter writer, int value) => writer.Out.Int32(value);

    public override Expression WriteExpression(Expression writer, Expression value) =>
        Expression.Call(Expression.Property(writer, nameof(NrbfGraphWriter.Out)), nameof(NrbfWriter.Int32), null, value);

    public override int Read(NrbfGraphReader reader, object? raw) => raw is int i ? i : throw Mismatch("32-bit integer", raw);

    /// <summary>
    /// A list with 3 items in a backing array of 4 passes 3 values but a length of 4. AsSpan throws
    /// if used exceeds the array.
    /// </summary>
    public override void WriteArray(NrbfGraphWriter writer, int id, int[] items, int used) =>
        writer.Out.ArraySinglePrimitive<int>(id, NrbfPrimitive.Int32, items.AsSpan(0, used), items.Length);

    /// <summary>
    /// NrbfGraphReader.ReadArray passes -1 for take, having no list size to give; ListSaveType.Fill
    /// passes the size.
    /// </summary>
    public override int[] ReadArray(NrbfGraphReader reader, object? raw, int take) =>
        ReadBounded<int>(reader, raw, take, "array of 32-bit integers");

    public override void ReadItems(NrbfGraphReader reader, object? raw, Span<int> destination) =>
        CopyBounded(reader, raw, destination, "array of 32-bit integers");
}
