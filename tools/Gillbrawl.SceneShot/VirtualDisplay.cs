using System.Diagnostics;

namespace Gillbrawl.SceneShot;

/// <summary>
/// A private X server (Xvfb) for machines with no display. Xvfb picks a free display number
/// itself and reports it once it accepts connections (-displayfd), so there is no race with
/// another server starting at the same time. Disposing stops it.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _process;
    private int _disposed;

    private VirtualDisplay(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The DISPLAY value of the server, e.g. ":12".</summary>
    public string Display { get; }

    /// <summary>True when DISPLAY names a display that answers (a window can open as things are).</summary>
    public static bool HasDisplay => Gillbrawl.Desktop.Platform.DisplayCheck.Problem() == null;

    /// <summary>The Xvfb program on PATH, or null.</summary>
    public static string? FindXvfb()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Starts Xvfb with one screen of the given size; throws with Xvfb's own words when it fails.</summary>
    public static VirtualDisplay Start(string xvfb, int width = 1280, int height = 720, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", width + "x" + height + "x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Xvfb's chatter must be drained or it blocks on a full pipe.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            errors.Enqueue(e.Data);
            while (errors.Count > 20 && errors.TryDequeue(out string? _)) { }
        };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout ?? TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result) || !int.TryParse(line.Result.Trim(), out int number))
        {
            Kill(process);
            throw new InvalidOperationException("Xvfb did not report a display: " + string.Join(" | ", errors));
        }
        return new VirtualDisplay(process, ":" + number);
    }

    public void Dispose()
    {
        // Called from the exit and Ctrl+C handlers too; stop the server once.
        if (Interlocked.Exchange(ref _disposed, 1) == 0) Kill(_process);
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
