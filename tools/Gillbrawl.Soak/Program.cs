/*
 * Runs the soak and judges it from lines of text. Main parses the command line, finds the content
 * folder and modes, then takes one path: summarise a saved line file, play one part, play every
 * mode in this process, or share ranges of battles out to child processes. A child is this same
 * program given a part; it writes its lines to standard output, and the parent feeds them to one
 * SoakSummary, whose failed checks decide the exit code. LineSink gives the in-process run the
 * same route, so both kinds of run are counted from their lines.
 */
using System.Diagnostics;
using System.Globalization;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Soak;

/// <summary>
/// Plays seeded battles of every mode, every fish against every opponent, headless through the
/// real battle scene and back to the menu, and checks the run: no exceptions or error lines, every
/// battle decided or timed out, few time-outs, a steady heap and no objects outliving their
/// battle. With <c>--jobs</c> it shares each mode's battles out to copies of itself.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Gillbrawl.Soak [--battles <n>] [--modes <name>[,<name>...]] [--jobs <n>] [--split <n>] [--content <folder>] [--lines <file>] [--summarize <file>] [--part <mode>:<from>-<to>] [--one-world] [--amulets]";

    /// <summary>
    /// Returns 2 for a bad option or unknown mode, 1 for a missing content folder or failed checks,
    /// and 0 otherwise. When several run options are given, summarising wins over a part, and a
    /// part over one world.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!SoakArgs.TryParse(args, out var run, out var error))
        {
            Console.Error.WriteLine("Soak: " + error + "; " + Usage);
            return 2;
        }
        // The battles' own log lines are counted, not printed.
        Engine.Logging.Log.ToConsole = false;
        // Static state that must be set before any battle is played; RunShared reads it again to
        // pass the option to its children.
        SoakWorld.AmuletsWorn = run.Amulets;
        string? folder = run.Content ?? ContentLibrary.FindContentFolder(AppContext.BaseDirectory);
        if (folder == null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("Soak: no content folder " + (run.Content != null ? "at '" + run.Content + "'" : "found from " + AppContext.BaseDirectory));
            return 1;
        }
        folder = Path.GetFullPath(folder);
        var fish = SoakPlan.Fish(folder);
        var modes = SoakPlan.Modes(folder);
        // The order of names on the command line becomes the order of the modes, which decides who
        // gets the remainder in Units. With no names, every mode stays.
        if (run.Modes.Count > 0)
        {
            var chosen = new List<SoakMode>();
            foreach (var name in run.Modes)
            {
                var m = modes.Find(x => x.Name == name);
                if (m == null)
                {
                    Console.Error.WriteLine("Soak: no mode '" + name + "'; the modes are " + string.Join(", ", modes.ConvertAll(x => x.Name)));
                    return 2;
                }
                chosen.Add(m);
            }
            modes = chosen;
        }

        // The elapsed time is given as zero because no battles are played here.
        if (run.Summarize != null)
        {
            // The figures of a run's line file, also of one cut short.
            var read = new SoakSummary();
            foreach (var line in File.ReadLines(run.Summarize)) read.Read(line);
            read.Print(Console.Out, TimeSpan.Zero);
            return read.FailedChecks().Count == 0 ? 0 : 1;
        }

        // The path a child process takes. The mode is looked up in the list already narrowed by
        // --modes, so the parent passes the same name in both options.
        if (run.Part is { } part)
        {
            var mode = modes.Find(x => x.Name == part.Mode);
            if (mode == null)
            {
                Console.Error.WriteLine("Soak: no mode '" + part.Mode + "'");
                return 2;
            }
            // Both ends of the range are included, hence the + 1: 0-249 is 250 battles. The lines
            // go to standard output, where the parent reads them; the checks are left to the
            // parent's summary, so the exit code is 0 once the range has been played.
            SoakRun.Play(folder, mode, fish, part.From, part.To, SoakRun.EarlyMark(part.To - part.From + 1), Console.Out);
            return 0;
        }

        var watch = Stopwatch.StartNew();
        var summary = new SoakSummary();
        if (run.OneWorld)
        {
            // Every battle in this process, the modes in turn: the heap is read at battle
            // battles/10 and at the end of one long life, as a player's session would be.
            Console.WriteLine("Soak: " + run.Battles + " battles over " + modes.Count + " modes (" + string.Join(", ", modes.ConvertAll(m => m.Name)) + "), "
                              + fish.Count + " fish, in one world");
            // AutoFlush puts each line in the file as it is written, so a run cut short still
            // leaves lines that --summarize can read.
            using (var lines = run.Lines != null ? new StreamWriter(run.Lines) { AutoFlush = true } : null)
            using (var sink = new LineSink(summary, lines))
                SoakRun.Play(folder, modes, fish, 0, run.Battles - 1, SoakRun.EarlyMark(run.Battles), sink);
            summary.Print(Console.Out, watch.Elapsed);
            return summary.FailedChecks().Count == 0 ? 0 : 1;
        }
        var units = Units(modes, run.Battles, run.Jobs, run.Split);
        Console.WriteLine("Soak: " + run.Battles + " battles over " + modes.Count + " modes (" + string.Join(", ", modes.ConvertAll(m => m.Name)) + "), "
                          + fish.Count + " fish, " + units.Count + " processes, " + run.Jobs + " at once");
        using (var lines = run.Lines != null ? new StreamWriter(run.Lines) { AutoFlush = true } : null)
            RunShared(units, folder, run.Jobs, summary, lines);
        summary.Print(Console.Out, watch.Elapsed);
        return summary.FailedChecks().Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The processes of a run: the battles shared equally among the modes (the first modes take
    /// the remainder), each mode's split into <paramref name="split"/> ranges, or (0) as few as
    /// fill <paramref name="jobs"/>: long processes, whose heap is measured over many battles.
    /// </summary>
    public static List<(string Mode, int From, int To)> Units(IReadOnlyList<SoakMode> modes, int battles, int jobs, int split = 0)
    {
        var units = new List<(string, int, int)>();
        // Without this, the divisions by the mode count below would divide by zero.
        if (modes.Count == 0) return units;
        // Rounds up so that there are at least as many chunks as jobs: 8 jobs over 3 modes give 3
        // chunks a mode, 9 in all. With more modes than jobs, each mode stays whole.
        int chunks = split > 0 ? split : Math.Max(1, (int)Math.Ceiling(jobs / (double)modes.Count));
        for (int m = 0; m < modes.Count; m++)
        {
            // 10 battles over 3 modes give 4, 3 and 3. With fewer battles than modes the last ones
            // get none and are skipped.
            int count = battles / modes.Count + (m < battles % modes.Count ? 1 : 0);
            if (count == 0) continue;
            // Never more parts than battles, so no range is empty.
            int parts = Math.Min(chunks, count);
            int from = 0;
            for (int c = 0; c < parts; c++)
            {
                // 10 battles in 4 parts have sizes 3, 3, 2, 2, giving 0-2, 3-5, 6-7 and 8-9. The
                // ranges join without gap or overlap from 0; SoakPlan.Battle derives the pairing
                // and seed from such an index, so these do not depend on how a mode is split.
                int size = count / parts + (c < count % parts ? 1 : 0);
                units.Add((modes[m].Name, from, from + size - 1));
                from += size;
            }
        }
        return units;
    }

    // A copy of this program per unit, at most jobs at once; a copy's lines are read as they come.
    private static void RunShared(List<(string Mode, int From, int To)> units, string folder, int jobs, SoakSummary summary, TextWriter? lines)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("Cannot find this program's path.");
        // Guards the summary and the line file, which all workers share. It is taken for one line
        // at a time, so lines of different children may interleave but are not broken up.
        var gate = new object();
        Parallel.ForEach(units, new ParallelOptions { MaxDegreeOfParallelism = jobs }, u =>
        {
            var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // Under the dotnet host the process path is the host's own, so the assembly must come
            // first, before the program's options.
            if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            foreach (var a in new[] { "--content", folder, "--modes", u.Mode, "--part", u.Mode + ":" + u.From + "-" + u.To }) start.ArgumentList.Add(a);
            if (SoakWorld.AmuletsWorn) start.ArgumentList.Add("--amulets");
            using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not run " + self);
            // Read alongside standard output; otherwise a child that filled the error pipe would
            // block while this thread waited for its next line.
            var stderr = child.StandardError.ReadToEndAsync();
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
                lock (gate)
                {
                    summary.Read(line);
                    lines?.WriteLine(line);
                }
            child.WaitForExit();
            string err = stderr.Result;
            lock (gate)
            {
                // Any text on standard error counts as a failed process, even with exit code 0, so
                // a child must keep that stream empty in a good run.
                if (child.ExitCode != 0 || err.Trim().Length > 0)
                {
                    summary.ProcessesFailed++;
                    Console.Error.WriteLine("Soak: " + u.Mode + " " + u.From + "-" + u.To + " ended with " + child.ExitCode + (err.Length > 0 ? ": " + SoakLines.OneLine(err.Trim()) : ""));
                }
            }
        });
    }
}

