using System.Diagnostics;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>
/// Whatever stands at a save name, a load ends at once with the right outcome, the log says
/// what happened, and nothing the player had is lost: damaged files are moved aside whole,
/// files that cannot be read are left as they are and never written over this run.
/// </summary>
public sealed class SaveStoreHostileFilesTests : IDisposable
{
    private const string Name = "/GameFileBase.qev";
    private const string File = "GameFileBase.qev";
    private const string Aside = File + ".damaged-20260102T030405Z";
    private const string CopyAside = File + ".bak.damaged-20260102T030405Z";
    private static readonly DateTime Moment = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private static readonly byte[] Good = SaveCodec.Encode(new Node { Label = "first save" });
    private static readonly byte[] Cut = Good[..30];
    private readonly TestFolder _folder = new();
    private readonly SaveStore _store;

    static SaveStoreHostileFilesTests()
    {
        // The first load of a process pays for compiling the reader; the bound is for the file.
        using var folder = new TestFolder();
        var store = new SaveStore(folder.Path);
        store.Save(Name, new Node { Label = "warm" }, null);
        store.TryLoad<Node>(Name, out _);
        SaveCodec.Decode<Node>(Deep());
    }

    public SaveStoreHostileFilesTests() => _store = new SaveStore(_folder.Path, () => Moment);

    public void Dispose() => _folder.Dispose();

    /// <param name="Lay">Puts the case's entries in the folder (given the primary's path).</param>
    /// <param name="Label">The label of the node the load gives; null when it gives none.</param>
    /// <param name="After">The folder's entries after the load.</param>
    /// <param name="Errors">Each error line of the load, in order, by a part of it.</param>
    /// <param name="Warnings">Each warning line of the load, in order, by a part of it.</param>
    /// <param name="Kept">Entry and the bytes it must still hold afterwards.</param>
    public sealed record Case(
        Action<string> Lay,
        SaveLoadStatus Status,
        string? Label,
        string[] After,
        string[] Errors,
        string[] Warnings,
        SaveIncidentKind[] Incidents,
        bool SavesRefused,
        (string Entry, byte[] Bytes)[] Kept);

    private static readonly Dictionary<string, Case> Cases = Build();

