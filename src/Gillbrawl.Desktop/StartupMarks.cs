using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Gillbrawl.Desktop;

/// <summary>
/// Times of the start, from the process's own start: written as one log line once the first
/// frame is on screen, so a slow start shows where it went. With GILLBRAWL_QUIT_AFTER_FIRST_FRAME
/// set the game closes right after that frame (the start-up timing script runs it so).
/// </summary>
public static class StartupMarks
{
    public const string QuitVariable = "GILLBRAWL_QUIT_AFTER_FIRST_FRAME";

    private static readonly List<(string Name, long At)> Marks = new();
    private static long _origin;
    private static bool _active;
    private static Task<double> _beforeMain = Task.FromResult(0.0);

    /// <summary>True when the run should end after its first frame.</summary>
    public static bool QuitAfterFirstFrame => Environment.GetEnvironmentVariable(QuitVariable) is { Length: > 0 } v && v != "0";

    /// <summary>
    /// Called first thing in Main. The time the runtime took before it is worked out from the
    /// process's start time on a worker: asking the system for that takes longer than anything
    /// else before the window opens, and the window is what the start waits for.
    /// </summary>
    public static void Begin()
    {
        _origin = Stopwatch.GetTimestamp();
        var now = DateTime.UtcNow;
        _active = true;
        Marks.Clear();
        // A thread of its own, not the pool's: starting the pool costs the thread that queues its
        // first task several milliseconds, and that is the main thread here.
        var answer = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        _beforeMain = answer.Task;
        new Thread(() => answer.SetResult(BeforeMain(now))) { IsBackground = true, Name = "Start time" }.Start();
    }

    private static double BeforeMain(DateTime mainAt)
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0, (mainAt - self.StartTime.ToUniversalTime()).TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>Notes a step of the start; nothing outside the game's own start (tests, the runner).</summary>
    public static void Mark(string name)
    {
        if (_active) Marks.Add((name, Stopwatch.GetTimestamp()));
    }

    /// <summary>The start is over: later hosts note nothing.</summary>
    public static void End() => _active = false;

    /// <summary>"Start-up: main 61 ms, content checked 190 ms, ..." (milliseconds from the process start).</summary>
    public static string Line()
    {
        double beforeMain = _beforeMain.GetAwaiter().GetResult();
        var text = new StringBuilder("Start-up: main ");
        text.Append(Ms(beforeMain));
        foreach (var (name, at) in Marks)
            text.Append(", ").Append(name).Append(' ').Append(Ms(beforeMain + Stopwatch.GetElapsedTime(_origin, at).TotalMilliseconds));
        text.Append(" (ms from the process start); compiled at run time: ")
            .Append(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false).ToString(CultureInfo.InvariantCulture))
            .Append(" methods in ")
            .Append(Ms(System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds))
            .Append(" ms, ")
            .Append(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true).ToString(CultureInfo.InvariantCulture))
            .Append(" of them on the main thread in ")
            .Append(Ms(System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds))
            .Append(" ms");
        return text.ToString();
    }

    private static string Ms(double ms) => ms.ToString("0", CultureInfo.InvariantCulture);
}
