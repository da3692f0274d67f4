using System.Runtime.InteropServices;
using Gillbrawl.SceneShot;
using Gillbrawl.Desktop.Scripting;

namespace Gillbrawl.Desktop.Tests;

/// <summary>
/// Gives the window tests a display: the one in DISPLAY, else a private Xvfb for this test
/// process. With neither, <see cref="SkipReason"/> says how to get one.
/// </summary>
public sealed partial class TestDisplay : IDisposable
{
    private readonly VirtualDisplay? _own;

    public TestDisplay()
    {
        if (VirtualDisplay.HasDisplay) return;
        var xvfb = VirtualDisplay.FindXvfb();
        if (xvfb == null) return;
        _own = VirtualDisplay.Start(xvfb);
        // The window library reads the native environment, which the runtime's own copy does not reach.
        SetNativeEnv("DISPLAY", _own.Display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", _own.Display);
    }

    /// <summary>True when Xvfb is installed, whether or not a display is already set.</summary>
    public static bool XvfbInstalled => VirtualDisplay.FindXvfb() != null;

    /// <summary>Null when a window can be opened; otherwise why not and how to fix it.</summary>
    public static string? SkipReason => VirtualDisplay.HasDisplay || XvfbInstalled
        ? null
        : "No display for window tests: DISPLAY is unset and Xvfb is not installed. Install it with 'apt-get install xvfb' to run them.";

    public void Dispose() => _own?.Dispose();

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnv(string name, string value, int overwrite);
}
