/*
 * Stores floats by value: members go straight to the writer's output, and arrays as one block of
 * primitives. Reading accepts only what decodes to exactly that type and reports anything else as
 * a damaged save.
 */
using System.Linq.Expressions;

namespace Gillbrawl.Engine.Persistence;

/// <summary>A 32-bit real, written in place.</summary>
internal sealed class SingleSaveType : SaveType<float>
{
    public static readonly SingleSaveType Instance = new();

    private SingleSaveType()
    {
    }

    public override string StoredName => "System.Single";

    public override string QualifiedName => "System.Single, " + SystemLibrary;

    public override NrbfMemberType MemberType => NrbfMemberType.Of(NrbfPrimitive.Single);

    public override bool CanBeElement => true;

    public override void WriteMember(NrbfGraphWriter writer, float value) => writer.Out.Single(value);

    /// <summary>
    /// Builds the same call as WriteMember, so a change to one must be made in the other.
    /// </summary>
    public override Expression WriteExpression(Expression writer, Expression value) =>
        Expression.Call(Expression.Property(writer, nameof(NrbfGraphWriter.Out)), nameof(NrbfWriter.Single), null, value);

    public override float Read(NrbfGraphReader reader, object? raw) => raw is float f ? f : throw Mismatch("32-bit real", raw);

    /// <summary>
    /// With 8 items and used 5, five values are passed along with an array length of 8.
    /// </summary>
    public override void WriteArray(NrbfGraphWriter writer, int id, float[] items, int used) =>
        writer.Out.ArraySinglePrimitive<float>(id, NrbfPrimitive.Single, items.AsSpan(0, used), items.Length);

    public override float[] ReadArray(NrbfGraphReader reader, object? raw, int take) =>
        ReadBounded<float>(reader, raw, take, "array of 32-bit reals");

    /// <summary>
    /// Copies directly from the decoded array, avoiding the trimmed copy ReadArray makes when the
    /// stored array is longer.
    /// </summary>
    public override void ReadItems(NrbfGraphReader reader, object? raw, Span<float> destination) =>
        CopyBounded(reader, raw, destination, "array of 32-bit reals");
}
