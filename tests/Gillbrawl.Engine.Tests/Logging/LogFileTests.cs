/*
 * Checks the size-capped log file, both directly through LogFile and through the game-wide Log
 * that writes into one. When the current file would pass its cap it becomes the single previous
 * file and a new one is started, so tests read the previous file first and then the current one to
 * get lines in order. Each test works in its own temporary folder. Tests that use Log change
 * static state, so they close the file and restore the console setting in a finally block.
 */
using System.Diagnostics;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case its own
    /// folder and none sees another's log files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LogPath => Path.Combine(_folder, "Gillbrawl.log");
    private string Previous => LogFile.PreviousPath(LogPath);

    /// <summary>
    /// Fixed width, so sizes can be worked out: 5 + 5 + 1 + 40 = 51 characters, 52 bytes with the
    /// newline. The number sits at index 5 with length 5, where the order check parses it back.
    /// </summary>
    private static string Line(int i) => "line " + i.ToString("D5") + " " + new string('x', 40);

    /// <summary>
    /// A missing file reads as no lines, so callers can join previous and current without asking
    /// whether a rollover took place.
    /// </summary>
    private static List<string> Lines(string path) => File.Exists(path) ? File.ReadAllLines(path).ToList() : new List<string>();

    [Theory]
    [InlineData(1024, 10)]
    [InlineData(1024, 200)]
    [InlineData(4096, 1000)]
    [InlineData(1024 * 1024, 30000)]
    public void The_file_stays_under_its_cap_and_the_newest_lines_are_kept_in_order(int cap, int count)
    {
        // The log is disposed before its size and lines are checked.
        using (var file = new LogFile(LogPath, cap))
            for (int i = 0; i < count; i++) file.WriteLine(Line(i));

        Assert.InRange(new FileInfo(LogPath).Length, 1, cap);
        if (File.Exists(Previous)) Assert.InRange(new FileInfo(Previous).Length, 1, cap);
        // Previous then current are the last lines written, none lost at the seam.
        var kept = Lines(Previous).Concat(Lines(LogPath)).ToList();
        Assert.Equal(Line(count - 1), kept[^1]);
        // Numbers must rise by exactly 1, across the seam between the files too. The first kept
        // line may have any number, as older lines are dropped.
        for (int i = 1; i < kept.Count; i++)
            Assert.Equal(int.Parse(kept[i - 1].Substring(5, 5)) + 1, int.Parse(kept[i].Substring(5, 5)));
        // With a cap of 1024, 10 lines take 520 bytes and stay in one file, while 200 lines take
        // 10400 and roll over. The cast to long keeps the product from overflowing for larger
        // counts.
        bool rolled = (long)count * (Line(0).Length + 1) > cap;
        Assert.Equal(rolled, File.Exists(Previous));
        // Only one previous file is kept, however often it rolled over.
        Assert.Equal(rolled ? 2 : 1, Directory.GetFiles(_folder).Length);
        // Together the two files must hold more than one cap's worth, which fails if a rollover
        // threw the older lines away.
        if (rolled) Assert.True(kept.Count * (Line(0).Length + 1) > cap, "the previous file was not kept");
    }

    [Fact]
    public void A_small_file_is_appended_to_and_a_full_one_is_moved_aside_at_open()
    {
        File.WriteAllText(LogPath, "from before\n");
        using (var file = new LogFile(LogPath, 1024)) file.WriteLine("now");
        Assert.Equal(new[] { "from before", "now" }, Lines(LogPath));

        // 2001 bytes are already over the cap of 1024, so opening must move the file aside before
        // the first write.
        File.WriteAllText(LogPath, new string('y', 2000) + "\n");
        using (var file = new LogFile(LogPath, 1024)) file.WriteLine("after");
        Assert.Equal(new[] { "after" }, Lines(LogPath));
        // The old file is moved whole: its 2001 bytes are kept even though that is more than the
        // cap.
        Assert.Equal(2001, new FileInfo(Previous).Length);
    }

    [Fact]
    public void A_line_longer_than_the_cap_is_cut_to_it()
    {
        using (var file = new LogFile(LogPath, 1024))
        {
            file.WriteLine("short");
            file.WriteLine(new string('z', 5000));
        }
        // Exactly the cap, so the cut uses all the room there is. The long line did not fit behind
        // "short", which was rolled into the previous file.
        Assert.Equal(1024, new FileInfo(LogPath).Length);
        Assert.Equal(new[] { "short" }, Lines(Previous));
    }

    [Fact]
    public void The_game_log_rolls_over_at_the_cap_it_was_opened_with()
    {
        // Other tests log at the same time; their lines may land here too, which is fine for a cap.
        bool quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(LogPath, 2048);
            for (int i = 0; i < 100; i++) Log.Info(Line(i));
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = quiet;
        }
        Assert.InRange(new FileInfo(LogPath).Length, 1, 2048);
        // Only the end of the line is compared, because Log puts its own prefix before the
        // message. The last line may be in either file, since lines from other tests can cause one
        // more rollover.
        Assert.Contains(Lines(LogPath).Concat(Lines(Previous)), l => l.EndsWith("[info] " + Line(99)));
        // 100 lines of at least 52 bytes are over 5200 bytes, well past 2048, so a rollover is
        // certain.
        Assert.True(File.Exists(Previous));
    }
    /// <summary>A disk with no room left, behind a write buffer as a file's is: writes are taken, flushing or closing them fails.</summary>
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Bytes accepted but not stored. Nothing lowers it, so after the first non-empty write
        /// every Flush fails, and so does disposing.
        /// </summary>
        private int _pending;

        /// <summary>
        /// Both Write overloads are overridden, as a caller may use either, and the base versions
        /// would store the bytes without counting them.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => _pending += count;

        public override void Write(ReadOnlySpan<byte> buffer) => _pending += buffer.Length;

        public override void Flush()
        {
            if (_pending > 0) throw new IOException("No space left on device");
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing && _pending > 0) throw new IOException("No space left on device");
            base.Dispose(disposing);
        }
    }

    [Fact]
    public void A_full_disk_refuses_lines_but_closing_the_log_never_throws()
    {
        var file = new LogFile(LogPath, 4096, (_, _) => new FullDisk());
        // Write on this stream only counts, so the exception shows that WriteLine pushes the line
        // through to the stream and flushes it instead of leaving it in a buffer.
        Assert.Throws<IOException>(() => file.WriteLine("refused"));
        // The stream still has pending bytes and throws when disposed, so LogFile has to absorb
        // that.
        file.Dispose();

        // The game's log: every line and the close at quit go by without a throw.
        bool quiet = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            Log.OpenFile(new LogFile(LogPath, 4096, (_, _) => new FullDisk()));
            Log.Info("a line the disk refuses");
            Log.Error("and another");
        }
        finally
        {
            Log.CloseFile();
            Log.ToConsole = quiet;
        }
        // No path is reported once the log is closed, even though the disk failed.
        Assert.Null(Log.FilePath);
    }

    /// <summary>
    /// Runs a helper program and fails the test if it takes over ten seconds or returns a non-zero
    /// exit code.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, program + " failed");
    }

    /// <summary>What a planted entry at the log's name is, and the text the refusal gives.</summary>
    public static TheoryData<string, string> Planted() => new()
    {
        { "link to a file elsewhere", "it is a link" },
        { "link to nothing", "it is a link" },
        { "link to /dev/full", "it is a link" },
        { "FIFO", "it is not a regular file" },
        { "folder", "cannot be the log" },
    };

    [Theory]
    [MemberData(nameof(Planted))]
    public void The_log_is_never_written_through_a_link_nor_into_anything_but_a_regular_file(string planted, string reason)
    {
        // The planted entries need Linux tools and device paths; on other systems the test returns
        // early and checks nothing.
        if (!OperatingSystem.IsLinux()) return;
        var elsewhere = Path.Combine(_folder, "elsewhere", "bashrc");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        File.WriteAllText(elsewhere, "export A=1\n");
        switch (planted)
        {
            case "link to a file elsewhere": File.CreateSymbolicLink(LogPath, elsewhere); break;
            // Writing through this link would create the ".gone" file, which is why its absence is
            // asserted below.
            case "link to nothing": File.CreateSymbolicLink(LogPath, elsewhere + ".gone"); break;
            case "link to /dev/full": File.CreateSymbolicLink(LogPath, "/dev/full"); break;
            case "FIFO": Run("mkfifo", LogPath); break;
            case "folder": Directory.CreateDirectory(LogPath); break;
        }

        // ThrowsAny also accepts types derived from IOException. The message is checked as well,
        // so a failure for some other reason does not pass as a refusal.
        var refused = Assert.ThrowsAny<IOException>(() => Log.OpenFile(LogPath, 4096));
        Assert.Contains(reason, refused.Message);
        Assert.Equal("export A=1\n", File.ReadAllText(elsewhere));
        Assert.False(File.Exists(elsewhere + ".gone"));
        Assert.Null(Log.FilePath);
    }
}
