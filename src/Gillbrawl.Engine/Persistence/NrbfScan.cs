// Long file, on purpose: one pass over every record kind of the binary format, kept in one place so the refusal rules read side by side.
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// A quick walk over a file's records before the full decode: it skips values instead of
/// building them, so a file that is cut, has an impossible length or nests too deep is refused
/// at the byte where that shows, at a small part of what decoding it would cost.
/// </summary>
/// <remarks>
/// Depth is the nesting of class and array records along references from the root, taken in
/// file order as the mapper follows them; records laid inline inside another count too. What the
/// walk lets through is still checked by the decoder and the mapper.
/// </remarks>
internal sealed partial class NrbfScan
{
    private readonly byte[] _data;
    private readonly int _start;
    private readonly int _end;
    private int _pos;

    private readonly Dictionary<int, Table> _classes = new();
    // Every table is pooled: a big hostile file must not cost the game's heap a full collection.
    private readonly IdTable _nodeOfId = new();
    private readonly Ints _nodeOffsets = new();
    private readonly Ints _nodeLevels = new();
    private readonly Ints _nodeEmpty = new();
    private readonly IdTable _levelOfId = new();
    private readonly Ints _edgeFrom = new();
    private readonly Ints _edgeTo = new();
    private long _elements;
    private int _inline;
    private bool _tree;

    private NrbfScan(byte[] data, int start, int length)
    {
        _data = data;
        _start = start;
        _end = start + length;
        _pos = start;
    }

    /// <summary>Null when the walk found nothing wrong, else the reason with the byte it was found at.</summary>
    public static string? Check(byte[] data, int start, int length) => Check(data, start, length, out _);

    /// <summary>
    /// As <see cref="Check(byte[], int, int)"/>; <paramref name="tree"/> tells that no record is
    /// reached twice (each is referred to at most once and the root never), so the mapper need
    /// not remember what it has built.
    /// </summary>
    public static string? Check(byte[] data, int start, int length, out bool tree)
    {
        var scan = new NrbfScan(data, start, length);
        tree = false;
        try
        {
            var reason = scan.Walk();
            tree = reason == null && scan._tree;
            return reason;
        }
        catch (ScanFault fault)
        {
            return $"{fault.Message} at byte {fault.Offset - start}";
        }
        finally
        {
            scan.Release();
        }
    }

    private string? Walk()
    {
        Byte(); // the header's kind, checked by the caller
        var rootId = Int32();
        Skip(12);
        _levelOfId.TryAdd(rootId, 1);
        while (true)
        {
            var at = _pos;
            var kind = Byte();
            if (kind == (byte)NrbfRecordKind.MessageEnd) break;
            Record(kind, at, owner: -1);
        }
        return Depth(rootId);
    }

    /// <summary>One record standing where a member value or an item can stand.</summary>
    private void Record(byte kind, int at, int owner)
    {
        switch (kind)
        {
            case 1: ClassWithId(at, owner); break;
            case 2: Class(at, owner, typed: false, library: false); break;
            case 3: Class(at, owner, typed: false, library: true); break;
            case 4: Class(at, owner, typed: true, library: false); break;
            case 5: Class(at, owner, typed: true, library: true); break;
            case 6:
                Int32();
                String();
                break;
            case 7: BinaryArray(at, owner); break;
            case 8: Primitive(Byte(), at); break;
            case 9: Edge(owner, Int32()); break;
            case 10: break;
            case 12:
                Int32();
                String();
                break;
            case 15: PrimitiveArray(at, owner); break;
            case 16:
            case 17: ObjectArray(at, owner); break;
            case 0: throw new ScanFault("a second header", at);
            case 11: throw new ScanFault("the end marker inside a record", at);
            case 13:
            case 14: throw new ScanFault("a run of nulls outside an array", at);
            default: throw new ScanFault($"record kind {kind}, which save files never use", at);
        }
    }

