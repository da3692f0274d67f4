/*
 * Puts files that cannot be decoded, or that their owner rejects, where SaveStore expects a save,
 * then loads them or has them set aside. xUnit builds a new instance for each case, so each works
 * in its own TestFolder with its own store, and Dispose releases the folder. Where log lines are
 * checked, Log.Capture is opened after the setup and before the call under test, so it holds just
 * what that call logged. The tests compare those lines with the folder listing and the raw bytes
 * left on disk.
 */
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// Every kind of bad file reads as no data, logs one error naming it, and is moved aside with
/// its bytes untouched, so the next save cannot overwrite what the player had.
/// </summary>
public sealed class SaveStoreDamagedTests : IDisposable
{
    private const string Name = "/PlayerSettings.Sorvane";
    /// <summary>
    /// The ending is Moment written as a UTC timestamp, so the two must change together. The
    /// leading slash of Name is not part of the name on disk.
    /// </summary>
    private const string Aside = "PlayerSettings.Sorvane.damaged-20260102T030405Z";
    private static readonly DateTime Moment = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private readonly TestFolder _folder = new();
    private readonly SaveStore _store;

    public SaveStoreDamagedTests() => _store = new SaveStore(_folder.Path, () => Moment);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The values are functions, so a case's bytes are built when that case runs; xUnit is handed
    /// just the keys, which also tell the cases apart in its output.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Kinds = new()
    {
        ["empty file"] = () => [],
        ["not NRBF at all"] = () => "{\"Name\": \"Gill\"}\n"u8.ToArray(),
        ["header only"] = () => SaveCodec.Encode(SaveGraphs.Profile())[..17],
        ["cut in half"] = () => Half(SaveCodec.Encode(SaveGraphs.Profile())),
        ["wrong root class"] = () => SaveCodec.Encode(SaveGraphs.Counters()),
        ["text root"] = () => SaveCodec.Encode("Junk!!!"),
        ["wrong member type"] = () => SaveCodec.Encode(new ProfileWithTextRow { LastRow = "3" }),
        ["huge array length"] = () => CraftedFiles.ProfileWithDailyOf(1 << 30),
        ["random bytes after a header"] = () => [.. SaveCodec.Encode(SaveGraphs.Profile())[..17], .. Noise(200)],
    };

    public static TheoryData<string> KindNames() => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_file_is_no_data_one_error_and_moved_aside(string kind)
    {
        var bytes = Kinds[kind]();
        File.WriteAllBytes(_store.PathOf(Name), bytes);
        using var cap = Log.Capture();

        // The text for a missing file is passed too, so the single error below also shows that a
        // damaged file is not reported as missing.
        var loaded = _store.TryLoad<Profile>(Name, out var value, SaveStore.NoSaveDataText);

        Assert.False(loaded);
        Assert.Null(value);
        var error = Assert.Single(cap.Errors);
        Assert.Contains(Name, error);
        Assert.Contains(Aside, error);
        Assert.Equal([Aside], _folder.FileNames());
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_folder.Path, Aside)));
    }

    [Fact]
    public void A_file_its_owner_cannot_use_is_moved_aside_and_reported_like_a_damaged_one()
    {
        Assert.True(_store.Save(Name, SaveGraphs.Profile(), savedLogText: null));
        var bytes = File.ReadAllBytes(_store.PathOf(Name));
        using var cap = Log.Capture();

        _store.SetAsideBadValues(Name, "the maximum 0 is not from 1 to 1000000");
        _store.SetAsideBadValues(Name, "again"); // gone now: nothing more happens

        var error = Assert.Single(cap.Errors);
        Assert.Contains("the maximum 0 is not from 1 to 1000000", error);
        Assert.Contains(Aside, error);
        Assert.Equal([Aside], _folder.FileNames());
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(_folder.Path, Aside)));
        var incident = Assert.Single(_store.Incidents);
        Assert.Equal((SaveIncidentKind.SetAside, Name), (incident.Kind, incident.Name));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllBytes(_store.PathOf(Name), [1, 2, 3]);
        // This load moves the first file to Aside. The pinned clock does not advance, so the
        // second file would get the same name and has to take the suffix -2.
        _store.TryLoad<Profile>(Name, out _);
        File.WriteAllBytes(_store.PathOf(Name), [4, 5, 6]);

        _store.TryLoad<Profile>(Name, out _);

        Assert.Equal([Aside, Aside + "-2"], _folder.FileNames());
        Assert.Equal([4, 5, 6], File.ReadAllBytes(Path.Combine(_folder.Path, Aside + "-2")));
    }

    [Fact]
    public void Every_truncation_of_a_real_file_is_damaged()
    {
        var file = SaveCodec.Encode(SaveGraphs.Profile());
        // Runs from 0, an empty file, to Length - 1; the full length is left out because that file
        // is whole and would load.
        for (var cut = 0; cut < file.Length; cut++)
        {
            File.WriteAllBytes(_store.PathOf(Name), file[..cut]);
            using var cap = Log.Capture();

            Assert.False(_store.TryLoad<Profile>(Name, out _), $"cut at {cut}");

            Assert.Single(cap.Errors);
            Assert.False(_store.Exists(Name), $"cut at {cut}");
            // Single fails unless exactly one file is left, the one set aside. Deleting it keeps
            // the next cut from meeting a taken name under the pinned clock.
            File.Delete(Directory.GetFiles(_folder.Path).Single());
        }
    }

    [Fact]
    public void Seeded_byte_flips_either_read_or_are_set_aside_and_never_throw()
    {
        var file = SaveCodec.Encode(SaveGraphs.Inventory());
        var damaged = 0;
        for (uint seed = 1; seed <= 400; seed++)
        {
            var random = new XorShift(seed);
            // A fresh copy for each seed, so damage does not build up from one round to the next
            // and a failing seed can be replayed alone.
            var bytes = (byte[])file.Clone();
            // Makes one to three flips. The XOR mask is 1 to 255, never 0, so each flip does
            // change the byte it hits, though two flips may land on the same byte.
            for (var flips = 1 + random.Below(3); flips > 0; flips--) bytes[random.Below(bytes.Length)] ^= (byte)(1 + random.Below(255));
            File.WriteAllBytes(_store.PathOf("/GameFileBase.qev"), bytes);
            using var cap = Log.Capture();

            var loaded = _store.TryLoad<List<InventoryEntry>>("/GameFileBase.qev", out var value);

            // Either outcome is accepted, but its parts must agree: a load leaves the file in
            // place with no error, a refusal moves it away with one. An exception would fail the
            // test.
            if (loaded)
            {
                Assert.NotNull(value);
                Assert.Empty(cap.Errors);
                Assert.True(_store.Exists("/GameFileBase.qev"), $"seed {seed}");
            }
            else
            {
                damaged++;
                Assert.Single(cap.Errors);
                Assert.False(_store.Exists("/GameFileBase.qev"), $"seed {seed}");
            }
            foreach (var f in Directory.GetFiles(_folder.Path)) File.Delete(f);
        }
        // Most flips land in names, types and lengths; a few only change a value.
        Assert.InRange(damaged, 200, 400);
    }

    private static byte[] Half(byte[] file) => file[..(file.Length / 2)];

    private static byte[] Noise(int count)
    {
        // The fixed seed gives the same bytes on each run, so a failure of the noise case can be
        // repeated.
        var random = new XorShift(7);
        var bytes = new byte[count];
        for (var i = 0; i < count; i++) bytes[i] = (byte)random.Next();
        return bytes;
    }
}
