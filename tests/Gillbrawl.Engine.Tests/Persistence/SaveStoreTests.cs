/*
 * Checks what SaveStore does with files in ordinary use: saving, loading, keeping the replaced
 * file as a .bak copy, falling back on that copy, tracing, batching, and refusing bad names and
 * types. Most tests save through the store, then look at the folder listing, the captured log or
 * the bytes on disk, decoding the copy directly with SaveCodec because a load reads the main file
 * first. Trace and WrapWriteStream are set on the store of one test instance, so they do not carry
 * over to other tests. WrapWriteStream is the way in to a write: tests use it to look at the log
 * while bytes go out, or to make the write fail.
 */
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// Pins the store's clock, which fixes the timestamp in the name of a damaged file that is set
    /// aside.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly TestFolder _folder = new();
    private readonly SaveStore _store;

    public SaveStoreTests() => _store = new SaveStore(_folder.Path, () => Moment);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_saved_graph_loads_back_and_the_saved_line_follows_the_write()
    {
        using var cap = Log.Capture();

        Assert.True(_store.Save("/GameFileBase.qev", SaveGraphs.Inventory()));

        Assert.Equal([SaveStore.GameDataSavedText], cap.Infos);
        // The listing is the whole folder: a first save has nothing to replace, so it leaves no
        // .bak, and no temporary file stays behind.
        Assert.Equal(["GameFileBase.qev"], _folder.FileNames());
        Assert.True(_store.TryLoad<List<InventoryEntry>>("/GameFileBase.qev", out var back));
        // Compares with a newly built graph, so this relies on SaveGraphs.Inventory giving equal
        // content at each call.
        DeepEqual.Check(SaveGraphs.Inventory(), back);
        Assert.Empty(cap.Errors);
    }

    [Theory]
    [InlineData("Saved")]
    [InlineData(null)]
    public void The_saved_line_is_the_caller_s(string? text)
    {
        using var cap = Log.Capture();

        _store.Save("/GameFileIA.qev", SaveGraphs.Counters(), text);

        Assert.Equal(text == null ? [] : [text], cap.Infos);
    }

    [Fact]
    public void Saving_again_replaces_the_file_and_keeps_the_one_it_replaced_as_the_copy()
    {
        _store.Save("/GameFileIA.qev", new List<int> { 1 });
        Assert.Equal(["GameFileIA.qev"], _folder.FileNames());
        _store.Save("/GameFileIA.qev", new List<int> { 2, 3 });
        // After the three saves the file holds 4 and the copy holds 2, 3. The first list is gone,
        // as just one earlier generation is kept.
        _store.Save("/GameFileIA.qev", new List<int> { 4 });

        Assert.Equal([4], _store.Load<List<int>>("/GameFileIA.qev"));
        Assert.Equal(["GameFileIA.qev", "GameFileIA.qev.bak"], _folder.FileNames());
        Assert.Equal([2, 3], SaveCodec.Decode<List<int>>(File.ReadAllBytes(_store.PathOf("/GameFileIA.qev") + ".bak")).Value);
    }

    [Fact]
    public void A_save_of_what_file_and_copy_both_hold_writes_nothing_and_any_other_save_rotates_the_copy()
    {
        var path = _store.PathOf("/GameFileIA.qev");
        _store.Save("/GameFileIA.qev", new List<int> { 1 });
        _store.Save("/GameFileIA.qev", new List<int> { 2, 3 });
        // The file holds these bytes but the copy is older: written, so the copy is the latest too.
        _store.Save("/GameFileIA.qev", new List<int> { 2, 3 });
        Assert.Equal([2, 3], SaveCodec.Decode<List<int>>(File.ReadAllBytes(path + ".bak")).Value);

        // The time is set back five minutes so that a rewrite would show; without this, two writes
        // close together could carry the same timestamp.
        var written = File.GetLastWriteTimeUtc(path).AddMinutes(-5);
        File.SetLastWriteTimeUtc(path, written);
        using var cap = Log.Capture();
        // Skipping the write still counts as success: the call returns true and the saved line is
        // logged as usual.
        Assert.True(_store.Save("/GameFileIA.qev", new List<int> { 2, 3 }));
        Assert.Equal([SaveStore.GameDataSavedText], cap.Infos);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));

        // A file changed on disk since (here: cut short) is written again.
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^1]);
        // The store held these same bytes a moment ago, so this passes only if the decision to
        // skip looks at the file on disk, not just at what was last saved.
        Assert.True(_store.Save("/GameFileIA.qev", new List<int> { 2, 3 }));
        Assert.Equal([2, 3], _store.Load<List<int>>("/GameFileIA.qev"));
        Assert.Empty(cap.Errors);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(20_000)]
    [InlineData(39_999)]
    public void A_save_of_the_same_length_that_differs_anywhere_in_a_large_file_is_written(int changed)
    {
        // 40,000 numbers: the file is several of the slices the comparison reads. An array, not a
        // list: a list's edit count is stored near the start and would differ there anyway.
        var numbers = Enumerable.Range(0, 40_000).ToArray();
        _store.Save("/GameFileIA.qev", numbers);
        // The second save brings the copy level with the file. From here an equal save would be
        // skipped, so a difference the comparison missed would leave the old number in place.
        _store.Save("/GameFileIA.qev", numbers);
        // An int takes four bytes whatever its value, so the length stays the same and only the
        // content can give the change away. The three cases hit the first, a middle and the last
        // element.
        numbers[changed] = -1;

        _store.Save("/GameFileIA.qev", numbers);

        Assert.Equal(-1, _store.Load<int[]>("/GameFileIA.qev")![changed]);
        // Each element started out equal to its index, so the copy must still hold the value of
        // changed at that position.
        Assert.Equal(changed, SaveCodec.Decode<int[]>(File.ReadAllBytes(_store.PathOf("/GameFileIA.qev") + ".bak")).Value![changed]);
    }

    [Fact]
    public void A_traced_save_names_the_file_and_its_bytes_before_the_write_and_once_it_is_in_place()
    {
        _store.Trace = true;
        var path = _store.PathOf("/GameFileIA.qev");
        var bytes = SaveCodec.Encode(new List<int> { 5, 6 });
        // Built from a separate encoding of an equal list, so the test needs SaveCodec.Encode to
        // give the same bytes for the same content.
        var line = $"/GameFileIA.qev ({bytes.Length} bytes, {SaveStore.Fingerprint(bytes)})";
        using var cap = Log.Capture();
        string[]? duringWrite = null;
        // Called when the store opens its stream for writing, so the snapshot holds the lines
        // logged up to that point. The stream is handed back unchanged and the write goes on
        // normally.
        _store.WrapWriteStream = s =>
        {
            duringWrite = cap.Infos.ToArray();
            return s;
        };

        Assert.True(_store.Save("/GameFileIA.qev", new List<int> { 5, 6 }, "Saved"));

        // The write had been announced, not yet confirmed, when the bytes went out.
        Assert.Equal(["Saving " + line], duringWrite!);
        Assert.Equal(["Saving " + line, "Saved " + line, "Saved"], cap.Infos);
        Assert.Equal(SaveStore.Fingerprint(bytes), SaveStore.Fingerprint(File.ReadAllBytes(path)));

        cap.Clear();
        Assert.True(_store.TryLoad<List<int>>("/GameFileIA.qev", out _));
        Assert.Equal(["Loaded " + line], cap.Infos);

        // A damaged file falls back on its last good copy (the save before), and the load says so.
        _store.Save("/GameFileIA.qev", new List<int> { 7 }, null);
        // The save before this moved 5, 6 into the copy and put 7 in the file. Three stray bytes
        // now replace the 7, so the load has to give 5, 6 and report the copy's length and
        // fingerprint.
        File.WriteAllBytes(path, [1, 2, 3]);
        cap.Clear();
        Assert.True(_store.TryLoad<List<int>>("/GameFileIA.qev", out var back));
        Assert.Equal([5, 6], back);
        Assert.Equal(["Loaded /GameFileIA.qev from the last good copy (" + bytes.Length + " bytes, " + SaveStore.Fingerprint(bytes) + ")"], cap.Infos);
    }

    [Fact]
    public void A_traced_batch_names_its_files_when_it_writes_them_not_when_they_are_saved()
    {
        _store.Trace = true;
        byte[] a = SaveCodec.Encode(new List<int> { 2 }), b = SaveCodec.Encode(new List<int> { 3 });
        string A = $"/GameFileIA.qev ({a.Length} bytes, {SaveStore.Fingerprint(a)})", B = $"/GameFileE.qev ({b.Length} bytes, {SaveStore.Fingerprint(b)})";
        using var cap = Log.Capture();
        string[]? duringWrite = null;

        using (_store.BeginBatch())
        {
            // Replaced by the next save of the same name within the batch, so these bytes are
            // never written or named in the log.
            _store.Save("/GameFileIA.qev", new List<int> { 1 }, "Saved");
            _store.Save("/GameFileIA.qev", new List<int> { 2 }, "Saved");
            _store.Save("/GameFileE.qev", new List<int> { 3 }, null);
            // Inside the batch a save logs nothing, neither the trace nor the caller's text; it
            // all comes when the using block ends and the batch is disposed.
            Assert.Empty(cap.Infos);
            _store.WrapWriteStream = s =>
            {
                // Keeps the snapshot from the first write only. A later write would also see both
                // announcements, which would not prove that they came before the first.
                duringWrite ??= cap.Infos.ToArray();
                return s;
            };
        }

        // Only the bytes that reach the disk are named; both before the first write.
        Assert.Equal(["Saving " + A, "Saving " + B], duringWrite!);
        // Two saves of the same name passed the text, yet it appears once, after both files are
        // confirmed.
        Assert.Equal(["Saving " + A, "Saving " + B, "Saved " + A, "Saved " + B, "Saved"], cap.Infos);
    }

    [Fact]
    public void An_untraced_store_says_only_the_caller_s_line_and_fingerprints_tell_bytes_apart()
    {
        using var cap = Log.Capture();
        Assert.False(_store.Trace);
        _store.Save("/GameFileIA.qev", new List<int> { 1 }, "Saved");
        _store.TryLoad<List<int>>("/GameFileIA.qev", out _);
        Assert.Equal(["Saved"], cap.Infos);

        byte[] a = SaveCodec.Encode(new List<int> { 1 }), b = SaveCodec.Encode(new List<int> { 2 });
        Assert.Matches("^[0-9a-f]{16}$", SaveStore.Fingerprint(a));
        // ToArray makes a second array, so equal fingerprints here depend on the content and not
        // on the array being the same object.
        Assert.Equal(SaveStore.Fingerprint(a), SaveStore.Fingerprint(a.ToArray()));
        Assert.NotEqual(SaveStore.Fingerprint(a), SaveStore.Fingerprint(b));
    }

    [Theory]
    [InlineData(null, new string[0])]
    [InlineData(SaveStore.NoSaveDataText, new[] { SaveStore.NoSaveDataText })]
    public void A_missing_file_is_no_data_and_logs_only_what_the_caller_asks(string? missingText, string[] errors)
    {
        using var cap = Log.Capture();

        Assert.False(_store.Exists("/GamePersistent.fight"));
        Assert.False(_store.TryLoad<TeamPick>("/GamePersistent.fight", out var value, missingText));

        Assert.Null(value);
        // The caller's text goes out as an error line; with null the miss is silent.
        Assert.Equal(errors, cap.Errors);
        Assert.Empty(_folder.FileNames());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.01)]
    [InlineData(0.5)]
    [InlineData(0.99)]
    public void A_write_that_fails_midway_leaves_the_old_file_readable(double failAt)
    {
        _store.Save("/GameFileBase.qev", SaveGraphs.Inventory());
        var bigger = SaveGraphs.Inventory();
        bigger.AddRange(SaveGraphs.Inventory());
        // The stream gives out after this share of the encoded bytes, rounded down: 0.0 fails at
        // the start, and 0.99 of 1,000 bytes would fail after 990, with nearly all of them
        // written.
        var failAfter = (long)(SaveCodec.Encode(bigger).Length * failAt);
        _store.WrapWriteStream = s => new FailingStream(s, failAfter);
        using var cap = Log.Capture();

        Assert.False(_store.Save("/GameFileBase.qev", bigger));

        Assert.Empty(cap.Infos);
        Assert.Contains("/GameFileBase.qev", Assert.Single(cap.Errors));
        // No temporary file is left, and no .bak either: the old file is not rotated into the copy
        // by a save that did not finish.
        Assert.Equal(["GameFileBase.qev"], _folder.FileNames());
        DeepEqual.Check(SaveGraphs.Inventory(), _store.Load<List<InventoryEntry>>("/GameFileBase.qev"));
    }

    [Fact]
    public void A_file_damaged_after_two_saves_loads_the_first_save_and_is_put_back_for_the_next_run()
    {
        _store.Save("/GameFileIA.qev", new List<int> { 1, 2 });
        _store.Save("/GameFileIA.qev", new List<int> { 3 });
        var path = _store.PathOf("/GameFileIA.qev");
        // Kept in a variable so that the file set aside can be compared byte for byte with what
        // stood there before the load.
        var damaged = File.ReadAllBytes(path)[..25];
        File.WriteAllBytes(path, damaged);

        Assert.True(_store.TryLoad<List<int>>("/GameFileIA.qev", out var first, out var status));

        Assert.Equal(SaveLoadStatus.Restored, status);
        Assert.Equal([1, 2], first);
        Assert.Equal(["GameFileIA.qev", "GameFileIA.qev.bak", "GameFileIA.qev.damaged-20260102T030405Z"], _folder.FileNames());
        Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged-20260102T030405Z"));
        // A second store on the same folder stands for the next run. Its status is Loaded, not
        // Restored, which shows that the first load repaired the file on disk and did not just
        // return the copy's content.
        Assert.True(new SaveStore(_folder.Path).TryLoad<List<int>>("/GameFileIA.qev", out var next, out var nextStatus));
        Assert.Equal(SaveLoadStatus.Loaded, nextStatus);
        Assert.Equal([1, 2], next);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leftover_temporary_files_of_the_store_go_at_its_first_touch_and_no_other_file_does(bool firstTouchIsALoad)
    {
        string[] leftovers = ["GameFileBase.qev.0123456789abcdef0123456789abcdef.tmp", "PlayerSettings.Sorvane.fedcba98765432100123456789abcdef.tmp"];
        // Each name misses the pattern of a save name, a dot, 32 lowercase hex digits and .tmp in
        // one way: no save name, uppercase digits, 31 digits, a further ending, a g among the
        // digits, an underscore for the dot, no digits at all. Loosening the pattern would delete
        // files that are not the store's.
        string[] others =
        [
            ".0123456789abcdef0123456789abcdef.tmp",
            "GameFileBase.qev.0123456789ABCDEF0123456789ABCDEF.tmp",
            "GameFileBase.qev.0123456789abcdef0123456789abcde.tmp",
            "GameFileBase.qev.0123456789abcdef0123456789abcdef.tmp.keep",
            "GameFileBase.qev.0123456789abcdefg123456789abcdef.tmp",
            "GameFileBase.qev_0123456789abcdef0123456789abcdef.tmp",
            "notes.tmp",
        ];
        foreach (var name in leftovers.Concat(others)) File.WriteAllBytes(Path.Combine(_folder.Path, name), [1]);

        // No such save exists, so the load finds nothing and adds no file; the cleanup has to
        // happen even so. A save adds its own file to the expected list.
        if (firstTouchIsALoad) _store.TryLoad<List<int>>("/GameFileIA.qev", out _);
        else _store.Save("/GameFileIA.qev", new List<int> { 1 });

        var expected = firstTouchIsALoad ? others : [.. others, "GameFileIA.qev"];
        Assert.Equal(expected.Order(StringComparer.Ordinal), _folder.FileNames());
    }

    [Fact]
    public void A_type_the_schema_refuses_is_a_programming_error_on_save_and_load()
    {
        Assert.Throws<NotSupportedException>(() => _store.Save("/Bad.qev", new List<double> { 1 }));
        // There is no file to read, yet the call throws instead of reporting a miss, so a wrong
        // type shows up even before the first save.
        Assert.Throws<NotSupportedException>(() => _store.TryLoad<List<double>>("/Bad.qev", out _));
        Assert.Empty(_folder.FileNames());
    }

    [Theory]
    [InlineData("GameFileBase.qev")]
    [InlineData("/")]
    [InlineData("")]
    [InlineData("/../escape")]
    [InlineData("/..")]
    [InlineData("/a/b")]
    [InlineData("/a\\b")]
    [InlineData("/a\0b")]
    public void Names_that_could_leave_the_folder_are_refused(string name)
    {
        // All three ways in must throw. A false from TryLoad would pass a bad name off as a save
        // that does not exist yet.
        Assert.Throws<ArgumentException>(() => _store.PathOf(name));
        Assert.Throws<ArgumentException>(() => _store.Save(name, "Junk!!!"));
        Assert.Throws<ArgumentException>(() => _store.TryLoad<string>(name, out _));
    }

    [Fact]
    public void The_path_is_the_folder_followed_directly_by_the_name()
    {
        // The slash that starts the name serves as the separator, so the two are simply joined.
        // Path.Combine would not do: it drops the folder when the second part starts with a slash.
        Assert.Equal(_folder.Path + "/PlayerSettings.Sorvane", _store.PathOf("/PlayerSettings.Sorvane"));
    }

    /// <summary>
    /// Each row gives the XDG_DATA_HOME value, whether the freedesktop rules apply, and the
    /// expected folder. A relative path counts as not set and falls back to the home folder;
    /// without the freedesktop rules the variable is ignored and the application data folder is
    /// used.
    /// </summary>
    public static TheoryData<string?, bool, string> Folders() => new()
    {
        { "/xdg", true, "/xdg/Gillbrawl" },
        { null, true, "/home/fish/.local/share/Gillbrawl" },
        { "", true, "/home/fish/.local/share/Gillbrawl" },
        { "relative/dir", true, "/home/fish/.local/share/Gillbrawl" },
        { "/xdg", false, "/appdata/Gillbrawl" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_default_folder_follows_the_per_user_data_rules(string? xdg, bool freedesktop, string expected)
    {
        // The variable lookup and both base folders are passed in, so the result does not depend
        // on the environment of the machine running the test.
        var folder = SaveStore.DefaultFolder(v => v == "XDG_DATA_HOME" ? xdg : null, "/home/fish", "/appdata", freedesktop);

        Assert.Equal(expected, folder);
    }
}