    private void ClassWithId(int at, int owner)
    {
        var id = Int32();
        var metadata = Int32();
        if (!_classes.TryGetValue(metadata, out var table)) throw new ScanFault($"a record that reuses the member table of {metadata}, which is not a class before it", at);
        Members(Node(id, at, owner), table, at);
    }

    private void Class(int at, int owner, bool typed, bool library)
    {
        var id = Int32();
        String();
        var count = Int32();
        if (count < 0 || count > _end - _pos) throw new ScanFault($"a class of {count} members", at);
        for (var i = 0; i < count; i++) String();
        byte[]? types = null;
        if (typed)
        {
            types = new byte[count * 2];
            for (var i = 0; i < count; i++) types[2 * i] = Byte();
            for (var i = 0; i < count; i++) types[2 * i + 1] = TypeInfo(types[2 * i], "member type", at);
        }
        if (library) Int32();
        var table = new Table(types, count);
        _classes[id] = table;
        Members(Node(id, at, owner), table, at);
    }

    // Reads the extra information a binary type carries; gives the primitive type where it has one, else 0.
    private byte TypeInfo(byte type, string what, int at)
    {
        switch (type)
        {
            case (byte)NrbfBinaryType.Primitive:
            case (byte)NrbfBinaryType.PrimitiveArray:
                return Byte();
            case (byte)NrbfBinaryType.SystemClass:
                String();
                return 0;
            case (byte)NrbfBinaryType.Class:
                String();
                Int32();
                return 0;
            case (byte)NrbfBinaryType.String:
            case (byte)NrbfBinaryType.Object:
            case (byte)NrbfBinaryType.ObjectArray:
            case (byte)NrbfBinaryType.StringArray:
                return 0;
            default: throw new ScanFault($"{what} {type}", at);
        }
    }

    private void Members(int node, Table table, int at)
    {
        Enter(at);
        var types = table.Types;
        for (var i = 0; i < table.Count; i++)
        {
            if (types != null && types[2 * i] == (byte)NrbfBinaryType.Primitive) Primitive(types[2 * i + 1], _pos);
            else Value(node);
        }
        _inline--;
    }

    /// <summary>A member value or array item that is a record; libraries may come first.</summary>
    private void Value(int owner)
    {
        while (true)
        {
            var at = _pos;
            var kind = Byte();
            if (kind == (byte)NrbfRecordKind.BinaryLibrary)
            {
                Int32();
                String();
                continue;
            }
            Record(kind, at, owner);
            return;
        }
    }

    private void ObjectArray(int at, int owner)
    {
        var id = Int32();
        var length = Length(Int32(), at);
        Items(Node(id, at, owner, empty: length == 0), length, at);
    }

    private void Items(int node, long length, int at)
    {
        Enter(at);
        for (long filled = 0; filled < length;)
        {
            var itemAt = _pos;
            var kind = Peek();
            if (kind == (byte)NrbfRecordKind.ObjectNullMultiple256 || kind == (byte)NrbfRecordKind.ObjectNullMultiple)
            {
                _pos++;
                long run = kind == (byte)NrbfRecordKind.ObjectNullMultiple256 ? Byte() : Int32();
                if (run <= 0 || filled + run > length) throw new ScanFault($"a run of {run} nulls past the end of an array of {length}", itemAt);
                filled += run;
                continue;
            }
            Value(node);
            filled++;
        }
        _inline--;
    }

    private void PrimitiveArray(int at, int owner)
    {
        var id = Int32();
        var length = Length(Int32(), at);
        Node(id, at, owner, empty: length == 0);
        PrimitiveItems(Byte(), length, at);
    }

    private void PrimitiveItems(byte type, long length, int at)
    {
        var size = FixedSize(type, at);
        if (size > 0)
        {
            if (length * size > _end - _pos) throw new ScanFault($"an array of {length} items that the file is too short for", at);
            _pos += (int)(length * size);
            return;
        }
        for (long i = 0; i < length; i++) Primitive(type, at);
    }

