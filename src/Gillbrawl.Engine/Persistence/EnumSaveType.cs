using System.Formats.Nrbf;
using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// An int-based enum. The class library writes an enum member as a nested class record of the
/// enum type with one Int32 member "value__"; we do the same, and read any value back.
/// </summary>
internal sealed class EnumSaveType<TEnum> : SaveType<TEnum> where TEnum : struct, Enum
{
    public EnumSaveType(string storedName)
    {
        StoredName = storedName;
        QualifiedName = storedName + ", " + SaveCodec.LibraryName;
        MemberType = NrbfMemberType.UserClass(storedName);
    }

    public override string StoredName { get; }

    public override string QualifiedName { get; }

    public override NrbfMemberType MemberType { get; }

    public override bool NeedsLibrary => true;

    public override void WriteMember(NrbfGraphWriter writer, TEnum value) =>
        writer.WriteEnum(this, Unsafe.As<TEnum, int>(ref value));

    public override System.Linq.Expressions.Expression WriteExpression(System.Linq.Expressions.Expression writer, System.Linq.Expressions.Expression value) =>
        System.Linq.Expressions.Expression.Call(writer, nameof(NrbfGraphWriter.WriteEnum), null,
            System.Linq.Expressions.Expression.Constant(this, typeof(SaveType)), System.Linq.Expressions.Expression.Convert(value, typeof(int)));

    public override TEnum Read(NrbfGraphReader reader, object? raw)
    {
        if (raw is not ClassRecord record || record.TypeName.FullName != StoredName)
            throw Mismatch($"enum '{StoredName}'", raw);
        if (!record.HasMember(EnumValueMember)) throw new SaveDamagedException($"enum '{StoredName}' has no {EnumValueMember}");
        var value = record.GetRawValue(EnumValueMember);
        if (value is not int i) throw Mismatch($"Int32 {EnumValueMember}", value);
        return Unsafe.As<int, TEnum>(ref i);
    }
}
