using System.Numerics;

namespace Gillbrawl.Engine.Backends;

/// <summary>Draws in screen pixels, y down. The desktop implements it with Raylib; tests use the null or recording devices.</summary>
public interface IDrawDevice : ITextMeasurer
{
    /// <summary>Size of the drawing surface in pixels.</summary>
    int Width { get; }
    int Height { get; }

    /// <summary>Loads a picture file once; an invalid handle when it cannot be read.</summary>
    TextureHandle LoadTexture(string path);

    /// <summary>Loads a font file once, with the glyphs of <paramref name="glyphs"/> (plus ASCII).</summary>
    FontHandle LoadFont(string path, int baseSize, string glyphs);

    void BeginFrame(Color clear);
    void EndFrame();

    void DrawSprite(in SpriteDraw sprite);

    /// <summary>A picture stretched over <paramref name="dest"/> keeping its borders (left, top, right, bottom in source pixels) unscaled.</summary>
    void DrawNineSlice(TextureHandle texture, RectF source, RectF dest, Vector4 borders, Color tint);

    void DrawRect(RectF rect, Color color);
    void DrawRectOutline(RectF rect, float thickness, Color color);
    void DrawCircle(Vector2 center, float radius, Color color);
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>A filled circle sector from <paramref name="startDeg"/> to <paramref name="endDeg"/> (clockwise from up).</summary>
    void DrawSector(Vector2 center, float radius, float startDeg, float endDeg, Color color);

    /// <summary>Draws a text with its top-left at <paramref name="position"/>.</summary>
    void DrawText(CachedText text, FontHandle font, Vector2 position, float size, float spacing, Color color);

    void PushClip(RectF rect);
    void PopClip();
}
