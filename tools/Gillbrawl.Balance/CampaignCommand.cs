/*
 * Plays a campaign from the command line, either as one run in this process or as one child
 * process per seed. Run reads the arguments twice, TryParse for the options of a single run and
 * TrySeeds for the many-seed ones, then plays a CampaignRun itself or hands over to RunSeeds.
 * RunSeeds starts this same program with one --seed and a --rows file for each seed, so a child
 * takes the single-run path and its report comes back through that file. A new many-seed option
 * has to be skipped in TryParse, which refuses names it doesn't know, and stripped in RunSeeds.
 */
using System.Diagnostics;
using System.Globalization;
using Gillbrawl.Engine.Content;

namespace Gillbrawl.Balance;

/// <summary>
/// <c>--campaign</c>: a new player's campaign from an empty data folder (<see cref="CampaignRun"/>),
/// a row printed per fight as it is played, then the table and its summary.
/// </summary>
public static class CampaignCommand
{
    public const string Usage = "usage: Gillbrawl.Balance --campaign [--seed <n> | --seeds <from>-<to> [--jobs <n>]] [--rows <file>] [--bot steady|careless] [--fights <n>] [--slots <n>[-<m>][,...]] [--tries <n>] [--villages all|<name>[,<name>...]] [--rounds <n>] [--floors <n>] [--bosses <n>] [--no-modes] [--no-missions] [--data <empty folder>] [--content <folder>]";

    /// <summary>The three villages in the campaign's order.</summary>
    public static readonly string[] AllVillages = { "Kampung Citarung", "Kampung Cibiru", "Kampung Cimanuk" };

