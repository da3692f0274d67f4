using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Gillbrawl.Balance;

/// <summary>
/// The campaign over many seeds (<c>--campaign --seeds 1-8</c>): per stage, round, floor or boss
/// entered, how many seeds reached it, how many won it at the first try, and the medians of the
/// fame level, the player's own fielded fish's levels and the enemy's level at that first try.
/// Each seed's rows come from its own run (a copy of the tool) through <see cref="Write"/> and <see cref="Read"/>.
/// </summary>
public sealed class CampaignSpread
{
    /// <summary>The share of first tries a next fight must be won by to hold the curve.</summary>
    public const double Goal = 0.6;

    private readonly List<(int Seed, CampaignReport Report)> _runs = new();

    public IReadOnlyList<(int Seed, CampaignReport Report)> Runs => _runs;

    public void Add(int seed, CampaignReport report) => _runs.Add((seed, report));

    /// <summary>One entered fight over the seeds.</summary>
    public sealed record Entry(string Key, CampaignKind Kind, int Reached, int FirstWins, int Fights, int Wins,
                               double Fame, double FishLevel, double EnemyLevel, double FirstFight, int StoppedHere)
    {
        public double FirstRate => Reached == 0 ? 0 : FirstWins / (double)Reached;
    }

    /// <summary>The boss of the day differs by seed: its rows meet under the day's number.</summary>
    public static string KeyOf(CampaignRow row)
    {
        if (row.Kind != CampaignKind.Boss) return row.Entered;
        var m = Regex.Match(row.Entered, @"^Bos Hari Ini day \d+");
        return m.Success ? m.Value : row.Entered;
    }

