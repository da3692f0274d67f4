using System.Formats.Nrbf;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// Two small graphs whose bytes are pinned. The hex was taken from the class library's own
/// serializer for the same graphs; decoding them with System.Formats.Nrbf checks the grammar.
/// </summary>
public class GoldenBytesTests
{
    // Header; library 2; AllKinds 1 with its values in place: text 3, the enum as nested record -4,
    // references 5 to 9 and a null; then in queue order: NamedValue 5 (texts 10, 11 and a reference
    // to 11), the list 6 (backing array 12), int array 7, real array 8, text array 9 (text 13 and a
    // null), the backing array 12 (the record 5 twice); MessageEnd.
    private const string AllKindsHex =
        "0001000000FFFFFFFF01000000000000000C020000004047696C6C627261776C2C2056657273696F6E3D312E302E302E" +
        "302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C050100000008416C6C" +
        "4B696E64730B0000000454657874064E756D62657204466C6167045265616C044D6F6465064E65737465640656616C75" +
        "6573074E756D62657273055265616C73055465787473074E6F7468696E67010000000404030707060108010B0A537461" +
        "67652B4D6F6465020000000A4E616D656456616C7565020000007153797374656D2E436F6C6C656374696F6E732E4765" +
        "6E657269632E4C69737460315B5B4E616D656456616C75652C2047696C6C627261776C2C2056657273696F6E3D312E30" +
        "2E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C5D5D080B0200" +
        "000006030000000447696C6CFEFFFFFF010000003F05FCFFFFFF0A53746167652B4D6F6465010000000776616C75655F" +
        "5F00080200000004000000090500000009060000000907000000090800000009090000000A05050000000A4E616D6564" +
        "56616C756504000000044E616D65075363616C696E67074D69644E616D65085175616E74697479010101000B02000000" +
        "060A000000024850060B00000000090B0000000000803F04060000007153797374656D2E436F6C6C656374696F6E732E" +
        "47656E657269632E4C69737460315B5B4E616D656456616C75652C2047696C6C627261776C2C2056657273696F6E3D31" +
        "2E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C5D5D0300" +
        "0000065F6974656D73055F73697A65085F76657273696F6E0400000C4E616D656456616C75655B5D020000000808090C" +
        "00000002000000010000000F07000000020000000801000000020000000F08000000010000000B0000803E1109000000" +
        "02000000060D00000001610A070C000000000100000002000000040A4E616D656456616C756502000000090500000009" +
        "050000000B";

    // Header; library 2; List`1[[NamedValue]] 1 with _items 3, _size 3, _version 3; BinaryArray 3
    // of four slots: reference 4, ObjectNull, reference 5, ObjectNull; NamedValue 4 with its member
    // table, then ClassWithId 5 reusing it (its empty MidName a reference to text 7); MessageEnd.
    private const string ListHex =
        "0001000000FFFFFFFF01000000000000000C020000004047696C6C627261776C2C2056657273696F6E3D312E302E302E" +
        "302C2043756C747572653D6E65757472616C2C205075626C69634B6579546F6B656E3D6E756C6C040100000071537973" +
        "74656D2E436F6C6C656374696F6E732E47656E657269632E4C69737460315B5B4E616D656456616C75652C2047696C6C" +
        "627261776C2C2056657273696F6E3D312E302E302E302C2043756C747572653D6E65757472616C2C205075626C69634B" +
        "6579546F6B656E3D6E756C6C5D5D03000000065F6974656D73055F73697A65085F76657273696F6E0400000C4E616D65" +
        "6456616C75655B5D020000000808090300000003000000030000000703000000000100000004000000040A4E616D6564" +
        "56616C75650200000009040000000A09050000000A05040000000A4E616D656456616C756504000000044E616D650753" +
        "63616C696E67074D69644E616D65085175616E74697479010101000B020000000606000000024C560607000000000907" +
        "0000000000404001050000000400000006080000000248500609000000012A0907000000000000400B";

