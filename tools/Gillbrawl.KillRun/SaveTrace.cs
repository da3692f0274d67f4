using System.Text.RegularExpressions;

namespace Gillbrawl.KillRun;

/// <summary>
/// What each save file may hold, followed from the store's trace lines ("Saving", "Saved",
/// "Loaded" with the bytes' fingerprint) across every run of the kill run. A file may hold what
/// its last "Saved" line wrote, or what a save begun after that line was writing when the run
/// was killed (its "Saving" came, its "Saved" did not); anything else is progress gone back.
/// </summary>
internal sealed partial class SaveTrace
{
    private sealed class FileState
    {
        /// <summary>What the file holds for sure: the last "Saved", "Loaded" or what was found on disk. Null: not there.</summary>
        public string? Settled;

        /// <summary>Saves begun since <see cref="Settled"/> whose "Saved" has not come.</summary>
        public readonly List<string> Pending = new();

        public bool Allows(string? fingerprint) => fingerprint == Settled || (fingerprint != null && Pending.Contains(fingerprint));
    }

    private readonly Dictionary<string, FileState> _files = new(StringComparer.Ordinal);
    private readonly List<string> _regressions = new();

    [GeneratedRegex(@"^(?:\[info\] )?(Saving|Saved|Loaded) (/.+?)( from the last good copy)? \((\d+) bytes, ([0-9a-f]{16})\)$")]
    private static partial Regex TraceLinePattern();

    /// <summary>Every time a file held, or a run read, something other than what the trace allowed.</summary>
    public IReadOnlyList<string> Regressions => _regressions;

    /// <summary>"Saved" lines seen in every run so far.</summary>
    public int Saves { get; private set; }

    /// <summary>"Saving" lines seen in every run so far: saves begun.</summary>
    public int Begun { get; private set; }

    /// <summary>Files the trace has named.</summary>
    public IEnumerable<string> Names => _files.Keys;

    /// <summary>Reads one line of a run's output; false when it is not a trace line.</summary>
    public bool Read(string line, string run)
    {
        var m = TraceLinePattern().Match(line);
        if (!m.Success) return false;
        string verb = m.Groups[1].Value, name = m.Groups[2].Value, fingerprint = m.Groups[5].Value;
        var state = State(name);
        switch (verb)
        {
            case "Saving":
                Begun++;
                state.Pending.Add(fingerprint);
                break;
            case "Saved":
                Saves++;
                state.Settled = fingerprint;
                state.Pending.Clear();
                break;
            default:
                // A good copy read in the file's place is older than the file was: progress lost
                // even when it decodes, unless the file itself held the same.
                if (m.Groups[3].Success || !state.Allows(fingerprint))
                    _regressions.Add($"{run} loaded {name}{m.Groups[3].Value} as {fingerprint}, but its last save wrote {Describe(state)}");
                state.Settled = fingerprint;
                state.Pending.Clear();
                break;
        }
        return true;
    }

    /// <summary>True while a save of some file has begun and not ended (a kill now lands inside a save).</summary>
    public bool InsideSave
    {
        get
        {
            foreach (var s in _files.Values)
                if (s.Pending.Count > 0) return true;
            return false;
        }
    }

    /// <summary>
    /// Between runs: each traced file must hold what the trace allows (missing from
    /// <paramref name="onDisk"/>: the file is not there). What the folder holds, by "/"-name and
    /// fingerprint, becomes the settled state for the next run; files no trace line named yet
    /// (a folder's files from before the kill run) are taken as they are.
    /// </summary>
    public void CheckFolder(IReadOnlyDictionary<string, string> onDisk, string run)
    {
        foreach (var (name, state) in _files)
        {
            onDisk.TryGetValue(name, out var found);
            if (!state.Allows(found))
                _regressions.Add($"after {run} {name} holds {found ?? "nothing"}, but its last save wrote {Describe(state)}");
            state.Settled = found;
            state.Pending.Clear();
        }
        foreach (var (name, fingerprint) in onDisk)
            if (!_files.ContainsKey(name)) State(name).Settled = fingerprint;
    }

    private FileState State(string name)
    {
        if (!_files.TryGetValue(name, out var state)) _files[name] = state = new FileState();
        return state;
    }

    private static string Describe(FileState s) =>
        (s.Settled ?? "nothing") + (s.Pending.Count > 0 ? " (or, being saved, " + string.Join(" or ", s.Pending) + ")" : "");
}
