using System.Formats.Nrbf;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Maps decoded records onto the types the caller asked for. Every record is checked against
/// the expected shape (class name, member kinds, bounds); nothing in the file picks a type.
/// A record met twice maps to the same instance, so shared records and cycles survive.
/// </summary>
internal sealed class NrbfGraphReader
{
    // Null when the file's walk showed that no record is reached twice: nothing to look up.
    private readonly Dictionary<SerializationRecordId, object>? _done;
    private readonly SaveBudget _budget = new();
    // Records that share a member table share its name objects, so checks made once per table
    // are kept by reference: which of our members a table has, and which type names passed.
    private readonly Dictionary<object, bool[]> _presence = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, SaveType> _namesChecked = new(ReferenceEqualityComparer.Instance);

    public NrbfGraphReader(bool tree = false)
    {
        if (!tree) _done = new();
    }

    public T ReadRoot<T>(SaveType<T> type, SerializationRecord root)
    {
        object? raw = root is PrimitiveTypeRecord primitive ? primitive.Value : root;
        return type.Read(this, raw) ?? throw new SaveDamagedException("the file holds no object");
    }

    public TRecord ReadRecord<TRecord>(RecordSaveType<TRecord> type, ClassRecord record) where TRecord : class
    {
        if (_done != null && _done.TryGetValue(record.Id, out var seen))
            return seen as TRecord ?? throw new SaveDamagedException($"one record is read both as '{type.StoredName}' and as something else");
        var name = record.TypeName.FullName;
        if (name != type.StoredName) throw new SaveDamagedException($"expected record '{type.StoredName}', found class '{name}'");
        _budget.Enter();
        var value = type.CreateDefault();
        _done?.Add(record.Id, value);
        var members = type.MemberArray;
        var present = Presence(record, members);
        for (var i = 0; i < members.Length; i++)
        {
            // A member the file lacks keeps the value the record's constructor gave it.
            if (present[i]) members[i].Read(this, value, record.GetRawValue(members[i].Name));
        }
        _budget.Leave();
        return value;
    }

    public List<TElement> ReadList<TElement>(ListSaveType<TElement> type, ClassRecord record)
    {
        if (_done != null && _done.TryGetValue(record.Id, out var seen))
            return seen as List<TElement> ?? throw new SaveDamagedException($"one record is read both as '{type.StoredName}' and as something else");
        _budget.Enter();
        var list = type.Fill(this, record);
        _done?.Add(record.Id, list);
        _budget.Leave();
        return list;
    }

    public TElement[] ReadArray<TElement>(SaveType<TElement> element, object raw)
    {
        if (raw is not ArrayRecord record) throw new SaveDamagedException($"expected an array of '{element.StoredName}', found {raw.GetType().Name}");
        // Without the record table every empty array is the one shared empty array: one the file
        // shares stays shared, and nothing can be added to an empty array anyway.
        if (_done == null && record.Rank == 1 && record.Lengths[0] == 0)
        {
            element.ReadArray(this, raw, -1); // still checked for kind
            return [];
        }
        if (_done != null && _done.TryGetValue(record.Id, out var seen))
            return seen as TElement[] ?? throw new SaveDamagedException($"one record is read both as an array of '{element.StoredName}' and as something else");
        _budget.Enter();
        var array = element.ReadArray(this, raw, -1);
        _done?.Add(record.Id, array);
        _budget.Leave();
        return array;
    }

    /// <summary>True when <paramref name="name"/> was already found to name <paramref name="type"/>.</summary>
    public bool NameChecked(object name, SaveType type) => _namesChecked.TryGetValue(name, out var t) && ReferenceEquals(t, type);

    public void MarkNameChecked(object name, SaveType type) => _namesChecked[name] = type;

    private bool[] Presence(ClassRecord record, SaveMember[] members)
    {
        var names = record.MemberNames;
        if (_presence.TryGetValue(names, out var present) && present.Length == members.Length) return present;
        present = new bool[members.Length];
        for (var i = 0; i < members.Length; i++) present[i] = record.HasMember(members[i].Name);
        _presence[names] = present;
        return present;
    }

    /// <summary>Counts an array against the bounds before anything is allocated for it.</summary>
    public void CountArray(int length) => _budget.CountArray(length);
}
