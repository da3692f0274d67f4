using System.Text;
using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Engine.Logging;

/// <summary>
/// The log file on disk, kept under a size cap: a line that would take it past the cap first
/// moves it to "&lt;name&gt;.1" (replacing the one before) and starts a fresh file, so a long run
/// or a fault logged every frame cannot fill the player's disk. Not thread-safe; the log locks.
/// </summary>
/// <remarks>
/// The file is opened as the saves are: never through a link at its name (a planted link must
/// not make the game append to a file elsewhere) and only when it is a regular file.
/// </remarks>
internal sealed class LogFile : IDisposable
{
    private readonly long _maxBytes;
    private readonly Func<string, bool, Stream> _open;
    private Stream? _stream;
    private byte[] _buffer = new byte[256];

    public LogFile(string path, long maxBytes)
        : this(path, maxBytes, OpenNoLink)
    {
    }

    /// <param name="open">Opens the file at a path, emptied when asked (tests stand in a disk that fails).</param>
    internal LogFile(string path, long maxBytes, Func<string, bool, Stream> open)
    {
        Path = path;
        _maxBytes = Math.Max(1024, maxBytes);
        _open = open;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _stream = open(path, false);
        try
        {
            _stream.Seek(0, SeekOrigin.End);
            if (_stream.Length >= _maxBytes) Rotate();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>The name the previous file is kept under.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>
    /// Writes one line (a newline is added) and flushes it, so a crash loses nothing written.
    /// Throws <see cref="IOException"/> when the disk refuses it; once the file cannot be opened
    /// again after a roll-over, lines are dropped.
    /// </summary>
    public void WriteLine(string line)
    {
        if (_stream == null) return;
        int count = Encoding.UTF8.GetByteCount(line) + 1;
        if (_buffer.Length < count) _buffer = new byte[Math.Max(count, _buffer.Length * 2)];
        int written = Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[written++] = (byte)'\n';
        if (_stream.Length > 0 && _stream.Length + written > _maxBytes) Rotate();
        if (_stream == null) return;
        // A single line longer than the cap is cut to it: the cap holds whatever is logged.
        _stream.Write(_buffer, 0, (int)Math.Min(written, _maxBytes));
        _stream.Flush();
    }

    private void Rotate()
    {
        Close(_stream);
        _stream = null;
        try
        {
            File.Move(Path, PreviousPath(Path), overwrite: true);
            _stream = _open(Path, false);
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old lines cannot be kept aside: dropping them keeps the cap.
        }
        try
        {
            _stream = _open(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nowhere to write: the console still has every line.
        }
    }

    private static Stream OpenNoLink(string path, bool truncate)
    {
        FileStream? stream;
        string why;
        try
        {
            stream = SaveFiles.OpenWriteNoLink(path, truncate, out why);
        }
        catch (IOException e)
        {
            throw new IOException("'" + path + "' cannot be the log: " + e.Message, e);
        }
        return stream ?? throw new IOException("'" + path + "' cannot be the log: " + why);
    }

    // Whatever the disk did to the last lines, closing the log must not stop the game (it runs at quit).
    private static void Close(Stream? stream)
    {
        try
        {
            stream?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
    }

    public void Dispose()
    {
        Close(_stream);
        _stream = null;
    }
}
