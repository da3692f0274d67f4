using System.Globalization;

namespace Gillbrawl.Balance;

/// <summary>What a row of the campaign stands for.</summary>
public enum CampaignKind { Stage, Story, Tournament, Tower, Boss, Mission }

/// <summary>How an entry ended.</summary>
public enum CampaignResult
{
    Won,
    Lost,
    /// <summary>A story played to its end (no fight).</summary>
    Done,
    /// <summary>The team panel's "Bertarung!" stayed grey: the player had too few fish for the mode.</summary>
    TooFewFish,
}

/// <summary>One fish on a pick: its shown name, its level, and whether the stage lent it.</summary>
public sealed record CampaignFish(string Name, int Level, bool Lent)
{
    public override string ToString() => Name + " L" + Level.ToString(CultureInfo.InvariantCulture) + (Lent ? " (lent)" : "");
}

/// <summary>
/// One entry of the run: a fight (numbered from 1), a story, or a mode entered without the fish
/// it needs (no fight number). <paramref name="Enemies"/> are the fighters met, each with its level.
/// </summary>
public sealed record CampaignRow(int Fight, CampaignKind Kind, string Entered, IReadOnlyList<CampaignFish> Fish, int Fame,
                                 string Enemies, CampaignResult Result, float Seconds, int Stamina, int MinutesWaited, string Note = "")
{
    public bool IsFight => Fight > 0;
}

/// <summary>The run's rows and what they add up to.</summary>
public sealed class CampaignReport
{
    public List<CampaignRow> Rows { get; } = new();

    /// <summary>Why the run stopped before its end ("" when it reached it).</summary>
    public string Stopped { get; set; } = "";

    /// <summary>Per village played, the slots the stage progress holds as completed at the end, from 1.</summary>
    public Dictionary<string, List<int>> Completed { get; } = new();

    /// <summary>What the game logged as errors and warnings over the run, in order.</summary>
    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public int Fights => Count(r => r.IsFight);

    /// <summary>The fight number of the first row of <paramref name="kind"/> that <paramref name="won"/> asks (any fight when null); null when none.</summary>
    public int? FirstFight(CampaignKind kind, bool? won = true)
    {
        foreach (var r in Rows)
            if (r.IsFight && r.Kind == kind && (won == null || (r.Result == CampaignResult.Won) == won)) return r.Fight;
        return null;
    }

    /// <summary>The entries refused for too few fish.</summary>
    public List<CampaignRow> TooFewFish => Rows.FindAll(r => r.Result == CampaignResult.TooFewFish);

    private int Count(Predicate<CampaignRow> p)
    {
        int n = 0;
        foreach (var r in Rows)
            if (p(r)) n++;
        return n;
    }

    /// <summary>The table, a line a row, then the summary.</summary>
    public void Print(TextWriter o)
    {
        o.WriteLine("| # | entered | fish (level) | fame | enemy (level) | result | s | stamina | waited |");
        o.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var r in Rows)
        {
            string result = r.Result switch
            {
                CampaignResult.Won => "won",
                CampaignResult.Lost => "lost",
                CampaignResult.Done => "done",
                _ => "too few fish",
            };
            if (r.Note.Length > 0) result += " (" + r.Note + ")";
            o.WriteLine("| " + (r.IsFight ? r.Fight.ToString(CultureInfo.InvariantCulture) : "-") + " | " + r.Entered + " | " + string.Join(", ", r.Fish)
                        + " | " + r.Fame.ToString(CultureInfo.InvariantCulture) + " | " + r.Enemies + " | " + result + " | "
                        + (r.IsFight ? r.Seconds.ToString("0", CultureInfo.InvariantCulture) : "") + " | " + r.Stamina.ToString(CultureInfo.InvariantCulture)
                        + " | " + (r.MinutesWaited > 0 ? r.MinutesWaited.ToString(CultureInfo.InvariantCulture) + " min" : "") + " |");
        }
        o.WriteLine();
        foreach (var line in Summary()) o.WriteLine(line);
    }

    /// <summary>The figures of the run, a line each.</summary>
    public List<string> Summary()
    {
        var lines = new List<string>
        {
            "fights: " + Fights + " (" + Count(r => r.IsFight && r.Result == CampaignResult.Won) + " won), stories: " + Count(r => r.Kind == CampaignKind.Story)
            + ", minutes waited for stamina: " + Sum(r => r.MinutesWaited),
        };
        foreach (var (village, slots) in Completed) lines.Add(village + " completed: " + (slots.Count > 0 ? string.Join(", ", slots) : "none"));
        lines.AddRange(new[]
        {
            Until("a won tournament round", FirstFight(CampaignKind.Tournament)),
            Until("a won tower floor", FirstFight(CampaignKind.Tower)),
            Until("a boss of the day fought", FirstFight(CampaignKind.Boss, null)),
        });
        var few = TooFewFish;
        if (few.Count == 0) lines.Add("entered with too few fish: never");
        else
            foreach (var r in few)
                lines.Add("entered with too few fish: " + r.Entered + " with " + r.Fish.Count + " fish (" + r.Note + ") after fight " + FightsBefore(r));
        lines.Add("log: " + Errors.Count + " errors, " + Warnings.Count + " warnings");
        foreach (var (text, times) in Distinct(Errors)) lines.Add("  error x" + times + ": " + text);
        foreach (var (text, times) in Distinct(Warnings)) lines.Add("  warning x" + times + ": " + text);
        if (Stopped.Length > 0) lines.Add("stopped: " + Stopped);
        return lines;
    }

    // Each text once with how often it came, the most frequent first; the first line of a long one.
    private static List<(string Text, int Times)> Distinct(List<string> messages)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var m in messages)
        {
            string line = m.Split('\n')[0];
            if (counts.TryGetValue(line, out int n)) counts[line] = n + 1;
            else
            {
                counts[line] = 1;
                order.Add(line);
            }
        }
        var list = order.ConvertAll(t => (t, counts[t]));
        list.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    private int FightsBefore(CampaignRow row)
    {
        int n = 0;
        foreach (var r in Rows)
        {
            if (ReferenceEquals(r, row)) break;
            if (r.IsFight) n = r.Fight;
        }
        return n;
    }

    private int Sum(Func<CampaignRow, int> f)
    {
        int n = 0;
        foreach (var r in Rows) n += f(r);
        return n;
    }

    private static string Until(string what, int? fight) =>
        "fights until " + what + ": " + (fight is int n ? n.ToString(CultureInfo.InvariantCulture) : "not reached");
}
