using System.Linq.Expressions;
using System.Reflection;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// One stored field of a record. Writing is compiled per record (<see cref="WriteExpression"/>);
/// reading uses a compiled setter, so no reflection runs per object either way.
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
        var set = _set;
        if (set != null)
        {
            set(owner, value);
            return;
        }
        if (Interlocked.Increment(ref _reads) >= CompileAfter) _set = CompileSetter();
        Field.SetValue(owner, value);
    }

    private Action<object, TField> CompileSetter()
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(TField), "value");
        var access = Expression.Field(Expression.Convert(target, Field.DeclaringType!), Field);
        return Expression.Lambda<Action<object, TField>>(Expression.Assign(access, value), target, value).Compile();
    }
}
