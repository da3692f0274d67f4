using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gillbrawl.Engine.Persistence;

/// <summary>How reading one save file ended.</summary>
internal enum FileReadOutcome
{
    Read,
    Missing,

    /// <summary>Longer than the bound: nothing past the bound was read.</summary>
    OverBound,

    /// <summary>A directory, FIFO, device or socket stands at the name: it was never read.</summary>
    NotRegular,

    /// <summary>The file is there but the system refused or failed the read.</summary>
    Failed,
}

/// <summary>
/// The few file operations the save store needs beyond System.IO: a read that never blocks on
/// or streams from a special file, hard links, and syncing a folder so a rename survives a power cut.
/// </summary>
/// <remarks>The system calls are Linux's (flag values and the statx layout); elsewhere the managed fallbacks run.</remarks>
internal static partial class SaveFiles
{
    /// <summary>
    /// Reads at most <paramref name="bound"/> bytes of the regular file at <paramref name="path"/>
    /// (a link to one is followed). The length the system reports is not trusted: the read
    /// stops one byte past the bound.
    /// </summary>
    public static FileReadOutcome Read(string path, int bound, out byte[] data, out string detail)
    {
        data = [];
        var outcome = OpenRead(path, out var handle, out detail);
        if (outcome != FileReadOutcome.Read) return outcome;
        using (handle)
        {
            try
            {
                return ReadBounded(handle!, bound, out data, out detail);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                detail = e.Message;
                return FileReadOutcome.Failed;
            }
        }
    }

