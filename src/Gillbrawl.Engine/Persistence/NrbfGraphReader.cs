using System.Formats.Nrbf;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Maps decoded records onto the types the caller asked for. Every record is checked against
/// the expected shape (class name, member kinds, bounds); nothing in the file picks a type.
/// A record met twice maps to the same instance, so shared records and cycles survive.
/// </summary>
internal sealed class NrbfGraphReader
{
    private readonly Dictionary<SerializationRecordId, object> _done = new();
    private readonly SaveBudget _budget = new();

    public T ReadRoot<T>(SaveType<T> type, SerializationRecord root)
    {
        object? raw = root is PrimitiveTypeRecord primitive ? primitive.Value : root;
        return type.Read(this, raw) ?? throw new SaveDamagedException("the file holds no object");
    }

    public TRecord ReadRecord<TRecord>(RecordSaveType<TRecord> type, ClassRecord record) where TRecord : class
    {
        if (_done.TryGetValue(record.Id, out var seen))
            return seen as TRecord ?? throw new SaveDamagedException($"one record is read both as '{type.StoredName}' and as something else");
        var name = record.TypeName.FullName;
        if (name != type.StoredName) throw new SaveDamagedException($"expected record '{type.StoredName}', found class '{name}'");
        _budget.Enter();
        var value = type.CreateDefault();
        _done.Add(record.Id, value);
        foreach (var member in type.MemberArray)
        {
            // A member the file lacks keeps the value the record's constructor gave it.
            if (record.HasMember(member.Name)) member.Read(this, value, record.GetRawValue(member.Name));
        }
        _budget.Leave();
        return value;
    }

    public List<TElement> ReadList<TElement>(ListSaveType<TElement> type, ClassRecord record)
    {
        if (_done.TryGetValue(record.Id, out var seen))
            return seen as List<TElement> ?? throw new SaveDamagedException($"one record is read both as '{type.StoredName}' and as something else");
        _budget.Enter();
        var list = type.Fill(this, record);
        _done.Add(record.Id, list);
        _budget.Leave();
        return list;
    }

    public TElement[] ReadArray<TElement>(SaveType<TElement> element, object raw)
    {
        if (raw is not ArrayRecord record) throw new SaveDamagedException($"expected an array of '{element.StoredName}', found {raw.GetType().Name}");
        if (_done.TryGetValue(record.Id, out var seen))
            return seen as TElement[] ?? throw new SaveDamagedException($"one record is read both as an array of '{element.StoredName}' and as something else");
        _budget.Enter();
        var array = element.ReadArray(this, raw, -1);
        _done.Add(record.Id, array);
        _budget.Leave();
        return array;
    }

    /// <summary>Counts an array against the bounds before anything is allocated for it.</summary>
    public void CountArray(int length) => _budget.CountArray(length);
}
