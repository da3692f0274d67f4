using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Logging;
using Raylib_cs;
using Color = Gillbrawl.Engine.Backends.Color;
using RlColor = Raylib_cs.Color;

namespace Gillbrawl.Desktop.Backends;

/// <summary>
/// Draws through Raylib into the open window. Pictures and fonts are loaded once per file;
/// texts go through the pointer overloads with their UTF-8 bytes cached on the text, so steady
/// frames allocate nothing. Needs an open window (see <see cref="RaylibWindow"/>).
/// </summary>
public sealed unsafe class RaylibDrawDevice : IDrawDevice, IDisposable
{
    private readonly Dictionary<string, TextureHandle> _textureByPath = new(StringComparer.Ordinal);
    // Every loaded picture: its texture (its own, or an atlas page) and where on it the picture starts.
    private readonly List<Slot> _textures = new() { default };
    private readonly TextureAtlas _atlas = new();
    private readonly record struct Slot(Texture2D Texture, Vector2 Offset, bool OnAtlas, bool Opaque = false, Rectangle Seen = default);
    private readonly Dictionary<(string Path, int Size), FontHandle> _fontByFile = new();
    private readonly List<Font> _fonts = new();
    private readonly List<bool> _fontOnAtlas = new();
    // What each font holds (null for the built-in one), so missing characters draw as the box.
    private readonly List<HashSet<int>?> _coverage = new();
    private readonly List<RectF> _clips = new();
    private byte[]? _measureScratch;
    private Shader _adjust;
    private bool _adjustReady;
    private int _hueLoc, _saturationLoc, _brightnessLoc, _contrastLoc;
    private bool _captureRequested;
    private Image _capture;
    private bool _hasCapture;
    private bool _disposed;

    private readonly PictureDecoder? _decoder;

