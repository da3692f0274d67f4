namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// Marks a class as a save record: its public instance fields, in declaration order, are the
/// members of its class record in a save file. The stored class name is the type's name with
/// enclosing types joined by "+" and no namespace, unless <see cref="StoredName"/> says otherwise.
/// On an enum it only renames it; enums need no mark.
/// </summary>
/// <remarks>
/// A record class derives from object, has a public parameterless constructor (whose field
/// values are what a missing member reads as) and public fields of these types only: string,
/// int, bool, float, an int-based enum, another save record, and List&lt;T&gt; or T[] of a save
/// record, int, float or string. Fields marked [NonSerialized] are not stored; non-public
/// fields are never stored.
/// </remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Enum, Inherited = false)]
public sealed class SaveRecordAttribute : Attribute
{
    public SaveRecordAttribute()
    {
    }

    public SaveRecordAttribute(string storedName) => StoredName = storedName;

    /// <summary>The class name written to and expected in files; null for the default.</summary>
    public string? StoredName { get; }
}