/// <summary>Hands each line of an in-process run to the summary (and the line file) as it is written.</summary>
internal sealed class LineSink : TextWriter
{
    private readonly SoakSummary _summary;
    private readonly TextWriter? _lines;
    /// <summary>
    /// The line written so far; it is handed on only when its newline arrives.
    /// </summary>
    private readonly System.Text.StringBuilder _line = new();

    public LineSink(SoakSummary summary, TextWriter? lines)
    {
        _summary = summary;
        _lines = lines;
    }

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    /// <summary>
    /// The base class's other Write overloads come down to this one. Dropping '\r' makes "\r\n" and
    /// "\n" end a line alike.
    /// </summary>
    public override void Write(char value)
    {
        if (value == '\r') return;
        if (value != '\n')
        {
            _line.Append(value);
            return;
        }
        string line = _line.ToString();
        _line.Clear();
        _summary.Read(line);
        _lines?.WriteLine(line);
    }

    /// <summary>
    /// Appends the text whole rather than by character, then lets Write do the handing on. Null
    /// gives an empty line.
    /// </summary>
    public override void WriteLine(string? value)
    {
        _line.Append(value);
        Write('\n');
    }
}

/// <summary>The command line; a bad value is an error naming the option.</summary>
public sealed record SoakArgs(int Battles, List<string> Modes, int Jobs, string? Content, (string Mode, int From, int To)? Part, int Split = 0,
    string? Lines = null, string? Summarize = null, bool OneWorld = false, bool Amulets = false)
{
    public const int DefaultBattles = 10_000;

    public static bool TryParse(string[] args, out SoakArgs run, out string error)
    {
        // Each later "with" copy shares this one Modes list, so names added in place by --modes
        // are kept, and repeating that option adds to them. For the other options the last value
        // wins.
        run = new SoakArgs(DefaultBattles, new List<string>(), 1, null, null);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // The two flags are handled before the value check, so they may stand last.
            if (a == "--one-world")
            {
                run = run with { OneWorld = true };
                continue;
            }
            if (a == "--amulets")
            {
                run = run with { Amulets = true };
                continue;
            }
            if (i + 1 >= args.Length)
            {
                error = a + " needs a value";
                return false;
            }
            string v = args[++i];
            switch (a)
            {
                case "--battles":
                    // NumberStyles.None takes digits only: signs, spaces and numbers too large for
                    // an int are all refused.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int battles) || battles < 1)
                    {
                        error = "--battles needs a whole number from 1, got '" + v + "'";
                        return false;
                    }
                    run = run with { Battles = battles };
                    break;
                case "--jobs":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1)
                    {
                        error = "--jobs needs a whole number from 1, got '" + v + "'";
                        return false;
                    }
                    run = run with { Jobs = jobs };
                    break;
                case "--split":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int split) || split < 1)
                    {
                        error = "--split needs a whole number from 1, got '" + v + "'";
                        return false;
                    }
                    run = run with { Split = split };
                    break;
                case "--modes":
                    // Names are only collected here; Main checks them once the modes are loaded.
                    run.Modes.AddRange(v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--content":
                    run = run with { Content = v };
                    break;
                case "--lines":
                    run = run with { Lines = v };
                    break;
                case "--summarize":
                    run = run with { Summarize = v };
                    break;
                case "--part":
                    // Splits at the last colon, so "TowerFloor:250-499" gives TowerFloor, 250 and
                    // 499. A missing colon or an empty mode name fails the test below, as does a
                    // range without exactly one dash.
                    int colon = v.LastIndexOf(':');
                    var range = colon < 0 ? Array.Empty<string>() : v[(colon + 1)..].Split('-');
                    if (colon <= 0 || range.Length != 2
                        || !int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                        || !int.TryParse(range[1], NumberStyles.None, CultureInfo.InvariantCulture, out int to) || from > to)
                    {
                        error = "--part needs <mode>:<from>-<to> with from <= to, got '" + v + "'";
                        return false;
                    }
                    run = run with { Part = (v[..colon], from, to) };
                    break;
                default:
                    error = "unknown option '" + a + "'";
                    return false;
            }
        }
        return true;
    }
}
