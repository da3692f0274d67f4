using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Writes MS-NRBF records into a growing buffer. It knows the byte layout of each record and
/// nothing about object graphs; <see cref="NrbfGraphWriter"/> decides what to write and when.
/// </summary>
internal sealed class NrbfWriter : IDisposable
{
    private byte[] _buffer;
    private int _length;
    private int _pendingNulls;

    // The buffer is pooled: a save is written often and only its final bytes need to live on.
    public NrbfWriter(int capacity = 64 * 1024) => _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 4096));

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

    public void Header(int rootId)
    {
        Byte((byte)NrbfRecordKind.SerializedStreamHeader);
        Int32(rootId);
        Int32(-1); // no header object
        Int32(1); // major version
        Int32(0); // minor version
    }

    public void Library(int id, string name)
    {
        Byte((byte)NrbfRecordKind.BinaryLibrary);
        Int32(id);
        String(name);
    }

    public void MessageEnd()
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.MessageEnd);
    }

    /// <summary>Starts a class record with its member table; the member values follow.</summary>
    public void ClassWithMembersAndTypes(int id, string name, ReadOnlySpan<string> memberNames, ReadOnlySpan<NrbfMemberType> memberTypes, int libraryId)
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.ClassWithMembersAndTypes);
        ClassInfoAndTypes(id, name, memberNames, memberTypes, libraryId);
        Int32(libraryId);
    }

    public void SystemClassWithMembersAndTypes(int id, string name, ReadOnlySpan<string> memberNames, ReadOnlySpan<NrbfMemberType> memberTypes, int libraryId)
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.SystemClassWithMembersAndTypes);
        ClassInfoAndTypes(id, name, memberNames, memberTypes, libraryId);
    }

    /// <summary>A class record that reuses the member table of the record <paramref name="metadataId"/>.</summary>
    public void ClassWithId(int id, int metadataId)
    {
        FlushNulls();
        var span = Reserve(9);
        span[0] = (byte)NrbfRecordKind.ClassWithId;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], metadataId);
    }

    public void ObjectString(int id, string value)
    {
        FlushNulls();
        var span = Reserve(5);
        span[0] = (byte)NrbfRecordKind.BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
        String(value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void MemberReference(int id)
    {
        FlushNulls();
        var span = Reserve(5);
        span[0] = (byte)NrbfRecordKind.MemberReference;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], id);
    }

    /// <summary>A null class member: always a lone ObjectNull, as the class library writes it.</summary>
    public void NullMember()
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.ObjectNull);
    }

    /// <summary>A null array slot: runs of them are written as one record when the run ends.</summary>
    public void NullItem() => _pendingNulls++;

    public void NullItems(int count) => _pendingNulls += count;

    /// <summary>Single-dimensional, zero-based BinaryArray of class instances.</summary>
    public void ClassArray(int id, int length, string elementClass, int libraryId)
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.BinaryArray);
        Int32(id);
        Byte(0); // BinaryArrayType.Single
        Int32(1); // rank
        Int32(length);
        Byte((byte)NrbfBinaryType.Class);
        String(elementClass);
        Int32(libraryId);
    }

    public void ArraySingleString(int id, int length)
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.ArraySingleString);
        Int32(id);
        Int32(length);
    }

    public void ArraySingleObject(int id, int length)
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.ArraySingleObject);
        Int32(id);
        Int32(length);
    }

    /// <summary>An ArraySinglePrimitive of 32-bit values: <paramref name="values"/> then zeros up to <paramref name="length"/>.</summary>
    public void ArraySinglePrimitive<T>(int id, NrbfPrimitive type, ReadOnlySpan<T> values, int length) where T : unmanaged
    {
        FlushNulls();
        Byte((byte)NrbfRecordKind.ArraySinglePrimitive);
        Int32(id);
        Int32(length);
        Byte((byte)type);
        var size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        var span = Reserve(length * size);
        var used = MemoryMarshal.AsBytes(values);
        // Little-endian on every machine the game ships for, as the format wants.
        used.CopyTo(span);
        span[used.Length..].Clear();
    }

    public void Int32(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    }

    public void Single(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    }

    public void Boolean(bool value) => Byte(value ? (byte)1 : (byte)0);

    public void Byte(byte value)
    {
        if (_length == _buffer.Length) Grow(1);
        _buffer[_length++] = value;
    }

    /// <summary>A length-prefixed UTF-8 string: 7-bit encoded byte count, then the bytes.</summary>
    public void String(string value)
    {
        var length = value.Length;
        if (length < 128)
        {
            // Nearly every text of a save is short and plain ASCII: one byte a character, copied
            // straight after a one-byte count. Anything else is undone and encoded below.
            var ascii = Reserve(1 + length);
            if (Ascii.FromUtf16(value, ascii[1..], out _) == OperationStatus.Done)
            {
                ascii[0] = (byte)length;
                return;
            }
            _length -= 1 + length;
        }
        var max = length * 3;
        if (max < 128)
        {
            // The byte count fits one prefix byte: encode straight after it.
            var span = Reserve(1 + max);
            var n = Encoding.UTF8.GetBytes(value, span[1..]);
            span[0] = (byte)n;
            _length -= max - n;
            return;
        }
        var count = Encoding.UTF8.GetByteCount(value);
        var c = (uint)count;
        while (c >= 0x80)
        {
            Byte((byte)(c | 0x80));
            c >>= 7;
        }
        Byte((byte)c);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Ends an array's items: writes the run of nulls still pending.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void FlushNulls()
    {
        // Every record starts with this check: kept small enough to inline, the run itself apart.
        if (_pendingNulls != 0) WriteNullRun();
    }

    private void WriteNullRun()
    {
        var n = _pendingNulls;
        _pendingNulls = 0;
        var written = NullRun(Reserve(5), n);
        _length -= 5 - written;
    }

    /// <summary>
    /// Writes a run of <paramref name="n"/> null slots at the start of <paramref name="span"/> (room
    /// for 5 bytes) as the class library does, and gives its length: one ObjectNull, a counted run
    /// of under 256, or a run with a 32-bit count.
    /// </summary>
    public static int NullRun(Span<byte> span, int n)
    {
        if (n == 1)
        {
            span[0] = (byte)NrbfRecordKind.ObjectNull;
            return 1;
        }
        if (n < 256)
        {
            span[0] = (byte)NrbfRecordKind.ObjectNullMultiple256;
            span[1] = (byte)n;
            return 2;
        }
        span[0] = (byte)NrbfRecordKind.ObjectNullMultiple;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], n);
        return 5;
    }

    /// <summary>
    /// Room for <paramref name="count"/> bytes written straight by the caller, who then gives back
    /// what it did not use with <see cref="Unreserve"/>. Pending nulls are written first.
    /// </summary>
    public Span<byte> ReserveRaw(int count)
    {
        FlushNulls();
        return Reserve(count);
    }

    public void Unreserve(int count) => _length -= count;

    private void ClassInfoAndTypes(int id, string name, ReadOnlySpan<string> memberNames, ReadOnlySpan<NrbfMemberType> memberTypes, int libraryId)
    {
        Int32(id);
        String(name);
        Int32(memberNames.Length);
        foreach (var m in memberNames) String(m);
        foreach (var t in memberTypes) Byte((byte)t.Binary);
        foreach (var t in memberTypes)
        {
            switch (t.Binary)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    Byte((byte)t.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    String(t.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    String(t.ClassName!);
                    Int32(libraryId);
                    break;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Reserve(int count)
    {
        if (_buffer.Length - _length < count) Grow(count);
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private void Grow(int needed)
    {
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + needed));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }

    public void Dispose()
    {
        if (_buffer.Length == 0) return;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
        _length = 0;
    }
}
