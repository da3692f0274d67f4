/*
 * Measures how fish fare against enemies by fighting each pairing over a range of seeds and
 * tabulating the outcomes. Main passes --campaign and --ladder to commands of their own; otherwise
 * BalanceArgs.TryParse turns the command line into a record, from which Main settles the content
 * folder, the fish and the enemies. The battles then run in this process, or RunShared starts
 * copies of the program with --raw and reads their lines back into the same BalanceTable. Because
 * those copies get their options as text, what TeamText and BotText produce must stay readable by
 * TryParse.
 */
using System.Diagnostics;
using System.Globalization;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Balance;

/// <summary>
/// Plays seeded battles of fish against enemies headless and prints, per pairing, wins, losses,
/// time-outs and the battles' lengths. With <c>--jobs</c> it shares the battles out to copies of
/// itself, one a pairing's seed range, and adds their lines up.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Gillbrawl.Balance [--fish <ID>[,<ID>...]] [--enemies <name>[,<name>...]] [--seeds <from>-<to>] [--level <n>] [--enemy-level <n>] [--stage <path>] [--team <ID>[@<level>],<ID>[@<level>][,...]] [--bot steady|careless|masher] [--amulet <ID>] [--fps <n> | --step random] [--jobs <n>] [--content <folder>] [--raw]";
    /// <summary>
    /// Used when neither --enemies nor --stage is given; Main skips a name that has no template in
    /// the content folder.
    /// </summary>
    public static readonly string[] DefaultEnemies = { "Preman", "Bandit", "PremanKuat", "RajaSungai", "RatuKarang" };

    /// <summary>
    /// Returns 2 for a command line that cannot be read, 1 when the content folder or the stage is
    /// missing or the table's Failed is above zero, and 0 otherwise. The campaign and ladder
    /// commands return codes of their own.
    /// </summary>
    public static int Main(string[] args)
    {
        // Both words are looked for anywhere in the arguments and before TryParse, which knows
        // neither and would refuse them. With both given, the campaign runs.
        if (Array.IndexOf(args, "--campaign") >= 0) return CampaignCommand.Run(args);
        if (Array.IndexOf(args, "--ladder") >= 0) return LadderCommand.Run(args);
        if (!BalanceArgs.TryParse(args, out var run, out var error))
        {
            Console.Error.WriteLine("Balance: " + error + "; " + Usage);
            return 2;
        }
        // The battles' own log lines are counted per pairing, not printed.
        Engine.Logging.Log.ToConsole = false;
        // A folder given with --content is not replaced by a search when it is missing, so a
        // mistyped path ends in an error instead of battles on other content.
        string? folder = run.Content ?? ContentLibrary.FindContentFolder();
        if (folder == null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("Balance: no content folder " + (run.Content != null ? "at '" + run.Content + "'" : "found from " + AppContext.BaseDirectory));
            return 1;
        }
        folder = Path.GetFullPath(folder);
        // A team is one row of the table, named by its fish.
        var fish = run.Team.Count > 0 ? new List<string> { run.TeamText } : run.Fish.Count > 0 ? run.Fish : BalanceBattle.FishIds(folder);
        var enemies = new List<string>();
        if (run.Stage != null)
        {
            // A stage brings its own enemy; the table names the stage in the enemy's column.
            if (!BalanceBattle.StageExists(folder, run.Stage))
            {
                Console.Error.WriteLine("Balance: no stage '" + run.Stage + "' in " + folder);
                return 1;
            }
            // One name in the list lets the loops over fish and enemies serve both cases;
            // --enemies is not read when a stage is given.
            enemies.Add(BalanceBattle.StageName(run.Stage));
        }
        else
            foreach (var e in run.Enemies.Count > 0 ? run.Enemies : (IReadOnlyList<string>)DefaultEnemies)
            {
                if (BalanceBattle.EnemyExists(folder, e)) enemies.Add(e);
                else if (!run.Raw) Console.WriteLine("skipped " + e + ": no template " + BalanceBattle.EnemyPath(e));
            }

        var watch = Stopwatch.StartNew();
        var table = new BalanceTable();
        if (run.Jobs > 1) RunShared(run, folder, fish, enemies, table);
        else
        {
            // To is included: 2 fish, 5 enemies and seeds 1-50 make 2 x 5 x 50 = 500 battles.
            foreach (var f in fish)
            foreach (var e in enemies)
            for (int seed = run.From; seed <= run.To; seed++)
            {
                // With a team, f is the text of the whole team and the team itself goes along;
                // without one, f is a single fish's ID and the team is null. The enemy level may
                // be null too, which leaves it to the stage.
                var r = BalanceBattle.Run(folder, f, e, seed, run.FishLevel, run.EnemyLevelOrFish, run.Bot, run.Stage,
                                          run.Team.Count > 0 ? run.Team : null, run.RandomStep, run.Fps, run.Amulet);
                if (run.Raw) Console.WriteLine(BalanceTable.Line(f, e, seed, r));
                else table.Add(f, e, r);
            }
        }
        // Ends before the table and the summary, so that raw output holds no text meant for a
        // reader.
        if (run.Raw) return 0;
        table.Print(Console.Out, fish, enemies);
        Console.WriteLine(table.Battles + " battles in " + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s (seeds "
                          + run.From + "-" + run.To + ", " + run.LevelText + (run.Stage != null ? ", stage " + run.Stage : "")
                          + (run.Amulet != null ? ", the fish wears " + run.Amulet : run.Stage != null ? "" : ", no amulets")
                          + ", " + run.BotText + " bot, " + run.StepText + ", time-out " + BalanceBattle.TimeOutSeconds + " s)");
        return table.Failed > 0 ? 1 : 0;
    }

    // A copy of this program per pairing and share of the seeds, at most Jobs at once.
    private static void RunShared(BalanceArgs run, string folder, List<string> fish, List<string> enemies, BalanceTable table)
    {
        var work = new List<string[]>();
        int seeds = run.To - run.From + 1;
        // Jobs are first divided over the pairings, then each pairing's seeds over its share. With
        // 8 jobs, 2 pairings and seeds 1-50, each pairing gets 4 shares of 50 / 4 = 12.5, rounded
        // up to 13: 1-13, 14-26, 27-39 and 40-50. With more pairings than jobs the division gives
        // 0, which is raised to 1, so a pairing stays whole. The inner Math.Max keeps an empty
        // fish or enemy list from dividing by zero.
        int chunk = Math.Max(1, (int)Math.Ceiling(seeds / (double)Math.Max(1, run.Jobs / Math.Max(1, fish.Count * enemies.Count))));
        foreach (var f in fish)
        foreach (var e in enemies)
        for (int from = run.From; from <= run.To; from += chunk)
        {
            int to = Math.Min(run.To, from + chunk - 1);
            // For a team, f is TeamText, whose '+' and '@' TryParseTeam reads back. It has every
            // level written out, so the child names its row exactly as this process does and the
            // results meet in one row.
            var a = new List<string> { "--raw", "--content", folder, run.Team.Count > 0 ? "--team" : "--fish", f, "--seeds", from + "-" + to,
                                       "--level", run.FishLevel.ToString(CultureInfo.InvariantCulture), "--bot", run.BotText };
            // Only one of the two may be passed on, because TryParse refuses them together.
            if (run.RandomStep) a.AddRange(new[] { "--step", "random" });
            else a.AddRange(new[] { "--fps", run.Fps.ToString(CultureInfo.InvariantCulture) });
            if (run.Amulet != null) a.AddRange(new[] { "--amulet", run.Amulet });
            // On a stage e is just the name for the table, and the child works it out again from
            // --stage.
            if (run.Stage != null) a.AddRange(new[] { "--stage", run.Stage });
            else a.AddRange(new[] { "--enemies", e });
            // Null means the stage sets the level; leaving the option out makes the child reach
            // the same null.
            if (run.EnemyLevelOrFish is int level) a.AddRange(new[] { "--enemy-level", level.ToString(CultureInfo.InvariantCulture) });
            work.Add(a.ToArray());
        }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("Cannot find this program's path.");
        // Guards the table, which the threads of the loop below share, and keeps one child's
        // results together.
        var gate = new object();
        // Each body waits for its child, so the limit on parallel bodies is also the limit on
        // running processes. The call returns once all work is done, which lets Main print the
        // table right after it.
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = run.Jobs }, a =>
        {
            // Output can only be redirected with UseShellExecute off. Standard error is left
            // alone, so a child's messages go straight to this console.
            var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
            // Started through the dotnet host, the process path is the host and not this program,
            // so the assembly must come first among the arguments.
            if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(Program).Assembly.Location);
            // Added one by one so that a folder with spaces needs no quoting.
            foreach (var x in a) start.ArgumentList.Add(x);
            using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not run " + self);
            // Read to the end before waiting: a child that fills the pipe would block on writing
            // and never exit if nobody read it.
            string output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            lock (gate)
            {
                // Lines that do not parse as results are passed over. The '\r' is cut because
                // splitting at '\n' leaves it on Windows line ends.
                foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    if (BalanceTable.TryParseLine(line.TrimEnd('\r'), out var f, out var e, out var r)) table.Add(f, e, r);
                if (child.ExitCode != 0) Console.Error.WriteLine("Balance: '" + string.Join(' ', a) + "' ended with " + child.ExitCode);
            }
        });
    }
}

