namespace Gillbrawl.Engine.Persistence;

/// <summary>The primitive type codes our records use (MS-NRBF PrimitiveTypeEnumeration).</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}
