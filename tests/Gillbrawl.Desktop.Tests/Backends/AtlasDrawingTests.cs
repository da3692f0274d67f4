/*
 * Compares frames that RaylibDrawDevice draws from shared atlas pages, or without a picture's
 * clear rows, with frames raylib draws from whole textures, and checks the device's counts of
 * draws, texture and shader changes and filled pixels. A test writes its pictures as PNG files
 * into a temp folder, loads them through the device, draws between BeginFrame and EndFrame, then
 * reads the captured pixels or LastFrameStats, which describes the latest frame only. Textures
 * loaded directly through raylib belong to the test and are unloaded before the device and the
 * window are disposed.
 */
using System.Numerics;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Backends;
using Raylib_cs;
using Color = Gillbrawl.Engine.Backends.Color;
using RlColor = Raylib_cs.Color;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>
/// Small pictures, fonts and shapes share atlas pages, so a frame changes texture seldom; what
/// is drawn must look as it did from textures of their own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AtlasDrawingTests : IDisposable
{
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-atlas-" + Guid.NewGuid().ToString("N"));

    public AtlasDrawingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Pictures whose every edge differs from its neighbour on the page: a rim read from the
    // wrong side shows at once when they are drawn large.
    private string Picture(string name, int w, int h, Func<int, int, RlColor> colour)
    {
        var image = Raylib.GenImageColor(w, h, new RlColor(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Raylib.ImageDrawPixel(ref image, x, y, colour(x, y));
        string path = Path.Combine(_folder, name);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    private static Pixels Frame(RaylibDrawDevice device, Action draw)
    {
        device.CaptureNextFrame();
        device.BeginFrame(Color.Black);
        draw();
        device.EndFrame();
        Assert.True(device.TakeCapture(out var image));
        try { return Pixels.FromImage(image); }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void Pictures_on_the_atlas_draw_the_pixels_their_own_textures_drew()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice();
        // The 3x3 fade changes along both axes and in alpha: red and green run 0, 120, 240 and
        // alpha 80, 160, 240, so a shifted or swapped texel changes the result.
        var paths = new[]
        {
            Picture("redblue.png", 2, 1, (x, _) => x == 0 ? new RlColor(255, 0, 0, 255) : new RlColor(0, 0, 255, 255)),
            Picture("fade.png", 3, 3, (x, y) => new RlColor(x * 120, y * 120, 200, 80 + 80 * x)),
            Picture("green.png", 2, 2, (_, _) => new RlColor(0, 255, 0, 255)),
        };
        var handles = paths.Select(device.LoadTexture).ToArray();
        Assert.All(handles, h => Assert.True(h.IsValid));
        // Three pictures in one frame with a single texture change: that holds only if they lie on
        // the same page.
        Assert.Equal(1, LastFrameTextures(device, () =>
        {
            foreach (var h in handles) device.DrawSprite(new SpriteDraw { Texture = h, Source = new RectF(0, 0, 1, 1), Dest = new RectF(0, 0, 1, 1), Tint = Color.White, Material = MaterialValues.Neutral });
        }));

        // Each drawn large (the rim's filtering spread over many pixels), mirrored, turned and nine-sliced.
        var draws = new List<(int Picture, RectF Source, RectF Dest, bool FlipX, float Rotation)>
        {
            (0, new RectF(0, 0, 2, 1), new RectF(10, 10, 200, 100), false, 0),
            (0, new RectF(0, 0, 2, 1), new RectF(220, 10, 200, 100), true, 0),
            (1, new RectF(0, 0, 3, 3), new RectF(10, 120, 150, 150), false, 0),
            (1, new RectF(1, 0, 2, 2), new RectF(330, 200, 120, 120), false, 30),
            (2, new RectF(0, 0, 2, 2), new RectF(480, 120, 100, 100), false, 0),
        };
        var atlas = Frame(device, () =>
        {
            foreach (var d in draws)
                device.DrawSprite(new SpriteDraw { Texture = handles[d.Picture], Source = d.Source, Dest = d.Dest, FlipX = d.FlipX, Rotation = d.Rotation, Tint = Color.White, Material = MaterialValues.Neutral });
            // Borders of 1 on a 3x3 picture make each of the nine parts one texel; the corners
            // keep their size and the middle stretches to 128x58.
            device.DrawNineSlice(handles[1], new RectF(0, 0, 3, 3), new RectF(180, 130, 130, 60), new Vector4(1, 1, 1, 1), Color.White);
        });

        // The same draws from a texture of each picture's own, as the device drew them before.
        var own = paths.Select(p =>
        {
            var t = Raylib.LoadTexture(p);
            // raylib loads textures with point filtering, which would show hard steps where the
            // enlarged atlas pictures blend, so the reference needs the bilinear filter set.
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }).ToArray();
        try
        {
            // Drawn by raylib, but inside a frame of the same device, so clearing and capture are
            // the same for both pictures compared.
            var reference = Frame(device, () =>
            {
                foreach (var d in draws)
                {
                    // raylib mirrors a sprite when its source width is negative, which matches the
                    // device's FlipX.
                    var s = new Rectangle(d.Source.X, d.Source.Y, d.FlipX ? -d.Source.Width : d.Source.Width, d.Source.Height);
                    Raylib.DrawTexturePro(own[d.Picture], s, new Rectangle(d.Dest.X, d.Dest.Y, d.Dest.Width, d.Dest.Height), Vector2.Zero, d.Rotation, RlColor.White);
                }
                var info = new NPatchInfo { Source = new Rectangle(0, 0, 3, 3), Left = 1, Top = 1, Right = 1, Bottom = 1, Layout = NPatchLayout.NinePatch };
                Raylib.DrawTextureNPatch(own[1], info, new Rectangle(180, 130, 130, 60), Vector2.Zero, 0f, RlColor.White);
            });
            int worst = 0;
            for (int y = 0; y < reference.Height; y++)
                for (int x = 0; x < reference.Width; x++)
                {
                    var a = atlas[x, y];
                    var b = reference[x, y];
                    // Keeps the largest difference of a single channel, alpha left out: 10, 20, 30
                    // against 11, 20, 27 counts as 3.
                    worst = Math.Max(worst, Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))));
                }
            // Only the rounding of texture coordinates on a bigger texture may differ.
            Assert.InRange(worst, 0, 2);
        }
        finally
        {
            // Unloading needs the graphics context, and this runs before the window is disposed at
            // the end of the method.
            foreach (var t in own) Raylib.UnloadTexture(t);
        }
    }

    [SkippableFact]
    public void Sprites_texts_and_shapes_of_a_frame_draw_from_one_texture()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice();
        var a = device.LoadTexture(Picture("a.png", 8, 8, (_, _) => new RlColor(255, 0, 0, 255)));
        var b = device.LoadTexture(Picture("b.png", 16, 4, (_, _) => new RlColor(0, 0, 255, 255)));
        var font = device.LoadFont(FontFile, 32, "");
        var text = new CachedText("Ikan");
        // The calls switch between pictures, glyphs and shapes, so a separate texture for one of
        // these kinds would raise the count above 1.
        int changes = LastFrameTextures(device, () =>
        {
            device.DrawSprite(new SpriteDraw { Texture = a, Source = new RectF(0, 0, 8, 8), Dest = new RectF(0, 0, 40, 40), Tint = Color.White, Material = MaterialValues.Neutral });
            device.DrawText(text, font, new Vector2(50, 0), 32, 1, Color.White);
            device.DrawRect(new RectF(0, 50, 100, 10), Color.White);
            device.DrawSprite(new SpriteDraw { Texture = b, Source = new RectF(0, 0, 16, 4), Dest = new RectF(0, 70, 64, 16), Tint = Color.White, Material = MaterialValues.Neutral });
            device.DrawCircle(new Vector2(200, 200), 20, Color.White);
            device.DrawNineSlice(a, new RectF(0, 0, 8, 8), new RectF(300, 10, 100, 50), new Vector4(2, 2, 2, 2), Color.White);
            device.DrawText(text, font, new Vector2(50, 100), 32, 1, Color.White);
        });
        Assert.Equal(1, changes);
        // A whole text or nine-slice counts as one draw: two sprites, two texts, a rectangle, a
        // circle and a nine-slice make 7.
        Assert.Equal(7, device.LastFrameStats.Draws);

        // What was drawn is still what each call asked for.
        var frame = Frame(device, () =>
        {
            device.DrawSprite(new SpriteDraw { Texture = a, Source = new RectF(0, 0, 8, 8), Dest = new RectF(0, 0, 40, 40), Tint = Color.White, Material = MaterialValues.Neutral });
            device.DrawRect(new RectF(0, 50, 100, 10), new Color(1, 1, 0, 1));
            device.DrawText(text, font, new Vector2(50, 100), 32, 1, Color.White);
        });
        // The points lie away from filtered edges: (20, 20) is the middle of the sprite and (50,
        // 55) that of the rectangle, which has to match with tolerance 0.
        Assert.True(Pixels.Near(frame[20, 20], 255, 0, 0), "the picture " + frame[20, 20]);
        Assert.True(Pixels.Near(frame[50, 55], 255, 255, 0, 0), "the rectangle " + frame[50, 55]);
        // Single glyph pixels are not predicted; instead more than a tenth of the 80x36 area, 288
        // of 2880 pixels, has to be bright.
        Assert.True(frame.Share(50, 100, 80, 36, c => c.R > 128 && c.G > 128 && c.B > 128) > 0.1, "the text");
    }

    [SkippableFact]
    public void Runs_of_one_colour_adjustment_share_the_shader_and_each_draw_keeps_its_own_values()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice();
        var red = device.LoadTexture(Picture("red.png", 2, 2, (_, _) => new RlColor(255, 0, 0, 255)));
        // The first value turns the hue: a third of the colour circle, 120 degrees, takes red 255,
        // 0, 0 to green 0, 255, 0.
        var turn = new MaterialValues(1f / 3f, 0.5f, 0.5f, 0.5f);
        // No turn of the hue here, but with the third value at 0 the red sprite is expected as
        // black.
        var dark = new MaterialValues(0f, 0.5f, 0f, 0.5f);
        // Sprites are 50 wide and placed 60 apart, so they do not touch and x + 25 is the middle
        // of each.
        SpriteDraw At(float x, MaterialValues m) => new() { Texture = red, Source = new RectF(0, 0, 2, 2), Dest = new RectF(x, 0, 50, 50), Tint = Color.White, Material = m };
        var frame = Frame(device, () =>
        {
            device.DrawSprite(At(0, turn));
            device.DrawSprite(At(60, turn));
            device.DrawSprite(At(120, dark));
            device.DrawSprite(At(180, MaterialValues.Neutral));
            device.DrawSprite(At(240, turn));
        });
        // On for the two turned ones, new values for the dark one, off for the plain one, on and off for the last.
        Assert.Equal(5, device.LastFrameStats.ShaderChanges);
        Assert.True(Pixels.Near(frame[25, 25], 0, 255, 0, 20), "turned " + frame[25, 25]);
        Assert.True(Pixels.Near(frame[85, 25], 0, 255, 0, 20), "turned in the same run " + frame[85, 25]);
        Assert.True(Pixels.Near(frame[145, 25], 0, 0, 0), "dark " + frame[145, 25]);
        Assert.True(Pixels.Near(frame[205, 25], 255, 0, 0), "plain " + frame[205, 25]);
        Assert.True(Pixels.Near(frame[265, 25], 0, 255, 0, 20), "turned again " + frame[265, 25]);
    }

    [SkippableFact]
    public void A_picture_without_alpha_replaces_what_is_beneath_and_later_draws_blend_again()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice();
        // Larger than the atlas takes, with no alpha channel: a layer of its own, as an arena's far layer.
        var image = Raylib.GenImageColor(600, 300, new RlColor(0, 0, 200, 255));
        // Dropping the alpha channel makes the export write an RGB file, from which the device is
        // expected to mark the handle Opaque.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        string path = Path.Combine(_folder, "far.png");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        var far = device.LoadTexture(path);
        Assert.True(far.Opaque);
        var frame = Frame(device, () =>
        {
            device.DrawRect(new RectF(0, 0, 640, 360), new Color(1, 0, 0, 1));
            device.DrawSprite(new SpriteDraw { Texture = far, Source = new RectF(0, 0, 600, 300), Dest = new RectF(0, 0, 300, 150), Tint = Color.White, Material = MaterialValues.Neutral });
            device.DrawRect(new RectF(100, 100, 300, 100), new Color(1, 1, 1, 0.5f));
        });
        Assert.True(Pixels.Near(frame[50, 50], 0, 0, 200, 1), "the picture " + frame[50, 50]);
        // Half white over blue 200 gives 0.5 x 255 + 0.5 x 200 = 227.5, and 127.5 in red and
        // green. Column 350 is right of the picture, so there the same rectangle lies on red. If
        // blending stayed off after the opaque picture, both points would be plain white.
        Assert.True(Pixels.Near(frame[150, 120], 128, 128, 228, 2), "half white over the picture " + frame[150, 120]);
        Assert.True(Pixels.Near(frame[350, 120], 255, 128, 128, 2), "half white over the red " + frame[350, 120]);
    }

    /// <summary>
    /// Draws one frame without capturing it and returns its texture changes, read after EndFrame
    /// has closed the frame.
    /// </summary>
    private static int LastFrameTextures(RaylibDrawDevice device, Action draw)
    {
        device.BeginFrame(Color.Black);
        draw();
        device.EndFrame();
        return device.LastFrameStats.TextureChanges;
    }
}

