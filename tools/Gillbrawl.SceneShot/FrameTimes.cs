/*
 * Collects per-frame figures for one timed shot and sums them up in a single text line, which is
 * also the format the comparison between two checkouts depends on. In a comparison, both runners
 * are built first, then started as child processes on one shared display; each child's output is
 * searched for that line and its figures become one row per round. Index 0 stands for this
 * checkout and index 1 for the other in the runners, started processes and results alike. Medians
 * per figure and per-round ratios are computed only after all rounds have succeeded.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gillbrawl.Desktop.Backends;

namespace Gillbrawl.SceneShot;

/// <summary>
/// The timed frames of a shot (<c>--timed</c>): each frame's real time with what the window's
/// device drew in it; and, with <c>--against</c>, two checkouts' runners timing the same shot in
/// turn on one private X server, so a change is measured against the build before it under the
/// same load.
/// </summary>
internal sealed partial class FrameTimes
{
    /// <summary>
    /// Add appends one value to each list, so they stay equally long and the count of _ms is the
    /// number of timed frames.
    /// </summary>
    private readonly List<double> _ms;
    private readonly List<double> _sprites, _textures, _shaders, _fill;

    /// <summary>
    /// Sizing the lists up front keeps them from growing, and so allocating, between timed frames;
    /// frames 101 to 600 need a capacity of 500.
    /// </summary>
    public FrameTimes(int capacity)
    {
        _ms = new List<double>(capacity);
        _sprites = new List<double>(capacity);
        _textures = new List<double>(capacity);
        _shaders = new List<double>(capacity);
        _fill = new List<double>(capacity);
    }

    public void Add(double ms, DrawStats stats)
    {
        _ms.Add(ms);
        _sprites.Add(stats.Sprites);
        _textures.Add(stats.TextureChanges);
        _shaders.Add(stats.ShaderChanges);
        // Pixels are kept as millions: 2,073,600 filled pixels become 2.0736 and print as 2.07.
        _fill.Add(stats.FillPixels / 1e6);
    }

    /// <summary>The line a timed shot prints (and <see cref="Compare"/> reads back).</summary>
    public string Line(int from)
    {
        // The invariant culture keeps the decimal point a dot, which both the pattern and the
        // parsing in Compare require.
        var c = CultureInfo.InvariantCulture;
        return string.Format(c,
            "timed {0} frames from {1}: median {2:0.00} ms, p99 {3:0.00} ms, mean {4:0.00} ms; sprites {5:0} (max {6:0}), texture changes {7:0} (max {8:0}), shader changes {9:0}, fill {10:0.00} Mpx",
            _ms.Count, from, Percentile(_ms, 0.5), Percentile(_ms, 0.99), Mean(_ms), Percentile(_sprites, 0.5), Percentile(_sprites, 1),
            Percentile(_textures, 0.5), Percentile(_textures, 1), Percentile(_shaders, 0.5), Percentile(_fill, 0.5));
    }

    /// <summary>
    /// The nine groups follow the order of Figures, with group 1 matching index 0. A change to the
    /// wording or order in Line must be made here and in Figures too, and the other checkout's
    /// runner must still print a line this pattern accepts.
    /// </summary>
    [GeneratedRegex(@"timed \d+ frames from \d+: median ([\d.]+) ms, p99 ([\d.]+) ms, mean ([\d.]+) ms; sprites (\d+) \(max (\d+)\), texture changes (\d+) \(max (\d+)\), shader changes (\d+), fill ([\d.]+) Mpx")]
    private static partial Regex TimedLine();

    private static readonly string[] Figures = { "median ms", "p99 ms", "mean ms", "sprites", "max sprites", "texture changes", "max texture changes", "shader changes", "fill Mpx" };

    /// <summary>
    /// <c>--against &lt;other checkout&gt; [--rounds n] [--together] &lt;shot arguments with --timed&gt;</c>: builds
    /// both checkouts' runners in Release, runs the shot n times with each in turn (each round in the
    /// other order; with --together both at once), and prints the medians of every figure side by
    /// side with the machine's load.
    /// </summary>
    public static int Compare(string[] args)
    {
        if (args.Length < 2 || !File.Exists(Path.Combine(args[1], "Gillbrawl.sln")))
        {
            Console.Error.WriteLine("SceneShot: --against needs a checkout (a folder with Gillbrawl.sln)");
            return 2;
        }
        // Made absolute because it is used both as the build path and in the printed summary.
        string other = Path.GetFullPath(args[1]);
        var rest = new List<string>(args[2..]);
        int rounds = 7;
        // Both runs of a round at once, so they share every moment of the machine's load.
        bool together = rest.Remove("--together");
        int at = rest.IndexOf("--rounds");
        if (at >= 0)
        {
            // NumberStyles.None accepts digits only, so "+3", "-3" and " 3" are refused along with
            // 0.
            if (at + 1 >= rest.Count || !int.TryParse(rest[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) || rounds < 1)
            {
                Console.Error.WriteLine("SceneShot: --rounds needs a whole number of 1 or more");
                return 2;
            }
            // Both the option and its value go, since the remaining arguments are passed to the
            // runners, which do not know --rounds.
            rest.RemoveRange(at, 2);
        }
        // Parsed here only to reject bad arguments before the slow builds; the runners receive the
        // raw strings and parse them again.
        if (!SceneShotArgs.TryParse(rest.ToArray(), out var shot, out var error)) { Console.Error.WriteLine("SceneShot: " + error); return 2; }
        // Zero means --timed was not given, because the parser refuses any value below 1.
        if (shot.TimedFrom == 0) { Console.Error.WriteLine("SceneShot: --against needs --timed <from frame>"); return 2; }
        string? here = FindRepository(AppContext.BaseDirectory);
        if (here == null) { Console.Error.WriteLine("SceneShot: Gillbrawl.sln not found above " + AppContext.BaseDirectory); return 2; }
        // Both builds run even when the first fails, so each failure gets its own message.
        var runners = new[] { Build(here), Build(other) };
        if (runners[0] == null || runners[1] == null) return 1;
        var xvfb = VirtualDisplay.FindXvfb();
        if (xvfb == null) { Console.Error.WriteLine("SceneShot: Xvfb is not installed"); return 1; }
        using var display = VirtualDisplay.Start(xvfb);
        var results = new[] { new List<double[]>(), new List<double[]>() };
        var loads = new List<string>();
        for (int round = 0; round < rounds; round++)
        {
            // Load is read before each round and once more after the last, so 7 rounds give 8
            // readings.
            loads.Add(Load());
            var started = together ? new[] { Start(runners[0]!, rest, display.Display, "-this"), Start(runners[1]!, rest, display.Display, "-other") } : null;
            for (int k = 0; k < 2; k++)
            {
                // Even rounds take this checkout first and odd rounds the other, so neither always
                // gets the earlier place. With --together both are already running, and only the
                // order of collecting and printing changes.
                int g = (round & 1) == 0 ? k : 1 - k;
                var output = started != null ? Finish(started[g]) : Finish(Start(runners[g]!, rest, display.Display, ""));
                var m = TimedLine().Match(output);
                // A missing timed line is what marks a failed run, as the exit code is not
                // checked; one such run ends the whole comparison.
                if (!m.Success) { Console.Error.WriteLine("SceneShot: " + runners[g] + " printed no timed line:\n" + output); return 1; }
                var row = new double[Figures.Length];
                for (int f = 0; f < row.Length; f++) row[f] = double.Parse(m.Groups[f + 1].Value, CultureInfo.InvariantCulture);
                results[g].Add(row);
                Console.WriteLine("round " + (round + 1) + (g == 0 ? " this:  " : " other: ") + m.Value);
            }
        }
        loads.Add(Load());
        Console.WriteLine("medians of " + rounds + " rounds in turn (this checkout against " + other + "), load averages " + string.Join(" | ", loads) + ":");
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-20} {1,8} {2,8} {3,7}", "", "this", "other", "ratio"));
        for (int f = 0; f < Figures.Length; f++)
        {
            double a = Median(results[0], f), b = Median(results[1], f);
            // A ratio below 1 means this checkout's figure is lower: 4.00 against 5.00 gives 0.80.
            // A zero on the other side gives NaN.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-20} {1,8:0.00} {2,8:0.00} {3,7:0.00}", Figures[f], a, b, b == 0 ? double.NaN : a / b));
        }
        // The machine's load moves both runs of a round alike, so a round's own ratio is steadier than the ratio of the medians.
        var ratios = new List<double>(rounds);
        // Row r of both lists comes from the same round, because every completed round adds one
        // row to each; column 0 is the median frame time.
        for (int r = 0; r < rounds; r++) ratios.Add(results[0][r][0] / results[1][r][0]);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  median of the rounds' own ratios of the median frame: {0:0.00} (from {1:0.00} to {2:0.00})",
            Percentile(ratios, 0.5), Percentile(ratios, 0), Percentile(ratios, 1)));
        return 0;
    }

    private static string Load()
    {
        // Keeps the first three fields, the 1, 5 and 15 minute averages. Where the file cannot be
        // read, "?" stands in and the comparison goes on.
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
        catch (IOException) { return "?"; }
    }

    private static string? Build(string checkout)
    {
        var project = Path.Combine(checkout, "tools", "Gillbrawl.SceneShot");
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-v", "q", "-nologo", project]) { UseShellExecute = false, RedirectStandardOutput = true })!;
        // The redirected output is drained before waiting, since a full pipe would block the build
        // and WaitForExit would never return. The text is dropped, while errors still reach the
        // console.
        build.StandardOutput.ReadToEnd();
        build.WaitForExit();
        // The framework folder is spelled out, so it must match the project's target framework in
        // both checkouts.
        if (build.ExitCode == 0) return Path.Combine(project, "bin", "Release", "net10.0", "Gillbrawl.SceneShot.dll");
        Console.Error.WriteLine("SceneShot: the Release build of the runner in " + checkout + " failed");
        return null;
    }

    /// <summary>
    /// A non-empty suffix goes before the extension of every argument ending in .png: "out.png"
    /// with "-this" becomes "out-this.png". Runs in turn pass an empty suffix and share one path,
    /// the later picture replacing the earlier.
    /// </summary>
    private static (Process Process, Task<string> Output, Task<string> Errors) Start(string dll, List<string> args, string display, string suffix)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        // Runs at once write pictures of their own.
        for (int i = 0; i < args.Count; i++)
            start.ArgumentList.Add(suffix.Length > 0 && args[i].EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? args[i][..^4] + suffix + ".png" : args[i]);
        start.Environment["DISPLAY"] = display;
        var p = Process.Start(start)!;
        // Reading of both streams starts at once, so a runner cannot stall on a full pipe while
        // the other one is being waited for.
        return (p, p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync());
    }

    private static string Finish((Process Process, Task<string> Output, Task<string> Errors) run)
    {
        using var p = run.Process;
        p.WaitForExit();
        // Errors are appended so that a run without a timed line shows its reason in the message.
        return run.Output.Result + run.Errors.Result;
    }

    private static string? FindRepository(string from)
    {
        for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln"))) return dir.FullName;
        return null;
    }

    private static double Median(List<double[]> rows, int figure)
    {
        var values = new List<double>(rows.Count);
        foreach (var r in rows) values.Add(r[figure]);
        return Percentile(values, 0.5);
    }

    private static double Mean(List<double> values)
    {
        double sum = 0;
        foreach (var v in values) sum += v;
        return values.Count == 0 ? 0 : sum / values.Count;
    }

    // The nearest-rank percentile (p = 1 is the largest).
    internal static double Percentile(List<double> values, double p)
    {
        // An empty list gives 0 rather than an index error.
        if (values.Count == 0) return 0;
        var sorted = new List<double>(values);
        sorted.Sort();
        // With 4 values, p = 0.5 gives rank 2, the lower of the middle two, with no averaging.
        // With 50 values, p = 0.99 gives 49.5, rounded up to rank 50, the largest. For p = 0 the
        // rank is 0, and the clamp turns index -1 into the smallest value.
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}
