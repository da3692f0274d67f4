/*
 * A write-only stream that injects an IOException at a chosen byte count. Both Write overloads end
 * in the span one, which keeps the count in _written that Length and Position report. Dispose is
 * not forwarded, so the inner stream stays the caller's to close.
 */
namespace Gillbrawl.Engine.Tests.Persistence;

/// <summary>Passes writes through until <paramref name="failAfter"/> bytes, then fails like a full disk.</summary>
internal sealed class FailingStream(Stream inner, long failAfter) : Stream
{
    private long _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _written;
    public override long Position { get => _written; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With failAfter 10 and 8 bytes written, a write of 5 passes 2 on and then throws, leaving
        // a torn write behind. After that, room is 0 and a non-empty write throws at once.
        var room = (int)Math.Min(buffer.Length, failAfter - _written);
        inner.Write(buffer[..room]);
        _written += room;
        if (room < buffer.Length) throw new IOException("No space left on device (injected)");
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
