using System.Diagnostics;
using System.Text.Json;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>The SaveDump tool as other checks run it: exit codes and what it prints.</summary>
public sealed class SaveDumpToolTests : IDisposable
{
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_sound_file_prints_json_and_exits_0()
    {
        var (code, stdout, stderr) = Run(Write(SaveCodec.Encode(SaveGraphs.Profile())));

        Assert.Equal(0, code);
        Assert.Equal("Profile", JsonDocument.Parse(stdout).RootElement.GetProperty("$class").GetString());
        Assert.Empty(stderr);
    }

    [Fact]
    public void A_damaged_file_prints_one_damaged_line_and_exits_2()
    {
        var (code, stdout, stderr) = Run(Write(SaveCodec.Encode(SaveGraphs.Profile())[..100]));

        Assert.Equal(2, code);
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("damaged: ", line);
        Assert.Empty(stderr);
    }

    [Fact]
    public void A_missing_file_says_so_and_exits_non_zero()
    {
        var (code, stdout, stderr) = Run(Path.Combine(_folder.Path, "nothing.qev"));

        Assert.Equal(1, code);
        Assert.Empty(stdout);
        Assert.Contains("no such file", stderr);
    }

    private string Write(byte[] bytes)
    {
        var path = Path.Combine(_folder.Path, "save.qev");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static (int Code, string Stdout, string Stderr) Run(string file)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!, [ToolPath(), file])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the tool did not finish");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string ToolPath()
    {
        // Tests run from tests/Gillbrawl.Engine.Tests/bin/<configuration>/<framework>/.
        var framework = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = framework.Parent!;
        var repo = framework;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Gillbrawl.sln"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var path = Path.Combine(repo.FullName, "tools", "Gillbrawl.SaveDump", "bin", configuration.Name, framework.Name, "Gillbrawl.SaveDump.dll");
        Assert.True(File.Exists(path), $"tool not built at {path}");
        return path;
    }
}
