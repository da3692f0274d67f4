using System.Runtime.InteropServices;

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

    private readonly ObjectIdTable _objectIds = new();
    private readonly Dictionary<string, int> _stringIds = new(StringComparer.Ordinal);
    private readonly ObjectIdTable _stringInstances = new();
    // Objects met but not yet written, first in first out. A save only ever adds to it, so a
    // plain array with a read position does, without a ring buffer's wrap-around.
    private Pending[] _queue = new Pending[256];
    private int _queueHead;
    private int _queueTail;
    private int[] _classIds = [];
    private int _nextId = 1;
    private object? _previous;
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
        _objectIds.Clear();
        _stringIds.Clear();
        _stringInstances.Clear();
        Array.Clear(_queue, 0, _queueTail);
        _queueHead = 0;
        _queueTail = 0;
        Array.Clear(_classIds);
        _nextId = 1;
        _previous = null;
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
            Out.Header(id);
            if (type.NeedsLibrary) EnsureLibrary();
            var used = root is Array array ? array.Length : 0;
            type.WriteQueued(this, root, id, used);
            while (_queueHead < _queueTail)
            {
                var next = _queue[_queueHead++];
                next.Type.WriteQueued(this, next.Value, next.Id, next.Used);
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
        if (isNew)
        {
            if (_queueTail == _queue.Length) Array.Resize(ref _queue, _queue.Length * 2);
            _queue[_queueTail++] = new Pending(value, type, id, used);
        }
        Out.MemberReference(id);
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
        _previous = null;
        Out.Library(LibraryId, SaveCodec.LibraryName);
    }

    private int ObjectId(object value, out bool isNew)
    {
        if (ReferenceEquals(value, _previous))
        {
            isNew = false;
            return _previousId;
        }
        var candidate = _nextId++;
        ref var id = ref _objectIds.GetOrAdd(value, out var exists);
        if (!exists) id = candidate;
        isNew = !exists;
        _previous = value;
        _previousId = id;
        return id;
    }

    private int StringId(string value, out bool isNew)
    {
        if (_previous is string p && string.Equals(p, value, StringComparison.Ordinal))
        {
            isNew = false;
            return _previousId;
        }
        var candidate = _nextId++;
        // Most texts of a save are the same few instances again (value names, empty texts):
        // found by identity they skip hashing their characters. Equal texts that are different
        // instances still meet in the by-value table, so sharing is by value as before.
        ref var known = ref _stringInstances.GetOrAdd(value, out var seen);
        if (seen)
        {
            isNew = false;
        }
        else
        {
            ref var id = ref CollectionsMarshal.GetValueRefOrAddDefault(_stringIds, value, out var exists);
            if (!exists) id = candidate;
            isNew = !exists;
            known = id;
        }
        _previous = value;
        _previousId = known;
        return known;
    }

    private readonly record struct Pending(object Value, SaveType Type, int Id, int Used);
}
