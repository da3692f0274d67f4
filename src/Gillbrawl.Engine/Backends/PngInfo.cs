using System.Buffers.Binary;

namespace Gillbrawl.Engine.Backends;

/// <summary>Reads a PNG file's pixel size from its header (headless devices need sizes, not pixels).</summary>
public static class PngInfo
{
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
            height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
            return width > 0 && height > 0;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// True when a PNG file has no alpha: grey or colour pixels of a valid depth and no
    /// transparency chunk before its pixel data. False for anything it cannot read.
    /// </summary>
    public static bool IsOpaque(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> head = stackalloc byte[33];
            if (f.Read(head) < 33 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
            byte depth = head[24], colourType = head[25];
            if (colourType != 0 && colourType != 2) return false;
            if (depth != 8 && depth != 16 && !(colourType == 0 && depth is 1 or 2 or 4)) return false;
            // The chunks after the header, up to the pixels: a tRNS among them makes one colour clear.
            Span<byte> chunk = stackalloc byte[8];
            for (int i = 0; i < 64; i++)
            {
                if (f.Read(chunk) < 8) return false;
                int length = BinaryPrimitives.ReadInt32BigEndian(chunk);
                if (length < 0) return false;
                if (chunk[4] == 't' && chunk[5] == 'R' && chunk[6] == 'N' && chunk[7] == 'S') return false;
                if (chunk[4] == 'I' && chunk[5] == 'D' && chunk[6] == 'A' && chunk[7] == 'T') return true;
                f.Seek(length + 4L, SeekOrigin.Current);
            }
            return false;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The bytes of a PNG file's signature and header for a picture of that size: all the
    /// headless draw devices read, so tests and benchmarks can stand in pictures without pixels.
    /// </summary>
    public static byte[] SizeOnlyFile(int width, int height)
    {
        var bytes = new byte[33];
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8; // bit depth
        bytes[25] = 6; // RGBA
        return bytes;
    }
}
