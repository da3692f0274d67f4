using System.Globalization;

namespace Gillbrawl.Engine.Logging;

/// <summary>
/// The game's log: information and error lines (and engine warnings) to the console, to a log
/// file in the data folder once one is opened, and to any capture open on the calling flow.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly object FileGate = new();
    private static LogFile? _file;

    /// <summary>Largest size of the log file; beyond it the file becomes "&lt;name&gt;.1" and a new one starts.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>When false nothing goes to the console (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Path of the open log file, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        CurrentCapture.Value?.Add(entry);
        if (ToConsole)
        {
            var w = level == LogLevel.Error ? Console.Error : Console.Out;
            w.WriteLine(Prefix(level) + message);
        }
        lock (FileGate)
        {
            try
            {
                _file?.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + Prefix(level) + message);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; the console still has the line.
            }
        }
    }

    /// <summary>Starts capturing the lines logged on this async flow (nested captures all receive them).</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(CurrentCapture.Value, capture))
            CurrentCapture.Value = capture.Outer;
    }

    /// <summary>
    /// Appends every later line to the file at <paramref name="path"/> (its folder is created),
    /// keeping it under <paramref name="maxBytes"/> with one previous file beside it.
    /// </summary>
    /// <remarks>
    /// Throws <see cref="IOException"/> when the file cannot be the log (among others, a link or
    /// anything but a regular file at that name); the log then goes on to the console only.
    /// </remarks>
    public static void OpenFile(string path, long maxBytes = DefaultMaxFileBytes) => OpenFile(new LogFile(path, maxBytes));

    internal static void OpenFile(LogFile file)
    {
        lock (FileGate)
        {
            _file?.Dispose();
            _file = file;
            FilePath = file.Path;
        }
    }

    public static void CloseFile()
    {
        lock (FileGate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warning] ",
        _ => "[info] ",
    };
}
