/*
 * Compares loads served by a SavePrefetch with loads where the store reads the file. A prefetch is
 * made for a folder, told names and types with Add, started, waited for and then given to a
 * SaveStore as Prefetched. The main theory fills _plain and _ahead alike, loads from both and
 * compares the two Outcome records. Taken counts the loads that really used the read-ahead, which
 * equal outcomes alone would not show. The other tests change the file, the type or the folder in
 * between and expect the store to read for itself.
 */
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// A load that takes its file from the read-ahead ends exactly as one that reads the file itself:
/// the same graph, status, log lines, incidents and files left in the folder, for good, damaged,
/// restored, missing and unreadable files alike. A file changed after it was read ahead is read again.
/// </summary>
public sealed class SavePrefetchTests : IDisposable
{
    /// <summary>
    /// The leading slash is required: PathIn joins folder and name without adding a separator, and
    /// Add refuses a name without it.
    /// </summary>
    private const string Name = "/PlayerSettings.Sorvane";
    /// <summary>
    /// A fixed clock for the stores, so that file names with a time in them come out alike in both
    /// folders; it appears as 20260102T030405Z.
    /// </summary>
    private static readonly DateTime Moment = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly TestFolder _plain = new();
    private readonly TestFolder _ahead = new();

    public void Dispose()
    {
        _plain.Dispose();
        _ahead.Dispose();
    }

    private static byte[] Good() => SaveCodec.Encode(SaveGraphs.Profile());

    /// <summary>
    /// Differs from Good in the name alone, so the loaded value tells which of the two files it
    /// came from.
    /// </summary>
    private static byte[] Other()
    {
        var profile = SaveGraphs.Profile();
        profile.Name = "Gillian";
        return SaveCodec.Encode(profile);
    }

    /// <summary>
    /// Decoding has to refuse these bytes, while their small size keeps the file within the bound
    /// and so open to being read ahead.
    /// </summary>
    private static readonly byte[] Garbage = [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42];

    // What stands in the folder before the load, and whether the load takes it from the read-ahead:
    // a regular file within the bound is (a damaged one too: its decode found the damage),
    // anything else the store reads itself.
    private static readonly Dictionary<string, (Action<string> Make, bool TakenAhead)> Folders = new()
    {
        ["good file"] = (path => File.WriteAllBytes(path, Good()), true),
        ["good file beside an older copy"] = (path =>
        {
            File.WriteAllBytes(path, Good());
            File.WriteAllBytes(path + SaveStore.BackupSuffix, Other());
        }, true),
        ["damaged, no copy"] = (path => File.WriteAllBytes(path, Garbage), true),
        ["damaged, good copy"] = (path =>
        {
            // The copy holds "Gillian", so a load that restores it gives a value and one that
            // gives up leaves Value empty.
            File.WriteAllBytes(path, Garbage);
            File.WriteAllBytes(path + SaveStore.BackupSuffix, Other());
        }, true),
        ["damaged, damaged copy"] = (path =>
        {
            // File and copy are damaged in different ways, one cut after 40 bytes and the other
            // garbage, so neither can supply a value.
            File.WriteAllBytes(path, Good()[..40]);
            File.WriteAllBytes(path + SaveStore.BackupSuffix, Garbage);
        }, true),
        ["cut short"] = (path => File.WriteAllBytes(path, Good()[..^3]), true),
        ["missing"] = (_ => { }, false),
        ["missing, a copy left"] = (path => File.WriteAllBytes(path + SaveStore.BackupSuffix, Good()), false),
        ["a folder in its place, good copy"] = (path =>
        {
            // A folder cannot be read ahead as a file, so the load finds it there and Taken stays
            // 0.
            Directory.CreateDirectory(path);
            File.WriteAllBytes(path + SaveStore.BackupSuffix, Other());
        }, false),
        ["over the bound"] = (path => File.WriteAllBytes(path, new byte[SaveLimits.MaxFileBytes + 1]), false),
    };

    public static TheoryData<string> FolderNames() => new(Folders.Keys);

    // Everything a load leaves behind, with the folder's own path taken out.
    private sealed record Outcome(bool Loaded, SaveLoadStatus Status, string Value, string Log, string Incidents, string Files);

