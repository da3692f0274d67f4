using System.Diagnostics;

namespace Gillbrawl.Desktop.Tests;

/// <summary>Runs the built game as its own process, as a player starts it, with its data in a folder of the test's.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Took)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <param name="dataHome">Where the game's data folder goes (XDG_DATA_HOME).</param>
    /// <param name="display">The DISPLAY to give it; null hides DISPLAY.</param>
    public static Result Run(string dataHome, string? display, params string[] args) => Run(dataHome, display, quitAfterFirstFrame: false, args);

    /// <summary>As <see cref="Run(string, string?, string[])"/>, started in <paramref name="workingFolder"/> (relative paths in the arguments are read from there).</summary>
    public static Result RunIn(string workingFolder, string dataHome, string? display, params string[] args) => Run(dataHome, display, quitAfterFirstFrame: false, args, workingFolder);

    /// <param name="quitAfterFirstFrame">Closes the game right after its first frame.</param>
    public static Result Run(string dataHome, string? display, bool quitAfterFirstFrame, params string[] args) => Run(dataHome, display, quitAfterFirstFrame, args, null);

    private static Result Run(string dataHome, string? display, bool quitAfterFirstFrame, string[] args, string? workingFolder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Gillbrawl.Desktop.dll");
        Assert.True(File.Exists(dll), "the game is not built next to the tests: " + dll);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workingFolder ?? "",
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = dataHome;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (quitAfterFirstFrame) start.Environment[StartupMarks.QuitVariable] = "1";
        else start.Environment.Remove(StartupMarks.QuitVariable);
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not stop within a minute");
        }
        return new Result(process.ExitCode, output.Result, error.Result, clock.Elapsed);
    }
}
