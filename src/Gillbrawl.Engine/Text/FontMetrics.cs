using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Gillbrawl.Engine.Backends;

namespace Gillbrawl.Engine.Text;

/// <summary>
/// The advance widths of a TrueType file read in managed code, rounded the way the desktop's
/// font loader rounds them (the pixel height split over ascent + descent, each advance cut to a
/// whole pixel at the base size, then scaled to the drawn size), so a headless check measures a
/// text as wide as the window draws it. A codepoint the file lacks is drawn as the desktop's box.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _advance = new();
    private readonly int _boxAdvance;

    public int BaseSize { get; }

    private FontMetrics(int baseSize, Dictionary<int, int> advance, int boxAdvance)
    {
        BaseSize = baseSize;
        _advance = advance;
        _boxAdvance = boxAdvance;
    }

    /// <summary>Whether the file has a glyph for the codepoint.</summary>
    public bool Has(int codepoint) => _advance.ContainsKey(codepoint);

    /// <summary>Width and height of one line at <paramref name="size"/> with <paramref name="spacing"/> between letters.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        long sum = 0;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            sum += _advance.TryGetValue(rune.Value, out int a) ? a : _boxAdvance;
        }
        return new Vector2(sum * (size / BaseSize) + (count - 1) * spacing, size);
    }

    /// <summary>Reads the file's metrics; throws <see cref="InvalidDataException"/> on a file that is not a TrueType font.</summary>
    public static FontMetrics Load(string path, int baseSize)
    {
        var file = File.ReadAllBytes(path);
        int Table(string tag)
        {
            if (file.Length < 12) return -1;
            int n = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(4));
            uint want = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
            for (int i = 0; i < n; i++)
            {
                int rec = 12 + 16 * i;
                if (rec + 16 > file.Length) break;
                if (BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(rec)) == want)
                    return (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(rec + 8));
            }
            return -1;
        }
        int hhea = Table("hhea"), hmtx = Table("hmtx"), cmap = Table("cmap"), os2 = Table("OS/2");
        if (hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException(path + ": not a TrueType font (no hhea, hmtx or cmap table)");
        short ascent = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 4));
        short descent = BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(hhea + 34));
        float scale = baseSize / (float)(ascent - descent);
        int AdvanceOf(int glyph)
        {
            int g = Math.Min(glyph, metrics - 1);
            return BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(hmtx + 4 * g));
        }

        var glyphs = ReadCmap(file, cmap);
        var advance = new Dictionary<int, int>(glyphs.Count);
        foreach (var (codepoint, glyph) in glyphs)
            if (glyph != 0) advance[codepoint] = (int)(AdvanceOf(glyph) * scale);

        // The desktop's box: three quarters of a capital's height wide, a tenth of the size either side.
        int cap = os2 >= 0 && BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(os2)) >= 2
            ? (int)MathF.Ceiling(BinaryPrimitives.ReadInt16BigEndian(file.AsSpan(os2 + 88)) * scale)
            : Math.Max(4, baseSize * 7 / 10);
        int box = Math.Max(3, cap * 3 / 4) + 2 * Math.Max(1, baseSize / 10);
        return new FontMetrics(baseSize, advance, box);
    }

    // Codepoint to glyph from the Unicode subtables (segments of format 4, groups of format 12).
    private static Dictionary<int, int> ReadCmap(byte[] f, int cmap)
    {
        var map = new Dictionary<int, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(rec + 2));
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub));
            if (format == 4)
            {
                int segs = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub + 6)) / 2;
                int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
                for (int s = 0; s < segs; s++)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(ends + 2 * s));
                    int start = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(starts + 2 * s));
                    int delta = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(deltas + 2 * s));
                    int offsetAt = offsets + 2 * s;
                    int offset = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(offsetAt));
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        int glyph;
                        if (offset == 0) glyph = (c + delta) & 0xFFFF;
                        else
                        {
                            int at = offsetAt + offset + 2 * (c - start);
                            glyph = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
                            if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        }
                        map.TryAdd(c, glyph);
                    }
                }
            }
            else if (format == 12)
            {
                long groups = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(sub + 12));
                for (long g = 0; g < groups; g++)
                {
                    int at = sub + 16 + (int)(12 * g);
                    long start = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));
                    long end = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 4));
                    long first = BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at + 8));
                    for (long c = start; c <= end && c <= 0x10FFFF; c++) map.TryAdd((int)c, (int)(first + c - start));
                }
            }
        }
        return map;
    }
}

/// <summary>
/// A headless draw device that measures texts with the real font files (see <see cref="FontMetrics"/>),
/// for checks of what fits on screen without a window.
/// </summary>
public sealed class MeasuringDrawDevice : RecordingDrawDevice
{
    private readonly List<FontMetrics?> _fonts = new() { null };

    public MeasuringDrawDevice(int width = 1280, int height = 720) : base(width, height) { }

    public override FontHandle LoadFont(string path, int baseSize, string glyphs)
    {
        if (!File.Exists(path)) return default;
        _fonts.Add(FontMetrics.Load(path, Math.Max(8, baseSize)));
        return new FontHandle(_fonts.Count - 1);
    }

    public override Vector2 MeasureText(ReadOnlySpan<char> text, FontHandle font, float size, float spacing)
        => (uint)font.Id < (uint)_fonts.Count && _fonts[font.Id] is { } m ? m.Measure(text, size, spacing) : base.MeasureText(text, font, size, spacing);
}
