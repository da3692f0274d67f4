using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Walks an object graph and writes it the way the class library's serializer lays it out:
/// objects are numbered in the order they are met, each record's nested objects become member
/// references and are written after it in first-in first-out order, enums are nested records
/// with negative numbers, and a class's member table is written once and then referenced.
/// </summary>
/// <remarks>
/// The numbering follows that serializer's counter exactly (it also advances when an already
/// numbered object is met again, except right after the same object), so for the same graph our
/// bytes are the same as its bytes. Texts are shared by value, so equal texts are stored once.
/// </remarks>
internal sealed class NrbfGraphWriter
{
    private static readonly string[] EnumMemberNames = [SaveType.EnumValueMember];
    private static readonly NrbfMemberType[] EnumMemberTypes = [NrbfMemberType.Of(NrbfPrimitive.Int32)];

    // Every object met, in order: its number, and the queue of records still to write (objects
    // are written in the order they are first met, so the list is the queue; _written is the
    // read position).
    private readonly MetObjects _objects = new();
    private int _written;
    private readonly TextIdTable _texts = new();
    // The declared types queued objects are written as, by their small number.
    private SaveType?[] _types = [];
    private int[] _classIds = [];
    private int _nextId = 1;
    // The number of the object or text met last (0 when none): meeting it again right away does
    // not advance the counter. A number stands for the object itself, since objects have one
    // number each and equal texts share theirs.
    private int _previousId;

    // One per thread, kept between saves: its tables keep their size, so a save of the same
    // inventory again allocates next to nothing beyond its bytes.
    [ThreadStatic]
    private static NrbfGraphWriter? _spare;

    private NrbfGraphWriter()
    {
    }

    public NrbfWriter Out { get; private set; } = null!;

    public static NrbfGraphWriter Rent(NrbfWriter output)
    {
        var writer = _spare ?? new NrbfGraphWriter();
        _spare = null;
        writer.Out = output;
        return writer;
    }

    /// <summary>Clears every table and keeps the writer for the next save on this thread.</summary>
    public void Return()
    {
        _objects.Clear();
        _written = 0;
        _texts.Clear();
        Array.Clear(_classIds);
        _nextId = 1;
        _previousId = 0;
        LibraryId = 0;
        Out = null!;
        _spare = this;
    }

    /// <summary>Our library's record number; 0 until it is written.</summary>
    public int LibraryId { get; private set; }