    private void BinaryArray(int at, int owner)
    {
        var id = Int32();
        var shape = Byte();
        if (shape > 5) throw new ScanFault($"array shape {shape}", at);
        var rank = Int32();
        if (rank < 1 || rank > 32) throw new ScanFault($"an array of rank {rank}", at);
        long total = 1;
        for (var i = 0; i < rank; i++)
        {
            var length = Int32();
            if (length < 0) throw new ScanFault($"an array of length {length}", at);
            total *= length;
            if (total > SaveLimits.MaxArrayLength) throw new ScanFault($"an array of over {SaveLimits.MaxArrayLength} items", at);
        }
        if (shape >= 3) Skip(4 * rank);
        var type = Byte();
        byte primitive = TypeInfo(type, "array item type", at);
        var node = Node(id, at, owner, empty: total == 0);
        _elements += total;
        if (_elements > SaveLimits.MaxTotalArrayElements) throw new ScanFault($"arrays holding over {SaveLimits.MaxTotalArrayElements} items in all", at);
        if (type == (byte)NrbfBinaryType.Primitive) PrimitiveItems(primitive, total, at);
        else Items(node, total, at);
    }

    private long Length(int length, int at)
    {
        if (length < 0) throw new ScanFault($"an array of length {length}", at);
        if (length > SaveLimits.MaxArrayLength) throw new ScanFault($"an array of {length} items, over the bound of {SaveLimits.MaxArrayLength}", at);
        _elements += length;
        if (_elements > SaveLimits.MaxTotalArrayElements) throw new ScanFault($"arrays holding over {SaveLimits.MaxTotalArrayElements} items in all", at);
        return length;
    }

    private void Primitive(byte type, int at)
    {
        var size = FixedSize(type, at);
        if (size > 0)
        {
            Skip(size);
            return;
        }
        if (type == 5)
        {
            String(); // a decimal is stored as its text
            return;
        }
        // A char is one UTF-8 sequence.
        var lead = Byte();
        var extra = lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : lead >= 0xC0 ? 1 : -1;
        if (extra < 0) throw new ScanFault("a char that is not UTF-8", _pos - 1);
        Skip(extra);
    }

    private static int FixedSize(byte type, int at) => type switch
    {
        1 or 2 or 10 => 1,
        7 or 14 => 2,
        8 or 11 or 15 => 4,
        6 or 9 or 12 or 13 or 16 => 8,
        3 or 5 => 0,
        _ => throw new ScanFault($"primitive type {type}", at),
    };

    private int Node(int id, int at, int owner, bool empty = false)
    {
        var node = _nodeOffsets.Count;
        if (!_nodeOfId.TryAdd(id, node + 1)) throw new ScanFault($"object {id} a second time", at);
        if (_nodeOffsets.Count >= SaveLimits.MaxObjects) throw new ScanFault($"over {SaveLimits.MaxObjects} objects", at);
        Edge(owner, id);
        var level = _levelOfId.Get(id);
        if (level > SaveLimits.MaxDepth) throw new ScanFault($"nested deeper than {SaveLimits.MaxDepth}", at);
        _nodeOffsets.Add(at - _start);
        _nodeLevels.Add(level);
        _nodeEmpty.Add(empty ? 1 : 0);
        return node;
    }

    private void Edge(int owner, int id)
    {
        if (owner < 0) return;
        _edgeFrom.Add(owner);
        _edgeTo.Add(id);
        // The first reference to a record gives it its level: in the order our files are laid
        // out (each record after the one that first refers to it) that is its distance from the
        // root, so a chain that goes too deep stops here, long before the file's end.
        var level = _nodeLevels[owner];
        if (level > 0) _levelOfId.TryAdd(id, level + 1);
    }