    /// <summary>
    /// Loads once with a fresh store and gathers what can be observed; a null prefetch makes the
    /// store read the file itself.
    /// </summary>
    private static Outcome Load(TestFolder folder, SavePrefetch? prefetch)
    {
        var store = new SaveStore(folder.Path, () => Moment) { Prefetched = prefetch };
        using var cap = Log.Capture();
        bool loaded = store.TryLoad<Profile>(Name, out var value, out var status, SaveStore.NoSaveDataText);
        // The two folders have different paths, and any message quoting one would make otherwise
        // equal outcomes differ.
        string Plain(string text) => text.Replace(folder.Path, "<folder>", StringComparison.Ordinal);
        // Everything is flattened to text because record equality compares strings by content but
        // arrays and lists by reference. The value is encoded again and written as hex for the
        // same reason. In Files, the names of subfolders follow those of the files after a bar.
        return new Outcome(
            loaded,
            status,
            value == null ? "" : Convert.ToHexString(SaveCodec.Encode(value)),
            Plain(string.Join("\n", cap.Entries.Select(e => e.Level + " " + e.Message))),
            Plain(string.Join("\n", store.Incidents.Select(i => i.Kind + " " + i.Name + " " + i.Detail))),
            string.Join(",", folder.FileNames()) + "|" + string.Join(",", Directory.GetDirectories(folder.Path).Select(Path.GetFileName)));
    }

    private static string PathIn(TestFolder folder) => folder.Path + Name;

    [Theory]
    [MemberData(nameof(FolderNames))]
    public void A_load_read_ahead_ends_as_a_load_that_reads_the_file_itself(string kind)
    {
        var (make, takenAhead) = Folders[kind];
        // Both folders are filled before the read-ahead starts, since it can only pick up what
        // already stands there.
        make(PathIn(_plain));
        make(PathIn(_ahead));
        var prefetch = new SavePrefetch(_ahead.Path).Add<Profile>(Name).Start();
        prefetch.Wait();

        var plain = Load(_plain, null);
        var ahead = Load(_ahead, prefetch);

        Assert.Equal(plain, ahead);
        // Without this check a store that ignored its prefetch altogether would pass, as both
        // loads would then read the file.
        Assert.Equal(takenAhead ? 1 : 0, prefetch.Taken);
    }

    [Fact]
    public void A_damaged_file_read_ahead_is_set_aside_and_reported_once()
    {
        File.WriteAllBytes(PathIn(_ahead), Garbage);
        var prefetch = new SavePrefetch(_ahead.Path).Add<Profile>(Name).Start();
        prefetch.Wait();
        var store = new SaveStore(_ahead.Path, () => Moment) { Prefetched = prefetch };
        using var cap = Log.Capture();

        // The first load moves the damaged file aside under a dated name, so the second finds
        // nothing under the old one. That is why two failed loads leave one error and one
        // incident.
        Assert.False(store.TryLoad<Profile>(Name, out _));
        Assert.False(store.TryLoad<Profile>(Name, out _));

        Assert.Single(cap.Errors);
        var incident = Assert.Single(store.Incidents);
        Assert.Equal((SaveIncidentKind.SetAside, Name), (incident.Kind, incident.Name));
        Assert.Equal(["PlayerSettings.Sorvane.damaged-20260102T030405Z"], _ahead.FileNames());
        // The bytes set aside must be those of the damaged file, even though the store got them
        // from the read-ahead.
        Assert.Equal(Garbage, File.ReadAllBytes(Path.Combine(_ahead.Path, "PlayerSettings.Sorvane.damaged-20260102T030405Z")));
    }

    /// <summary>
    /// "Fill" has as many letters as "Gill", so the encoded file has the same length as Good() and
    /// differs only in content.
    /// </summary>
    private static byte[] SameLength()
    {
        var profile = SaveGraphs.Profile();
        profile.Name = "Fill";
        return SaveCodec.Encode(profile);
    }

