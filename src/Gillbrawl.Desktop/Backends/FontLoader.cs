using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Loads a font file as Raylib's own loader does (glyphs, then one atlas texture), and also
/// learns which codepoints the file really has and gives it a box glyph of our own for the rest. Raylib
/// keeps a missing codepoint as an empty glyph and draws unknown ones as '?', so without this a
/// character the font lacks would vanish or look like a question mark.
/// </summary>
internal static unsafe class FontLoader
{
    // Raylib's padding around each glyph in the atlas.
    private const int Padding = 4;

    /// <summary>Glyphs read from a font file: Raylib-owned memory, handed on to an atlas or freed.</summary>
    public sealed class Glyphs : IDisposable
    {
        public GlyphInfo* Data;
        public int Count;
        public int BaseSize;

        /// <summary>Codepoints the file has a glyph for, plus the box.</summary>
        public HashSet<int> Coverage = new();

        public GlyphInfo? Find(int codepoint)
        {
            for (int i = 0; i < Count; i++)
                if (Data[i].Value == codepoint) return Data[i];
            return null;
        }

        public void Dispose()
        {
            if (Data == null) return;
            Raylib.UnloadFontData(Data, Count);
            Data = null;
        }
    }

    /// <summary>Reads the glyphs of <paramref name="codepoints"/> from the file (no window needed); null when it cannot be read.</summary>
    public static Glyphs? ReadGlyphs(string path, int baseSize, int[] codepoints)
    {
        // As content is read: a regular file within the font bound, or nothing.
        if (Engine.Persistence.RegularFiles.TryRead(path, Engine.Content.ContentFiles.MaxFontBytes, out var file) != null) return null;
        if (!LooksLikeFont(file)) return null;
        GlyphInfo* data;
        fixed (byte* f = file)
        fixed (int* c = codepoints)
            data = Raylib.LoadFontData(f, file.Length, baseSize, c, codepoints.Length, FontType.Default);
        if (data == null) return null;
        var glyphs = new Glyphs { Data = data, Count = codepoints.Length, BaseSize = baseSize };
        int boxIndex = -1, capIndex = -1;
        for (int i = 0; i < glyphs.Count; i++)
        {
            ref var g = ref data[i];
            // A codepoint the file lacks comes back with no picture and no advance.
            if (g.AdvanceX > 0 || g.Image.Data != null) glyphs.Coverage.Add(g.Value);
            if (g.Value == FontGlyphs.Box) boxIndex = i;
            if (g.Value == 'H') capIndex = i;
        }
        // Our own box even when the file has one: a font's □ is often a hairline that vanishes when a large face is drawn small.
        if (boxIndex >= 0)
        {
            DrawBox(ref data[boxIndex], capIndex >= 0 ? data[capIndex] : (GlyphInfo?)null, baseSize);
            glyphs.Coverage.Add(FontGlyphs.Box);
        }
        return glyphs;
    }

    /// <summary>
    /// A TrueType or OpenType file whose table directory stays inside the file. The font reader
    /// trusts the offsets it finds, so anything else would make it read past the end and crash.
    /// </summary>
    internal static bool LooksLikeFont(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12) return false;
        uint tag = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(file);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */) return false;
        int tables = System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        if (tables == 0 || 12 + 16L * tables > file.Length) return false;
        for (int i = 0; i < tables; i++)
        {
            var record = file.Slice(12 + 16 * i, 16);
            long offset = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > file.Length) return false;
        }
        return true;
    }

    /// <summary>A font made ready up to its texture: glyphs, the atlas picture and where each glyph sits in it.</summary>
    public sealed class Prepared : IDisposable
    {
        public Glyphs Glyphs = null!;
        public Image Atlas;
        public Rectangle* Recs;

        public void Dispose()
        {
            if (Recs != null) Raylib.MemFree(Recs);
            Recs = null;
            if (Atlas.Data != null) Raylib.UnloadImage(Atlas);
            Atlas = default;
            Glyphs.Dispose();
        }
    }

    /// <summary>Reads the glyphs and lays out the atlas (no window needed, so any thread); null when the file cannot be read.</summary>
    public static Prepared? Prepare(string path, int baseSize, int[] codepoints)
    {
        var glyphs = ReadGlyphs(path, baseSize, codepoints);
        return glyphs == null ? null : Atlas(glyphs);
    }

    private static Prepared Atlas(Glyphs glyphs)
    {
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs.Data, &recs, glyphs.Count, glyphs.BaseSize, Padding, 0);
        return new Prepared { Glyphs = glyphs, Atlas = atlas, Recs = recs };
    }

    /// <summary>Builds the atlas texture; the font owns the glyphs from then on (unloading the font frees them).</summary>
    public static Font ToFont(Glyphs glyphs) => ToFont(Atlas(glyphs));

    /// <summary>Uploads a prepared atlas; the font owns glyphs and layout from then on.</summary>
    public static Font ToFont(Prepared prepared) =>
        ToFont(prepared, Raylib.LoadTextureFromImage(prepared.Atlas), System.Numerics.Vector2.Zero);

    /// <summary>
    /// Makes the font over an atlas already on the card: its glyphs drawn from <paramref name="texture"/>,
    /// where the prepared atlas was copied with its top-left at <paramref name="offset"/>.
    /// </summary>
    public static Font ToFont(Prepared prepared, Texture2D texture, System.Numerics.Vector2 offset)
    {
        var glyphs = prepared.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            prepared.Recs[i].X += offset.X;
            prepared.Recs[i].Y += offset.Y;
        }
        var font = new Font
        {
            BaseSize = glyphs.BaseSize,
            GlyphCount = glyphs.Count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = prepared.Recs,
            Glyphs = glyphs.Data,
        };
        Raylib.UnloadImage(prepared.Atlas);
        prepared.Atlas = default;
        prepared.Recs = null;
        glyphs.Data = null;
        return font;
    }

    /// <summary>An outlined box as tall as a capital letter, on the baseline, in the glyph's own grey format, its lines thick enough to survive drawing at an eighth of the size.</summary>
    private static void DrawBox(ref GlyphInfo glyph, GlyphInfo? capital, int baseSize)
    {
        int height = capital is { Image.Height: > 0 } h ? h.Image.Height : Math.Max(4, baseSize * 7 / 10);
        int top = capital is { Image.Height: > 0 } t ? t.OffsetY : baseSize / 5;
        int width = Math.Max(3, height * 3 / 4);
        int side = Math.Max(1, baseSize / 10);
        int thickness = Math.Max(2, baseSize / 10);
        var image = Raylib.GenImageColor(width, height, Color.Blank);
        Raylib.ImageDrawRectangleLines(&image, new Rectangle(0, 0, width, height), thickness, Color.White);
        Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayscale);
        Raylib.UnloadImage(glyph.Image);
        glyph.Image = image;
        glyph.OffsetX = side;
        glyph.OffsetY = top;
        glyph.AdvanceX = width + 2 * side;
    }
}
