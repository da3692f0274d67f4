using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

// Shapes that are only ever inspected by the schema, never filled in code.
#pragma warning disable CS0649

// Other versions and shapes of the fixture records, written under the same stored names, to make
// files that do not fit what a reader expects.

/// <summary>An older profile: only a name, nothing else.</summary>
[SaveRecord("Profile")]
internal sealed class ProfileFirstVersion
{
    public string Name = "";
}

/// <summary>A profile whose row is a text where an integer is expected.</summary>
[SaveRecord("Profile")]
internal sealed class ProfileWithTextRow
{
    public string LastRow = "";
}

/// <summary>A newer named value with a member today's reader does not know.</summary>
[SaveRecord("NamedValue")]
internal sealed class NamedValueWithExtra
{
    public string Name = "";
    public string Scaling = "";
    public string MidName = "";
    public float Quantity;
    public int Added;
}

[SaveRecord("Legacy.Name")]
internal sealed class RenamedRecord
{
    public int Value;
}

internal sealed class Unmarked
{
    public int Value;
}

[SaveRecord]
internal sealed class WithDouble
{
    public double Value;
}

[SaveRecord]
internal sealed class WithDictionary
{
    public Dictionary<string, int>? Value;
}

[SaveRecord]
internal sealed class WithFlagList
{
    public List<bool>? Value;
}

[SaveRecord]
internal sealed class WithNestedList
{
    public List<List<int>>? Value;
}

[SaveRecord]
internal sealed class WithReadOnly
{
    public readonly int Value;
}

[SaveRecord]
internal sealed class WithUnmarked
{
    public Unmarked? Value;
}

[SaveRecord]
internal class BaseRecord
{
    public int Value;
}

[SaveRecord]
internal sealed class DerivedRecord : BaseRecord
{
    public int More;
}

[SaveRecord]
internal sealed class WithoutDefaultConstructor(int value)
{
    public int Value = value;
}

internal enum LongEnum : long
{
    One = 1,
}

[SaveRecord]
internal sealed class WithLongEnum
{
    public LongEnum Value;
}
