/*
 * Draws through RaylibDrawDevice in a real window and checks the colours of single pixels in the
 * captured frame. A test opens a Session, which owns the window, the device and a temporary folder
 * for generated pictures, then passes its draw calls to Session.Frame and gets the pixels back.
 * Expected positions follow from the rectangles drawn, so moving a shape means moving its sample
 * points. Without a usable display the tests are skipped before a window is opened. The last test
 * goes round the capture to count allocations.
 */
using System.Numerics;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Backends;
using Raylib_cs;
using Color = Gillbrawl.Engine.Backends.Color;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>What the Raylib draw device really puts on screen, read back from the frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibDrawDeviceTests
{
    /// <summary>
    /// Taken from the content folder beside the test binaries, so the font has to be copied there
    /// by the build.
    /// </summary>
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Opens a window and device for one test, on the test's own thread.</summary>
    private sealed class Session : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor's body, so the window and its graphics
        /// context exist by the time the device is created.
        /// </summary>
        public readonly RaylibWindow Window = new(640, 360, "Gillbrawl test", targetFrameRate: 0);
        public readonly RaylibDrawDevice Device;
        public readonly string Folder = Path.Combine(Path.GetTempPath(), "gillbrawl-draw-" + Guid.NewGuid().ToString("N"));

        public Session()
        {
            Device = new RaylibDrawDevice();
            Directory.CreateDirectory(Folder);
        }

        /// <summary>
        /// Captures one frame. The capture has to be requested before the frame is drawn and can be
        /// taken once EndFrame has run; the image is native memory, so it is unloaded even when the
        /// conversion throws.
        /// </summary>
        public Pixels Frame(Action<RaylibDrawDevice> draw)
        {
            Device.CaptureNextFrame();
            Device.BeginFrame(Color.Black);
            draw(Device);
            Device.EndFrame();
            Assert.True(Device.TakeCapture(out var image));
            try { return Pixels.FromImage(image); }
            finally { Raylib.UnloadImage(image); }
        }

        /// <summary>A two-pixel picture: red on the left, blue on the right.</summary>
        public TextureHandle RedBlue()
        {
            // The picture goes through a PNG file because the device loads textures by path.
            // Loading that path a second time must give an equal handle.
            var image = Raylib.GenImageColor(2, 1, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib.ImageDrawPixel(ref image, 1, 0, new Raylib_cs.Color(0, 0, 255, 255));
            string path = Path.Combine(Folder, "redblue.png");
            Assert.True(Raylib.ExportImage(image, path));
            Raylib.UnloadImage(image);
            var t = Device.LoadTexture(path);
            Assert.True(t.IsValid);
            Assert.Equal(t, Device.LoadTexture(path));
            return t;
        }

        /// <summary>A 3x3 panel picture: red corners, green edges, a blue middle.</summary>
        public TextureHandle Panel()
        {
            var image = Raylib.GenImageColor(3, 3, new Raylib_cs.Color(0, 255, 0, 255));
            // The fill is green, so painting the four corners red and the centre blue leaves just
            // the four edge pixels green.
            foreach (var (x, y) in new[] { (0, 0), (2, 0), (0, 2), (2, 2) })
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(255, 0, 0, 255));
            Raylib.ImageDrawPixel(ref image, 1, 1, new Raylib_cs.Color(0, 0, 255, 255));
            string path = Path.Combine(Folder, "panel.png");
            Assert.True(Raylib.ExportImage(image, path));
            Raylib.UnloadImage(image);
            return Device.LoadTexture(path);
        }

        /// <summary>
        /// The device goes first, while the window's graphics context is still there to release its
        /// textures and fonts in.
        /// </summary>
        public void Dispose()
        {
            Device.Dispose();
            Window.Dispose();
            Directory.Delete(Folder, recursive: true);
        }
    }

    // Sampled at texel centres (x 50 and 149 of each 200-pixel sprite): the picture is filtered bilinearly.
    private static SpriteDraw Sprite(TextureHandle t, float x, float y, MaterialValues? material = null, bool flipX = false) => new()
    {
        Texture = t,
        Source = new RectF(0, 0, 2, 1),
        Dest = new RectF(x, y, 200, 100),
        Tint = Color.White,
        FlipX = flipX,
        Material = material ?? MaterialValues.Neutral,
    };

    [SkippableFact]
    public void Sprites_are_placed_mirrored_and_colour_adjusted()
    {
        // Skip.If throws, so nothing below it runs and no window is opened.
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var s = new Session();
        var t = s.RedBlue();
        var frame = s.Frame(d =>
        {
            d.DrawSprite(Sprite(t, 0, 0));
            d.DrawSprite(Sprite(t, 0, 100, flipX: true));
            // The values are hue as a fraction of a turn, then saturation, brightness and
            // contrast, where 0.5 leaves the last three unchanged. From here on each sprite moves
            // one value, so a wrong colour points at one adjustment.
            d.DrawSprite(Sprite(t, 200, 0, new MaterialValues(1f / 3f, 0.5f, 0.5f, 0.5f)));
            d.DrawSprite(Sprite(t, 200, 100, new MaterialValues(0f, 0f, 0.5f, 0.5f)));
            d.DrawSprite(Sprite(t, 400, 0, new MaterialValues(0f, 0.5f, 0f, 0.5f)));
            d.DrawSprite(Sprite(t, 400, 100, new MaterialValues(0f, 0.5f, 0.5f, 0f)));
        });

        Assert.True(Pixels.Near(frame[50, 50], 255, 0, 0), "plain left half " + frame[50, 50]);
        Assert.True(Pixels.Near(frame[149, 50], 0, 0, 255), "plain right half " + frame[149, 50]);
        // The mirrored sprite lies 100 pixels lower at the same x positions, so the two colours
        // must simply trade places.
        Assert.True(Pixels.Near(frame[50, 150], 0, 0, 255), "mirrored left half " + frame[50, 150]);
        Assert.True(Pixels.Near(frame[149, 150], 255, 0, 0), "mirrored right half " + frame[149, 150]);
        // A third of a turn takes red to green and blue to red.
        Assert.True(Pixels.Near(frame[250, 50], 0, 255, 0, 20), "hue-turned red " + frame[250, 50]);
        Assert.True(Pixels.Near(frame[349, 50], 255, 0, 0, 20), "hue-turned blue " + frame[349, 50]);
        var grey = frame[250, 150];
        // Channels nearly equal mean grey; the floor of 20 keeps plain black from passing as grey.
        Assert.True(Math.Abs(grey.R - grey.G) < 6 && Math.Abs(grey.G - grey.B) < 6 && grey.R > 20, "no saturation is grey " + grey);
        Assert.True(Pixels.Near(frame[450, 50], 0, 0, 0), "no brightness is black " + frame[450, 50]);
        // With no contrast the colour of the picture no longer matters, and red ends up at the
        // middle value 128.
        Assert.True(Pixels.Near(frame[450, 150], 128, 128, 128, 3), "no contrast is mid grey " + frame[450, 150]);
    }

    [SkippableFact]
    public void Nine_slice_panels_keep_their_borders_unscaled()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var s = new Session();
        var panel = s.Panel();
        // One-pixel borders on a 3x3 source stretched to 200x120: the corners stay one pixel in
        // size, the edges stretch one way and the middle both ways.
        var frame = s.Frame(d => d.DrawNineSlice(panel, new RectF(0, 0, 3, 3), new RectF(100, 100, 200, 120), new Vector4(1, 1, 1, 1), Color.White));

        Assert.True(Pixels.Near(frame[100, 100], 255, 0, 0), "top-left corner " + frame[100, 100]);
        // The last pixel inside the panel: 100 + 200 - 1 = 299 across and 100 + 120 - 1 = 219
        // down. A corner scaled with the panel would also be red here, but would cover the edge
        // samples less sharply.
        Assert.True(Pixels.Near(frame[299, 219], 255, 0, 0), "bottom-right corner " + frame[299, 219]);
        Assert.True(Pixels.Near(frame[200, 100], 0, 255, 0), "top edge " + frame[200, 100]);
        Assert.True(Pixels.Near(frame[100, 160], 0, 255, 0), "left edge " + frame[100, 160]);
        Assert.True(Pixels.Near(frame[200, 160], 0, 0, 255), "middle " + frame[200, 160]);
        // The panel ends at x 300, so 302 must still show the black background.
        Assert.True(Pixels.Near(frame[302, 160], 0, 0, 0), "nothing past the panel " + frame[302, 160]);
    }

    [SkippableFact]
    public void Clips_nest_by_intersection_and_sectors_start_at_up_going_clockwise()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var s = new Session();
        var frame = s.Frame(d =>
        {
            d.PushClip(new RectF(0, 0, 100, 100));
            // Together the two clips leave the square from 50 to 100. The point (120, 75) lies in
            // this clip but not in the outer one, so it stays black only if they intersect.
            d.PushClip(new RectF(50, 50, 100, 100));
            d.DrawRect(new RectF(0, 0, 200, 200), Color.White);
            d.PopClip();
            // This rectangle lies wholly outside the inner clip, so it can show only when the pop
            // has brought the outer one back.
            d.DrawRect(new RectF(0, 0, 30, 30), new Color(0, 1, 0));
            d.PopClip();
            d.DrawRect(new RectF(300, 0, 20, 20), new Color(1, 0, 0));
            // Angles are degrees from straight up, clockwise. The three points sampled are all
            // about 42 pixels from the centre, well within the radius of 60, so they differ by
            // angle alone.
            d.DrawSector(new Vector2(500, 100), 60, 0, 90, new Color(1, 1, 0));
        });

        Assert.True(Pixels.Near(frame[75, 75], 255, 255, 255), "inside both clips");
        Assert.True(Pixels.Near(frame[120, 75], 0, 0, 0), "outside the outer clip");
        Assert.True(Pixels.Near(frame[25, 25], 0, 255, 0), "the outer clip alone after the inner one was popped");
        Assert.True(Pixels.Near(frame[310, 10], 255, 0, 0), "no clip after the last pop");
        Assert.True(Pixels.Near(frame[530, 70], 255, 255, 0), "the quarter from up to right is filled");
        Assert.True(Pixels.Near(frame[470, 70], 0, 0, 0), "up-left stays empty");
        Assert.True(Pixels.Near(frame[530, 130], 0, 0, 0), "down-right stays empty");
    }

    [SkippableFact]
    public void Text_is_drawn_with_the_loaded_font_and_measures_as_drawn()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var s = new Session();
        var font = s.Device.LoadFont(FontFile, 48, "é");
        // Id 0 stands for the built-in font, so any other id shows that the file was loaded.
        Assert.NotEqual(0, font.Id);
        // Loading with the same path, size and extra glyphs must give an equal handle.
        Assert.Equal(font, s.Device.LoadFont(FontFile, 48, "é"));
        var text = new CachedText("Ikan é");
        var size = s.Device.MeasureText(text.Value, font, 48, 2);
        Assert.InRange(size.X, 100, 300);
        var frame = s.Frame(d => d.DrawText(text, font, new Vector2(10, 10), 48, 2, Color.White));

        // At least a tenth of the measured box must be bright, which fails if the text is missing
        // or drawn elsewhere.
        Assert.True(frame.Share(10, 10, (int)size.X, (int)size.Y, c => c.R > 128) > 0.1, "the text's box holds no text");
        // The text ends at 10 + size.X, so this area starts 10 pixels past it; a lit pixel there
        // means the text is wider than measured.
        Assert.Equal(0, frame.Share((int)size.X + 20, 10, 100, 60, c => c.R > 0));
    }

    [SkippableFact]
    public void A_missing_font_falls_back_to_the_built_in_one_with_an_error()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var s = new Session();
        // Capturing starts before the load, or the error would be missed.
        using var log = Engine.Logging.Log.Capture();
        var font = s.Device.LoadFont(Path.Combine(s.Folder, "missing.ttf"), 32, "");
        Assert.Equal(0, font.Id);
        Assert.Contains(log.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.Contains("missing.ttf"));
    }

    [SkippableFact]
    public void Drawing_and_measuring_an_unchanged_text_allocates_nothing()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var s = new Session();
        var font = s.Device.LoadFont(FontFile, 32, "");
        var text = new CachedText("Pertarungan ikan cupang — 1234");
        var clip = new RectF(0, 0, 600, 300);
        // A local function instead of Session.Frame, whose delegates and captured pixels would
        // allocate and drown out what is measured.
        void Frame()
        {
            s.Device.BeginFrame(Color.Black);
            s.Device.PushClip(clip);
            var size = s.Device.MeasureText(text.Value, font, 32, 1);
            s.Device.DrawText(text, font, new Vector2(10, 10 + size.Y), 32, 1, Color.White);
            // The default handle is the built-in font, so drawing one text with two fonts in a
            // frame has to be free of allocations as well.
            s.Device.DrawText(text, default, new Vector2(10, 100), 20, 1, Color.White);
            s.Device.PopClip();
            s.Device.EndFrame();
        }
        // Warm-up: the first encoding and other one-time costs happen here, before counting
        // starts.
        for (int i = 0; i < 10; i++) Frame();
        // The encoded bytes live on the text (the library's string overloads encode into native memory on every call).
        var encoded = Assert.IsType<Utf8Text.Encoded>(text.BackendData);
        // Equal versions mark the cached bytes as belonging to the text's present value.
        Assert.Equal(text.Version, text.BackendVersion);

        // The counter covers this thread alone, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes and the same object together show that the cache was kept through all 300
        // frames, not rebuilt.
        Assert.Same(encoded, text.BackendData);
    }
}
