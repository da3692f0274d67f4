/*
 * Feeds SaveCodec.Decode files that are old, foreign, misshapen, too deep or merely long, and
 * checks the value or the DamageReason it gives back. The files come from SaveCodec.Encode on
 * look-alike records, from BinaryFormatterPeer, or from CraftedFiles where no serializer would
 * write such a layout. NrbfScan is the walk over the raw bytes that comes before mapping; it
 * refuses deep files and tells whether a record is reached twice. Later tests run the same data
 * before and after SaveCompiles.WaitForAll, since reflection and compiled code must agree.
 */
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>How our reader maps files that differ from today's records.</summary>
[Collection(Gillbrawl.Engine.Tests.Support.AllocationCollection.Name)]
public class SaveCodecReadTests
{
    /// <summary>
    /// Volume 1, Reached 1 and the text "60" are not zero values, so a reader that made the record
    /// without running its constructor would fail here.
    /// </summary>
    [Fact]
    public void A_member_the_file_lacks_keeps_the_constructor_default()
    {
        var file = SaveCodec.Encode(new ProfileFirstVersion { Name = "Old" });

        var profile = SaveCodec.Decode<Profile>(file).Value!;

        Assert.Equal("Old", profile.Name);
        Assert.Equal(1f, profile.Volume);
        Assert.Equal(Stage.Mode.Battle, profile.LastMode);
        Assert.Equal(1, profile.Tower.Reached);
        Assert.Equal("60", profile.FpsLimit);
    }

    /// <summary>
    /// The value of Added must still be consumed though it is stored nowhere, or the reader would
    /// lose its place in the file.
    /// </summary>
    [Fact]
    public void A_member_the_reader_does_not_know_is_skipped()
    {
        var file = SaveCodec.Encode(new List<NamedValueWithExtra> { new() { Name = "HP", Quantity = 2f, Added = 9 } });

        var values = SaveCodec.Decode<List<NamedValue>>(file).Value!;

        Assert.Equal("HP", Assert.Single(values).Name);
        Assert.Equal(2f, values[0].Quantity);
    }

    [Fact]
    public void Files_written_under_another_library_name_are_read()
    {
        var graph = SaveGraphs.Profile();
        var file = BinaryFormatterPeer.Serialize(graph, assemblyName: "Reef.Legacy, Version=0.9.0.0, Culture=neutral, PublicKeyToken=null");
        // Guards the test itself: had the rename not reached the file, the read below would prove
        // nothing.
        Assert.True(file.AsSpan().IndexOf("Reef.Legacy"u8) >= 0);

        var result = SaveCodec.Decode<Profile>(file);

        Assert.Null(result.DamageReason);
        DeepEqual.Check(graph, result.Value);
    }

    /// <summary>
    /// Here the class library lays the array's slots as references, with the record following the
    /// array; the next test covers a record standing inside its slot.
    /// </summary>
    [Fact]
    public void An_object_array_of_records_reads_as_a_record_array()
    {
        var file = BinaryFormatterPeer.Serialize(new object?[] { new NamedValue("HP", "", 1f), null });

        var values = SaveCodec.Decode<NamedValue[]>(file).Value!;

        Assert.Equal("HP", values[0]!.Name);
        Assert.Null(values[1]);
    }

    [Fact]
    public void An_object_array_with_a_record_laid_inline_reads_as_a_record_array()
    {
        // One inline record fills slot 0 and a run of two nulls fills the other slots, so the
        // reader must count a run as several items.
        var counters = SaveCodec.Decode<KeyedCounter[]>(CraftedFiles.ObjectArrayOfCounter()).Value!;

        Assert.Equal(3, counters.Length);
        Assert.Equal(("Offer:1", 2, 0.5f), (counters[0]!.Key, counters[0]!.Count, counters[0]!.Real));
        Assert.Null(counters[1]);
        Assert.Null(counters[2]);
    }

    [Fact]
    public void Only_the_first_size_items_of_a_list_are_read()
    {
        // The backing array holds 7, 8, 9, 10 and _size is 2, so 9 and 10 are spare capacity and
        // must not appear.
        var values = SaveCodec.Decode<List<int>>(CraftedFiles.IntListWithSize(2)).Value!;

        Assert.Equal([7, 8], values);
    }

