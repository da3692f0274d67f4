/*
 * Adds up battle results in one tally per fish and enemy and prints them as a fixed-width table.
 * Add feeds a tally, creating it on the first battle of that pair, and Print turns the stored sums
 * into means and percentages only as it writes a row. Line and TryParseLine are the two ends of a
 * one-line text form of a result, so the field order and count in one must match the other.
 */
using System.Globalization;

namespace Gillbrawl.Balance;

/// <summary>Results added up per fish and enemy, and the one-line form a battle travels in between processes.</summary>
public sealed class BalanceTable
{
    public sealed class Pairing
    {
        public int Wins, Losses, TimeOuts, Failed, Errors, Warnings, BackOffs;
        /// <summary>
        /// A sum of the shares left over won battles only, divided by Wins when printed: wins that
        /// left 0.8 and 0.4 hold 1.2 here and print as 60%.
        /// </summary>
        public double LeftOnWins;
        public double Total;
        /// <summary>
        /// Shortest starts at the largest float so that the first timed battle replaces it; Print
        /// shows 0 instead while no battle has been timed.
        /// </summary>
        public float Shortest = float.MaxValue, Longest;
        public string FirstProblem = "";
        public int Battles => Wins + Losses + TimeOuts + Failed;
    }

    private readonly Dictionary<(string Fish, string Enemy), Pairing> _pairs = new();

    public int Battles { get; private set; }
    public int Failed { get; private set; }

    public Pairing? Of(string fish, string enemy) => _pairs.GetValueOrDefault((fish, enemy));

    public void Add(string fish, string enemy, BattleResult r)
    {
        if (!_pairs.TryGetValue((fish, enemy), out var p)) _pairs[(fish, enemy)] = p = new Pairing();
        Battles++;
        switch (r.Outcome)
        {
            case Outcome.Win: p.Wins++; break;
            case Outcome.Loss: p.Losses++; break;
            case Outcome.TimeOut: p.TimeOuts++; break;
            default: p.Failed++; Failed++; break;
        }
        p.Errors += r.Errors;
        p.BackOffs += r.BackOffs;
        if (r.Outcome == Outcome.Win) p.LeftOnWins += r.Left;
        p.Warnings += r.Warnings;
        if (p.FirstProblem.Length == 0) p.FirstProblem = r.FirstProblem;
        // A failed battle carries 0 seconds, which would pull Shortest to 0 and lower the mean, so
        // it stops before the times.
        if (r.Outcome == Outcome.Failed) return;
        p.Total += r.Seconds;
        p.Shortest = Math.Min(p.Shortest, r.Seconds);
        p.Longest = Math.Max(p.Longest, r.Seconds);
    }

    public void Print(TextWriter o, IReadOnlyList<string> fish, IReadOnlyList<string> enemies)
    {
        o.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-11} {2,7} {3,4} {4,4} {5,4} {6,6} {7,6} {8,6} {9,6} {10,5} {11,6} {12}",
            "fish", "enemy", "battles", "won", "lost", "t/o", "win%", "mean", "short", "long", "b/o", "left%", "log"));
        foreach (var f in fish)
        foreach (var e in enemies)
        {
            var p = Of(f, e);
            if (p == null) continue;
            // Failed battles have no time, so they are left out of the mean, yet they stay in the
            // win% divisor: 3 wins, 1 loss and 1 failure give 60% and a mean over 4.
            int timed = p.Battles - p.Failed;
            string log = p.Errors + p.Warnings == 0 ? "clean" : p.Errors + " errors, " + p.Warnings + " warnings" + (p.Failed > 0 ? ", " + p.Failed + " failed" : "") + ": " + p.FirstProblem;
            o.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-16} {1,-11} {2,7} {3,4} {4,4} {5,4} {6,5:0}% {7,6:0.0} {8,6:0.0} {9,6:0.0} {10,5} {11,5:0}% {12}",
                f, e, p.Battles, p.Wins, p.Losses, p.TimeOuts, 100.0 * p.Wins / Math.Max(1, p.Battles),
                timed > 0 ? p.Total / timed : 0, timed > 0 ? p.Shortest : 0, p.Longest, p.BackOffs,
                p.Wins > 0 ? 100.0 * p.LeftOnWins / p.Wins : 0, log));
        }
    }

    // fish enemy seed outcome seconds errors warnings backoffs left | first problem
    public static string Line(string fish, string enemy, int seed, BattleResult r) =>
        string.Join(' ', fish, enemy, seed.ToString(CultureInfo.InvariantCulture), r.Outcome.ToString(),
            r.Seconds.ToString("0.00", CultureInfo.InvariantCulture), r.Errors.ToString(CultureInfo.InvariantCulture),
            r.Warnings.ToString(CultureInfo.InvariantCulture), r.BackOffs.ToString(CultureInfo.InvariantCulture),
            r.Left.ToString("0.0000", CultureInfo.InvariantCulture))
        + " | " + r.FirstProblem.Replace('\n', ' ');

    /// <summary>
    /// Needs exactly nine fields before the bar. The seed, the third of them, counts toward the
    /// nine but is neither parsed nor handed back. On false the names are empty and the result is
    /// an empty Failed one.
    /// </summary>
    public static bool TryParseLine(string line, out string fish, out string enemy, out BattleResult result)
    {
        fish = enemy = "";
        result = new BattleResult(Outcome.Failed, 0, 0, 0, "", 0);
        // The first bar ends the fields, so a problem text with a bar of its own comes back whole.
        int bar = line.IndexOf(" | ", StringComparison.Ordinal);
        string head = bar < 0 ? line : line[..bar];
        var p = head.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 9 || !Enum.TryParse<Outcome>(p[3], out var outcome)
            || !float.TryParse(p[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float s)
            || !int.TryParse(p[5], NumberStyles.None, CultureInfo.InvariantCulture, out int errors)
            || !int.TryParse(p[6], NumberStyles.None, CultureInfo.InvariantCulture, out int warnings)
            || !int.TryParse(p[7], NumberStyles.None, CultureInfo.InvariantCulture, out int backOffs)
            || !float.TryParse(p[8], NumberStyles.Float, CultureInfo.InvariantCulture, out float left)) return false;
        fish = p[0];
        enemy = p[1];
        result = new BattleResult(outcome, s, errors, warnings, bar < 0 ? "" : line[(bar + 3)..], backOffs, left);
        return true;
    }
}
