using System.Runtime.InteropServices;

namespace Gillbrawl.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. The window library is built for X11 and crashes the
/// process (no message, exit 139) when it has no display, so we ask first and say so plainly.
/// </summary>
public static partial class DisplayCheck
{
    public const string NoDisplay = "no display: set DISPLAY or run under Xvfb";

    /// <summary>Null when a window can be opened; otherwise the one line to tell the player.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable("DISPLAY"), CanOpenX11);

    /// <param name="display">The DISPLAY value.</param>
    /// <param name="canOpen">Tries to connect to a display; null when that cannot be tried.</param>
    internal static string? Problem(string? display, Func<string, bool?> canOpen)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // A Wayland session without XWayland has no DISPLAY, and the window library cannot use Wayland itself.
        if (string.IsNullOrWhiteSpace(display)) return NoDisplay;
        return canOpen(display) == false ? "no display: cannot open DISPLAY '" + display + "'; set DISPLAY or run under Xvfb" : null;
    }

    private static bool? CanOpenX11(string display)
    {
        try
        {
            nint handle = XOpenDisplay(display);
            if (handle == 0) return false;
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: let the window library try and report.
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
