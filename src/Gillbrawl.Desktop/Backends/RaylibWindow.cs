using System.ComponentModel;
using System.Diagnostics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// The game's one window (Raylib allows one per process). Opening it makes the GL context
/// current on the calling thread: every draw must come from that thread.
/// </summary>
public sealed class RaylibWindow : IWindow, IDisposable
{
    private string _title;
    private int _targetFrameRate;
    private int _vsync;
    private bool _cursorVisible = true;
    private bool _cursorLocked;
    private volatile bool _closeRequested;
    private bool _open;

    public RaylibWindow(int width = 1280, int height = 720, string title = "Gillbrawl", int targetFrameRate = 60, bool vsync = false, bool resizable = true)
    {
        if (Raylib.IsWindowReady()) throw new InvalidOperationException("A window is already open in this process.");
        var flags = (ConfigFlags)0;
        if (resizable) flags |= ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Without a display the window library crashes the process instead of failing, so it
        // runs only on a display that has just answered, and that one of our connections keeps
        // from resetting until the library has its own.
        using (var display = Platform.DisplayCheck.Hold())
        {
            if (display.Problem != null) throw new Platform.NoDisplayException(display.Problem);
            Raylib.InitWindow(width, height, title);
        }
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (DISPLAY='" + Environment.GetEnvironmentVariable("DISPLAY") + "'). Is there a display with OpenGL 3.3?");
        _open = true;
        _title = title;
        _vsync = vsync ? 1 : 0;
        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        TargetFrameRate = targetFrameRate;
    }

    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public string Title
    {
        get => _title;
        set
        {
            _title = value ?? "";
            Raylib.SetWindowTitle(_title);
        }
    }

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = value;
            Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    public int VSyncCount
    {
        get => _vsync;
        set
        {
            _vsync = Math.Max(0, value);
            if (_vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public bool CursorVisible
    {
        get => _cursorVisible;
        set
        {
            _cursorVisible = value;
            if (value) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
    }

    public bool CursorLocked
    {
        get => _cursorLocked;
        set
        {
            if (_cursorLocked == value) return;
            _cursorLocked = value;
            if (value) Raylib.DisableCursor();
            else
            {
                Raylib.EnableCursor();
                if (!_cursorVisible) Raylib.HideCursor();
            }
        }
    }

    public bool CloseRequested => _closeRequested || (_open && Raylib.WindowShouldClose());

    /// <summary>Asks the loop to close after this frame; safe from any thread (signal handlers use it).</summary>
    public void RequestClose() => _closeRequested = true;

    public bool OpenAddress(string address)
    {
        if (!IsOpenableAddress(address))
        {
            Log.Error("Not opening '" + address + "': only http and https addresses are opened.");
            return false;
        }
        var start = BrowserCommand(address);
        try
        {
            using var process = Process.Start(start);
            return process != null || start.UseShellExecute;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Could not open '" + address + "': " + e.Message);
            return false;
        }
    }

    /// <summary>Only web addresses are handed to the platform's opener (never a file or a command).</summary>
    internal static bool IsOpenableAddress(string? address) => WindowSystem.IsOpenableAddress(address);

    /// <summary>The opener with the address as its single argument; no shell parses it.</summary>
    internal static ProcessStartInfo BrowserCommand(string address)
    {
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(address) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        return start;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
