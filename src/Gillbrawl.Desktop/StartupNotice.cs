using System.Diagnostics;
using Gillbrawl.Desktop.Platform;
using Raylib_cs;

namespace Gillbrawl.Desktop;

/// <summary>
/// Shows why the game cannot go on, in the window for a few seconds, so a player who started it
/// from a file manager sees the reason and not just a window that vanished. The lines are in
/// the log already; this only shows them.
/// </summary>
internal static class StartupNotice
{
    public static readonly TimeSpan ShowFor = TimeSpan.FromSeconds(3);

    /// <summary>Shows the lines in the open window, or in a small one opened for them; does nothing without a display.</summary>
    public static void Show(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0) return;
        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            using (var display = DisplayCheck.Hold())
            {
                if (display.Problem != null) return;
                Raylib.InitWindow(1000, 80 + 30 * Math.Min(lines.Count, MaxLines), "Gillbrawl");
            }
            if (!Raylib.IsWindowReady()) return;
            Raylib.SetTargetFPS(30);
        }
        try
        {
            var started = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(started) < ShowFor && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(24, 32, 48, 255));
                Raylib.DrawText("Gillbrawl cannot start:", 20, 20, 20, new Color(255, 210, 120, 255));
                int width = Raylib.GetRenderWidth() - 40;
                for (int i = 0; i < lines.Count && i < MaxLines; i++)
                    Raylib.DrawText(lines[i], 20, 56 + 30 * i, FitSize(lines[i], width), Color.RayWhite);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (ownWindow) Raylib.CloseWindow();
        }
    }

    private const int MaxLines = 8;

    // The built-in font only: the game's own fonts may be what is broken.
    private static int FitSize(string line, int width)
    {
        int size = 20;
        while (size > 10 && Raylib.MeasureText(line, size) > width) size--;
        return size;
    }
}
