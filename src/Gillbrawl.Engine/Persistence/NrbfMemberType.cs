namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// One member's entry in a class record's type table: the binary type and, where the format
/// needs it, the primitive code or the class name (with our library for user classes).
/// </summary>
internal readonly record struct NrbfMemberType(NrbfBinaryType Binary, NrbfPrimitive Primitive = 0, string? ClassName = null)
{
    public static NrbfMemberType Of(NrbfPrimitive primitive) => new(NrbfBinaryType.Primitive, primitive);
    public static NrbfMemberType ArrayOf(NrbfPrimitive primitive) => new(NrbfBinaryType.PrimitiveArray, primitive);
    public static NrbfMemberType UserClass(string name) => new(NrbfBinaryType.Class, 0, name);
    public static NrbfMemberType SystemClass(string name) => new(NrbfBinaryType.SystemClass, 0, name);
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String);
    public static readonly NrbfMemberType StringArray = new(NrbfBinaryType.StringArray);
}
