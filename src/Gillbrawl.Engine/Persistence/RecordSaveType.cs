using System.Formats.Nrbf;
using System.Linq.Expressions;

namespace Gillbrawl.Engine.Persistence;

/// <summary>A save record class: a class record of our library with its fields as members.</summary>
internal sealed class RecordSaveType<TRecord> : SaveType<TRecord?>, IRecordMembers where TRecord : class
{
    private SaveMember[] _members = [];
    private string[] _memberNames = [];
    private NrbfMemberType[] _memberTypes = [];
    private Action<NrbfGraphWriter, object>? _writeMembers;

    public RecordSaveType(string storedName)
    {
        StoredName = storedName;
        QualifiedName = storedName + ", " + SaveCodec.LibraryName;
        MemberType = NrbfMemberType.UserClass(storedName);
    }

    public override string StoredName { get; }

    public override string QualifiedName { get; }

    public override NrbfMemberType MemberType { get; }

    public override bool NeedsLibrary => true;

    public override bool CanBeElement => true;

    /// <summary>Set once while the schema is built (after registration, so a record may contain itself).</summary>
    public void SetMembers(SaveMember[] members)
    {
        _members = members;
        _memberNames = Array.ConvertAll(members, m => m.Name);
        _memberTypes = Array.ConvertAll(members, m => m.Type.MemberType);
    }

    public override void WriteMember(NrbfGraphWriter writer, TRecord? value) => writer.WriteObjectMember(value, this);

    public override System.Linq.Expressions.Expression WriteExpression(System.Linq.Expressions.Expression writer, System.Linq.Expressions.Expression value) =>
        System.Linq.Expressions.Expression.Call(writer, nameof(NrbfGraphWriter.WriteObjectMember), null, value, System.Linq.Expressions.Expression.Constant(this, typeof(SaveType)));

    public override void WriteQueued(NrbfGraphWriter writer, object value, int id, int used)
    {
        if (value.GetType() != typeof(TRecord))
            throw new InvalidOperationException($"A {value.GetType()} stands where the save record {typeof(TRecord)} is declared; subclasses are not stored.");
        writer.BeginClass(this, id, _memberNames, _memberTypes, system: false);
        var compiled = Volatile.Read(ref _writeMembers);
        if (compiled != null)
        {
            compiled(writer, value);
            return;
        }
        // Compiling costs far more than reflected writes of a few records (the settings, a
        // start's handful of saves); a type written this often is worth it. The compile runs on
        // a worker, and the writes until it is done go through reflection.
        if (_writes < CompileAfter && Interlocked.Increment(ref _writes) == CompileAfter)
            SaveCompiles.Start(this, static t =>
            {
                var compiled = t.CompileWriter();
                t.WriterCompiledOn = Environment.CurrentManagedThreadId;
                Volatile.Write(ref t._writeMembers, compiled);
            }, StoredName);
        foreach (var m in _members) m.WriteReflected(writer, value);
    }

    private const int CompileAfter = 64;
    private int _writes;

    /// <summary>The thread that compiled the writer; null until it is compiled (tests check it is never the writer's).</summary>
    internal int? WriterCompiledOn { get; private set; }

    // All member writes of the record in one compiled method: typed field reads, direct calls.
    private Action<NrbfGraphWriter, object> CompileWriter()
    {
        var writer = Expression.Parameter(typeof(NrbfGraphWriter), "writer");
        var target = Expression.Parameter(typeof(object), "target");
        var record = Expression.Variable(typeof(TRecord), "record");
        // WriteQueued has checked the exact type already: no second cast.
        var retype = typeof(System.Runtime.CompilerServices.Unsafe).GetMethod(nameof(System.Runtime.CompilerServices.Unsafe.As), 1, [typeof(object)])!.MakeGenericMethod(typeof(TRecord));
        var body = new List<Expression> { Expression.Assign(record, Expression.Call(retype, target)) };
        foreach (var m in _members) body.Add(m.WriteExpression(writer, record));
        body.Add(Expression.Empty());
        return Expression.Lambda<Action<NrbfGraphWriter, object>>(Expression.Block([record], body), writer, target).Compile();
    }

    public override TRecord? Read(NrbfGraphReader reader, object? raw)
    {
        if (raw == null) return null;
        if (raw is not ClassRecord record) throw Mismatch($"record '{StoredName}'", raw);
        return reader.ReadRecord(this, record);
    }

    /// <summary>A new instance with the values the record's constructor gives.</summary>
    public TRecord CreateDefault() => Activator.CreateInstance<TRecord>();

    public SaveMember[] MemberArray => _members;

    public IReadOnlyList<string> MemberNames => _memberNames;

    public override void WriteArray(NrbfGraphWriter writer, int id, TRecord?[] items, int used)
    {
        writer.Out.ClassArray(id, items.Length, StoredName, writer.LibraryId);
        writer.WriteRecordItems(items, used, this);
        writer.Out.NullItems(items.Length - used);
        writer.Out.FlushNulls();
    }

    public override TRecord?[] ReadArray(NrbfGraphReader reader, object? raw, int take)
    {
        var records = ReadBounded<SerializationRecord>(reader, raw, take, $"array of '{StoredName}'");
        var items = new TRecord?[records.Length];
        for (var i = 0; i < records.Length; i++)
        {
            var r = records[i];
            if (r == null) continue;
            if (r is not ClassRecord c) throw Mismatch($"record '{StoredName}'", r);
            items[i] = reader.ReadRecord(this, c);
        }
        return items;
    }

    public override void ReadItems(NrbfGraphReader reader, object? raw, Span<TRecord?> destination)
    {
        var records = Bounded<SerializationRecord>(reader, raw, destination.Length, $"array of '{StoredName}'");
        for (var i = 0; i < destination.Length; i++)
        {
            var r = records[i];
            if (r == null)
            {
                destination[i] = null;
                continue;
            }
            if (r is not ClassRecord c) throw Mismatch($"record '{StoredName}'", r);
            destination[i] = reader.ReadRecord(this, c);
        }
    }
}