/// <summary>A big picture clear over its top is drawn without its clear rows, every pixel as before.</summary>
[Collection(WindowCollection.Name)]
public sealed class ClearRowsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-rows-" + Guid.NewGuid().ToString("N"));

    public ClearRowsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableTheory]
    // drawn smaller, larger (the top edge then reads the bottom row of the repeating texture), turned
    [InlineData(0.8f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(2.5f, 4f)]
    public void The_near_layer_looks_as_drawn_whole(float scale, float rotation)
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice();
        // Clear over its top half, sand below with a bright bottom row.
        var image = Raylib.GenImageColor(600, 200, new RlColor(0, 0, 0, 0));
        // Sand fills rows 120 to 198, row 199 is white and the green block reaches up to row 100,
        // so rows 0 to 99, half of the 200, are wholly clear.
        Raylib.ImageDrawRectangle(ref image, 0, 120, 600, 79, new RlColor(220, 190, 120, 255));
        Raylib.ImageDrawRectangle(ref image, 100, 100, 50, 20, new RlColor(40, 160, 60, 200));
        Raylib.ImageDrawRectangle(ref image, 0, 199, 600, 1, new RlColor(255, 255, 255, 255));
        string path = Path.Combine(_folder, "near.png");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        var near = device.LoadTexture(path);
        var own = Raylib.LoadTexture(path);
        // With this filter and raylib's default repeat, the top edge of the whole picture blends
        // with its white bottom row; the shortened drawing has to reproduce that.
        Raylib.SetTextureFilter(own, TextureFilter.Bilinear);
        try
        {
            // The top edge between pixels, where filtering mixes in the bottom row.
            var dest = new RectF(320.3f, 60.4f, 600 * scale, 200 * scale);
            // The pivot is the middle of the top edge, so the picture is centred on x = 320.3 and
            // turns about that point. At scale 0.8 it reaches from 80.3 to 560.3 unturned; at 2.5
            // it runs past both sides of the window.
            var origin = new Vector2(300 * scale, 0);
            // The ground is blue and not black, so a pixel left out and one drawn black do not
            // look the same.
            Pixels Frame(Action draw)
            {
                device.CaptureNextFrame();
                device.BeginFrame(new Color(0.1f, 0.2f, 0.5f, 1));
                draw();
                device.EndFrame();
                Assert.True(device.TakeCapture(out var shot));
                try { return Pixels.FromImage(shot); }
                finally { Raylib.UnloadImage(shot); }
            }
            var cut = Frame(() => device.DrawSprite(new SpriteDraw { Texture = near, Source = new RectF(0, 0, 600, 200), Dest = dest, Origin = origin, Rotation = rotation, Tint = Color.White, Material = MaterialValues.Neutral }));
            // Read before the second frame, whose statistics would replace these.
            long fill = device.LastFrameStats.FillPixels;
            var whole = Frame(() => Raylib.DrawTexturePro(own, new Rectangle(0, 0, 600, 200), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), origin, rotation, RlColor.White));
            int worst = 0, changed = 0;
            for (int y = 0; y < whole.Height; y++)
                for (int x = 0; x < whole.Width; x++)
                {
                    var a = cut[x, y];
                    var b = whole[x, y];
                    int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                    worst = Math.Max(worst, d);
                    if (d > 0) changed++;
                }
            Assert.True(worst <= 1, "worst difference " + worst + " over " + changed + " pixels");
            // Only the rows that show (about half the picture) were filled.
            Assert.True(fill < 0.55 * dest.Width * dest.Height, "filled " + fill);
        }
        finally
        {
            Raylib.UnloadTexture(own);
        }
    }
}