/// <summary>The command line; a bad value is an error naming the option.</summary>
public sealed record BalanceArgs(List<string> Fish, List<string> Enemies, int From, int To, int Jobs, bool Raw, string? Content = null,
                                 int FishLevel = BalanceBattle.Level, int? EnemyLevel = null, BotKind Bot = BotKind.Steady, string? Stage = null,
                                 int Fps = FrameSteps.DefaultFps, bool RandomStep = false)
{
    /// <summary>The amulet the (first) fish wears, by ID; none when null.</summary>
    public string? Amulet { get; init; }

    /// <summary>The team named with <c>--team</c>, in slot order; empty when the fish fight alone.</summary>
    public List<TeamFish> Team { get; init; } = new();

    /// <summary>The team as the table names it: "Cupang:Alam@1+Cupang:Plakat@1", the run's level where a fish has none.</summary>
    public string TeamText
    {
        get
        {
            // A missing level is filled in when the text is asked for, not when --team is parsed,
            // so --level counts even if it comes later. With --level 3, "A,B@5" becomes "A@3+B@5".
            var parts = new List<string>(Team.Count);
            foreach (var t in Team) parts.Add(t.Id + "@" + (t.Level ?? FishLevel).ToString(CultureInfo.InvariantCulture));
            return string.Join('+', parts);
        }
    }

    public string StepText => RandomStep
        ? "random step " + FrameSteps.RandomShortest / 1000.0 + "-" + FrameSteps.RandomLongest / 1000.0 + " ms"
        : Fps.ToString(CultureInfo.InvariantCulture) + " fps";

    /// <summary>The enemy's level: its own when given, else on a stage of its own the stage's (null), else the fish's.</summary>
    public int? EnemyLevelOrFish => EnemyLevel ?? (Stage != null ? null : FishLevel);

    /// <summary>
    /// A null enemy level never equals the fish's, so a stage that sets its own level reaches the
    /// last branch and its "the stage's". With no stage and no --enemy-level the two are equal and
    /// one number says it all.
    /// </summary>
    public string LevelText => Team.Count > 0
        ? "the team at the levels named, enemy level " + (EnemyLevelOrFish is int t ? t.ToString(CultureInfo.InvariantCulture) : "the stage's")
        : EnemyLevelOrFish == FishLevel
        ? "level " + FishLevel
        : "fish level " + FishLevel + ", enemy level " + (EnemyLevelOrFish is int e ? e.ToString(CultureInfo.InvariantCulture) : "the stage's");

    /// <summary>
    /// RunShared passes this word to the children as the --bot value. A new kind needs its word
    /// both here and in TryParse, or it is handed on as "steady".
    /// </summary>
    public string BotText => Bot switch { BotKind.Careless => "careless", BotKind.Masher => "masher", _ => "steady" };

    /// <summary>
    /// Reads the options from left to right. A repeated single value replaces the earlier one,
    /// while fish, enemies and team members add up. On false, error holds the message and run only
    /// what was read up to then.
    /// </summary>
    public static bool TryParse(string[] args, out BalanceArgs run, out string error)
    {
        // The defaults are seeds 1 to 50 and one job. Each "with" below copies the references to
        // the lists, so what is added to them at any point is still there in the final record.
        run = new BalanceArgs(new List<string>(), new List<string>(), 1, 50, 1, false);
        error = "";
        bool fpsGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Handled before the check for a following value, as it is the one option that takes
            // none.
            if (a == "--raw")
            {
                run = run with { Raw = true };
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
                case "--fish":
                    run.Fish.AddRange(v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--enemies":
                    run.Enemies.AddRange(v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--seeds":
                    var range = v.Split('-');
                    // For a single seed both indexes meet the same part: "7" gives 7 to 7. "1-2-3"
                    // is refused by its length, and "-5" because its first part is empty.
                    if (!int.TryParse(range[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                        || !int.TryParse(range[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to) || range.Length > 2 || from > to)
                    {
                        error = "--seeds needs <from>-<to> (or one seed) with from <= to, got '" + v + "'";
                        return false;
                    }
                    run = run with { From = from, To = to };
                    break;
                case "--level":
                case "--enemy-level":
                    // Level 0 is the stats' base (stage files may use it); below that the stats would shrink past it.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                    {
                        error = a + " needs a whole number from 0, got '" + v + "'";
                        return false;
                    }
                    run = a == "--level" ? run with { FishLevel = level } : run with { EnemyLevel = level };
                    break;
                case "--content":
                    run = run with { Content = v };
                    break;
                case "--stage":
                    // "Stages\One\" becomes "Stages/One", so a stage has one spelling whichever
                    // slashes were typed.
                    run = run with { Stage = v.Replace('\\', '/').TrimEnd('/') };
                    break;
                case "--bot":
                    if (v == "steady") run = run with { Bot = BotKind.Steady };
                    else if (v == "careless") run = run with { Bot = BotKind.Careless };
                    else if (v == "masher") run = run with { Bot = BotKind.Masher };
                    else
                    {
                        error = "--bot needs steady, careless or masher, got '" + v + "'";
                        return false;
                    }
                    break;
                case "--fps":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) || fps < FrameSteps.MinFps || fps > FrameSteps.MaxFps)
                    {
                        error = "--fps needs a whole number from " + FrameSteps.MinFps + " to " + FrameSteps.MaxFps + ", got '" + v + "'";
                        return false;
                    }
                    run = run with { Fps = fps };
                    // Fps has a default, so its value cannot show whether the option was given.
                    fpsGiven = true;
                    break;
                case "--step":
                    if (v != "random")
                    {
                        error = "--step needs random (a fixed rate is --fps), got '" + v + "'";
                        return false;
                    }
                    run = run with { RandomStep = true };
                    break;
                case "--team":
                    if (!TryParseTeam(v, run.Team, out error)) return false;
                    break;
                case "--amulet":
                    run = run with { Amulet = v };
                    break;
                case "--jobs":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int jobs) || jobs < 1)
                    {
                        error = "--jobs needs a whole number from 1, got '" + v + "'";
                        return false;
                    }
                    run = run with { Jobs = jobs };
                    break;
                default:
                    error = "unknown option '" + a + "'";
                    return false;
            }
        }
        // This check and the next wait until the loop is over, because the options may come in any
        // order.
        if (fpsGiven && run.RandomStep)
        {
            error = "--fps and --step random both set the frame's length; give one";
            return false;
        }
        if (run.Team.Count > 0 && (run.Fish.Count > 0 || run.Stage == null))
        {
            error = "--team fields a team on a stage: give it with --stage and without --fish";
            return false;
        }
        return true;
    }

    // "Cupang:Halfmoon@8,Cupang:Alam": up to three fish, each with its level after '@' or the run's;
    // '+' parts them as well, as the table names a team.
    private static bool TryParseTeam(string v, List<TeamFish> team, out string error)
    {
        error = "";
        foreach (var part in v.Split(new[] { ',', '+' }, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The last '@' parts the level from the ID: "Cupang:Alam@8" gives "Cupang:Alam" and 8.
            // Without one the level stays null and the run's level applies.
            int at = part.LastIndexOf('@');
            string id = at < 0 ? part : part[..at];
            int? level = null;
            if (at >= 0)
            {
                // "A@" fails here, as an empty text is no number; NumberStyles.None also refuses
                // signs and spaces.
                if (!int.TryParse(part[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int l))
                {
                    error = "--team needs a whole number from 0 after '@', got '" + part + "'";
                    return false;
                }
                level = l;
            }
            if (id.Length == 0)
            {
                error = "--team needs a fish's ID before '@', got '" + part + "'";
                return false;
            }
            team.Add(new TeamFish(id, level));
        }
        // Counts the whole list, so fish from an earlier --team are included. A value of
        // separators alone, such as ",", adds no fish and is caught here when the list is still
        // empty.
        if (team.Count is < 1 or > 3)
        {
            error = "--team needs one to three fish, got '" + v + "'";
            return false;
        }
        return true;
    }
}
