/*
 * Stores nullable strings through the graph writer, both as members and as array elements. Null is
 * a legal value throughout, while any text read back must pass one shared length check before it
 * is returned or kept.
 */
using System.Linq.Expressions;

namespace Gillbrawl.Engine.Persistence;

/// <summary>A text: a string object record, shared by value within one file.</summary>
internal sealed class StringSaveType : SaveType<string?>
{
    public static readonly StringSaveType Instance = new();

    private StringSaveType()
    {
    }

    public override string StoredName => "System.String";

    public override string QualifiedName => "System.String, " + SystemLibrary;

    public override NrbfMemberType MemberType => NrbfMemberType.String;

    public override bool CanBeElement => true;

    public override void WriteMember(NrbfGraphWriter writer, string? value) => writer.WriteStringMember(value);

    public override Expression WriteExpression(Expression writer, Expression value) =>
        Expression.Call(writer, nameof(NrbfGraphWriter.WriteStringMember), null, value);

    public override string? Read(NrbfGraphReader reader, object? raw)
    {
        if (raw == null) return null;
        if (raw is not string s) throw Mismatch("text", raw);
        return Checked(s);
    }

    /// <summary>
    /// Slots keep their positions: with 8 items, used 5 and a null at index 2, the loop writes two
    /// texts, a null and two texts, then NullItems receives 3.
    /// </summary>
    public override void WriteArray(NrbfGraphWriter writer, int id, string?[] items, int used)
    {
        writer.Out.ArraySingleString(id, items.Length);
        for (var i = 0; i < used; i++)
        {
            var s = items[i];
            if (s == null) writer.Out.NullItem();
            else writer.WriteString(s);
        }
        writer.Out.NullItems(items.Length - used);
        writer.Out.FlushNulls();
    }

    public override string?[] ReadArray(NrbfGraphReader reader, object? raw, int take)
    {
        // Trimming comes first, so texts beyond take are never length-checked.
        var items = ReadBounded<string>(reader, raw, take, "array of texts");
        // Checked is called only for its exception; the array is returned as decoded.
        foreach (var s in items)
            if (s != null) Checked(s);
        return items;
    }

    public override void ReadItems(NrbfGraphReader reader, object? raw, Span<string?> destination)
    {
        // The decoded array may be longer than destination, so the loop is bounded by destination.
        // An overlong text throws midway, leaving earlier slots already filled.
        var items = Bounded<string>(reader, raw, destination.Length, "array of texts");
        for (var i = 0; i < destination.Length; i++)
        {
            var s = items[i];
            destination[i] = s == null ? null : Checked(s);
        }
    }

    /// <summary>
    /// Length counts UTF-16 units, and a text exactly at the bound passes.
    /// </summary>
    private static string Checked(string s) =>
        s.Length <= SaveLimits.MaxStringLength ? s : throw new SaveDamagedException($"text of {s.Length} characters is over the bound");
}
