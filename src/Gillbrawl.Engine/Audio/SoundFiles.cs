using System.Buffers.Binary;

namespace Gillbrawl.Engine.Audio;

/// <summary>
/// Reads a sound file's length from its header, so clip lengths are known without an audio
/// device (one-shots are timed by them): WAV from the format and data chunks, Ogg Vorbis from
/// the identification header's sample rate and the last page's granule position.
/// </summary>
internal static class SoundFiles
{
    /// <summary>The length in seconds; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static float ReadLength(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[4];
        if (f.Read(head) < 4) throw new InvalidDataException("expected a WAV or Ogg Vorbis sound, but the file is too short");
        f.Position = 0;
        if (head.SequenceEqual("RIFF"u8)) return WavLength(f);
        if (head.SequenceEqual("OggS"u8)) return OggLength(f);
        throw new InvalidDataException("expected a WAV or Ogg Vorbis sound, but the file is neither");
    }

    private static float WavLength(FileStream f)
    {
        Span<byte> b = stackalloc byte[16];
        if (f.Read(b[..12]) < 12 || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("expected a WAV sound, but the RIFF file is not WAVE");
        int byteRate = 0;
        while (true)
        {
            if (f.Read(b[..8]) < 8) break;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(4, 4));
            long next = f.Position + size + (size & 1);
            if (b[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || f.Read(b[..16]) < 16) throw new InvalidDataException("the WAV format chunk is too short");
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(8, 4));
                if (byteRate <= 0) throw new InvalidDataException("the WAV format chunk gives no byte rate");
            }
            else if (b[..4].SequenceEqual("data"u8))
            {
                if (byteRate == 0) throw new InvalidDataException("the WAV data chunk comes before its format chunk");
                // A size past the end (a stream still being written) counts what is there.
                long bytes = Math.Min(size, f.Length - f.Position);
                return (float)(bytes / (double)byteRate);
            }
            f.Position = next;
        }
        throw new InvalidDataException(byteRate == 0 ? "the WAV file has no format chunk" : "the WAV file has no data chunk");
    }

    private static float OggLength(FileStream f)
    {
        // First page: 27-byte header, the segment table, then the Vorbis identification packet.
        Span<byte> page = stackalloc byte[27 + 255 + 30];
        int read = f.Read(page);
        if (read < 28) throw new InvalidDataException("the Ogg file is too short");
        int segments = page[26];
        int packet = 27 + segments;
        if (read < packet + 16 || page[packet] != 1 || !page.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw new InvalidDataException("expected an Ogg Vorbis sound, but the Ogg file holds another codec");
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(page.Slice(packet + 12, 4));
        if (rate == 0) throw new InvalidDataException("the Ogg Vorbis header gives no sample rate");

        // The last page's granule position is the number of samples; a page is at most 65,307 bytes.
        long tail = Math.Min(f.Length, 65_307 + 27);
        var buffer = new byte[tail];
        f.Position = f.Length - tail;
        f.ReadExactly(buffer);
        for (int i = buffer.Length - 27; i >= 0; i--)
        {
            if (buffer[i] != (byte)'O' || !buffer.AsSpan(i, 4).SequenceEqual("OggS"u8) || buffer[i + 4] != 0) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6, 8));
            if (granule < 0) continue;
            return (float)(granule / (double)rate);
        }
        throw new InvalidDataException("the Ogg file has no page with a sample position");
    }
}
