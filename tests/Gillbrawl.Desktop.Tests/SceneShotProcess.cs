using System.Diagnostics;

namespace Gillbrawl.Desktop.Tests;

/// <summary>Runs the built screenshot runner as its own process, as developers and CI do.</summary>
public static class SceneShotProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="withoutDisplay">Hides DISPLAY from the runner, so it must start its own Xvfb.</param>
    public static Result Run(bool withoutDisplay, params string[] args) => RunWithPath(withoutDisplay, null, args);

    /// <param name="path">PATH for the runner (null: this process's), to hide Xvfb from it.</param>
    public static Result RunWithPath(bool withoutDisplay, string? path, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Gillbrawl.SceneShot.dll");
        Assert.True(File.Exists(dll), "the runner is not built next to the tests: " + dll);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (withoutDisplay) start.Environment.Remove("DISPLAY");
        if (path != null) start.Environment["PATH"] = path;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the runner did not finish within two minutes");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
