/*
 * Turns the same object graph into bytes with BinaryFormatterPeer and with SaveCodec and compares
 * the two as hex text. The inventories and node webs are drawn from an XorShift, so one seed
 * stands for one exact graph and a failing seed can be run again. Inventory() serves two tests:
 * the peer comparison, and the one on copied texts, which compares the codec with itself and then
 * decodes the result. The order of the random draws is part of each case: a draw added or moved
 * changes what follows it for a given seed.
 */
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// Bigger graphs than the hand-made ones, drawn from a seed, against the class library's
/// serializer byte for byte: records shared between entries and met twice in a row, cycles,
/// empty lists (which all hold one shared empty array), emptied lists, nulls, and texts of every
/// length and alphabet, each value one instance as that serializer shares texts by reference.
/// </summary>
public class SeededGraphPeerTests
{
    /// <summary>
    /// The lengths 127 and 128 lie on either side of the point where a length prefix of seven bits
    /// per byte grows from one byte to two. The accented and emoji texts take more bytes than
    /// characters, so a prefix that counted characters would differ.
    /// </summary>
    private static readonly string[] Texts =
    [
        "", "LV", "+", "HP", "Ikan cupang — biru", "Sirip 🐟 merah", new string('a', 127), new string('b', 128),
        new string('c', 300), "Ikan " + new string('é', 60), string.Concat(Enumerable.Repeat("ñandú 🐠 ", 40)),
    ];