    private void Enter(int at)
    {
        // Records laid inside records are walked by recursion: bound it before the stack is.
        if (++_inline > SaveLimits.MaxDepth) throw new ScanFault($"records nested deeper than {SaveLimits.MaxDepth}", at);
        RuntimeHelpers.EnsureSufficientExecutionStack();
    }

    /// <summary>The depth-first walk from the root, in file order; the reason when it goes too deep.</summary>
    private string? Depth(int rootId)
    {
        var root = _nodeOfId.Get(rootId) - 1;
        if (root < 0)
        {
            _tree = true;
            return null;
        }
        var nodes = _nodeOffsets.Count;
        var edges = _edgeTo.Count;
        // Edges grouped by owner, keeping file order: a counting sort.
        var first = _first.Take(nodes + 1);
        for (var i = 0; i < edges; i++) first[_edgeFrom[i] + 1]++;
        for (var i = 0; i < nodes; i++) first[i + 1] += first[i];
        var targets = _targets.Take(edges);
        var fill = _fill.Take(nodes + 1);
        first.CopyTo(fill);
        for (var i = 0; i < edges; i++)
            targets[fill[_edgeFrom[i]]++] = _nodeOfId.Get(_edgeTo[i]) - 1;

        var seen = _seen.Take(nodes);
        var stack = new (int Node, int Next)[SaveLimits.MaxDepth];
        var depth = 1;
        stack[0] = (root, first[root]);
        seen[root] = 1;
        while (depth > 0)
        {
            ref var top = ref stack[depth - 1];
            if (top.Next == first[top.Node + 1])
            {
                depth--;
                continue;
            }
            var next = targets[top.Next++];
            if (next < 0 || seen[next] != 0) continue;
            seen[next] = 1;
            if (depth == SaveLimits.MaxDepth) return $"nested deeper than {SaveLimits.MaxDepth} at byte {_nodeOffsets[next]}";
            stack[depth++] = (next, first[next]);
        }
        _tree = IsTree(targets, fill, root);
        return null;
    }

    // Each record reached by at most one reference, the root by none: no record can be met
    // twice. Empty arrays are the exception: writers share one among every empty list, and the
    // mapper gives every empty array the one shared empty instance anyway.
    private bool IsTree(Span<int> targets, Span<int> incoming, int root)
    {
        incoming.Clear();
        foreach (var t in targets)
        {
            if (t < 0) continue; // a text or a record the file lacks: not ours to share
            if (++incoming[t] > 1 && _nodeEmpty[t] == 0) return false;
        }
        return incoming[root] == 0;
    }

    private byte Peek() => _pos < _end ? _data[_pos] : throw Truncated();

    private byte Byte() => _pos < _end ? _data[_pos++] : throw Truncated();

    private int Int32()
    {
        if (_end - _pos < 4) throw Truncated();
        var value = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(_pos));
        _pos += 4;
        return value;
    }

    private void Skip(int count)
    {
        if (_end - _pos < count) throw Truncated();
        _pos += count;
    }

    private void String()
    {
        var at = _pos;
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new ScanFault("a text length that does not end", at);
            var b = Byte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0 || length > _end - _pos) throw Truncated();
        _pos += length;
    }

    private ScanFault Truncated() => new("the data ends inside a record", _end);

    /// <summary>A class's member table: the member count and, when typed, two bytes per member (its kind and, for primitives, the primitive type).</summary>
    private readonly record struct Table(byte[]? Types, int Count);

    private readonly Ints _first = new();
    private readonly Ints _fill = new();
    private readonly Ints _targets = new();
    private readonly Ints _seen = new();

    private void Release()
    {
        _nodeOfId.Release();
        _levelOfId.Release();
        _nodeOffsets.Release();
        _nodeLevels.Release();
        _nodeEmpty.Release();
        _edgeFrom.Release();
        _edgeTo.Release();
        _first.Release();
        _fill.Release();
        _targets.Release();
        _seen.Release();
    }

    private sealed class ScanFault(string what, int offset) : Exception(what)
    {
        public int Offset { get; } = offset;
    }
}