    /// <summary>
    /// Each row holds a label, a read with its target type fixed in the lambda, and the name of the
    /// SaveGraphs case whose file is fed to it.
    /// </summary>
    public static TheoryData<string, Func<byte[], string?>, string> Damaged() => new()
    {
        { "list read as a record", b => SaveCodec.Decode<Profile>(b).DamageReason, "counters" },
        { "record read as a list", b => SaveCodec.Decode<List<int>>(b).DamageReason, "profile" },
        { "list of ints read as list of texts", b => SaveCodec.Decode<List<string>>(b).DamageReason, "counters" },
        { "text read as a record", b => SaveCodec.Decode<Profile>(b).DamageReason, "junk" },
        { "reals read as ints", b => SaveCodec.Decode<int[]>(b).DamageReason, "reals" },
        { "records read as texts", b => SaveCodec.Decode<string[]>(b).DamageReason, "offers" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_of_another_shape_is_damaged_and_says_what_it_found(string what, Func<byte[], string?> read, string caseName)
    {
        var c = SaveGraphs.Cases[caseName];

        var reason = read(c.Encode(c.Build()));

        Assert.False(string.IsNullOrEmpty(reason), what);
        Assert.Contains("expected", reason);
    }

    [Fact]
    public void A_member_of_the_wrong_type_names_the_member_and_record()
    {
        var reason = SaveCodec.Decode<Profile>(SaveCodec.Encode(new ProfileWithTextRow { LastRow = "three" })).DamageReason;

        // The whole message is pinned. It says 'Profile' although the graph was built from
        // ProfileWithTextRow.
        Assert.Equal("member 'LastRow' of 'Profile': expected 32-bit integer, found text", reason);
    }

    /// <summary>
    /// The backing array of the int lists has four slots, so 5 is the first size too large and -1
    /// the first below zero.
    /// </summary>
    public static TheoryData<string, Func<string?>> OverBounds() => new()
    {
        { "backing array longer than any list", () => SaveCodec.Decode<List<KeyedCounter>>(CraftedFiles.CounterListWithArrayOf(SaveLimits.MaxArrayLength + 1)).DamageReason },
        { "list size over its array", () => SaveCodec.Decode<List<int>>(CraftedFiles.IntListWithSize(5)).DamageReason },
        { "negative list size", () => SaveCodec.Decode<List<int>>(CraftedFiles.IntListWithSize(-1)).DamageReason },
    };

    [Theory]
    [MemberData(nameof(OverBounds))]
    public void Sizes_over_their_bounds_are_damaged_before_anything_big_is_allocated(string what, Func<string?> decode)
    {
        // The crafted file is built inside decode, so its own allocations count towards the limit
        // as well and it has to stay small.
        var before = GC.GetAllocatedBytesForCurrentThread();

        var reason = decode();

        Assert.False(string.IsNullOrEmpty(reason), what);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, $"{what}: decoding allocated a lot");
    }

    /// <summary>
    /// Rows hold functions, so a file is built only when its row runs. Each layout hides the depth
    /// differently: forward references, backward references, links between the items of a shallow
    /// list, and true nesting.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, Func<byte[], string?>> DeepLayouts() => new()
    {
        { "a chain, each record after the one that refers to it", () => SaveCodec.Encode(Chain(150_000)), b => SaveCodec.Decode<Node>(b).DamageReason },
        // These two are only seen once the whole file is walked, so they are kept smaller.
        { "a chain laid from its far end back", () => CraftedFiles.NodeChainBackwards(20_000), b => SaveCodec.Decode<Node>(b).DamageReason },
        { "a flat list whose items chain to each other", () => SaveCodec.Encode(ChainedList(20_000)), b => SaveCodec.Decode<List<Node>>(b).DamageReason },
        { "records laid inside records", () => CraftedFiles.NodesNestedInline(SaveLimits.MaxDepth + 50), b => SaveCodec.Decode<Node>(b).DamageReason },
    };

    [Theory]
    [MemberData(nameof(DeepLayouts))]
    public void A_deep_file_is_refused_by_the_walk_before_it_is_decoded_whatever_its_layout(string layout, Func<byte[]> make, Func<byte[], string?> decode)
    {
        // The file is built before the clock starts, so only the refusal is timed.
        var file = make();
        decode(make()); // compiles the reader for this shape, outside the measure
        var clock = System.Diagnostics.Stopwatch.StartNew();

        var reason = decode(file);

        // Only the walk names a byte: the mapper's own depth check would say which member.
        Assert.Matches($"nested deeper than {SaveLimits.MaxDepth} at byte [0-9]+$", reason);
        Assert.True(clock.ElapsedMilliseconds < 100, $"{layout}: {clock.ElapsedMilliseconds} ms");
    }

    /// <summary>
    /// Built in a loop, as recursion would itself overflow at these lengths. In the chained
    /// assignment the old node's Next is set first and node then moves on to the new one. Chain(3)
    /// gives 0, x, x, the last with a null Next.
    /// </summary>
    private static Node Chain(int count)
    {
        var head = new Node { Label = "0" };
        var node = head;
        for (var i = 1; i < count; i++) node = node.Next = new Node { Label = "x" };
        return head;
    }

    /// <summary>
    /// The nodes must all exist before they are linked, hence two passes. For a count of 3 the
    /// second sets 0 to 1 and 1 to 2 and leaves the last Next null.
    /// </summary>
    private static List<Node> ChainedList(int count)
    {
        var nodes = new List<Node>(count);
        for (var i = 0; i < count; i++) nodes.Add(new Node { Label = "x" });
        for (var i = 0; i + 1 < count; i++) nodes[i].Next = nodes[i + 1];
        return nodes;
    }

    [Fact]
    public void Deep_nesting_is_damaged_not_a_stack_overflow()
    {
        var head = new Node { Label = "0" };
        var node = head;
        // With the head this makes MaxDepth + 6 nodes, a little past the limit.
        for (var i = 1; i <= SaveLimits.MaxDepth + 5; i++) node = node.Next = new Node { Label = "x" };

        var result = SaveCodec.Decode<Node>(SaveCodec.Encode(head));

        Assert.Contains("deeper", result.DamageReason);
    }

    // A file where no record is reached twice is mapped without remembering what was built;
    // one shared record or a way back to the root must keep the remembering path.
    [Theory]
    [InlineData("inventory", false)] // one named value in two entries
    [InlineData("profile", true)]
    [InlineData("counters", true)]
    [InlineData("texts", true)]
    [InlineData("offers", true)]
    [InlineData("junk", true)]
    [InlineData("team", false)]
    [InlineData("cycle", false)]
    public void The_walk_tells_whether_a_record_is_reached_twice(string name, bool tree)
    {
        var graph = SaveGraphs.Cases[name];
        var ours = graph.Encode(graph.Build());
        // A null result means the walk found no damage; the out value is true when no record is
        // reached twice.
        Assert.Null(NrbfScan.Check(ours, 0, ours.Length, out var found));
        Assert.Equal(tree, found);
        // The class library's writer shares more (every empty list holds the one empty array),
        // so its files may take the remembering path; what is shared must never be missed.
        var theirs = BinaryFormatterPeer.Serialize(graph.Build());
        Assert.Null(NrbfScan.Check(theirs, 0, theirs.Length, out var foundTheirs));
        // The check goes one way only: a shared record must be reported, while a tree may be
        // reported either way for these files.
        if (!tree) Assert.False(foundTheirs);
        foreach (var file in new[] { ours, theirs })
        {
            var (value, reason) = graph.Decode(file);
            Assert.Null(reason);
            DeepEqual.Check(graph.Build(), value);
        }
    }

    [Fact]
    public void Entries_without_shared_records_map_alike_on_the_quick_path()
    {
        // Empty lists all hold the one empty array; the file stays a tree.
        var entries = new List<InventoryEntry>();
        for (var i = 0; i < 20; i++)
        {
            var e = new InventoryEntry { ID = "Fish:" + i, Count = i };
            // Entries 0, 3, up to 18 get one value, so 7 lists are filled and 13 stay empty.
            if (i % 3 == 0) e.Values.Add(new NamedValue("LV", "", i));
            entries.Add(e);
        }
        var file = SaveCodec.Encode(entries);
        Assert.Null(NrbfScan.Check(file, 0, file.Length, out var tree));
        Assert.True(tree);

        var back = SaveCodec.Decode<List<InventoryEntry>>(file).Value!;

        DeepEqual.Check(entries, back);
        // Entries 1 and 2 were both written with empty lists, so a reader handing out one list for
        // both would show the new value in entry 2.
        back[1].Values.Add(new NamedValue("HP", "", 1f)); // lists never share storage
        Assert.Empty(back[2].Values);
    }

    [Fact]
    public void A_long_file_reads_alike_before_and_after_its_members_are_compiled()
    {
        // The first few dozen reads of a member go through reflection, the rest through a
        // compiled setter once the worker has compiled it: the second read is compiled throughout.
        var entries = new List<InventoryEntry>();
        for (var i = 0; i < 300; i++)
        {
            // Members vary with different periods so that a value set on the wrong member or entry
            // shows. Entry 5 has RegisterID 35, Count 0, ShownInList false, FavoriteIndex -5, a
            // quantity of 1.25 and Slots[1] = 5.
            var e = new InventoryEntry { ID = "Fish:" + i, Name = "N" + i, RegisterID = i * 7, Count = i % 5, ShownInList = i % 2 == 0, FavoriteIndex = -i };
            e.Values.Add(new NamedValue("LV", i % 3 == 0 ? "+" : "", i * 0.25f));
            e.Slots[i % 4] = i;
            entries.Add(e);
        }

        var bytes = SaveCodec.Encode(entries);
        var back = SaveCodec.Decode<List<InventoryEntry>>(bytes).Value!;
        // Without this wait the second read could still run on reflection and the comparison would
        // not cover the compiled setters.
        SaveCompiles.WaitForAll();
        var compiled = SaveCodec.Decode<List<InventoryEntry>>(bytes).Value!;

        DeepEqual.Check(entries, back);
        DeepEqual.Check(entries, compiled);
    }

    [Fact]
    public void A_record_read_and_written_often_is_compiled_on_a_worker_not_on_the_calling_thread()
    {
        // The frame that happens to read or write a record for the 64th time must not wait for
        // its compile: the calling thread stays on reflection, the worker's code takes over after.
        // The record is this test's own, so no other test crosses its threshold first.
        var records = new List<CompiledOnWorker>();
        // 70 records pass the 64th use in a single Encode and a single Decode.
        for (var i = 0; i < 70; i++) records.Add(new CompiledOnWorker { Value = i, Text = "T" + i });
        var record = (RecordSaveType<CompiledOnWorker>)SaveSchema.For(typeof(CompiledOnWorker));
        // The test never awaits, so this is the thread that encodes and decodes below.
        var thread = Environment.CurrentManagedThreadId;

        var bytes = SaveCodec.Encode(records);
        var back = SaveCodec.Decode<List<CompiledOnWorker>>(bytes).Value!;
        // The thread ids asserted below are set by the compile, so they may still be null until
        // this returns.
        SaveCompiles.WaitForAll();

        Assert.Equal(Enumerable.Range(0, 70), back.Select(r => r.Value));
        // NotNull shows that a compile took place at all, and NotEqual that it ran on another
        // thread.
        Assert.All(record.MemberArray, m => Assert.NotEqual(thread, Assert.NotNull(m.CompiledOn)));
        Assert.NotEqual(thread, Assert.NotNull(record.WriterCompiledOn));
        // The same records go through again now that the compiled code is ready, and must give the
        // same bytes and values as the first round.
        Assert.Equal(bytes, SaveCodec.Encode(records));
        Assert.Equal(back.Select(r => (r.Value, r.Text)), SaveCodec.Decode<List<CompiledOnWorker>>(bytes).Value!.Select(r => (r.Value, r.Text)));
    }
}

/// <summary>
/// Holds one number and one text, so the test sees a compiled setter for a plain value and for a
/// reference.
/// </summary>
[SaveRecord]
internal sealed class CompiledOnWorker
{
    public int Value;
    public string Text = "";
}