    public RaylibDrawDevice(PictureDecoder? decoder = null)
    {
        _decoder = decoder;
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The draw device needs an open window.");
        _fonts.Add(Raylib.GetFontDefault());
        _fontOnAtlas.Add(false);
        _coverage.Add(null);
        LoadAdjustShader();
        RefreshSize();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Reads the window's render size; the host calls it before every frame.</summary>
    public void RefreshSize()
    {
        Width = Raylib.GetRenderWidth();
        Height = Raylib.GetRenderHeight();
    }

    public TextureHandle LoadTexture(string path)
    {
        if (_textureByPath.TryGetValue(path, out var known)) return known;
        TextureHandle handle = default;
        if (File.Exists(path))
        {
            // A picture decoded ahead only needs its upload here.
            if (_decoder == null || !_decoder.TryTake(path, out var image)) image = PictureDecoder.ReadImage(path);
            handle = Keep(image);
        }
        _textureByPath[path] = handle;
        return handle;
    }

    // Puts a decoded picture on the card (an atlas page when it is small) and frees the image.
    private TextureHandle Keep(Image image)
    {
        if (!Raylib.IsImageValid(image)) return default;
        // Pictures without an alpha channel hide what is beneath them (a full-screen one hides the world).
        bool opaque = image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5;
        int width = image.Width, height = image.Height;
        try
        {
            if (width <= TextureAtlas.MaxPicture && height <= TextureAtlas.MaxPicture && _atlas.TryAdd(image, out var page, out var offset))
            {
                ShapesOnAtlas();
                _textures.Add(new Slot(page, offset, true));
                return new TextureHandle(_textures.Count - 1, width, height, opaque);
            }
            var texture = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(texture)) return default;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            _textures.Add(new Slot(texture, Vector2.Zero, false, opaque, opaque ? new Rectangle(0, 0, width, height) : SeenPart(image)));
            return new TextureHandle(_textures.Count - 1, width, height, opaque);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The rows of a big picture that are not wholly clear, one more each way (filtering reads a
    /// texel beyond): drawing only those rows, and the edge row a texture that repeats reads from
    /// the other side, leaves every pixel as it was. An arena's near layer is clear over its top fifth.
    /// </summary>
    private static Rectangle SeenPart(Image image)
    {
        int w = image.Width, h = image.Height;
        var whole = new Rectangle(0, 0, w, h);
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data == null) return whole;
        var pixels = (uint*)image.Data;
        int top = -1, bottom = -1;
        for (int y = 0; y < h && top < 0; y++)
            if (AnySeen(pixels + (long)y * w, w)) top = y;
        if (top < 0) return new Rectangle(0, 0, w, 0);
        for (int y = h - 1; y >= top && bottom < 0; y--)
            if (AnySeen(pixels + (long)y * w, w)) bottom = y;
        top = Math.Max(0, top - 1);
        bottom = Math.Min(h - 1, bottom + 1);
        return new Rectangle(0, top, w, bottom - top + 1);
    }

    private static bool AnySeen(uint* row, int w)
    {
        for (int x = 0; x < w; x++)
            if ((row[x] & 0xFF000000u) != 0) return true;
        return false;
    }

    // Rectangles, circles and lines take their white from the first atlas page, so a bar drawn
    // between two pictures does not change texture twice.
    private bool _shapesOnAtlas;

    private void ShapesOnAtlas()
    {
        if (_shapesOnAtlas) return;
        _shapesOnAtlas = true;
        if (_atlas.TryAddWhite(out var page, out var texel)) Raylib.SetShapesTexture(page, texel);
    }

    /// <summary>
    /// Uploads one picture or font the decoder has finished (without waiting for one), as its
    /// first draw would; false when none was ready. The start calls it while it waits for the
    /// content check, and the host while a scene loads behind the loading screen, so the new
    /// scene's first frame finds its pictures on the card already.
    /// </summary>
    public bool UploadOneReady()
    {
        if (_decoder == null) return false;
        if (_decoder.TryTakeReadyFont(out var fontPath, out int size, out var glyphs, out var prepared))
        {
            if (_fontByFile.ContainsKey((fontPath, size))) prepared.Dispose();
            else LoadFont(fontPath, size, glyphs, prepared);
            return true;
        }
        if (!_decoder.TryTakeReady(out var path, out var image)) return false;
        if (_textureByPath.ContainsKey(path))
        {
            Raylib.UnloadImage(image);
            return true;
        }
        _textureByPath[path] = Keep(image);
        return true;
    }

    public FontHandle LoadFont(string path, int baseSize, string glyphs)
    {
        if (_fontByFile.TryGetValue((path, baseSize), out var known)) return known;
        FontLoader.Prepared? ahead = null;
        _decoder?.TryTakeFont(path, baseSize, glyphs, out ahead);
        return LoadFont(path, baseSize, glyphs, ahead);
    }

    // With the atlas laid out ahead (null: read it now).
    private FontHandle LoadFont(string path, int baseSize, string glyphs, FontLoader.Prepared? ahead)
    {
        FontHandle handle = default;
        if (!File.Exists(path))
        {
            ahead?.Dispose();
            Log.Error("Font '" + path + "' does not exist; texts use the built-in font.");
        }
        else
        {
            using var read = ahead ?? FontLoader.Prepare(path, Math.Max(8, baseSize), FontGlyphs.Codepoints(glyphs));
            if (read != null)
            {
                var coverage = read.Glyphs.Coverage;
                // The glyphs go on an atlas page beside the pictures, so texts between sprites need no texture change.
                Texture2D page = default;
                Vector2 offset = default;
                bool onAtlas = read.Atlas.Width <= TextureAtlas.MaxFont && read.Atlas.Height <= TextureAtlas.MaxFont
                               && _atlas.TryAdd(read.Atlas, out page, out offset);
                var font = onAtlas ? FontLoader.ToFont(read, page, offset) : FontLoader.ToFont(read);
                if (onAtlas) ShapesOnAtlas();
                if (font.Texture.Id != 0)
                {
                    if (!onAtlas) Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    _fonts.Add(font);
                    _fontOnAtlas.Add(onAtlas);
                    _coverage.Add(coverage);
                    handle = new FontHandle(_fonts.Count - 1);
                }
                else
                {
                    Raylib.UnloadFont(font);
                    Log.Error("Font '" + path + "' could not be made into a texture; texts use the built-in font.");
                }
            }
            else
            {
                Log.Error("Font '" + path + "' could not be read; texts use the built-in font.");
            }
        }
        _fontByFile[(path, baseSize)] = handle;
        return handle;
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, FontHandle font, float size, float spacing)
    {
        if (text.IsEmpty) return new Vector2(0, size);
        Utf8Text.Encode(text, CoverageOf(font), ref _measureScratch);
        fixed (byte* p = _measureScratch)
            return Raylib.MeasureTextEx(FontOf(font), (sbyte*)p, size, spacing);
    }

    /// <summary>What the last finished frame drew: draw calls, texture and shader changes, pixels covered.</summary>
    public DrawStats LastFrameStats { get; private set; }

    private DrawStats _stats;
    private uint _boundTexture;

    // A change of texture (or of shader) ends Raylib's batch of quads: the count says how many batches a frame has.
    private void Count(uint texture, in Rectangle dest)
    {
        _stats.Draws++;
        if (texture != _boundTexture)
        {
            _stats.TextureChanges++;
            _boundTexture = texture;
        }
        float x0 = MathF.Max(0, MathF.Min(dest.X, dest.X + dest.Width)), x1 = MathF.Min(Width, MathF.Max(dest.X, dest.X + dest.Width));
        float y0 = MathF.Max(0, MathF.Min(dest.Y, dest.Y + dest.Height)), y1 = MathF.Min(Height, MathF.Max(dest.Y, dest.Y + dest.Height));
        if (x1 > x0 && y1 > y0) _stats.FillPixels += (long)((x1 - x0) * (y1 - y0));
    }

    public void BeginFrame(Color clear)
    {
        _stats = default;
        _boundTexture = 0;
        RefreshSize();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(clear));
    }

    public void EndFrame()
    {
        if (_clips.Count > 0)
        {
            // An unbalanced push must not clip the next frame.
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        EndAdjust();
        if (_captureRequested)
        {
            // Read the back buffer before the swap: after it its contents are undefined.
            _captureRequested = false;
            Rlgl.DrawRenderBatchActive();
            if (_hasCapture) Raylib.UnloadImage(_capture);
            _capture = Raylib.LoadImageFromScreen();
            _hasCapture = true;
        }
        Raylib.EndDrawing();
        LastFrameStats = _stats;
    }

    /// <summary>
    /// Shows one frame of <paramref name="clear"/> alone, after drawing each picture and font on
    /// the card once as a transparent pixel. The graphics driver does its one-time work then (the
    /// window's first present, its pipeline for each kind of draw) in time the start spends
    /// waiting anyway, rather than in the first scene's first frame.
    /// </summary>
    public void WarmUp(Color clear)
    {
        BeginFrame(clear);
        var unseen = new RlColor(255, 255, 255, 0);
        var pixel = new Rectangle(0, 0, 1, 1);
        for (int i = 1; i < _textures.Count; i++)
            if (!_textures[i].OnAtlas) Raylib.DrawTexturePro(_textures[i].Texture, pixel, pixel, Vector2.Zero, 0f, unseen);
        for (int i = 0; i < _atlas.PageCount; i++) Raylib.DrawTexturePro(_atlas.Page(i), pixel, pixel, Vector2.Zero, 0f, unseen);
        if (_textures.Count > 1 && _adjustReady)
        {
            BeginAdjust(MaterialValues.Neutral);
            Raylib.DrawTexturePro(_textures[1].Texture, pixel, pixel, Vector2.Zero, 0f, unseen);
            EndAdjust();
        }
        byte* letter = stackalloc byte[] { (byte)'A', 0 };
        foreach (var font in _fonts) Raylib.DrawTextEx(font, (sbyte*)letter, Vector2.Zero, 1f, 0f, unseen);
        Raylib.DrawRectangleRec(pixel, unseen);
        EndFrame();
    }

    /// <summary>Keeps the pixels of the next frame drawn; take them with <see cref="TakeCapture"/>.</summary>
    public void CaptureNextFrame() => _captureRequested = true;

    /// <summary>The captured frame (the caller unloads it), or false when none was captured.</summary>
    public bool TakeCapture(out Image image)
    {
        image = _capture;
        if (!_hasCapture) return false;
        _hasCapture = false;
        _capture = default;
        return true;
    }

    public void DrawSprite(in SpriteDraw sprite)
    {
        if ((uint)sprite.Texture.Id >= (uint)_textures.Count || sprite.Texture.Id == 0) return;
        var slot = _textures[sprite.Texture.Id];
        var texture = slot.Texture;
        var s = sprite.Source;
        // Raylib mirrors a picture drawn from a source of negative width or height.
        var source = new Rectangle(s.X + slot.Offset.X, s.Y + slot.Offset.Y, sprite.FlipX ? -s.Width : s.Width, sprite.FlipY ? -s.Height : s.Height);
        var dest = new Rectangle(sprite.Dest.X, sprite.Dest.Y, sprite.Dest.Width, sprite.Dest.Height);
        var origin = sprite.Origin;
        bool adjust = _adjustReady && !sprite.Material.IsNeutral;
        if (adjust) BeginAdjust(sprite.Material);
        else EndAdjust();
        _stats.Sprites++;
        // A big picture clear at its top or bottom: only the rows that show are drawn.
        bool cut = false;
        float seenFrom = 0, seenTo = s.Height;
        if (!slot.OnAtlas && !sprite.FlipY && s.Y == 0 && s.Height == texture.Height && slot.Seen.Height < s.Height)
        {
            cut = true;
            seenFrom = slot.Seen.Y;
            seenTo = slot.Seen.Y + slot.Seen.Height;
        }
        float ky = s.Height > 0 ? dest.Height / s.Height : 0;
        Count(texture.Id, new Rectangle(dest.X - origin.X, dest.Y - origin.Y + seenFrom * ky, dest.Width, (seenTo - seenFrom) * ky));
        // A picture with no alpha, untinted, replaces what is beneath it: drawn without blending it
        // looks the same, and the driver neither reads the pixels beneath nor shades what it covers.
        bool replace = slot.Opaque && !adjust && sprite.Tint.A8 == 255;
        if (replace)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (!cut) Raylib.DrawTexturePro(texture, source, dest, origin, sprite.Rotation, ToRl(sprite.Tint));
        else
        {
            var tint = ToRl(sprite.Tint);
            DrawRows(texture, source, dest, origin, sprite.Rotation, tint, seenFrom, seenTo);
            // The edge rows read the other edge when filtered (the texture repeats): kept when that edge shows.
            if (seenFrom >= 1 && seenTo >= s.Height) DrawRows(texture, source, dest, origin, sprite.Rotation, tint, 0, 1);
            if (seenTo <= s.Height - 1 && seenFrom <= 0) DrawRows(texture, source, dest, origin, sprite.Rotation, tint, s.Height - 1, s.Height);
        }
        if (replace)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    // Draws the rows [from, to) of a picture's source as part of its quad: the part lands where it
    // did in the whole (about the same pivot, so a turned quad too) and samples the same texels.
    private void DrawRows(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RlColor tint, float from, float to)
    {
        float ky = dest.Height / source.Height;
        var part = new Rectangle(source.X, source.Y + from, source.Width, to - from);
        var at = new Rectangle(dest.X, dest.Y, dest.Width, (to - from) * ky);
        if (at.Height > 0) Raylib.DrawTexturePro(texture, part, at, origin - new Vector2(0, from * ky), rotation, tint);
    }

    public void DrawNineSlice(TextureHandle texture, RectF source, RectF dest, Vector4 borders, Color tint)
    {
        if ((uint)texture.Id >= (uint)_textures.Count || texture.Id == 0) return;
        EndAdjust();
        var slot = _textures[texture.Id];
        var info = new NPatchInfo
        {
            Source = new Rectangle(source.X + slot.Offset.X, source.Y + slot.Offset.Y, source.Width, source.Height),
            Left = (int)borders.X,
            Top = (int)borders.Y,
            Right = (int)borders.Z,
            Bottom = (int)borders.W,
            Layout = NPatchLayout.NinePatch,
        };
        var to = new Rectangle(dest.X, dest.Y, dest.Width, dest.Height);
        _stats.Sprites++;
        Count(slot.Texture.Id, to);
        Raylib.DrawTextureNPatch(slot.Texture, info, to, Vector2.Zero, 0f, ToRl(tint));
    }

    public void DrawRect(RectF rect, Color color)
    {
        EndAdjust();
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        Count(ShapesTexture, r);
        Raylib.DrawRectangleRec(r, ToRl(color));
    }

    public void DrawRectOutline(RectF rect, float thickness, Color color)
    {
        EndAdjust();
        Count(ShapesTexture, default);
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), thickness, ToRl(color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        EndAdjust();
        Count(ShapesTexture, new Rectangle(center.X - radius, center.Y - radius, 2 * radius, 2 * radius));
        Raylib.DrawCircleV(center, radius, ToRl(color));
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        EndAdjust();
        Count(ShapesTexture, default);
        Raylib.DrawLineEx(from, to, thickness, ToRl(color));
    }

    // Raylib draws shapes with its shapes texture (its own white one, or the atlas's white block).
    private static uint ShapesTexture => Raylib.GetShapesTexture().Id;

    public void DrawSector(Vector2 center, float radius, float startDeg, float endDeg, Color color)
    {
        EndAdjust();
        Count(ShapesTexture, new Rectangle(center.X - radius, center.Y - radius, 2 * radius, 2 * radius));
        // Raylib's angles start at +x and turn clockwise on screen; ours start at up.
        Raylib.DrawCircleSector(center, radius, startDeg - 90f, endDeg - 90f, 0, ToRl(color));
    }

    public void DrawText(CachedText text, FontHandle font, Vector2 position, float size, float spacing, Color color)
    {
        EndAdjust();
        if (text.Value.Length == 0) return;
        var bytes = Utf8Text.BytesOf(text, (uint)font.Id < (uint)_fonts.Count ? font.Id : 0, CoverageOf(font));
        Count(FontOf(font).Texture.Id, new Rectangle(position.X, position.Y, size * 0.5f * text.Value.Length, size));
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(FontOf(font), (sbyte*)p, position, size, spacing, ToRl(color));
    }

    public void PushClip(RectF rect)
    {
        if (_clips.Count > 0) rect = rect.Intersect(_clips[^1]);
        _clips.Add(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) Scissor(_clips[^1]);
        else Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasCapture) Raylib.UnloadImage(_capture);
        if (!Raylib.IsWindowReady()) return;
        for (int i = 1; i < _textures.Count; i++)
            if (!_textures[i].OnAtlas) Raylib.UnloadTexture(_textures[i].Texture);
        for (int i = 1; i < _fonts.Count; i++)
        {
            // A font on the atlas leaves the page to the atlas.
            if (!_fontOnAtlas[i]) Raylib.UnloadFont(_fonts[i]);
            else
            {
                Raylib.UnloadFontData(_fonts[i].Glyphs, _fonts[i].GlyphCount);
                Raylib.MemFree(_fonts[i].Recs);
            }
        }
        if (_shapesOnAtlas) Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0, 0, 1, 1));
        _atlas.Dispose();
        if (_adjustReady) Raylib.UnloadShader(_adjust);
        _textures.Clear();
        _fonts.Clear();
        _coverage.Clear();
    }

