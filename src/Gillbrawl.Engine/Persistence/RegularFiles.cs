using Microsoft.Win32.SafeHandles;

namespace Gillbrawl.Engine.Persistence;

/// <summary>
/// The save files' careful read, for every other file the game takes from outside (content,
/// input scripts): only a regular file is read (a link to one is followed), a FIFO never holds
/// the caller, a device is never streamed, and nothing past the bound is read.
/// </summary>
public static class RegularFiles
{
    /// <summary>Reads the whole file; null when it was read, else why not, in a few words.</summary>
    public static string? TryRead(string path, int bound, out byte[] data)
    {
        data = [];
        // A file that says it is too long is refused before any of it is read; one that grows
        // while it is read still stops at the bound.
        var problem = TryOpen(path, bound, out var handle, out _);
        if (problem != null) return problem;
        using (handle)
        {
            try
            {
                return Problem(SaveFiles.ReadBounded(handle!, bound, out data, out var detail), detail);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
        }
    }

    /// <summary>
    /// Opens the file to be read in parts, at most <paramref name="bound"/> bytes long: null with
    /// the handle and its length, else why not (and no handle).
    /// </summary>
    public static string? TryOpen(string path, long bound, out SafeFileHandle? handle, out long length)
    {
        length = 0;
        var outcome = SaveFiles.OpenRead(path, out handle, out var detail);
        if (outcome != FileReadOutcome.Read) return Problem(outcome, detail);
        try
        {
            length = RandomAccess.GetLength(handle!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            handle!.Dispose();
            handle = null;
            return e.Message;
        }
        if (length <= bound) return null;
        handle!.Dispose();
        handle = null;
        return OverBound(bound);
    }

    /// <summary>Whether the file could be read (a regular file within the bound): null when so, else why not.</summary>
    public static string? Check(string path, long bound)
    {
        var problem = TryOpen(path, bound, out var handle, out _);
        handle?.Dispose();
        return problem;
    }

    internal static string OverBound(long bound) => $"the file is over the bound of {bound} bytes";

    private static string? Problem(FileReadOutcome outcome, string detail) => outcome switch
    {
        FileReadOutcome.Read => null,
        FileReadOutcome.Missing => "it does not exist",
        _ => detail.Length > 0 ? detail : "it could not be read",
    };
}
