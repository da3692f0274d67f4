namespace Gillbrawl.Engine.Logging;

/// <summary>
/// Collects every line logged on the current async flow while it is open, so tests that run
/// in parallel each see only their own lines.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly LogCapture? _outer;
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    internal LogCapture(LogCapture? outer) => _outer = outer;

    internal LogCapture? Outer => _outer;

    /// <summary>A snapshot of the lines captured so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    /// <summary>Messages of the captured lines at one level.</summary>
    public IReadOnlyList<string> Messages(LogLevel level)
    {
        lock (_gate)
        {
            var list = new List<string>();
            foreach (var e in _entries)
                if (e.Level == level) list.Add(e.Message);
            return list;
        }
    }

    public IReadOnlyList<string> Errors => Messages(LogLevel.Error);
    public IReadOnlyList<string> Infos => Messages(LogLevel.Info);
    public IReadOnlyList<string> Warnings => Messages(LogLevel.Warning);

    internal void Add(LogEntry entry)
    {
        lock (_gate) _entries.Add(entry);
        _outer?.Add(entry);
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Dispose() => Log.EndCapture(this);
}