    /// <summary>
    /// Opens the regular file at <paramref name="path"/> for reading (a link to one is followed)
    /// without blocking on a FIFO; <see cref="FileReadOutcome.Read"/> with the handle, or why not.
    /// </summary>
    public static FileReadOutcome OpenRead(string path, out SafeFileHandle? handle, out string detail)
    {
        handle = null;
        detail = "";
        try
        {
            if (Directory.Exists(path))
            {
                detail = "a folder stands in its place";
                return FileReadOutcome.NotRegular;
            }
            if (!File.Exists(path))
            {
                if (!IsLink(path)) return FileReadOutcome.Missing;
                detail = "it is a link to nothing";
                return FileReadOutcome.Failed;
            }
            handle = OperatingSystem.IsLinux() ? OpenLinux(path, O_RDONLY, out detail) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return handle == null ? FileReadOutcome.NotRegular : FileReadOutcome.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A link whose target is gone: not a first start, the player's file is elsewhere.
            if (!IsLink(path)) return FileReadOutcome.Missing;
            detail = "it is a link to nothing";
            return FileReadOutcome.Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return FileReadOutcome.Failed;
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: false) != null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    internal static FileReadOutcome ReadBounded(SafeFileHandle handle, int bound, out byte[] data, out string detail)
    {
        // One byte over the bound tells an over-long file from one exactly at it.
        var buffer = new byte[Math.Min(bound + 1, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > bound) break;
                Array.Resize(ref buffer, (int)Math.Min((long)bound + 1, buffer.Length * 2L));
            }
            var n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0) break;
            length += n;
        }
        if (length > bound)
        {
            data = [];
            detail = RegularFiles.OverBound(bound);
            return FileReadOutcome.OverBound;
        }
        data = length == buffer.Length ? buffer : buffer.AsSpan(0, length).ToArray();
        detail = "";
        return FileReadOutcome.Read;
    }

    /// <summary>A hard link <paramref name="link"/> to <paramref name="existing"/>; a copy where links cannot be made.</summary>
    public static void Link(string existing, string link)
    {
        if (OperatingSystem.IsLinux())
        {
            if (Posix.link(existing, link) == 0) return;
            var errno = Marshal.GetLastPInvokeError();
            // Folders on file systems without hard links (some shares) still get their copy.
            if (errno != EPERM && errno != EOPNOTSUPP && errno != EXDEV)
                throw new IOException($"could not link {Path.GetFileName(existing)} to {Path.GetFileName(link)}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        File.Copy(existing, link, overwrite: false);
        using var copy = File.OpenHandle(link, FileMode.Open, FileAccess.ReadWrite);
        RandomAccess.FlushToDisk(copy);
    }

    /// <summary>Flushes a folder's entries, so renames in it are on disk. Nothing to do where the system keeps that itself.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        var fd = Posix.open(folder, O_RDONLY | O_CLOEXEC);
        if (fd < 0) throw new IOException($"could not open the folder to sync it: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        try
        {
            if (Posix.fsync(fd) != 0)
                throw new IOException($"could not sync the folder: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        }
        finally
        {
            Posix.close(fd);
        }
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/> for writing, made when missing (emptied first
    /// with <paramref name="truncate"/>), but never through a link at that name and only when it
    /// is a regular file: null with the reason otherwise. Writes through the stream are not
    /// buffered, so nothing is left to fail when it is closed.
    /// </summary>
    public static FileStream? OpenWriteNoLink(string path, bool truncate, out string detail)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (IsLink(path))
            {
                detail = "it is a link, and it is not written through one";
                return null;
            }
            detail = "";
            return new FileStream(path, truncate ? FileMode.Create : FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        var handle = OpenLinux(path, O_WRONLY | O_CREAT | O_NOFOLLOW | (truncate ? O_TRUNC : 0), out detail);
        return handle == null ? null : new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    // Non-blocking, so a FIFO cannot hold the start; the type is checked on the open file, so
    // nothing can be swapped in between the check and the read.
    private static SafeFileHandle? OpenLinux(string path, int flags, out string detail)
    {
        var fd = Posix.open(path, flags | O_NONBLOCK | O_CLOEXEC, CreateMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(errno);
            if (errno == ENOENT) throw new FileNotFoundException(message);
            // A socket cannot be opened at all; nor can a FIFO for writing while nothing reads it.
            if (errno == ENXIO)
            {
                detail = "it is not a regular file";
                return null;
            }
            if (errno == ELOOP && (flags & O_NOFOLLOW) != 0)
            {
                detail = "it is a link, and it is not written through one";
                return null;
            }
            throw errno == EACCES || errno == EPERM ? new UnauthorizedAccessException(message) : new IOException(message);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var mode = FileType(fd);
        if (mode != S_IFREG)
        {
            handle.Dispose();
            detail = mode switch
            {
                S_IFIFO => "it is a FIFO, not a regular file",
                S_IFCHR => "it is a character device, not a regular file",
                S_IFBLK => "it is a block device, not a regular file",
                S_IFDIR => "a folder stands in its place",
                _ => "it is not a regular file",
            };
            return null;
        }
        detail = "";
        return handle;
    }

    private static unsafe int FileType(int fd)
    {
        // statx has one layout on every architecture; the mode is the 16 bits at offset 28.
        var buffer = stackalloc byte[256];
        if (Posix.statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
            throw new IOException($"could not look at the file: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return *(ushort*)(buffer + 28) & S_IFMT;
    }

    private const int O_RDONLY = 0;
    private const int O_WRONLY = 1;
    private const int O_CREAT = 0x40;
    private const int O_TRUNC = 0x200;
    // One of the few flags whose value differs between the architectures the game runs on.
    private static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    private const int S_IFMT = 0xF000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFBLK = 0x6000;
    private const int S_IFREG = 0x8000;
    private const int EPERM = 1;
    private const int ENOENT = 2;
    private const int ENXIO = 6;
    private const int EACCES = 13;
    private const int EXDEV = 18;
    private const int ELOOP = 40;
    private const int EOPNOTSUPP = 95;

    // rw for everyone, narrowed by the user's umask, as any program's new file.
    private const int CreateMode = 0x1B6;

    private static unsafe partial class Posix
    {
        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags);

        // The mode is read only when a file is made.
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int open(string path, int flags, int mode);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int close(int fd);

        [LibraryImport("libc", SetLastError = true)]
        public static partial int fsync(int fd);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int link(string existing, string link);

        [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        public static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
    }
}