    internal static AllKinds AllKindsGraph()
    {
        var hp = new NamedValue("HP", "", 1f);
        return new AllKinds
        {
            Text = "Gill",
            Number = -2,
            Flag = true,
            Real = 0.5f,
            Mode = Stage.Mode.Raid,
            Nested = hp,
            Values = [hp, hp],
            Numbers = [1, 2],
            Reals = [0.25f],
            Texts = ["a", null!],
        };
    }

    internal static List<NamedValue> ListGraph()
    {
        var list = new List<NamedValue> { new("LV", "", 3f) };
        list.Add(null!);
        list.Add(new NamedValue("HP", "*", 2f));
        return list;
    }

    [Fact]
    public void A_record_with_every_member_kind_has_the_golden_bytes()
    {
        var bytes = SaveCodec.Encode(AllKindsGraph());

        Assert.Equal(AllKindsHex, Convert.ToHexString(bytes));
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal("AllKinds", root.TypeName.FullName);
        Assert.Equal(SaveCodec.LibraryName, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(["Text", "Number", "Flag", "Real", "Mode", "Nested", "Values", "Numbers", "Reals", "Texts", "Nothing"], root.MemberNames);
        Assert.Equal("Gill", root.GetString("Text"));
        Assert.Equal(-2, root.GetInt32("Number"));
        Assert.True(root.GetBoolean("Flag"));
        Assert.Equal(0.5f, root.GetSingle("Real"));
        var mode = root.GetClassRecord("Mode")!;
        Assert.Equal("Stage+Mode", mode.TypeName.FullName);
        Assert.Equal((int)Stage.Mode.Raid, mode.GetInt32("value__"));
        var nested = root.GetClassRecord("Nested")!;
        Assert.Equal("HP", nested.GetString("Name"));
        var items = (SZArrayRecord<SerializationRecord>)root.GetClassRecord("Values")!.GetArrayRecord("_items")!;
        Assert.All(items.GetArray(), r => Assert.Equal(nested.Id, r!.Id));
        Assert.Equal([1, 2], ((SZArrayRecord<int>)root.GetArrayRecord("Numbers")!).GetArray());
        Assert.Equal([0.25f], ((SZArrayRecord<float>)root.GetArrayRecord("Reals")!).GetArray());
        Assert.Equal(new[] { "a", null }, ((SZArrayRecord<string>)root.GetArrayRecord("Texts")!).GetArray());
        Assert.Null(root.GetRawValue("Nothing"));
    }

    [Fact]
    public void The_first_writes_of_a_record_and_the_compiled_writes_after_them_give_the_same_bytes()
    {
        // A record type is written through reflection at first and by a compiled writer once it
        // has been written often (compiled on a worker, so writes go on reflected until it is
        // ready); both must give the golden bytes, whichever this run starts on.
        for (int i = 0; i < 80; i++)
            Assert.Equal(AllKindsHex, Convert.ToHexString(SaveCodec.Encode(AllKindsGraph())));
        SaveCompiles.WaitForAll();
        Assert.Equal(AllKindsHex, Convert.ToHexString(SaveCodec.Encode(AllKindsGraph())));
        var many = new List<NamedValue>();
        for (int i = 0; i < 100; i++) many.Add(new NamedValue("N" + i, "*", i));
        var bytes = SaveCodec.Encode(many);
        SaveCompiles.WaitForAll();
        Assert.Equal(bytes, SaveCodec.Encode(many));
        var back = SaveCodec.Decode<List<NamedValue>>(bytes).Value!;
        Assert.Equal(100, back.Count);
        for (int i = 0; i < 100; i++) Assert.Equal(("N" + i, "*", (float)i), (back[i].Name, back[i].Scaling, back[i].Quantity));
    }

    [Fact]
    public void A_list_of_two_records_with_a_null_slot_has_the_golden_bytes()
    {
        var bytes = SaveCodec.Encode(ListGraph());

        Assert.Equal(ListHex, Convert.ToHexString(bytes));
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.True(root.TypeNameMatches(typeof(List<NamedValue>)));
        Assert.Equal(3, root.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(4, items.Length);
        Assert.Equal(["LV", null, "HP", null], items.Select(r => ((ClassRecord?)r)?.GetString("Name")));
        Assert.Equal(SerializationRecordType.ClassWithId, items[2]!.RecordType);
    }
}