    public static TheoryData<uint> Seeds() => new() { 1u, 7u, 1234u, 99991u };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_inventory_has_the_class_library_bytes(uint seed)
    {
        var inventory = Inventory(new XorShift(seed));
        var expected = Convert.ToHexString(BinaryFormatterPeer.Serialize(inventory));

        // Twice: the second save runs on the tables the first one left behind.
        Assert.Equal(expected, Convert.ToHexString(SaveCodec.Encode(inventory)));
        Assert.Equal(expected, Convert.ToHexString(SaveCodec.Encode(inventory)));
        // The first entry is reached four ways: as Current and as the first three of Team, since
        // the spread begins with it again.
        var team = new TeamPick { Current = inventory[0], Team = [inventory[0], inventory[0], .. inventory], Index = 1 };
        Assert.Equal(Convert.ToHexString(BinaryFormatterPeer.Serialize(team)), Convert.ToHexString(SaveCodec.Encode(team)));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_seeded_web_of_nodes_with_cycles_has_the_class_library_bytes(uint seed)
    {
        var random = new XorShift(seed);
        var nodes = new List<Node>();
        // All the nodes exist before any link is drawn, so a link can point forward as well as
        // back.
        for (var i = 0; i < 60; i++) nodes.Add(new Node { Label = random.Below(3) == 0 ? null : Texts[random.Below(Texts.Length)] });
        foreach (var node in nodes)
        {
            // Links to any node: itself, one met before, one still to come, or none.
            if (random.Below(4) != 0) node.Next = nodes[random.Below(nodes.Count)];
            // Kind 0 leaves Children as the node made it, 1 starts from the shared empty storage,
            // and 2 and 3 start with room for four. That room matters even with no child added,
            // because the peer stores a list's whole backing array.
            var kind = random.Below(4);
            if (kind == 0) continue;
            node.Children = kind == 1 ? [] : new List<Node>(4);
            for (var k = random.Below(5); k > 0; k--) node.Children.Add(random.Below(5) == 0 ? null! : nodes[random.Below(nodes.Count)]);
        }

        // From the first node only what its links reach is written; the list below brings in all
        // 60.
        Assert.Equal(Convert.ToHexString(BinaryFormatterPeer.Serialize(nodes[0])), Convert.ToHexString(SaveCodec.Encode(nodes[0])));
        Assert.Equal(Convert.ToHexString(BinaryFormatterPeer.Serialize(nodes)), Convert.ToHexString(SaveCodec.Encode(nodes)));
    }

    /// <summary>
    /// The format has one record for a single null, one with a byte count for runs up to 255 and
    /// one with a wider count from 256, so the runs sit on those limits.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(300)]
    public void Runs_of_null_records_between_and_after_records_have_the_class_library_bytes(int run)
    {
        var hp = new NamedValue("HP", "", 1f);
        var values = new List<NamedValue> { null!, hp };
        values.AddRange(Enumerable.Repeat<NamedValue>(null!, run));
        values.Add(new NamedValue("LV", "+", 2f));
        // The second meeting with hp must become a reference, not another full record.
        values.Add(hp);
        values.AddRange(Enumerable.Repeat<NamedValue>(null!, run));
        // An array has no spare slots, so it ends in exactly run + 1 nulls: a run of 255 ends in
        // 256.
        NamedValue[] array = [.. values, null!];

        Assert.Equal(Convert.ToHexString(BinaryFormatterPeer.Serialize(values)), Convert.ToHexString(SaveCodec.Encode(values)));
        Assert.Equal(Convert.ToHexString(BinaryFormatterPeer.Serialize(array)), Convert.ToHexString(SaveCodec.Encode(array)));
    }

    [Fact]
    public void Equal_texts_of_different_instances_are_stored_as_one_text()
    {
        // Two calls with the same seed give equal graphs that share no records.
        var shared = Inventory(new XorShift(5));
        var copied = Inventory(new XorShift(5));
        // Texts are replaced in place, so an entry or value met twice is still one record and only
        // the text instances differ.
        foreach (var e in copied)
        {
            if (e == null) continue;
            e.ID = new string(e.ID.AsSpan());
            e.Description = new string(e.Description.AsSpan());
            foreach (var v in e.Values)
                if (v != null) v.Name = new string(v.Name.AsSpan());
        }

        var bytes = SaveCodec.Encode(copied);

        // The peer is left out, since it shares texts by reference and would write the copies
        // separately.
        Assert.Equal(Convert.ToHexString(SaveCodec.Encode(shared)), Convert.ToHexString(bytes));
        DeepEqual.Check(shared, SaveCodec.Decode<List<InventoryEntry>>(bytes).Value);
    }

    /// <summary>
    /// Returns 150 entries, as each turn of the loop adds exactly one: a repeat, a null or a new
    /// entry.
    /// </summary>
    private static List<InventoryEntry> Inventory(XorShift random)
    {
        // A pool that entries draw from, so that different entries can hold the same value record.
        var values = new List<NamedValue>();
        for (var i = 0; i < 8; i++) values.Add(new NamedValue(Texts[random.Below(Texts.Length)], Texts[random.Below(3)], i * 1.5f));
        var entries = new List<InventoryEntry>();
        var fresh = 0;
        for (var i = 0; i < 150; i++)
        {
            var roll = random.Below(10);
            // With nothing to repeat yet, a roll of 0 falls through and makes a new entry.
            if (roll == 0 && entries.Count > 0)
            {
                // The same entry again: right after itself, or anywhere before.
                entries.Add(random.Below(2) == 0 ? entries[^1] : entries[random.Below(entries.Count)]);
                continue;
            }
            if (roll == 1)
            {
                entries.Add(null!);
                continue;
            }
            var e = new InventoryEntry
            {
                ID = "Fish:" + fresh++,
                Name = Texts[random.Below(Texts.Length)],
                Description = random.Below(2) == 0 ? "Reef fish " + fresh++ : Texts[random.Below(Texts.Length)],
                RegisterID = random.Below(100000),
                Count = random.Below(9),
                ShownInList = random.Below(2) == 0,
            };
            for (var k = random.Below(7); k > 0; k--)
            {
                var pick = random.Below(4);
                e.Values.Add(pick == 0 ? values[random.Below(values.Count)] : pick == 1 ? null! : new NamedValue(Texts[random.Below(Texts.Length)], "", k));
            }
            // A draw of 3 leaves both lists as they were built.
            switch (random.Below(4))
            {
                case 0:
                    e.Slots = []; // the shared empty storage
                    break;
                case 1:
                    e.Values.Clear(); // its storage kept, none in use
                    break;
                case 2:
                    e.Slots.Add(random.Below(50)); // storage grown to eight
                    break;
            }
            entries.Add(e);
        }
        return entries;
    }
}