    /// <summary>The highest first level of the enemies met ("Preman L3, Bandit L4" is 4; an endless "L1-4" counts its first round); -1 when none is named.</summary>
    public static int EnemyLevel(string enemies)
    {
        int high = -1;
        foreach (Match m in Regex.Matches(enemies, @" L(\d+)"))
            high = Math.Max(high, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        return high;
    }

    /// <summary>The entries in the order the runs meet them (the median fight of their first try).</summary>
    public List<Entry> Entries()
    {
        var order = new List<string>();
        var firsts = new Dictionary<string, List<CampaignRow>>(StringComparer.Ordinal);
        var fights = new Dictionary<string, (int Fights, int Wins)>(StringComparer.Ordinal);
        var stopped = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var (_, report) in _runs)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            CampaignRow? last = null;
            foreach (var row in report.Rows)
            {
                if (!row.IsFight) continue;
                last = row;
                string key = KeyOf(row);
                var (n, w) = fights.GetValueOrDefault(key);
                fights[key] = (n + 1, w + (row.Result == CampaignResult.Won ? 1 : 0));
                if (!seen.Add(key)) continue;
                if (!firsts.TryGetValue(key, out var list))
                {
                    firsts[key] = list = new List<CampaignRow>();
                    order.Add(key);
                }
                list.Add(row);
            }
            // The run gave up on the fight it lost last.
            if (report.Stopped.Length > 0 && last != null && last.Result == CampaignResult.Lost)
                stopped[KeyOf(last)] = stopped.GetValueOrDefault(KeyOf(last)) + 1;
        }
        var entries = new List<Entry>(order.Count);
        foreach (var key in order)
        {
            var rows = firsts[key];
            var fish = new List<double>();
            var fame = new List<double>();
            var enemy = new List<double>();
            var number = new List<double>();
            int wins = 0;
            foreach (var r in rows)
            {
                if (r.Result == CampaignResult.Won) wins++;
                fame.Add(r.Fame);
                number.Add(r.Fight);
                foreach (var f in r.Fish)
                    if (!f.Lent) fish.Add(f.Level);
                int level = EnemyLevel(r.Enemies);
                if (level >= 0) enemy.Add(level);
            }
            var (all, allWins) = fights[key];
            entries.Add(new Entry(key, rows[0].Kind, rows.Count, wins, all, allWins, Median(fame), Median(fish), Median(enemy), Median(number),
                                  stopped.GetValueOrDefault(key)));
        }
        entries.Sort((a, b) => a.FirstFight.CompareTo(b.FirstFight));
        return entries;
    }

    /// <summary>The middle value (the mean of the middle two); NaN for none.</summary>
    public static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>The table, a line an entry, then a line a seed.</summary>
    public void Print(TextWriter o)
    {
        o.WriteLine("| entered | seeds | first-try won | % | all tries won | fame | own fish L | enemy L | stopped there |");
        o.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var e in Entries())
            o.WriteLine("| " + e.Key + " | " + e.Reached + " | " + e.FirstWins + " | " + Percent(e.FirstRate) + (e.FirstRate < Goal ? " (below " + Percent(Goal) + ")" : "")
                        + " | " + e.Wins + "/" + e.Fights + " | " + Number(e.Fame) + " | " + Number(e.FishLevel) + " | " + Number(e.EnemyLevel) + " | "
                        + (e.StoppedHere > 0 ? e.StoppedHere.ToString(CultureInfo.InvariantCulture) : "") + " |");
        o.WriteLine();
        foreach (var (seed, report) in _runs)
        {
            int won = 0, fame = 1, top = 0;
            foreach (var r in report.Rows)
            {
                if (r.IsFight && r.Result == CampaignResult.Won) won++;
                fame = Math.Max(fame, r.Fame);
                foreach (var f in r.Fish)
                    if (!f.Lent) top = Math.Max(top, f.Level);
            }
            o.WriteLine("seed " + seed + ": " + report.Fights + " fights (" + won + " won), fame " + fame + ", own fish up to L" + top
                        + (report.Stopped.Length > 0 ? ", stopped: " + report.Stopped : ", to the end"));
        }
    }

    private static string Percent(double rate) => Math.Round(rate * 100).ToString(CultureInfo.InvariantCulture);

    private static string Number(double v) => double.IsNaN(v) ? "" : v.ToString("0.#", CultureInfo.InvariantCulture);

    // ---- one seed's rows, handed from its run to the spread ----------------------------------

    /// <summary>The rows and the stop of a report, a tab-separated line each (tabs and line breaks in texts become spaces).</summary>
    public static void Write(CampaignReport report, TextWriter o)
    {
        o.WriteLine("stopped\t" + Clean(report.Stopped));
        foreach (var r in report.Rows)
        {
            var fish = new StringBuilder();
            foreach (var f in r.Fish)
            {
                if (fish.Length > 0) fish.Append(';');
                fish.Append(Clean(f.Name).Replace(";", ",", StringComparison.Ordinal).Replace("|", "/", StringComparison.Ordinal))
                    .Append('|').Append(f.Level.ToString(CultureInfo.InvariantCulture)).Append('|').Append(f.Lent ? '1' : '0');
            }
            o.WriteLine(string.Join('\t', "row", r.Fight.ToString(CultureInfo.InvariantCulture), r.Kind.ToString(), Clean(r.Entered), fish.ToString(),
                                    r.Fame.ToString(CultureInfo.InvariantCulture), Clean(r.Enemies), r.Result.ToString(),
                                    r.Seconds.ToString("R", CultureInfo.InvariantCulture), r.Stamina.ToString(CultureInfo.InvariantCulture),
                                    r.MinutesWaited.ToString(CultureInfo.InvariantCulture), Clean(r.Note)));
        }
    }

    /// <summary>A report back from <see cref="Write"/>'s lines; a line it cannot read is an error naming it.</summary>
    public static CampaignReport Read(TextReader input)
    {
        var report = new CampaignReport();
        int number = 0;
        for (string? line = input.ReadLine(); line != null; line = input.ReadLine())
        {
            number++;
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            if (f[0] == "stopped" && f.Length == 2)
            {
                report.Stopped = f[1];
                continue;
            }
            if (f[0] != "row" || f.Length != 12
                || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fight)
                || !Enum.TryParse<CampaignKind>(f[2], out var kind) || !Enum.IsDefined(kind)
                || !int.TryParse(f[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fame)
                || !Enum.TryParse<CampaignResult>(f[7], out var result) || !Enum.IsDefined(result)
                || !float.TryParse(f[8], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                || !int.TryParse(f[9], NumberStyles.Integer, CultureInfo.InvariantCulture, out int stamina)
                || !int.TryParse(f[10], NumberStyles.Integer, CultureInfo.InvariantCulture, out int waited)
                || !TryFish(f[4], out var fish))
                throw new FormatException("campaign rows, line " + number + ": not a row the campaign writes: '" + line + "'");
            report.Rows.Add(new CampaignRow(fight, kind, f[3], fish, fame, f[6], result, seconds, stamina, waited, f[11]));
        }
        return report;
    }

    private static bool TryFish(string text, out List<CampaignFish> fish)
    {
        fish = new List<CampaignFish>();
        if (text.Length == 0) return true;
        foreach (var part in text.Split(';'))
        {
            var p = part.Split('|');
            if (p.Length != 3 || !int.TryParse(p[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || p[2] is not ("0" or "1")) return false;
            fish.Add(new CampaignFish(p[0], level, p[2] == "1"));
        }
        return true;
    }

    private static string Clean(string text) => text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
}
