using System.Linq.Expressions;
using System.Reflection;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// One stored field of a record. Both ways start through reflection and compile once a record
/// type has been used often enough: writing per record (<see cref="WriteExpression"/>), reading
/// per member (a setter), so a big file runs no reflection per object and a small one never
/// pays for a compile. The compile runs on a worker (<see cref="SaveCompiles"/>), so no read or
/// write waits for one.
/// </summary>
internal abstract class SaveMember
{
    protected SaveMember(string owner, FieldInfo field)
    {
        Owner = owner;
        Name = field.Name;
        Field = field;
    }

    public FieldInfo Field { get; }

    public string Owner { get; }

    public string Name { get; }

    public abstract SaveType Type { get; }

    /// <summary>The code that writes this member of the record held in <paramref name="owner"/>.</summary>
    public Expression WriteExpression(Expression writer, Expression owner) => Type.WriteExpression(writer, Expression.Field(owner, Field));

    public abstract void Read(NrbfGraphReader reader, object owner, object? raw);

    /// <summary>The thread that compiled the setter; null until it is compiled (tests check it is never the reader's).</summary>
    internal int? CompiledOn { get; private protected set; }

    /// <summary>Writes this member of <paramref name="owner"/> through reflection: for the first writes of a record, before its writer is compiled.</summary>
    public abstract void WriteReflected(NrbfGraphWriter writer, object owner);

    public static SaveMember Create(string owner, FieldInfo field, SaveType type) =>
        (SaveMember)Activator.CreateInstance(typeof(SaveMember<>).MakeGenericType(field.FieldType), owner, field, type)!;
}

internal sealed class SaveMember<TField> : SaveMember
{
    // Compiling a setter costs far more than a few reflected writes: small files (settings, a
    // handful of records) never pay for it, big ones compile once they have read this many.
    private const int CompileAfter = 64;

    private readonly SaveType<TField> _type;
    private Action<object, TField>? _set;
    private int _reads;

    public SaveMember(string owner, FieldInfo field, SaveType type) : base(owner, field)
    {
        _type = (SaveType<TField>)type;
    }

    public override SaveType Type => _type;

    public override void Read(NrbfGraphReader reader, object owner, object? raw)
    {
        TField value;
        try
        {
            value = _type.Read(reader, raw);
        }
        catch (SaveDamagedException e) when (!e.Located)
        {
            throw e.At(Owner, Name);
        }
        var set = Volatile.Read(ref _set);
        if (set != null)
        {
            set(owner, value);
            return;
        }
        // The compile runs on a worker; this read and those until it is done go through reflection.
        if (_reads < CompileAfter && Interlocked.Increment(ref _reads) == CompileAfter)
            SaveCompiles.Start(this, static m =>
            {
                var compiled = m.CompileSetter();
                m.CompiledOn = Environment.CurrentManagedThreadId;
                Volatile.Write(ref m._set, compiled);
            }, Owner + "." + Name);
        Field.SetValue(owner, value);
    }

    public override void WriteReflected(NrbfGraphWriter writer, object owner) => _type.WriteMember(writer, (TField)Field.GetValue(owner)!);

    private Action<object, TField> CompileSetter()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TField), "value");
        var access = Expression.Field(Expression.Convert(target, Field.DeclaringType!), Field);
        return Expression.Lambda<Action<object, TField>>(Expression.Assign(access, value), target, value).Compile();
    }
}
