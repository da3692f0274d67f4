using System.Runtime.InteropServices;

namespace Gillbrawl.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. The window library is built for X11 and crashes the
/// process (no message, exit 139) when it cannot connect, rather than failing, so we ask first
/// and say so plainly.
/// </summary>
/// <remarks>
/// An X server whose last client has just left resets, and for a moment refuses connections:
/// our own check leaving can be that last client. So a refusal is asked again a few times over
/// about a second before it counts, and the window is opened while a connection of ours is
/// held (<see cref="Hold"/>), so the server cannot reset between the answer and the window.
/// </remarks>
public static partial class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY or run under Xvfb";

    /// <summary>The waits before each new try after a refusal: seven tries over one second.</summary>
    internal static readonly TimeSpan[] RetryWaits =
        [TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(150),
         TimeSpan.FromMilliseconds(200), TimeSpan.FromMilliseconds(250), TimeSpan.FromMilliseconds(250)];

    /// <summary>Null when a window can be opened; otherwise the one line to tell the player.</summary>
    public static string? Problem()
    {
        using var hold = Hold();
        return hold.Problem;
    }

    /// <summary>
    /// Asks as <see cref="Problem()"/> does and keeps the connection that answered open until
    /// disposed: open the window library's own connection before letting it go.
    /// </summary>
    public static DisplayHold Hold()
    {
        nint handle = 0;
        var problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), d => TryOpenX11(d, ref handle), Thread.Sleep);
        return new DisplayHold(problem, handle);
    }

    /// <param name="display">The DISPLAY value.</param>
    /// <param name="canOpen">Tries to connect to a display; null when that cannot be tried.</param>
    /// <param name="wait">Waits between tries.</param>
    internal static string? Problem(string? display, Func<string, bool?> canOpen, Action<TimeSpan> wait)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // A Wayland session without XWayland has no DISPLAY, and the window library cannot use Wayland itself.
        if (string.IsNullOrWhiteSpace(display)) return NoDisplay;
        for (int tried = 0; ; tried++)
        {
            if (canOpen(display) != false) return null;
            if (tried == RetryWaits.Length) return "no display: cannot open DISPLAY '" + display + "'; set DISPLAY or run under Xvfb";
            wait(RetryWaits[tried]);
        }
    }

    // The connection stays open in handle; a second call closes the one before.
    private static bool? TryOpenX11(string display, ref nint handle)
    {
        try
        {
            if (handle != 0) XCloseDisplay(handle);
            handle = XOpenDisplay(display);
            return handle != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window library try and report.
            handle = 0;
            return null;
        }
    }

    /// <summary>A connection to the display kept open, and the answer of the check that opened it.</summary>
    public sealed class DisplayHold : IDisposable
    {
        private nint _handle;

        internal DisplayHold(string? problem, nint handle)
        {
            Problem = problem;
            _handle = handle;
        }

        /// <summary>Null when a window can be opened; otherwise the one line to tell the player.</summary>
        public string? Problem { get; }

        public void Dispose()
        {
            if (_handle == 0) return;
            XCloseDisplay(_handle);
            _handle = 0;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
