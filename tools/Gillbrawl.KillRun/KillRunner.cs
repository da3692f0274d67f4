using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.KillRun;

/// <summary>The figures of one kill run.</summary>
internal sealed record KillRunResult
{
    public int Kills { get; init; }
    public int Restarts { get; init; }
    public int KillsInsideSave { get; init; }
    public int AimedKills { get; init; }
    public int RunsEnded { get; init; }
    public int Saves { get; init; }
    public int UnreadableFiles { get; init; }
    public int SetAsideFiles { get; init; }
    public int Regressions { get; init; }
    public int StoreErrors { get; init; }
    public int RunFailures { get; init; }
    public int TempsLeft { get; init; }
    public int TempsNotSwept { get; init; }
    public double WindowSeconds { get; init; }
    public TimeSpan Elapsed { get; init; }
    public IReadOnlyList<string> Failures { get; init; } = [];

    /// <summary>What the folder holds at the end, decoded with the game's records.</summary>
    public Progress? Progress { get; init; }

    public bool Passed => UnreadableFiles == 0 && SetAsideFiles == 0 && Regressions == 0 && StoreErrors == 0 && RunFailures == 0 && TempsNotSwept == 0;
}

/// <summary>
/// Plays the game on one data folder and kills it with SIGKILL at seeded random moments,
/// starting it again on the same folder each time. After every run the folder is checked: every
/// save file decodes, nothing was set aside, and each file holds what the last save the run
/// said it had made wrote (or what a save it had begun was writing); each new run must read
/// that back. The store's trace lines (<see cref="SaveStore.TraceVariable"/>) say what was saved.
/// </summary>
internal sealed partial class KillRunner(KillRunArgs args, string program, IReadOnlyList<string> programArgs, TextWriter output)
{
    /// <summary>Most failures listed in full; the figures count them all.</summary>
    public const int ListedFailures = 20;

    // The store's own error and warning lines about a file it could not use.
    [GeneratedRegex(@"Save file .* damaged|could not be read|restored .* from the last good copy|read .* from the last good copy|Could not save|last good copy of .* (is damaged|could not)|Not saving ")]
    private static partial Regex StoreTroublePattern();

    [GeneratedRegex(@"^(?:\[info\] )?Leg (\d+) ")]
    private static partial Regex LegPattern();

    private readonly SaveTrace _trace = new();
    private readonly List<string> _failures = new();
    private readonly HashSet<string> _setAsideSeen = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unreadableSeen = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private int _storeErrors, _runFailures, _tempsLeft, _tempsNotSwept, _leg, _traceLinesThisRun;
    private List<string> _temps = new();

    // An aimed kill: the run is killed from the output reader, a moment after its save number
    // _aimAt (counted over all runs) has begun, so kills land inside saves far more often than
    // moments drawn over the whole run would.
    private Process? _aimed;
    private int _aimAt, _aimDelayMicroseconds, _mostSavesInARun = 1;
    private bool _aimFired;

    /// <summary>The data folder the runs share: $XDG_DATA_HOME/Gillbrawl.</summary>
    public string DataFolder => Path.Combine(DataHome, "Gillbrawl");

    public string DataHome { get; } = args.Folder ?? Path.Combine(Path.GetTempPath(), "gillbrawl-killrun-" + Guid.NewGuid().ToString("N"));

