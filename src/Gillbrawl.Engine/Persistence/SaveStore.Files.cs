using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Persistence;

// Putting the bytes on disk: the atomic replace with its last good copy, the temporary files, and
// moving a damaged file aside.
public sealed partial class SaveStore
{
    private bool Write(string name, string path, byte[] bytes, bool syncFolder)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            SweepOnce();
            TraceLine("Saving", name, bytes);
            // When the file and its last good copy both hold these bytes already, the write would
            // leave both as they are: skip its syncs. Otherwise write, so the copy is never older
            // than the file before this save.
            if (!HoldsAlready(path, bytes) || !HoldsAlready(path + BackupSuffix, bytes)) WriteReplacing(path, bytes, keepCopy: true, syncFolder);
            TraceLine("Saved", name, bytes);
        }
        catch (Exception e)
        {
            Log.Error($"Could not save {name}: {e.Message}");
            Report(SaveIncidentKind.WriteFailed, name, e.Message);
            return false;
        }
        return true;
    }

    /// <summary>
    /// Moves aside a file that decoded but holds values its owner cannot use, and reports it as
    /// a damaged file is; its last good copy is left where it is (the owner has already chosen
    /// its defaults), and the caller goes on as for a missing file. Nothing when it is missing; a
    /// file that cannot be moved is left as it is and not written this run.
    /// </summary>
    public void SetAsideBadValues(string name, string reason)
    {
        var path = PathOf(name);
        Settle(name);
        if (!File.Exists(path)) return;
        var aside = SetAside(path, out var failure);
        if (aside == null)
        {
            _refused.Add(name);
            Log.Error($"Save file {name} damaged: {reason}; could not move it aside ({failure}), so it is left as it is and not written this run.");
            Report(SaveIncidentKind.Unreadable, name, "damaged: " + reason);
            return;
        }
        Log.Error($"Save file {name} damaged: {reason}; moved it aside as {Path.GetFileName(aside)}.");
        Report(SaveIncidentKind.SetAside, name, "damaged: " + reason);
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> so that the path always holds a
    /// whole file: a temporary file is written and synced, the old file becomes the copy, the
    /// temporary file is renamed over the path, and the folder is synced so the renames last.
    /// </summary>
    private void WriteReplacing(string path, byte[] bytes, bool keepCopy, bool syncFolder = true)
    {
        string? temp = WriteTemp(path, bytes);
        try
        {
            if (keepCopy) KeepCopy(path);
            File.Move(temp, path, overwrite: true);
            temp = null;
            if (syncFolder) SaveFiles.SyncFolder(Folder);
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    // A temporary file beside the path holding the bytes, synced to disk; removed again when that fails.
    private string WriteTemp(string path, byte[] bytes)
    {
        var temp = TempName(path);
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using var stream = WrapWriteStream?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private const int CompareSlice = 64 * 1024;

    private static bool HoldsAlready(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length != bytes.Length || info.LinkTarget != null) return false;
            // Compared a slice at a time through a pooled buffer: the file and its copy are read
            // at every save, and reading them whole would put two inventories' worth of
            // short-lived large arrays on the heap each time.
            var buffer = ArrayPool<byte>.Shared.Rent(CompareSlice);
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                int at = 0;
                while (at < bytes.Length)
                {
                    int read = file.Read(buffer, 0, Math.Min(CompareSlice, bytes.Length - at));
                    if (read == 0 || !buffer.AsSpan(0, read).SequenceEqual(bytes.AsSpan(at, read))) return false;
                    at += read;
                }
                return file.Read(buffer, 0, 1) == 0;
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // the write will say what is wrong
        }
    }

    // The old file gets a second name and that name replaces the copy in one rename: the file
    // itself is never missing, and the copy is always a whole file.
    private static void KeepCopy(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget != null) return;
        var link = TempName(path);
        try
        {
            SaveFiles.Link(path, link);
            File.Move(link, path + BackupSuffix, overwrite: true);
            link = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing copy costs only the fallback; the save itself goes on.
            Log.Error($"Could not keep the last good copy of {Path.GetFileName(path)}: {e.Message}");
        }
        finally
        {
            if (link != null) TryDelete(link);
        }
    }

    private static string TempName(string path) => $"{path}.{Guid.NewGuid():N}.tmp";

    /// <summary>Removes the temporary files a killed save left, once per run, at the store's first touch of its folder.</summary>
    private void SweepOnce()
    {
        if (_swept) return;
        _swept = true;
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var file in Directory.EnumerateFiles(Folder, "*.tmp"))
            {
                if (IsOwnTemp(Path.GetFileName(file.AsSpan()))) TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover temporary files in {Folder}: {e.Message}");
        }
    }

    /// <summary>"&lt;name&gt;.&lt;32 hex digits&gt;.tmp", as <see cref="TempName"/> makes them.</summary>
    internal static bool IsOwnTemp(ReadOnlySpan<char> fileName)
    {
        const int tail = 1 + 32 + 4;
        if (fileName.Length <= tail || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var hex = fileName.Slice(fileName.Length - tail, tail);
        if (hex[0] != '.') return false;
        foreach (var c in hex.Slice(1, 32))
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        }
        return true;
    }

    /// <summary>Moves a damaged file aside; its new path, or null with the reason when it could not be moved.</summary>
    private string? SetAside(string path, out string? failure)
    {
        failure = null;
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless; the next save makes a new one.
        }
    }
}
