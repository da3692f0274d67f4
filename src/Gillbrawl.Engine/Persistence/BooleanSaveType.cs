/*
 * Stores a flag inside its owner's record and, on load, accepts only a raw value that is already a
 * bool, so a number or null is refused.
 */
using System.Linq.Expressions;

namespace Gillbrawl.Engine.Persistence;

/// <summary>A flag, written in place as one byte.</summary>
internal sealed class BooleanSaveType : SaveType<bool>
{
    public static readonly BooleanSaveType Instance = new();

    private BooleanSaveType()
    {
    }

    public override string StoredName => "System.Boolean";

    public override string QualifiedName => "System.Boolean, " + SystemLibrary;

    public override NrbfMemberType MemberType => NrbfMemberType.Of(NrbfPrimitive.Boolean);

    public override void WriteMember(NrbfGraphWriter writer, bool value) => writer.Out.Boolean(value);

    /// <summary>
    /// Builds the same call as WriteMember. The method is found by name and argument type when the
    /// tree is built, so a value not typed bool fails then.
    /// </summary>
    public override Expression WriteExpression(Expression writer, Expression value) =>
        Expression.Call(Expression.Property(writer, nameof(NrbfGraphWriter.Out)), nameof(NrbfWriter.Boolean), null, value);

    public override bool Read(NrbfGraphReader reader, object? raw) => raw is bool b ? b : throw Mismatch("flag", raw);
}
