using System.Text;

namespace Gillbrawl.Engine.Logging;

/// <summary>
/// The log file on disk, kept under a size cap: a line that would take it past the cap first
/// moves it to "&lt;name&gt;.1" (replacing the one before) and starts a fresh file, so a long run
/// or a fault logged every frame cannot fill the player's disk. Not thread-safe; the log locks.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly long _maxBytes;
    private FileStream _stream;
    private byte[] _buffer = new byte[256];

    public LogFile(string path, long maxBytes)
    {
        Path = path;
        _maxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _stream = Open(FileMode.Append);
        if (_stream.Length >= _maxBytes) Rotate();
    }

    public string Path { get; }

    /// <summary>The name the previous file is kept under.</summary>
    public static string PreviousPath(string path) => path + ".1";

    /// <summary>Writes one line (a newline is added) and flushes it, so a crash loses nothing written.</summary>
    public void WriteLine(string line)
    {
        int count = Encoding.UTF8.GetByteCount(line) + 1;
        if (_buffer.Length < count) _buffer = new byte[Math.Max(count, _buffer.Length * 2)];
        int written = Encoding.UTF8.GetBytes(line, _buffer);
        _buffer[written++] = (byte)'\n';
        if (_stream.Length > 0 && _stream.Length + written > _maxBytes) Rotate();
        // A single line longer than the cap is cut to it: the cap holds whatever is logged.
        _stream.Write(_buffer, 0, (int)Math.Min(written, _maxBytes));
        _stream.Flush();
    }

    private void Rotate()
    {
        _stream.Dispose();
        try
        {
            File.Move(Path, PreviousPath(Path), overwrite: true);
            _stream = Open(FileMode.Append);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old lines cannot be kept aside: dropping them keeps the cap.
            _stream = Open(FileMode.Create);
        }
    }

    private FileStream Open(FileMode mode) => new(Path, mode, FileAccess.Write, FileShare.ReadWrite);

    public void Dispose() => _stream.Dispose();
}
