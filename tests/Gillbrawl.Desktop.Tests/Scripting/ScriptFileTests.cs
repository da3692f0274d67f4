/*
 * Tests how ScriptedInput.TryTake pulls "--input" and its path out of an argument list and reads
 * the script behind it. Each case plants something at the Script path inside a temporary folder of
 * its own, calls TryTake, and checks the error or the parsed actions. The argument list is checked
 * as well, since TryTake edits it in place and leaves the other arguments for the caller.
 */
using System.Diagnostics;
using Gillbrawl.Desktop.Scripting;

namespace Gillbrawl.Desktop.Tests.Scripting;

/// <summary>
/// What stands at "--input &lt;file&gt;": a script is read as a save is, so a FIFO, a device, a
/// folder or a huge file gives one line at once, and the script itself reads as its lines.
/// </summary>
public sealed class ScriptFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-script-" + Guid.NewGuid().ToString("N"));

    public ScriptFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Only a path: nothing exists there until a test plants it.
    /// </summary>
    private string Script => Path.Combine(_folder, "script.txt");

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        // The exit code is read only after the wait succeeds, because asking a process that is
        // still running for it throws.
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, program + " failed");
    }

    /// <summary>What stands at the script's name, and the reason its one line gives.</summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        { "missing", "it does not exist" },
        { "folder", "a folder stands in its place" },
        { "FIFO", "it is a FIFO, not a regular file" },
        { "link to /dev/zero", "it is a character device, not a regular file" },
        { "over the bound", "the file is over the bound of " + ScriptedInput.MaxFileBytes + " bytes" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_script_that_is_no_regular_file_within_the_bound_is_refused_at_once_with_one_line(string planted, string reason)
    {
        // The "or" belongs to the pattern, so both names are tested together and the return
        // applies to either one when not on Linux. The other cases run on every system.
        if (!OperatingSystem.IsLinux() && planted is "FIFO" or "link to /dev/zero") return;
        // "missing" has no case, so nothing is planted for it.
        switch (planted)
        {
            case "folder": Directory.CreateDirectory(Script); break;
            case "FIFO": Run("mkfifo", Script); break;
            case "link to /dev/zero": File.CreateSymbolicLink(Script, "/dev/zero"); break;
            case "over the bound":
                // Every line a good one: only the size is at fault.
                var line = "1 tap J\n"u8.ToArray();
                // The line is 8 bytes long and the loop still writes when n equals the bound, so
                // the file always ends up 1 to 8 bytes over it.
                using (var f = File.Create(Script))
                    for (int n = 0; n <= ScriptedInput.MaxFileBytes; n += line.Length) f.Write(line);
                break;
        }
        var args = new List<string> { "--input", Script, "Menu Awal" };
        var clock = Stopwatch.StartNew();

        Assert.False(ScriptedInput.TryTake(args, out var input, out var error));

        // Opening a FIFO that has no writer blocks, and /dev/zero never ends, so a plain read to
        // the end would hang here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the read waited " + clock.Elapsed);
        Assert.Null(input);
        Assert.Equal("cannot read the input file '" + Script + "': " + reason, error);
        // The option and its path are removed even when the script is refused, and the scene name
        // stays.
        Assert.Equal(new[] { "Menu Awal" }, args);
    }

    /// <summary>
    /// The second case has a byte order mark, Windows line endings, a comment, a blank line and no
    /// final line break, and must give the same frames as the plain one.
    /// </summary>
    [Theory]
    [InlineData("5 tap J\n7 press Left\n", new[] { 5, 7 })]
    [InlineData("\uFEFF5 tap J\r\n# a note\r\n\r\n7 press Left", new[] { 5, 7 })]
    public void A_script_file_reads_as_its_lines(string text, int[] frames)
    {
        // The encoding adds no byte order mark of its own, so the file has one only where the text
        // itself begins with it.
        File.WriteAllText(Script, text, new System.Text.UTF8Encoding(false));
        var args = new List<string> { "--input", Script };

        Assert.True(ScriptedInput.TryTake(args, out var input, out var error), error);

        Assert.Equal(frames, input!.Actions.Select(a => a.Frame));
        Assert.Equal("J", input.Actions[0].Argument);
        Assert.Empty(args);
    }

    [Fact]
    public void A_bad_line_is_named_by_its_number_counted_over_the_blank_ones()
    {
        File.WriteAllText(Script, "5 tap J\r\n\r\nten tap J\r\n");
        Assert.False(ScriptedInput.TryTake(new List<string> { "--input", Script }, out _, out var error));
        Assert.StartsWith(Script + ":3: ", error);
    }
}