    private static Dictionary<string, Case> Build()
    {
        var cases = new Dictionary<string, Case>
        {
            ["missing"] = new(_ => { }, SaveLoadStatus.Missing, null, [], [], [], [], false, []),
            ["a folder in its place"] = new(p => Directory.CreateDirectory(p), SaveLoadStatus.Unreadable, null,
                [File], [Name + " could not be read (a folder stands in its place); it is left as it is"], [],
                [SaveIncidentKind.Unreadable], true, []),
            ["over the bound"] = new(p => System.IO.File.WriteAllBytes(p, Big()), SaveLoadStatus.Damaged, null,
                [Aside], [$"{Name} damaged: the file is over the bound of {SaveLimits.MaxFileBytes} bytes; moved it aside as {Aside}"], [],
                [SaveIncidentKind.SetAside], false, [(Aside, Big())]),
            ["deep"] = new(p => System.IO.File.WriteAllBytes(p, Deep()), SaveLoadStatus.Damaged, null,
                [Aside], [$"{Name} damaged: nested deeper than {SaveLimits.MaxDepth} at byte "], [],
                [SaveIncidentKind.SetAside], false, [(Aside, Deep())]),
            ["damaged"] = new(p => System.IO.File.WriteAllBytes(p, Cut), SaveLoadStatus.Damaged, null,
                [Aside], [$"{Name} damaged: the data ends inside a record at byte 30; moved it aside as {Aside}"], [],
                [SaveIncidentKind.SetAside], false, [(Aside, Cut)]),
            ["damaged with a good copy"] = new(p =>
                {
                    System.IO.File.WriteAllBytes(p, Cut);
                    System.IO.File.WriteAllBytes(p + ".bak", Good);
                }, SaveLoadStatus.Restored, "first save",
                [File, File + ".bak", Aside], [$"{Name} damaged: the data ends inside a record at byte 30"],
                [$"restored {Name} from the last good copy"],
                [SaveIncidentKind.Restored], false, [(Aside, Cut), (File, Good), (File + ".bak", Good)]),
            ["both damaged"] = new(p =>
                {
                    System.IO.File.WriteAllBytes(p, Cut);
                    System.IO.File.WriteAllBytes(p + ".bak", Good[..40]);
                }, SaveLoadStatus.Damaged, null,
                [CopyAside, Aside],
                [$"{Name} damaged: the data ends inside a record at byte 30", $"The last good copy of {Name} is damaged too: the data ends inside a record at byte 40; moved it aside as {CopyAside}"], [],
                [SaveIncidentKind.SetAside], false, [(Aside, Cut), (CopyAside, Good[..40])]),
            ["a folder in its place and a good copy"] = new(p =>
                {
                    Directory.CreateDirectory(p);
                    System.IO.File.WriteAllBytes(p + ".bak", Good);
                }, SaveLoadStatus.ReadFromCopy, "first save",
                [File, File + ".bak"], [Name + " could not be read (a folder stands in its place)"],
                [$"read {Name} from the last good copy {File}.bak"],
                [SaveIncidentKind.Unreadable], true, [(File + ".bak", Good)]),
        };
        if (OperatingSystem.IsLinux())
        {
            cases["FIFO"] = new(p => Run("mkfifo", p), SaveLoadStatus.Unreadable, null,
                [File], [Name + " could not be read (it is a FIFO, not a regular file)"], [],
                [SaveIncidentKind.Unreadable], true, []);
            cases["link to /dev/zero"] = new(p => System.IO.File.CreateSymbolicLink(p, "/dev/zero"), SaveLoadStatus.Unreadable, null,
                [File], [Name + " could not be read (it is a character device, not a regular file)"], [],
                [SaveIncidentKind.Unreadable], true, []);
            cases["link to nothing"] = new(p => System.IO.File.CreateSymbolicLink(p, p + ".gone"), SaveLoadStatus.Unreadable, null,
                [File], [Name + " could not be read (it is a link to nothing)"], [],
                [SaveIncidentKind.Unreadable], true, []);
            // Permissions do not hold root back, so this case is only laid where they do.
            if (Environment.UserName != "root")
            {
                cases["no read permission"] = new(p =>
                    {
                        System.IO.File.WriteAllBytes(p, Good);
                        if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(p, UnixFileMode.None);
                    }, SaveLoadStatus.Unreadable, null,
                    [File], [Name + " could not be read ("], [],
                    [SaveIncidentKind.Unreadable], true, [(File, Good)]);
            }
        }
        return cases;
    }

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Each_entry_at_a_save_name_loads_at_once_and_keeps_what_the_player_had(string kind)
    {
        var c = Cases[kind];
        var path = _store.PathOf(Name);
        c.Lay(path);
        using var cap = Log.Capture();

        var clock = Stopwatch.StartNew();
        var loaded = _store.TryLoad<Node>(Name, out var node, out var status);
        var took = clock.Elapsed;

        // "At once" means no wait on a pipe and no endless read of a device: either would take
        // seconds or for ever. The bound leaves room for a busy machine; the kind of entry is
        // proved by the lines below, so the check is only about waiting.
        Assert.True(took < TimeSpan.FromSeconds(2), $"the load took {took.TotalMilliseconds:F0} ms");
        Assert.Equal(c.Status, status);
        Assert.Equal(c.Label != null, loaded);
        Assert.Equal(c.Label, node?.Label);
        Assert.Equal(c.After, Entries());
        Lines(c.Errors, cap.Errors);
        Lines(c.Warnings, cap.Warnings);
        Assert.Equal(c.Incidents, _store.Incidents.Select(i => i.Kind));
        Assert.All(_store.Incidents, i => Assert.Equal(Name, i.Name));
        foreach (var (entry, bytes) in c.Kept) Assert.Equal(bytes, System.IO.File.ReadAllBytes(Path.Combine(_folder.Path, entry)));

        // The game goes on and saves: over a file it could not read, never.
        cap.Clear();
        var first = _store.Save(Name, new Node { Label = "second save" }, null);
        var second = _store.Save(Name, new Node { Label = "third save" }, null);

        Assert.Equal(!c.SavesRefused, first);
        Assert.Equal(!c.SavesRefused, second);
        Assert.Equal(c.SavesRefused, _store.IsRefused(Name));
        if (c.SavesRefused)
        {
            Assert.Contains("Not saving " + Name, Assert.Single(cap.Errors));
            Assert.Equal(c.After, Entries());
            foreach (var (entry, bytes) in c.Kept) Assert.Equal(bytes, System.IO.File.ReadAllBytes(Path.Combine(_folder.Path, entry)));
        }
        else
        {
            Assert.Empty(cap.Errors);
            Assert.Equal("third save", _store.Load<Node>(Name)!.Label);
        }
    }

    private string[] Entries() =>
        Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private static void Lines(string[] expected, IReadOnlyList<string> actual)
    {
        Assert.True(expected.Length == actual.Count, $"expected {expected.Length} lines, got: {string.Join(" | ", actual)}");
        for (var i = 0; i < expected.Length; i++) Assert.Contains(expected[i], actual[i]);
    }

    private static byte[]? _big;
    private static byte[]? _deep;

    /// <summary>A sound file five MiB long: a list of texts.</summary>
    private static byte[] Big() => _big ??= SaveCodec.Encode(Enumerable.Range(0, 5 * 1024).Select(i => new string('x', 1024) + i).ToList());

    /// <summary>A chain of nodes well past the nesting bound in a file under the size bound.</summary>
    private static byte[] Deep()
    {
        if (_deep != null) return _deep;
        var head = new Node { Label = "0" };
        var node = head;
        for (var i = 1; i < 150_000; i++) node = node.Next = new Node { Label = "x" };
        _deep = SaveCodec.Encode(head);
        Assert.InRange(_deep.Length, 1 << 20, SaveLimits.MaxFileBytes);
        return _deep;
    }

    private static void Run(string program, string argument)
    {
        using var process = Process.Start(program, [argument]);
        Assert.True(process.WaitForExit(10_000) && process.ExitCode == 0, $"{program} failed");
    }
}
