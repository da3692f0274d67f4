/*
 * Checks the names and members that SaveSchema gives for a type and which types it turns away. The
 * expected names are written out in full, so a change to what would be stored in files fails here.
 * StoredNameOf and MemberNamesOf take a Type, while Check is generic and has to be called through
 * reflection, because its types come from test data.
 */
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

public class SaveSchemaTests
{
    private const string Lib = SaveCodec.LibraryName;
    /// <summary>
    /// The assembly expected behind type arguments from the class library, such as System.Int32; a
    /// list of the tests' own types names Lib there instead.
    /// </summary>
    private const string CoreLib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// RenamedRecord and ProfileFirstVersion show that a stored name need not be the C# name. For
    /// List&lt;Shop.Offer&gt; the argument is named by the same rule as a type alone, Shop+Offer,
    /// followed by its assembly.
    /// </summary>
    public static TheoryData<Type, string> StoredNames() => new()
    {
        { typeof(NamedValue), "NamedValue" },
        { typeof(Shop.Offer), "Shop+Offer" },
        { typeof(Stage.Mode), "Stage+Mode" },
        { typeof(RenamedRecord), "Legacy.Name" },
        { typeof(ProfileFirstVersion), "Profile" },
        { typeof(NamedValue[]), "NamedValue[]" },
        { typeof(List<int>), $"System.Collections.Generic.List`1[[System.Int32, {CoreLib}]]" },
        { typeof(List<string>), $"System.Collections.Generic.List`1[[System.String, {CoreLib}]]" },
        { typeof(List<Shop.Offer>), $"System.Collections.Generic.List`1[[Shop+Offer, {Lib}]]" },
    };

    [Theory]
    [MemberData(nameof(StoredNames))]
    public void Stored_names_have_no_namespace_and_join_nested_types_with_plus(Type type, string expected)
    {
        Assert.Equal(expected, SaveSchema.StoredNameOf(type));
    }

    [Fact]
    public void Members_are_the_public_fields_in_declaration_order_without_the_unstored_ones()
    {
        // The order counts as well as the names, so moving a field in InventoryEntry fails this
        // test.
        Assert.Equal(
            ["ID", "Name", "RegisterID", "Description", "Values", "Slots", "Count", "ShownInList", "ShownInPicker", "FavoriteIndex"],
            SaveSchema.MemberNamesOf(typeof(InventoryEntry)));
    }

    /// <summary>
    /// Some types are refused only as the root of a file: Stage.Mode is in this list, yet Profile
    /// holds one in LastMode and can be saved.
    /// </summary>
    public static TheoryData<Type> Refused() =>
    [
        typeof(Unmarked), typeof(WithDouble), typeof(WithDictionary), typeof(WithFlagList), typeof(WithNestedList),
        typeof(WithReadOnly), typeof(WithUnmarked), typeof(DerivedRecord), typeof(WithoutDefaultConstructor), typeof(WithLongEnum),
        typeof(int), typeof(bool), typeof(Stage.Mode), typeof(object), typeof(int[][]),
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void Types_outside_the_schema_are_refused_before_any_file_is_touched(Type type)
    {
        // The type is known only at run time, so Check's type argument is filled in through
        // reflection.
        var check = typeof(SaveSchema).GetMethod(nameof(SaveSchema.Check))!.MakeGenericMethod(type);

        var e = Assert.Throws<System.Reflection.TargetInvocationException>(() => check.Invoke(null, null));

        // Invoke wraps whatever the method throws, so the schema's own exception is the inner one.
        // IsType asks for exactly this type and does not accept a derived one.
        Assert.IsType<NotSupportedException>(e.InnerException);
    }
}