    // Each changes the file between the read-ahead and the load; the load must see the change.
    public static TheoryData<string> Changes() => new() { "rewritten", "saved through the store", "saved in a batch", "removed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_file_changed_after_it_was_read_ahead_is_read_again(string change)
    {
        var path = PathIn(_ahead);
        File.WriteAllBytes(path, Good());
        var prefetch = new SavePrefetch(_ahead.Path).Add<Profile>(Name).Start();
        prefetch.Wait();
        var store = new SaveStore(_ahead.Path, () => Moment) { Prefetched = prefetch };
        var other = SaveCodec.Decode<Profile>(Other()).Value!;
        // The batch stays open until the test method ends, so it is still holding the save when
        // the load below asks for the file.
        using var batch = change == "saved in a batch" ? store.BeginBatch() : default;
        switch (change)
        {
            case "rewritten":
                File.WriteAllBytes(path, Other());
                // Moves the time on by a second, so the change shows even where both writes fall
                // within one step of the file system's clock.
                File.SetLastWriteTimeUtc(path, File.GetLastWriteTimeUtc(path).AddSeconds(1));
                break;
            case "removed":
                File.Delete(path);
                break;
            default:
                // In a batch it is held back until the load writes it.
                Assert.True(store.Save(Name, other, savedLogText: null));
                break;
        }

        bool loaded = store.TryLoad<Profile>(Name, out var value, out var status);

        // The old bytes were read ahead but must not be used, whichever way the file changed.
        Assert.Equal(0, prefetch.Taken);
        if (change == "removed") Assert.Equal((false, SaveLoadStatus.Missing), (loaded, status));
        else Assert.Equal((true, "Gillian"), (loaded, value!.Name));
    }

    [Fact]
    public void Only_the_first_load_of_a_name_takes_the_read_ahead()
    {
        // A change the file's length and times cannot show (rewritten in place, its time put
        // back): the first load takes what was read ahead, the next one reads the file.
        var path = PathIn(_ahead);
        File.WriteAllBytes(path, Good());
        var prefetch = new SavePrefetch(_ahead.Path).Add<Profile>(Name).Start();
        prefetch.Wait();
        var store = new SaveStore(_ahead.Path) { Prefetched = prefetch };

        Assert.Equal("Gill", store.Load<Profile>(Name)!.Name);
        var written = File.GetLastWriteTimeUtc(path);
        // With lengths that differed, the store could notice the change by size, and the next load
        // would no longer show that the read-ahead is used up after one take.
        Assert.Equal(Good().Length, SameLength().Length);
        File.WriteAllBytes(path, SameLength());
        File.SetLastWriteTimeUtc(path, written);

        Assert.Equal("Fill", store.Load<Profile>(Name)!.Name);
        // Still 1 after two loads: the second one went to the file.
        Assert.Equal(1, prefetch.Taken);
    }

    [Fact]
    public void A_file_read_ahead_as_another_type_or_for_another_folder_is_read_by_the_load()
    {
        File.WriteAllBytes(PathIn(_ahead), SaveCodec.Encode(SaveGraphs.Counters()));
        // The file holds a List<int>. One prefetch reads it as List<string>, the other looks in
        // _plain, where there is no such file, so neither has a result that fits the loads below.
        var asText = new SavePrefetch(_ahead.Path).Add<List<string>>(Name).Start();
        var elsewhere = new SavePrefetch(_plain.Path).Add<List<int>>(Name).Start();
        asText.Wait();
        elsewhere.Wait();

        Assert.Equal(SaveGraphs.Counters(), new SaveStore(_ahead.Path) { Prefetched = asText }.Load<List<int>>(Name));
        Assert.Equal(SaveGraphs.Counters(), new SaveStore(_ahead.Path) { Prefetched = elsewhere }.Load<List<int>>(Name));
        Assert.Equal((0, 0), (asText.Taken, elsewhere.Taken));
    }

    [Fact]
    public void A_name_that_could_leave_the_folder_is_refused_as_the_store_refuses_it()
    {
        var prefetch = new SavePrefetch(_ahead.Path);
        // The first name climbs out of the folder with "..", and the second lacks the leading
        // slash. Add throws at once, before anything is started.
        Assert.Throws<ArgumentException>(() => prefetch.Add<Profile>("/../escape"));
        Assert.Throws<ArgumentException>(() => prefetch.Add<Profile>("PlayerSettings.Sorvane"));
    }
}
