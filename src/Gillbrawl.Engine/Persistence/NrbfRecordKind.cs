/*
 * Names the byte that opens each record; NrbfScan.Record matches the same numbers as literals, so
 * the two must agree.
 */
namespace Gillbrawl.Engine.Persistence;

/// <summary>The record type bytes of MS-NRBF that our writer emits.</summary>
internal enum NrbfRecordKind : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    /// <summary>
    /// The run length is one byte, at most 255 nulls; ObjectNullMultiple carries an Int32.
    /// </summary>
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}
