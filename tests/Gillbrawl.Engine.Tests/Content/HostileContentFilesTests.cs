/*
 * Plants a FIFO, a link to a device or an oversized file under a content name, then checks that
 * the content check, a scene load and the string table reader each refuse it with an exact
 * message. Plant does the setting up, with Full turning a content name into a disk path and Run
 * starting the outside program that makes a FIFO. xUnit builds a new instance for each test case,
 * so no case sees a file planted by another, and Dispose releases the fixture afterwards. The
 * tests that plant something do nothing off Linux; the byte order mark test runs on any system.
 */
using System.Diagnostics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Text;

namespace Gillbrawl.Engine.Tests.Content;

/// <summary>
/// Whatever stands at a content file's name, the check ends at once with one issue naming the
/// file: a FIFO is not waited on, a device is not streamed, a huge file is not read whole.
/// </summary>
public sealed class HostileContentFilesTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    private string Full(string file) => Path.Combine(_content.Folder, file);

    /// <summary>
    /// Arguments go over as a list, not as one command line, so a path with spaces needs no
    /// quoting.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        // The order of the two conditions matters: ExitCode throws while the process still runs,
        // so it is read only once WaitForExit has returned true within ten seconds.
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, program + " failed");
    }

    private void Plant(string file, string what)
    {
        // Neither mkfifo nor the file calls below make missing parent folders, so
        // "items/Pipe.json" needs "items" to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(Full(file))!);
        switch (what)
        {
            case "FIFO": Run("mkfifo", Full(file)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(Full(file), "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(Full(file)); break;
            // One byte past the bound is the smallest size that must be refused: for a bound of
            // 33554432 the file is 33554433 bytes long. The bound comes from the file's own name,
            // so a picture and a sound each get theirs.
            case "over the bound":
                // Sparse: the size is what counts, not what the disk holds.
                using (var f = File.Create(Full(file))) f.SetLength(ContentFiles.BoundOf(file) + 1L);
                break;
        }
    }

    private const string FifoWhy = "the file could not be read: it is a FIFO, not a regular file";
    private const string DeviceWhy = "the file could not be read: it is a character device, not a regular file";

    /// <summary>The file, what stands there, and the issue's words after "file: $: ".</summary>
    public static TheoryData<string, string, string> Planted() => new()
    {
        { "items/Pipe.json", "FIFO", FifoWhy },
        { "items/Zero.json", "link to /dev/zero", DeviceWhy },
        { "items/Huge.json", "over the bound", "the file could not be read: the file is over the bound of " + ContentFiles.MaxJsonBytes + " bytes" },
        { "scenes/Pipe.json", "FIFO", FifoWhy },
        { "pictures/Pipe.png", "FIFO", FifoWhy },
        { "pictures/Zero.png", "link to /dev/zero", DeviceWhy },
        { "pictures/Huge.png", "over the bound", "the file could not be read: the file is over the bound of " + ContentFiles.MaxPictureBytes + " bytes" },
        { "sounds/Pipe.wav", "FIFO", FifoWhy },
        { "sounds/Zero.ogg", "link to /dev/zero", DeviceWhy },
        { "sounds/Huge.wav", "over the bound", "the file could not be read: the file is over the bound of " + ContentFiles.MaxSoundBytes + " bytes" },
        { "fonts/Pipe.ttf", "FIFO", FifoWhy },
        { "fonts/Zero.otf", "link to /dev/zero", DeviceWhy },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_content_file_that_is_no_regular_file_within_its_bound_is_one_issue_naming_it(string file, string what, string why)
    {
        // Returning early counts as a pass on other systems, not as a skipped test.
        if (!OperatingSystem.IsLinux()) return;
        // A sound item lies beside the planted file, so the single issue asserted below also shows
        // that one bad file does not spoil the check of its neighbours.
        _content.Write("items/Good.json", """{ "kind": "TestItem", "Value": 1 }""");
        Plant(file, what);
        var clock = Stopwatch.StartNew();

        var report = ContentCheck.Run(_content.Library());

        // Catches a check that does end, but only after reading far more than it needed to.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the check took " + clock.Elapsed);
        var issue = Assert.Single(report.Issues);
        Assert.Equal(file, issue.File);
        // For the first row the whole message is "items/Pipe.json: $: the file could not be read:
        // it is a FIFO, not a regular file".
        Assert.Equal(file + ": $: " + why, issue.Message);
    }

    [Theory]
    [InlineData("FIFO", FifoWhy)]
    [InlineData("link to /dev/zero", DeviceWhy)]
    public void A_scene_load_refuses_a_scene_file_that_is_no_regular_file(string what, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        Plant("scenes/Pipe.json", what);
        var library = _content.Library();

        var load = library.BeginLoad("Pipe");
        // BeginLoad stands outside the assertion, so it must accept the name without throwing; the
        // refusal has to come from the slices. A load that got prepared would leave the loop
        // normally and fail the assertion.
        var e = Assert.Throws<ContentException>(() => { while (!load.IsPrepared) load.Advance(); });

        Assert.Equal("scenes/Pipe.json: $: " + why, e.Message);
    }

    [Theory]
    [InlineData("FIFO", "it is a FIFO, not a regular file")]
    [InlineData("link to /dev/zero", "it is a character device, not a regular file")]
    [InlineData("over the bound", "the file is over the bound of 33554432 bytes")]
    public void A_string_table_that_is_no_regular_file_within_the_bound_is_named(string what, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        // String table messages carry no "$: " between file and reason, which is why these cases
        // are not rows of Planted. The bound is spelled out in the row above and has to follow
        // ContentFiles if that changes.
        const string file = "strings/id/Pipe.json";
        Plant(file, what);

        var report = ContentCheck.Run(_content.Library());
        Assert.Equal(file + ": the file could not be read: " + why, Assert.Single(report.Issues).Message);
        // The reader is called directly as well, since it must refuse the file by itself with the
        // same words the check reports.
        var e = Assert.Throws<InvalidDataException>(() => StringTableFile.Read(Full(file), file, "id", "Pipe"));
        Assert.Equal(file + ": the file could not be read: " + why, e.Message);
    }

    [Fact]
    public void A_string_table_with_a_byte_order_mark_reads_as_without()
    {
        const string file = "strings/id/Main.json";
        // EF BB BF is the UTF-8 byte order mark. The file is written as raw bytes so that exactly
        // these three precede the opening brace.
        _content.WriteBytes(file, [0xEF, 0xBB, 0xBF, .. """{ "table": "Main", "locale": "id", "entries": { "halo": "Halo!" } }"""u8]);
        var table = StringTableFile.Read(Full(file), file, "id", "Main");
        Assert.True(table.TryGet("halo", out var text));
        Assert.Equal("Halo!", text);
    }
}
