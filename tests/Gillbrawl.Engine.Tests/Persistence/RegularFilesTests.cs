/*
 * Puts one kind of thing at a single path in a test folder, then asks RegularFiles to read it with
 * a size bound and compares the reason and the bytes. A null reason means the file was read. The
 * second test measures allocation to show that an oversized file is turned down by its length.
 */
using System.Diagnostics;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>The careful read the saves, the content and the input scripts share: what it gives for whatever stands at a name.</summary>
public sealed class RegularFilesTests : IDisposable
{
    private const int Bound = 64 * 1024;
    private readonly TestFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string At => System.IO.Path.Combine(_folder.Path, "file");

    /// <summary>
    /// Fails the test if the program is still running after ten seconds or exits with an error. The
    /// wait stands first because ExitCode throws while the process runs.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, program + " failed");
    }

    /// <summary>
    /// A pattern that depends on position: byte 37 is 259 cut to 3. As 7 is odd, the values repeat
    /// only after 256 bytes, so a read shifted by less than that shows.
    /// </summary>
    private static byte[] Bytes(int n)
    {
        var b = new byte[n];
        for (int i = 0; i < n; i++) b[i] = (byte)(i * 7);
        return b;
    }

    /// <summary>What stands at the name; the bytes it holds when it is read (null: refused with the reason).</summary>
    public static TheoryData<string, int?, string?> Cases() => new()
    {
        { "empty file", 0, null },
        { "small file", 1000, null },
        { "file at the bound", Bound, null },
        { "file one byte over", null, "the file is over the bound of 65536 bytes" },
        { "missing", null, "it does not exist" },
        { "folder", null, "a folder stands in its place" },
        { "FIFO", null, "it is a FIFO, not a regular file" },
        { "link to /dev/zero", null, "it is a character device, not a regular file" },
        { "link to a file", 1000, null },
        { "link to nothing", null, "it is a link to nothing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_regular_file_within_the_bound_is_read(string what, int? length, string? reason)
    {
        // Elsewhere than on Linux these two rows return here and pass without checking anything.
        if (!OperatingSystem.IsLinux() && what is "FIFO" or "link to /dev/zero") return;
        // "missing" has no case, so nothing is made at the path.
        switch (what)
        {
            case "empty file": File.WriteAllBytes(At, []); break;
            case "small file": File.WriteAllBytes(At, Bytes(1000)); break;
            case "file at the bound": File.WriteAllBytes(At, Bytes(Bound)); break;
            case "file one byte over": File.WriteAllBytes(At, Bytes(Bound + 1)); break;
            case "folder": Directory.CreateDirectory(At); break;
            case "FIFO": Run("mkfifo", At); break;
            case "link to /dev/zero": File.CreateSymbolicLink(At, "/dev/zero"); break;
            case "link to a file":
                File.WriteAllBytes(At + ".target", Bytes(1000));
                File.CreateSymbolicLink(At, At + ".target");
                break;
            case "link to nothing": File.CreateSymbolicLink(At, At + ".gone"); break;
        }

        // A plain open of a FIFO would wait for a writer, and /dev/zero never ends, so the kind
        // has to be known before any read.
        var problem = RegularFiles.TryRead(At, Bound, out var data);

        Assert.Equal(reason, problem);
        // A refusal gives an empty array, not null.
        Assert.Equal(length == null ? [] : Bytes(length.Value), data);
        // Check must give the same verdict as TryRead.
        Assert.Equal(reason, RegularFiles.Check(At, Bound));
    }

    [Fact]
    public void A_file_over_the_bound_is_refused_before_it_is_read()
    {
        // Sparse: a 1 GB file costs the disk nothing, and reading it would cost a second or more.
        using (var f = File.Create(At)) f.SetLength(1L << 30);
        // The counter covers this thread only, so other tests don't disturb it. Reading even up to
        // the 32 MB bound would go far past the 1 MB allowed below.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var problem = RegularFiles.TryRead(At, 32 * 1024 * 1024, out var data);

        Assert.Equal("the file is over the bound of 33554432 bytes", problem);
        Assert.Empty(data);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024, "read into memory before the refusal");
    }
}
