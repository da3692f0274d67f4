/*
 * Turns the text lines written by soak processes into totals, a pass or fail verdict and a printed
 * report. Read recognises a line by its first word and passes battles to AddBattle, which raises
 * the run-wide counters and those of the battle's mode together; process figures, problems and
 * retention paths are stored separately. FailedChecks derives the verdict from that accumulated
 * state without changing it, and Print calls it last. Lines therefore all have to be read, and
 * ProcessesFailed set, before either gives a final answer.
 */
using System.Globalization;

namespace Gillbrawl.Soak;

/// <summary>
/// The figures of a run added up from the processes' lines, the checks on them and their print.
/// </summary>
public sealed class SoakSummary
{
    /// <summary>Time-outs allowed, as a share of the battles.</summary>
    public const double TimeOutShare = 0.02;

    /// <summary>Growth of the heap allowed between a process's early mark and its last battle.</summary>
    public const double HeapGrowth = 0.10;

    /// <summary>
    /// Battles a process plays before its heap is judged: over a few battles the heap still follows
    /// the first loads of each fish and opponent and when the collector last ran, not a leak.
    /// </summary>
    public const int HeapJudgedFrom = 100;

    /// <summary>
    /// The numbers of one "process" line, in the order SoakLines.Process writes them. A heap figure
    /// or LiveFirst of -1 means the process took no such reading.
    /// </summary>
    public sealed record ProcessFigures(string Mode, int From, int To, int Mark, long MarkHeap, int Battles, long EndHeap, int Reachable, int LiveFirst, int LiveMost)
    {
        /// <summary>
        /// A share of the early heap, not a percentage: 50 MB growing to 55 MB gives 0.10, which
        /// still passes because the check asks for more than HeapGrowth. A mark of zero or below,
        /// as when no reading was taken, counts as no growth.
        /// </summary>
        public double Growth => MarkHeap > 0 ? (EndHeap - MarkHeap) / (double)MarkHeap : 0;
    }

    /// <summary>
    /// Longest and Total cover won and lost battles only, so the mean has to be divided by Wins +
    /// Losses, not by Battles.
    /// </summary>
    public sealed class ModeFigures
    {
        public int Battles, Wins, Losses, TimeOuts, Failed;
        public float Longest;
        public double Total;
    }

    /// <summary>
    /// Ordinal sorting keeps the report's rows in the same order whatever order the lines arrive in
    /// and whatever the culture.
    /// </summary>
    private readonly SortedDictionary<string, ModeFigures> _modes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fish = new(), _opponents = new();

    /// <summary>
    /// Filled from "error" and "warning" lines, whereas ErrorLines and WarningLines come from the
    /// battle lines. Both describe the same log entries, so they must not be added together.
    /// </summary>
    public SoakTally Problems { get; } = new();
    public List<ProcessFigures> Processes { get; } = new();
    /// <summary>
    /// Holds at most 20 descriptions; Failed keeps counting beyond that.
    /// </summary>
    public List<string> Failures { get; } = new();

    /// <summary>What held the first object of an earlier battle found alive, one line a process.</summary>
    public List<string> Retained { get; } = new();
    /// <summary>
    /// ProcessesFailed is the one counter here that no line feeds: whoever runs the processes has
    /// to set it.
    /// </summary>
    public int Battles, TimeOuts, Failed, Exceptions, ErrorLines, WarningLines, LeftOver, ProcessesFailed;
    public float Longest;
    public IReadOnlyDictionary<string, ModeFigures> Modes => _modes;

