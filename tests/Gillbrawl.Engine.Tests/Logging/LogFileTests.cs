using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Tests.Logging;

public sealed class LogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LogPath => Path.Combine(_folder, "Gillbrawl.log");
    private string Previous => LogFile.PreviousPath(LogPath);

    private static string Line(int i) => "line " + i.ToString("D5") + " " + new string('x', 40);

    private static List<string> Lines(string path) => File.Exists(path) ? File.ReadAllLines(path).ToList() : new List<string>();

    [Theory]
    [InlineData(1024, 10)]
    [InlineData(1024, 200)]
    [InlineData(4096, 1000)]
    [InlineData(1024 * 1024, 30000)]
    public void The_file_stays_under_its_cap_and_the_newest_lines_are_kept_in_order(int cap, int count)
    {
        using (var file = new LogFile(LogPath, cap))
            for (int i = 0; i < count; i++) file.WriteLine(Line(i));

        Assert.InRange(new FileInfo(LogPath).Length, 1, cap);
        if (File.Exists(Previous)) Assert.InRange(new FileInfo(Previous).Length, 1, cap);
        // Previous then current are the last lines written, none lost at the seam.
        var kept = Lines(Previous).Concat(Lines(LogPath)).ToList();
        Assert.Equal(Line(count - 1), kept[^1]);
        for (int i = 1; i < kept.Count; i++)
            Assert.Equal(int.Parse(kept[i - 1].Substring(5, 5)) + 1, int.Parse(kept[i].Substring(5, 5)));
        bool rolled = (long)count * (Line(0).Length + 1) > cap;
        Assert.Equal(rolled, File.Exists(Previous));
        // Only one previous file is kept, however often it rolled over.
        Assert.Equal(rolled ? 2 : 1, Directory.GetFiles(_folder).Length);
        if (rolled) Assert.True(kept.Count * (Line(0).Length + 1) > cap, "the previous file was not kept");
    }

    [Fact]
    public void A_small_file_is_appended_to_and_a_full_one_is_moved_aside_at_open()
    {
        File.WriteAllText(LogPath, "from before\n");
        using (var file = new LogFile(LogPath, 1024)) file.WriteLine("now");
        Assert.Equal(new[] { "from before", "now" }, Lines(LogPath));

        File.WriteAllText(LogPath, new string('y', 2000) + "\n");
        using (var file = new LogFile(LogPath, 1024)) file.WriteLine("after");
        Assert.Equal(new[] { "after" }, Lines(LogPath));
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
        Assert.Contains(Lines(LogPath).Concat(Lines(Previous)), l => l.EndsWith("[info] " + Line(99)));
        Assert.True(File.Exists(Previous));
    }
}