    public KillRunResult Run()
    {
        var clock = Stopwatch.StartNew();
        var random = new Engine.Core.GameRandom(args.Seed);
        Directory.CreateDirectory(DataHome);
        // A folder that already holds saves is the starting point: its files are taken as they are.
        CheckFolder("the start", afterRun: false);

        int runs = 0, kills = 0, insideSave = 0, ended = 0, aimed = 0;
        double window;
        if (args.Window is { } given) window = given;
        else
        {
            // The first run plays a whole pass: it shows the play works and how long a pass takes.
            var first = Stopwatch.StartNew();
            using var run = Start(runs++);
            run.WaitForExit();
            window = first.Elapsed.TotalSeconds;
            lock (_gate) _mostSavesInARun = Math.Max(1, _trace.Begun);
            Ended(run, "run 0");
            CheckFolder("run 0", afterRun: true);
        }

        // Half the moments are drawn over the run's whole span, half just after a save has begun
        // (one of as many as a run has made so far, up to 3 ms after its line). A run may end by
        // itself before its moment comes; the attempts are bounded all the same.
        for (int attempt = 0; kills < args.Kills && attempt < args.Kills * 4; attempt++)
        {
            bool aim = random.Value < 0.5f;
            double delay = random.Value * window;
            int nthSave = random.Range(1, _mostSavesInARun + 1), micros = random.Range(0, 3001);
            string name = "run " + runs.ToString(CultureInfo.InvariantCulture);
            int begunBefore;
            lock (_gate) begunBefore = _trace.Begun;
            using var run = Start(runs++, aim ? begunBefore + nthSave : 0, micros);
            bool killed;
            if (aim)
            {
                // The reader kills it; a run that makes fewer saves than drawn ends by itself.
                run.WaitForExit();
                lock (_gate)
                {
                    killed = _aimFired;
                    _aimed = null;
                }
            }
            else
            {
                killed = !run.WaitForExit(TimeSpan.FromSeconds(delay));
                if (killed) Kill(run);
                run.WaitForExit(); // and the last of its output
            }
            lock (_gate)
            {
                _mostSavesInARun = Math.Max(_mostSavesInARun, _trace.Begun - begunBefore);
                if (killed)
                {
                    kills++;
                    if (aim) aimed++;
                    if (_trace.InsideSave) insideSave++;
                }
            }
            if (!killed)
            {
                ended++;
                Ended(run, name);
            }
            CheckFolder(name, afterRun: true);
            if (killed && kills % 100 == 0)
                lock (_gate)
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"KillRun: {kills} kills ({aimed} aimed, {insideSave} inside a save), {runs} runs, {clock.Elapsed.TotalSeconds:0} s: unreadable {_unreadableSeen.Count}, set aside {_setAsideSeen.Count}, regressions {_trace.Regressions.Count}, store errors {_storeErrors}, failed runs {_runFailures}"));
        }

        // One more run to its end reads back what the last kill left and plays on from it.
        {
            string name = "run " + runs.ToString(CultureInfo.InvariantCulture);
            using var last = Start(runs++);
            last.WaitForExit();
            Ended(last, name);
            CheckFolder(name, afterRun: true);
        }

        var result = new KillRunResult
        {
            Kills = kills,
            Restarts = runs - 1,
            KillsInsideSave = insideSave,
            AimedKills = aimed,
            RunsEnded = ended,
            Saves = _trace.Saves,
            UnreadableFiles = _unreadableSeen.Count,
            SetAsideFiles = _setAsideSeen.Count,
            Regressions = _trace.Regressions.Count,
            StoreErrors = _storeErrors,
            RunFailures = _runFailures,
            TempsLeft = _tempsLeft,
            TempsNotSwept = _tempsNotSwept,
            WindowSeconds = window,
            Elapsed = clock.Elapsed,
            Failures = _failures.Concat(_trace.Regressions).Take(ListedFailures).ToList(),
            Progress = Progress.Of(DataFolder),
        };
        Print(result);
        return result;
    }

    private Process Start(int index, int aimAt = 0, int aimDelayMicroseconds = 0)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in programArgs) start.ArgumentList.Add(a);
        if (args.Command == null)
        {
            // The built-in play: each run goes on with the leg the last one was killed in, on a new
            // seed, an hour of the game's clock later (stamina refills, days turn over).
            start.ArgumentList.Add("--from");
            start.ArgumentList.Add(_leg.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add("--seed");
            start.ArgumentList.Add((args.Seed + index).ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add("--clock");
            start.ArgumentList.Add(new DateTime(2026, 1, 1, 12, 0, 0).AddHours(index).ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture));
            foreach (var leg in args.Legs) start.ArgumentList.Add(leg);
        }
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment[SaveStore.TraceVariable] = "1";
        string run = "run " + index.ToString(CultureInfo.InvariantCulture);
        var process = new Process { StartInfo = start };
        lock (_gate)
        {
            _traceLinesThisRun = 0;
            _aimed = aimAt > 0 ? process : null;
            _aimAt = aimAt;
            _aimDelayMicroseconds = aimDelayMicroseconds;
            _aimFired = false;
        }
        process.OutputDataReceived += (_, e) => Line(e.Data, run);
        process.ErrorDataReceived += (_, e) => Line(e.Data, run);
        if (!process.Start()) throw new InvalidOperationException("could not start " + program);
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void Line(string? line, string run)
    {
        if (line == null) return;
        lock (_gate)
        {
            if (_trace.Read(line, run))
            {
                _traceLinesThisRun++;
                if (_aimed != null && !_aimFired && _trace.Begun == _aimAt)
                {
                    var wait = Stopwatch.StartNew();
                    while (wait.Elapsed.TotalMicroseconds < _aimDelayMicroseconds) Thread.SpinWait(20);
                    Kill(_aimed);
                    _aimFired = true;
                }
                return;
            }
            var leg = LegPattern().Match(line);
            if (leg.Success)
            {
                _leg = int.Parse(leg.Groups[1].Value, CultureInfo.InvariantCulture);
                return;
            }
            if (StoreTroublePattern().IsMatch(line))
            {
                _storeErrors++;
                Fail(run + ": " + line);
            }
        }
    }

    private static void Kill(Process run)
    {
        try
        {
            run.Kill(); // SIGKILL
        }
        catch (InvalidOperationException)
        {
            // It had just ended by itself.
        }
    }

    private void Ended(Process run, string name)
    {
        if (run.ExitCode == 0) return;
        lock (_gate)
        {
            _runFailures++;
            Fail(name + " ended by itself with exit code " + run.ExitCode.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void CheckFolder(string run, bool afterRun)
    {
        var check = FolderCheck.Of(DataFolder);
        lock (_gate)
        {
            foreach (var u in check.Unreadable)
                if (_unreadableSeen.Add(u)) Fail("after " + run + " unreadable: " + u);
            foreach (var s in check.SetAside)
                if (_setAsideSeen.Add(s)) Fail("after " + run + " set aside: " + s);
            // A run that read or wrote a save has swept what the kill before it left.
            if (afterRun && _traceLinesThisRun > 0)
                foreach (var t in _temps)
                    if (check.Temps.Contains(t))
                    {
                        _tempsNotSwept++;
                        Fail(run + " left the temporary file " + t + " of an earlier kill");
                    }
            foreach (var t in check.Temps)
                if (!_temps.Contains(t)) _tempsLeft++;
            _temps = check.Temps;
            _trace.CheckFolder(check.Saves, run);
        }
    }

    private void Fail(string what) => _failures.Add(what);

    private void Print(KillRunResult r)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"KillRun: {r.Kills} kills ({r.AimedKills} aimed just after a save began; {r.KillsInsideSave} landed inside a save), {r.Restarts} restarts ({r.RunsEnded} runs ended before their moment), kill moments within {r.WindowSeconds:0.0} s of a start, {r.Elapsed.TotalSeconds:0} s in all"));
        output.WriteLine(string.Create(c, $"  saves: {r.Saves}; files now: {_trace.Names.Count()} in {DataFolder}"));
        output.WriteLine("  progress at the end: " + r.Progress);
        output.WriteLine(string.Create(c, $"  unreadable files: {r.UnreadableFiles}"));
        output.WriteLine(string.Create(c, $"  files set aside: {r.SetAsideFiles}"));
        output.WriteLine(string.Create(c, $"  regressions: {r.Regressions}"));
        output.WriteLine(string.Create(c, $"  store errors in the runs' logs: {r.StoreErrors}"));
        output.WriteLine(string.Create(c, $"  runs that failed: {r.RunFailures}"));
        output.WriteLine(string.Create(c, $"  temporary files left by kills: {r.TempsLeft} (not swept by the next run: {r.TempsNotSwept})"));
        foreach (var f in r.Failures) output.WriteLine("  FAIL " + f);
        output.WriteLine(r.Passed ? "KillRun: passed" : "KillRun: FAILED");
    }
}