    /// <summary>Reads one line of a process; false for a line that is none of its kinds.</summary>
    public bool Read(string line)
    {
        line = line.TrimEnd('\r');
        // Cuts at the first separator so that the failure's free text, which may hold spaces or
        // another " | ", does not disturb the field count. A battle without a failure ends in " |
        // ", so trimming spaces from the line beforehand would leave a stray "|" as a thirteenth
        // field and the line would not match.
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        string head = bar < 0 ? line : line[..bar];
        var p = head.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length == 0) return false;
        var inv = CultureInfo.InvariantCulture;
        switch (p[0])
        {
            case "battle" when p.Length == 12 && Enum.TryParse<SoakOutcome>(p[5], out var outcome):
            {
                if (!float.TryParse(p[6], NumberStyles.Float, inv, out float s)) return false;
                // Exceptions, errors, warnings, left over and live after, in that order. They are
                // parsed before AddBattle is called, so a bad count rejects the line with no total
                // half updated.
                var n = new int[5];
                for (int i = 0; i < 5; i++)
                    if (!int.TryParse(p[7 + i], NumberStyles.None, inv, out n[i])) return false;
                AddBattle(p[1], p[2], p[3], int.Parse(p[4], inv), outcome, s, n[0], n[1], n[2], n[3], n[4], bar < 0 ? "" : line[(bar + 3)..]);
                return true;
            }
            case "process" when p.Length == 11:
            {
                // Read as long because heap sizes can exceed an int, and with a sign allowed
                // because -1 stands for a missing reading.
                var n = new long[9];
                for (int i = 0; i < 9; i++)
                    if (!long.TryParse(p[2 + i], NumberStyles.AllowLeadingSign, inv, out n[i])) return false;
                Processes.Add(new ProcessFigures(p[1], (int)n[0], (int)n[1], (int)n[2], n[3], (int)n[4], n[5], (int)n[6], (int)n[7], (int)n[8]));
                return true;
            }
            case "error" or "warning" when p.Length >= 2:
            {
                // The message is taken from the whole line, since it may itself contain " | ". In
                // "error 3 Disk full" the search starts at index 6, finds the space at 7, and the
                // text from 8 on is "Disk full", counted three times.
                int space = line.IndexOf(' ', p[0].Length + 1);
                if (!int.TryParse(p[1], NumberStyles.None, inv, out int times)) return false;
                Problems.Add(p[0] == "error", space < 0 ? "" : line[(space + 1)..], times);
                return true;
            }
            case "reachable":
                // Paths past the twentieth are dropped, yet the line still counts as recognised.
                if (Retained.Count < 20) Retained.Add(line["reachable ".Length..]);
                return true;
            default:
                return false;
        }
    }

    public void AddBattle(string mode, string fish, string opponent, int seed, SoakOutcome outcome, float seconds, int exceptions, int errors, int warnings,
        int leftOver, int liveAfter, string failure)
    {
        if (!_modes.TryGetValue(mode, out var m)) _modes[mode] = m = new ModeFigures();
        _fish.Add(fish);
        _opponents.Add(opponent);
        Battles++;
        m.Battles++;
        switch (outcome)
        {
            case SoakOutcome.Win: m.Wins++; break;
            case SoakOutcome.Loss: m.Losses++; break;
            case SoakOutcome.TimeOut: m.TimeOuts++; TimeOuts++; break;
            default:
                m.Failed++;
                Failed++;
                if (Failures.Count < 20) Failures.Add(mode + " " + fish + " against " + opponent + ", seed " + seed + ": " + failure);
                break;
        }
        // A time-out reports the full limit as its length; counting it here would trip the check
        // on Longest and distort the mean.
        if (outcome is SoakOutcome.Win or SoakOutcome.Loss)
        {
            m.Total += seconds;
            m.Longest = Math.Max(m.Longest, seconds);
            Longest = Math.Max(Longest, seconds);
        }
        Exceptions += exceptions;
        ErrorLines += errors;
        WarningLines += warnings;
        LeftOver += leftOver;
    }

    /// <summary>The checks that failed, one line each; empty when the run passed.</summary>
    public List<string> FailedChecks()
    {
        // Warnings are printed but fail nothing.
        var failed = new List<string>();
        if (Battles == 0) failed.Add("no battle was played");
        if (ProcessesFailed > 0) failed.Add(ProcessesFailed + " processes ended with a fault");
        if (Exceptions > 0) failed.Add(Exceptions + " exceptions");
        if (ErrorLines > 0) failed.Add(ErrorLines + " error lines");
        if (Failed > 0) failed.Add(Failed + " battles neither decided nor timed out");
        if (Longest >= SoakWorld.TimeOutSeconds) failed.Add("a decided battle lasted " + Longest + " s");
        // Reaching the share already fails: of 1000 battles, 19 time-outs pass and 20 do not, and
        // in a run of 50 or fewer a single one is enough. Without the guard on Battles, an empty
        // run would also fail here, as 0 >= 0.
        if (Battles > 0 && TimeOuts >= TimeOutShare * Battles) failed.Add(TimeOuts + " time-outs, " + Percent(TimeOuts, Battles) + " of the battles");
        if (LeftOver > 0) failed.Add(LeftOver + " objects of battle scenes outlived their scene");
        foreach (var p in Processes)
        {
            // A short process's menu still grows once with what its first wins hand out (a new fish
            // or amulet gets its cards in the menu's lists); like its heap, it is not judged.
            if (p.Battles >= HeapJudgedFrom && p.LiveMost > p.LiveFirst)
                failed.Add(p.Mode + " " + p.From + "-" + p.To + ": the world's live objects after the return to the menu grew from " + p.LiveFirst + " to " + p.LiveMost);
            // Judged for short processes too, unlike the live objects and the heap.
            if (p.Reachable > 0) failed.Add(p.Mode + " " + p.From + "-" + p.To + ": " + p.Reachable + " objects of earlier battles still reachable after a full collection");
            if (p.Battles >= HeapJudgedFrom && p.Growth > HeapGrowth)
                failed.Add(p.Mode + " " + p.From + "-" + p.To + ": the heap grew " + Percent(p.Growth) + " from battle " + p.Mark + " to battle " + p.Battles);
        }
        return failed;
    }

    /// <summary>
    /// The floor of 1 makes an empty run print 0.00 % instead of dividing zero by zero.
    /// </summary>
    private static string Percent(int n, int of) => Percent(n / (double)Math.Max(1, of));
    private static string Percent(double share) => (100 * share).ToString("0.00", CultureInfo.InvariantCulture) + " %";
    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture) + " MB";

    public void Print(TextWriter o, TimeSpan elapsed)
    {
        var inv = CultureInfo.InvariantCulture;
        // The column widths are repeated in the row format below; change both together.
        o.WriteLine(string.Format(inv, "{0,-22} {1,7} {2,6} {3,6} {4,5} {5,6} {6,7} {7,7}", "mode", "battles", "won", "lost", "t/o", "failed", "mean s", "long s"));
        foreach (var (name, m) in _modes)
        {
            int decided = m.Wins + m.Losses;
            o.WriteLine(string.Format(inv, "{0,-22} {1,7} {2,6} {3,6} {4,5} {5,6} {6,7:0.0} {7,7:0.0}", name, m.Battles, m.Wins, m.Losses, m.TimeOuts, m.Failed,
                decided > 0 ? m.Total / decided : 0, m.Longest));
        }
        o.WriteLine(Battles + " battles (" + _modes.Count + " modes, " + _fish.Count + " fish, " + _opponents.Count + " opponents) in "
                    + elapsed.TotalSeconds.ToString("0.0", inv) + " s");
        o.WriteLine("time-outs: " + TimeOuts + " (" + Percent(TimeOuts, Battles) + "), longest decided battle " + Longest.ToString("0.0", inv) + " s, not decided or timed out: " + Failed);
        o.WriteLine("exceptions: " + Exceptions + ", error lines: " + ErrorLines + ", warning lines: " + WarningLines);
        foreach (var (line, n) in Problems.Errors) o.WriteLine("  error x" + n + ": " + line);
        foreach (var (line, n) in Problems.Warnings) o.WriteLine("  warning x" + n + ": " + line);
        foreach (var f in Failures) o.WriteLine("  failed: " + f);
        o.WriteLine("battle objects left after their scene: " + LeftOver);
        foreach (var r in Retained) o.WriteLine("  still reachable: " + r);
        // Only the plus sign is added by hand, as a shrinking heap's percentage brings its own
        // minus.
        foreach (var p in Processes)
            o.WriteLine("heap " + p.Mode + " " + p.From + "-" + p.To + ": battle " + p.Mark + " " + Mb(p.MarkHeap) + ", battle " + p.Battles + " " + Mb(p.EndHeap)
                        + " (" + (p.Growth >= 0 ? "+" : "") + Percent(p.Growth) + "), earlier battles' objects reachable: " + p.Reachable
                        + ", live objects in the menu after the first battle " + p.LiveFirst + ", most " + p.LiveMost
                        + (p.Battles < HeapJudgedFrom ? " (too few battles to judge the heap and the live objects)" : ""));
        var failed = FailedChecks();
        o.WriteLine(failed.Count == 0 ? "soak passed" : "soak FAILED: " + string.Join("; ", failed));
    }
}