    private HashSet<int>? CoverageOf(FontHandle handle)
        => (uint)handle.Id < (uint)_coverage.Count ? _coverage[handle.Id] : null;

    private Font FontOf(FontHandle handle)
        => (uint)handle.Id < (uint)_fonts.Count ? _fonts[handle.Id] : _fonts[0];

    private static void Scissor(RectF r)
    {
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private void LoadAdjustShader()
    {
        byte[]? code = null;
        Utf8Text.Encode(ColorAdjustShader.Fragment, ref code);
        Shader shader;
        fixed (byte* p = code) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        // A shader that fails to compile comes back as Raylib's default one.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The colour-adjust shader did not compile; sprites draw without hue or saturation changes.");
            return;
        }
        _adjust = shader;
        _hueLoc = Raylib.GetShaderLocation(shader, "hueTurn");
        _saturationLoc = Raylib.GetShaderLocation(shader, "saturation");
        _brightnessLoc = Raylib.GetShaderLocation(shader, "brightness");
        _contrastLoc = Raylib.GetShaderLocation(shader, "contrast");
        _adjustReady = true;
    }

    // The colour-adjust shader stays on over a run of sprites with the same values: a change of
    // values (or any other draw) ends the batch, as Raylib reads the values when it draws it.
    private bool _adjustOn;
    private MaterialValues _adjustValues;

    private void EndAdjust()
    {
        if (!_adjustOn) return;
        _adjustOn = false;
        _stats.ShaderChanges++;
        Raylib.EndShaderMode();
    }

    private void BeginAdjust(MaterialValues m)
    {
        if (_adjustOn)
        {
            if (m == _adjustValues) return;
            Rlgl.DrawRenderBatchActive();
        }
        else Raylib.BeginShaderMode(_adjust);
        _adjustOn = true;
        _adjustValues = m;
        _stats.ShaderChanges++;
        float hue = m.Hue, saturation = m.Saturation * 2f, brightness = m.Brightness * 2f, contrast = m.Contrast * 2f;
        Raylib.SetShaderValue(_adjust, _hueLoc, &hue, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_adjust, _saturationLoc, &saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_adjust, _brightnessLoc, &brightness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_adjust, _contrastLoc, &contrast, ShaderUniformDataType.Float);
    }

    internal static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