    public void WriteRoot<T>(SaveType<T> type, T root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root is string text)
        {
            var id = StringId(text, out _);
            Out.Header(id);
            Out.ObjectString(id, text);
        }
        else
        {
            var id = ObjectId(root, out _);
            _written = _objects.Count;
            Out.Header(id);
            if (type.NeedsLibrary) EnsureLibrary();
            var used = root is Array array ? array.Length : 0;
            type.WriteQueued(this, root, id, used);
            while (_written < _objects.Count)
            {
                // Copied out: writing the record may add objects and move the list.
                var next = _objects[_written++];
                _types[next.Type]!.WriteQueued(this, next.Value!, next.Id, next.Used);
            }
        }
        Out.MessageEnd();
    }

    public void WriteStringMember(string? value)
    {
        if (value == null) Out.NullMember();
        else WriteString(value);
    }

    public void WriteObjectMember(object? value, SaveType type)
    {
        if (value == null) Out.NullMember();
        else WriteReference(value, type, 0);
    }

    public void WriteArrayMember(Array? value, SaveType type)
    {
        if (value == null) Out.NullMember();
        else WriteReference(value, type, value.Length);
    }

    /// <summary>A text member or array item: its object record the first time, a reference afterwards.</summary>
    public void WriteString(string value)
    {
        var id = StringId(value, out var isNew);
        if (isNew) Out.ObjectString(id, value);
        else Out.MemberReference(id);
    }

    /// <summary>A record, list or array: a reference now, its record later (once).</summary>
    public void WriteReference(object value, SaveType type, int used)
    {
        var id = ObjectId(value, out var isNew);
        if (isNew) Queue(type, used);
        Out.MemberReference(id);
    }

    /// <summary>
    /// The leading <paramref name="used"/> slots of an array of records: references, and runs of
    /// nulls left pending so they join the empty slots after them. The bytes go straight into
    /// room reserved for the worst case (5 a slot), one bounds check for the whole array.
    /// </summary>
    public void WriteRecordItems(object?[] items, int used, SaveType type)
    {
        var span = Out.ReserveRaw(used * 5);
        var at = 0;
        var nulls = 0;
        for (var i = 0; i < used; i++)
        {
            var item = items[i];
            if (item == null)
            {
                nulls++;
                continue;
            }
            if (nulls != 0)
            {
                at += NrbfWriter.NullRun(span[at..], nulls);
                nulls = 0;
            }
            var id = ObjectId(item, out var isNew);
            if (isNew) Queue(type, 0);
            span[at] = (byte)NrbfRecordKind.MemberReference;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span.Slice(at + 1, 4), id);
            at += 5;
        }
        Out.Unreserve(span.Length - at);
        Out.NullItems(nulls);
    }

    /// <summary>
    /// A list's own storage: a reference now, its record later. Only its list points at it, and a
    /// list's record is written once, so it is met once and needs no identity look-up. The empty
    /// storage all empty lists share is the exception and is looked up as any object.
    /// </summary>
    public void WriteListItems(Array items, SaveType type, int used)
    {
        if (items.Length == 0)
        {
            WriteReference(items, type, used);
            return;
        }
        var id = _nextId++;
        _objects.AddUnindexed(items);
        ref var e = ref _objects[_objects.Count - 1];
        e.Id = id;
        _previousId = id;
        Queue(type, used);
        Out.MemberReference(id);
    }

    // Fills in the write of the object added last.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Queue(SaveType type, int used)
    {
        var index = type.Index;
        if (index >= _types.Length) Array.Resize(ref _types, Math.Max(index + 1, _types.Length * 2));
        // Read before written: a store into an array of classes pays a type check, a read does not.
        if (_types[index] == null) _types[index] = type;
        ref var e = ref _objects[_objects.Count - 1];
        e.Type = index;
        e.Used = used;
    }

    /// <summary>An enum member: a nested record with its own negative number.</summary>
    public void WriteEnum(SaveType type, int value)
    {
        var id = -_nextId++;
        BeginClass(type, id, EnumMemberNames, EnumMemberTypes, system: false);
        Out.Int32(value);
    }

    /// <summary>The class record header: the full member table the first time, ClassWithId afterwards.</summary>
    public void BeginClass(SaveType type, int id, ReadOnlySpan<string> memberNames, ReadOnlySpan<NrbfMemberType> memberTypes, bool system)
    {
        if (type.Index >= _classIds.Length) Array.Resize(ref _classIds, Math.Max(type.Index + 1, _classIds.Length * 2));
        // No record is numbered 0 (objects count up from 1, enums down from -2), so 0 means not yet written.
        ref var metadataId = ref _classIds[type.Index];
        if (metadataId != 0)
        {
            Out.ClassWithId(id, metadataId);
            return;
        }
        metadataId = id;
        if (system) Out.SystemClassWithMembersAndTypes(id, type.StoredName, memberNames, memberTypes, LibraryId);
        else Out.ClassWithMembersAndTypes(id, type.StoredName, memberNames, memberTypes, LibraryId);
    }

    private void EnsureLibrary()
    {
        if (LibraryId != 0) return;
        LibraryId = _nextId++;
        _previousId = 0;
        Out.Library(LibraryId, SaveCodec.LibraryName);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int ObjectId(object value, out bool isNew)
    {
        var position = _objects.GetOrAdd(value, out var exists);
        ref var e = ref _objects[position];
        isNew = !exists;
        if (!exists) e.Id = _nextId++;
        else if (e.Id != _previousId) _nextId++;
        return _previousId = e.Id;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int StringId(string value, out bool isNew)
    {
        var id = _texts.IdOf(value, _nextId, out var exists);
        isNew = !exists;
        if (isNew || id != _previousId) _nextId++;
        return _previousId = id;
    }
}