    /// <summary>
    /// Returns 2 for a command line it can't use, 1 for a missing content folder, a data folder
    /// with something in it or a report that names a reason for stopping, and 0 otherwise. With
    /// --seeds the code comes from RunSeeds.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!TryParse(args, out var run, out string? keep, out var error))
        {
            Console.Error.WriteLine("Balance: " + error + "; " + Usage);
            return 2;
        }
        if (TrySeeds(args, out var seeds, out int jobs, out error) is false)
        {
            Console.Error.WriteLine("Balance: " + error + "; " + Usage);
            return 2;
        }
        if (seeds != null)
        {
            // Children get the same arguments, so they would share the one folder, and a run
            // refuses a folder that already has something in it.
            if (keep != null)
            {
                Console.Error.WriteLine("Balance: --data keeps one run's folder; with --seeds every seed plays in a folder of its own; " + Usage);
                return 2;
            }
            return RunSeeds(args, seeds, jobs);
        }
        string? rowsFile = Value(args, "--rows");
        Engine.Logging.Log.ToConsole = false;
        string? folder = run.Content.Length > 0 ? run.Content : ContentLibrary.FindContentFolder();
        if (folder == null || !Directory.Exists(folder))
        {
            Console.Error.WriteLine("Balance: no content folder " + (run.Content.Length > 0 ? "at '" + run.Content + "'" : "found from " + AppContext.BaseDirectory));
            return 1;
        }
        string data = keep ?? Path.Combine(Path.GetTempPath(), "gillbrawl-campaign-" + Guid.NewGuid().ToString("N"));
        if (Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any())
        {
            Console.Error.WriteLine("Balance: the data folder '" + data + "' is not empty; a new player's campaign starts from an empty one");
            return 1;
        }
        run = run with { Content = Path.GetFullPath(folder), DataFolder = data };
        var watch = Stopwatch.StartNew();
        CampaignReport report;
        // The campaign is disposed at the end of the try block, before the finally block deletes
        // its folder. Only the temporary folder goes; one given with --data stays, also after an
        // exception.
        try
        {
            using var campaign = new CampaignRun(run);
            // Progress goes to the error stream, which leaves standard output to the table and
            // summary.
            campaign.RowAdded = row => Console.Error.WriteLine("  " + (row.IsFight ? "fight " + row.Fight : "entry") + ": " + row.Entered + " " + row.Result);
            report = campaign.Play();
        }
        finally
        {
            if (keep == null)
            {
                try { Directory.Delete(data, recursive: true); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        report.Print(Console.Out);
        // Written before the exit code is settled, so a campaign that stopped early still leaves
        // its rows.
        if (rowsFile != null)
            using (var rows = new StreamWriter(rowsFile))
                CampaignSpread.Write(report, rows);
        Console.WriteLine("campaign of " + report.Fights + " fights in " + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s (seed "
                          + run.Seed + ", " + run.Bot.ToString().ToLowerInvariant() + " bot, first start "
                          + (run.Start ?? CampaignOptions.DefaultStart).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
                          + (keep != null ? ", data folder " + keep : "") + ")");
        return report.Stopped.Length == 0 ? 0 : 1;
    }

    /// <summary>The command line; <paramref name="keep"/> is the folder to play in and keep (null: a temporary one).</summary>
    public static bool TryParse(string[] args, out CampaignOptions run, out string? keep, out string error)
    {
        run = new CampaignOptions("", "", Bot: BotKind.Careless);
        keep = null;
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--campaign") continue;
            // The many-seed form's own options (read by TrySeeds) and the rows file.
            if (a is "--seeds" or "--jobs" or "--rows")
            {
                // Steps over the value as well, or the loop would take it for an option. A missing
                // value passes here and is reported by TrySeeds.
                i++;
                continue;
            }
            if (a == "--no-modes")
            {
                run = run with { Modes = false };
                continue;
            }
            if (a == "--no-missions")
            {
                run = run with { Missions = false };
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
                case "--slots":
                    if (!TrySlots(v, out var slots))
                    {
                        error = "--slots needs slot numbers from 1 and ranges (1-3,9), got '" + v + "'";
                        return false;
                    }
                    run = run with { Slots = slots };
                    break;
                case "--villages":
                    var villages = new List<string>();
                    // A short name gets its prefix, so Citarung becomes "Kampung Citarung", and
                    // "all" puts in the three in order. Names aren't checked against AllVillages
                    // here, and repeats are kept.
                    foreach (var name in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        villages.AddRange(name == "all" ? AllVillages : new[] { name.StartsWith("Kampung ", StringComparison.Ordinal) ? name : "Kampung " + name });
                    if (villages.Count == 0)
                    {
                        error = "--villages needs 'all' or village names (Citarung,Cibiru), got '" + v + "'";
                        return false;
                    }
                    run = run with { Villages = villages };
                    break;
                case "--seed":
                case "--fights":
                case "--tries":
                case "--rounds":
                case "--floors":
                case "--bosses":
                    // NumberStyles.None takes digits only, so a sign, a space or a number past the
                    // range of int fails here. Seed 0 is allowed, while the counts start at 1.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || (n < 1 && a != "--seed"))
                    {
                        error = a + " needs a whole number" + (a == "--seed" ? "" : " from 1") + ", got '" + v + "'";
                        return false;
                    }
                    // The case labels above let only six names through, so the last arm stands for
                    // --tries. A new label without an arm of its own would set Tries.
                    run = a switch
                    {
                        "--seed" => run with { Seed = n },
                        "--fights" => run with { MaxFights = n },
                        "--rounds" => run with { Rounds = n },
                        "--floors" => run with { Floors = n },
                        "--bosses" => run with { Bosses = n },
                        _ => run with { Tries = n },
                    };
                    break;
                // Enum.TryParse also takes numbers and comma lists: the letter test turns away
                // "1", and IsDefined turns away "careless,masher", which parses to 1 | 2 = 3.
                case "--bot":
                    // Any kind the tool knows, by its name in lower case.
                    if (v.Length == 0 || !char.IsLetter(v[0]) || !Enum.TryParse<BotKind>(v, ignoreCase: true, out var bot) || !Enum.IsDefined(bot))
                    {
                        error = "--bot needs one of " + string.Join(", ", Enum.GetNames<BotKind>()).ToLowerInvariant() + ", got '" + v + "'";
                        return false;
                    }
                    run = run with { Bot = bot };
                    break;
                case "--data":
                    keep = Path.GetFullPath(v);
                    break;
                case "--content":
                    run = run with { Content = v };
                    break;
                default:
                    error = "unknown option '" + a + "' for --campaign";
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// <c>--seeds 1-8</c> and <c>--jobs 4</c>: the seeds to play (null when the option is not given)
    /// and how many runs go at once. False with an error naming the option for a bad value.
    /// </summary>
    public static bool TrySeeds(string[] args, out List<int>? seeds, out int jobs, out string error)
    {
        seeds = null;
        jobs = 1;
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is not ("--seeds" or "--jobs" or "--rows")) continue;
            if (i + 1 >= args.Length)
            {
                error = args[i] + " needs a value";
                return false;
            }
            string v = args[i + 1];
            if (args[i] == "--seeds")
            {
                // A lone seed splits into one part that is both first and last, so "5" is the
                // range 5 to 5. A range that runs down or lacks an end, such as "8-1" or "3-", is
                // refused, and a repeated --seeds replaces the earlier list.
                var ends = v.Split('-');
                if (ends.Length > 2 || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                    || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to) || to < from)
                {
                    error = "--seeds needs a seed or a range (1-8), got '" + v + "'";
                    return false;
                }
                seeds = new List<int>();
                for (int n = from; n <= to; n++) seeds.Add(n);
            }
            else if (args[i] == "--jobs" && (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out jobs) || jobs < 1))
            {
                error = "--jobs needs a whole number from 1, got '" + v + "'";
                return false;
            }
        }
        if (seeds != null && Value(args, "--seed") != null)
        {
            error = "--seed and --seeds together: one seed or a range";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the first match and gives null when the option is absent or last, whereas the parsing
    /// loops let a later repeat win.
    /// </summary>
    private static string? Value(string[] args, string option)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == option) return args[i + 1];
        return null;
    }

    // One copy of the tool a seed, so many play at once (a run's game keeps its own statics); each hands its rows back through a file.
    private static int RunSeeds(string[] args, List<int> seeds, int jobs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("Cannot find this program's path.");
        var passed = new List<string>();
        // Strips the many-seed options and their values. A child that got --seeds next to its own
        // --seed would be refused by TrySeeds, and an earlier --rows would win over the added one
        // in Value, so the report would miss the file read here.
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--seeds" or "--jobs" or "--rows")
            {
                i++;
                continue;
            }
            passed.Add(args[i]);
        }
        string folder = Path.Combine(Path.GetTempPath(), "gillbrawl-campaign-rows-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var watch = Stopwatch.StartNew();
        // One slot per seed: each worker writes only at its own index k, so no lock is needed and
        // the results stay in seed order whichever child ends first.
        var reports = new CampaignReport?[seeds.Count];
        var failures = new string?[seeds.Count];
        try
        {
            Parallel.For(0, seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
            {
                string rows = Path.Combine(folder, seeds[k].ToString(CultureInfo.InvariantCulture) + ".tsv");
                var start = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                // When the tool is started through the dotnet host, the process path is the
                // host's, so the path of this assembly has to come first in the arguments.
                if (string.Equals(Path.GetFileNameWithoutExtension(self), "dotnet", StringComparison.OrdinalIgnoreCase))
                    start.ArgumentList.Add(typeof(Program).Assembly.Location);
                foreach (var a in passed) start.ArgumentList.Add(a);
                foreach (var a in new[] { "--seed", seeds[k].ToString(CultureInfo.InvariantCulture), "--rows", rows }) start.ArgumentList.Add(a);
                using var child = Process.Start(start) ?? throw new InvalidOperationException("Could not run " + self);
                // Both pipes have to be drained while the child runs, since it would block on a
                // full one. The error stream is read in the background while standard output is
                // read to its end and thrown away.
                var errors = child.StandardError.ReadToEndAsync();
                child.StandardOutput.ReadToEnd();
                child.WaitForExit();
                string said = errors.Result;
                // The file decides, not the exit code: a campaign that stopped exits with 1 but
                // has written its rows, and its report counts. Without a file, the exit code and
                // the last error line go into the failure text.
                if (File.Exists(rows))
                    using (var reader = new StreamReader(rows))
                        reports[k] = CampaignSpread.Read(reader);
                else failures[k] = "seed " + seeds[k] + " wrote no rows (exit " + child.ExitCode + "): " + LastLine(said);
                Console.Error.WriteLine("  seed " + seeds[k] + " done" + (reports[k] is { } r ? ", " + r.Fights + " fights" + (r.Stopped.Length > 0 ? ", stopped: " + r.Stopped : "") : ""));
            });
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        // Filled only after the parallel loop has ended, by one thread and in seed order, so the
        // order of adding doesn't depend on which child was quickest. Seeds without a report are
        // left out here and listed below the spread.
        var spread = new CampaignSpread();
        for (int k = 0; k < seeds.Count; k++)
            if (reports[k] is { } r) spread.Add(seeds[k], r);
        spread.Print(Console.Out);
        int failed = 0;
        foreach (var f in failures)
            if (f != null)
            {
                Console.WriteLine(f);
                failed++;
            }
        Console.WriteLine("campaign over seeds " + seeds[0] + "-" + seeds[^1] + " in " + watch.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s, " + jobs + " at once");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// The last line that isn't blank, which is where a child that gives up leaves its message;
    /// blank text gives an empty string.
    /// </summary>
    private static string LastLine(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "";
    }

    /// <summary>"1-3,9" is slots 1, 2, 3 and 9 in that order.</summary>
    public static bool TrySlots(string text, out List<int> slots)
    {
        slots = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            // Both ends come from the same split: "9" gives 9 to 9 and "1-3" gives 1, 2, 3. Slot
            // 0, "3-1", a second dash or an empty part as in "1,,2" fails the whole text. Slots
            // read before the bad part stay in the list, so use it only on true.
            var ends = part.Split('-');
            if (ends.Length > 2
                || !int.TryParse(ends[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                || !int.TryParse(ends[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int to)
                || from < 1 || to < from) return false;
            for (int n = from; n <= to; n++) slots.Add(n);
        }
        return slots.Count > 0;
    }
}
