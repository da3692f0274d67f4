/*
 * Runs the built SaveDump tool as a child process and checks its exit code, standard output and
 * standard error. Each test prepares a path in its own TestFolder, mostly through Write, and hands
 * it to Run, which starts the DLL that ToolPath finds under the repository's tools folder. Exit
 * code 0 goes with JSON on standard output, 2 with one "damaged: " line there, and 1 with an empty
 * standard output and a message on standard error. The tool has to be built beforehand for the
 * same configuration and framework as these tests.
 */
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

    /// <summary>
    /// The expected positions follow from how the bytes are made. The cut file keeps 100 bytes, so
    /// reading runs out at byte 100. The third keeps 17 bytes, offsets 0 to 16, so the 0xE7 put
    /// after them stands at byte 17 and is printed in decimal as 231. The file over the bound has
    /// one byte too many, and its message names no position.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles() => new()
    {
        { "cut", SaveCodec.Encode(SaveGraphs.Profile())[..100], "damaged: the data ends inside a record at byte 100" },
        { "over the bound", new byte[SaveLimits.MaxFileBytes + 1], $"damaged: the file is over the bound of {SaveLimits.MaxFileBytes} bytes" },
        { "unknown record kind", [.. SaveCodec.Encode(SaveGraphs.Profile())[..17], 0xE7, 0, 0], "damaged: record kind 231, which save files never use at byte 17" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_says_what_is_wrong_and_at_which_byte(string what, byte[] bytes, string line)
    {
        var (code, stdout, _) = Run(Write(bytes));

        Assert.Equal(2, code);
        // The whole output must be this one line once its line end is dropped; the case name goes
        // into the failure text beside what was printed.
        Assert.True(line == stdout.TrimEnd('\n'), $"{what}: {stdout}");
    }

    public static TheoryData<string, string> Unreadable()
    {
        var cases = new TheoryData<string, string> { { "folder", "a folder stands in its place" } };
        if (OperatingSystem.IsLinux()) cases.Add("fifo", "it is a FIFO, not a regular file");
        return cases;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void What_is_not_a_regular_file_is_never_read_and_the_tool_exits_at_once(string kind, string message)
    {
        var path = Path.Combine(_folder.Path, "save.qev");
        // A FIFO that nobody writes to blocks whoever opens it for reading, so a tool that tried
        // to read it would hang until Run's time limit fails the test.
        if (kind == "folder") Directory.CreateDirectory(path);
        else using (var mkfifo = Process.Start("mkfifo", [path])) Assert.True(mkfifo.WaitForExit(10_000) && mkfifo.ExitCode == 0);

        var (code, stdout, stderr) = Run(path);

        Assert.Equal(1, code);
        Assert.Empty(stdout);
        Assert.Contains(message, stderr);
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
        // The executable running the tests is started again with the tool's DLL as its first
        // argument, which needs that executable to be the dotnet host.
        var start = new ProcessStartInfo(Environment.ProcessPath!, [ToolPath(), file])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and not exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the tool did not finish");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string ToolPath()
    {
        // Tests run from tests/Gillbrawl.Engine.Tests/bin/<configuration>/<framework>/.
        var framework = new DirectoryInfo(AppContext.BaseDirectory);
        // These two folder names are used again below, so a Debug test run looks for the Debug
        // build of the tool.
        var configuration = framework.Parent!;
        // Climbs until the folder with the solution file is found; past the root of the drive
        // Parent is null, which ends the loop and fails the assert.
        var repo = framework;
        while (repo != null && !File.Exists(Path.Combine(repo.FullName, "Gillbrawl.sln"))) repo = repo.Parent;
        Assert.NotNull(repo);
        var path = Path.Combine(repo.FullName, "tools", "Gillbrawl.SaveDump", "bin", configuration.Name, framework.Name, "Gillbrawl.SaveDump.dll");
        Assert.True(File.Exists(path), $"tool not built at {path}");
        return path;
    }
}
