/*
 * Stands in for a drawing surface by handing out texture and font handles and text sizes while
 * discarding the drawing calls. Texture and font ids come from one shared counter, and textures
 * are remembered by path. The drawing, font and measuring methods are virtual, so a subclass can
 * observe or replace them.
 */
using System.Numerics;

namespace Gillbrawl.Engine.Backends;

/// <summary>
/// Draws nothing. Pictures get their real sizes from the file header and texts a simple
/// measure (half the size per character), so layout still works headless.
/// </summary>
public class NullDrawDevice : IDrawDevice
{
    private readonly Dictionary<string, TextureHandle> _textures = new();
    private int _nextId;

    public NullDrawDevice(int width = 1280, int height = 720)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }

    public TextureHandle LoadTexture(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        // A failed read is stored as the default handle too, so the file is not tried again for
        // that path.
        t = PngInfo.TryReadSize(path, out int w, out int h) ? new TextureHandle(++_nextId, w, h, PngInfo.IsOpaque(path)) : default;
        _textures[path] = t;
        return t;
    }

    /// <summary>
    /// The counter is raised before use, so ids start at 1 and 0 is left for a missing file,
    /// meaning the default font.
    /// </summary>
    public virtual FontHandle LoadFont(string path, int baseSize, string glyphs) => new(File.Exists(path) ? ++_nextId : 0);

    /// <summary>
    /// Spacing falls only between characters: 4 characters at size 20 with spacing 2 measure 4 * 10
    /// + 3 * 2 = 46 wide and 20 high. Empty text is handled apart, as its -1 gaps would otherwise
    /// subtract one spacing from the width.
    /// </summary>
    public virtual Vector2 MeasureText(ReadOnlySpan<char> text, FontHandle font, float size, float spacing)
        => new(text.Length == 0 ? 0 : text.Length * size * 0.5f + (text.Length - 1) * spacing, size);

    public virtual void BeginFrame(Color clear) { }
    public virtual void EndFrame() { }
    public virtual void DrawSprite(in SpriteDraw sprite) { }
    public virtual void DrawNineSlice(TextureHandle texture, RectF source, RectF dest, Vector4 borders, Color tint) { }
    public virtual void DrawRect(RectF rect, Color color) { }
    public virtual void DrawRectOutline(RectF rect, float thickness, Color color) { }
    public virtual void DrawCircle(Vector2 center, float radius, Color color) { }
    public virtual void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public virtual void DrawSector(Vector2 center, float radius, float startDeg, float endDeg, Color color) { }
    public virtual void DrawText(CachedText text, FontHandle font, Vector2 position, float size, float spacing, Color color) { }
    public virtual void PushClip(RectF rect) { }
    public virtual void PopClip() { }
}
