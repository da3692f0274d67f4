namespace Gillbrawl.Engine.Tests.Audio;

/// <summary>Small sound files for the loader: real WAV headers and the Ogg pages the length reader looks at.</summary>
internal static class SoundFileWriter
{
    /// <summary>Silent PCM of <paramref name="seconds"/>; an extra chunk before the data when asked, as many editors write.</summary>
    public static byte[] Wav(float seconds, int rate = 22050, short channels = 1, short bits = 16, bool extraChunk = false)
    {
        int block = channels * bits / 8;
        int dataBytes = (int)(seconds * rate) * block;
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write(bits);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(5);
            w.Write("INFOx"u8);
            w.Write((byte)0);
        }
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = m.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    /// <summary>An Ogg file with a Vorbis identification page and a last page at <paramref name="samples"/>.</summary>
    public static byte[] Ogg(long samples, int rate = 44100, string codec = "vorbis")
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        var packet = new byte[30];
        packet[0] = 1;
        System.Text.Encoding.ASCII.GetBytes(codec).CopyTo(packet, 1);
        packet[11] = 2;
        BitConverter.GetBytes(rate).CopyTo(packet, 12);
        Page(w, 2, 0, packet);
        Page(w, 0, samples / 2, new byte[200]);
        Page(w, 4, samples, new byte[100]);
        w.Flush();
        return m.ToArray();
    }

    private static void Page(BinaryWriter w, byte type, long granule, byte[] body)
    {
        w.Write("OggS"u8);
        w.Write((byte)0);
        w.Write(type);
        w.Write(granule);
        w.Write(1234);
        w.Write(0);
        w.Write(0);
        w.Write((byte)1);
        w.Write((byte)body.Length);
        w.Write(body);
    }
}
