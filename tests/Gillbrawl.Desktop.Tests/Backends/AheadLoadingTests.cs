/*
 * Checks that pictures and fonts which a PictureDecoder prepares beforehand come out of
 * RaylibDrawDevice the same as files the device reads itself. The drawing tests write pictures or
 * use the font file, hand a decoder to the device, and compare captured frames pixel by pixel
 * through Frame. The plain facts open no window and work on the decoder alone. Images and fonts
 * taken out of the decoder or a capture belong to the test, which releases them.
 */
using System.Numerics;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Raylib_cs;
using Color = Gillbrawl.Engine.Backends.Color;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>Pictures and fonts made ready on worker threads draw exactly as those read on first use.</summary>
[Collection(WindowCollection.Name)]
public sealed class AheadLoadingTests : IDisposable
{
    private static readonly string FontFile = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSans-Bold.ttf");
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder and may delete files
    /// without touching another's.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-ahead-" + Guid.NewGuid().ToString("N"));

    public AheadLoadingTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A 4x3 picture of twelve different colours, saved under two names: one decoded ahead, one not.
    private (string Ahead, string Plain) Pictures()
    {
        var image = Raylib.GenImageColor(4, 3, new Raylib_cs.Color(0, 0, 0, 255));
        // With x up to 3 and y up to 2, each channel stays within a byte: red and green end at
        // 180, alpha at 225, and blue falls by 20 per step of x + 4y, from 255 to 35, which keeps
        // the twelve texels different.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++)
                Raylib.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color(60 * x, 90 * y, 255 - 20 * (x + 4 * y), 255 - 10 * x));
        string ahead = Path.Combine(_folder, "ahead.png"), plain = Path.Combine(_folder, "plain.png");
        Assert.True(Raylib.ExportImage(image, ahead));
        Raylib.UnloadImage(image);
        // The decoder goes by path, so the same bytes under another name count as a picture that
        // was not prefetched.
        File.Copy(ahead, plain);
        return (ahead, plain);
    }

    /// <summary>
    /// Draws one frame and returns its pixels. The capture is requested ahead of BeginFrame and
    /// taken after EndFrame; its image is unmanaged memory, freed even when the conversion throws.
    /// </summary>
    private static Pixels Frame(RaylibDrawDevice device, Action<RaylibDrawDevice> draw)
    {
        device.CaptureNextFrame();
        device.BeginFrame(Color.Black);
        draw(device);
        device.EndFrame();
        Assert.True(device.TakeCapture(out var image));
        try { return Pixels.FromImage(image); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Each texel becomes 40x40 pixels, so a sprite at x = 0 ends at column 159 and one at 200 does
    /// not touch it.
    /// </summary>
    private static SpriteDraw Sprite(TextureHandle t, float x) => new()
    {
        Texture = t,
        Source = new RectF(0, 0, 4, 3),
        Dest = new RectF(x, 0, 160, 120),
        Tint = Color.White,
        Material = MaterialValues.Neutral,
    };

    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static void SameBlocks(Pixels frame, int left, int right, int width, int height)
    {
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.True(Same(frame[left + x, y], frame[right + x, y]), $"pixel ({x}, {y}): ahead {frame[left + x, y]}, plain {frame[right + x, y]}");
    }

    [SkippableFact]
    public void A_picture_decoded_ahead_draws_the_same_pixels()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var (ahead, plain) = Pictures();
        using var decoder = new PictureDecoder();
        decoder.Prefetch([ahead]);
        Assert.Equal(1, decoder.PendingCount);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice(decoder);

        var a = device.LoadTexture(ahead);
        var p = device.LoadTexture(plain);
        Assert.Equal(0, decoder.PendingCount); // taken, not kept twice
        Assert.Equal((a.Width, a.Height), (p.Width, p.Height));
        var frame = Frame(device, d =>
        {
            d.DrawSprite(Sprite(a, 0));
            d.DrawSprite(Sprite(p, 200));
        });

        SameBlocks(frame, 0, 200, 160, 120);
        // Equal blocks could both be blank, so a known texel is checked too: pixel (20, 15) lies
        // in the area of texel (0, 0), which is 0, 0, 255. The tolerance of 40 leaves room for
        // filtering.
        Assert.True(Pixels.Near(frame[20, 15], 0, 0, 255, 40), "the first texel shows " + frame[20, 15]);
    }

    [SkippableFact]
    public void A_font_prepared_on_another_thread_draws_the_same_text()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        string copy = Path.Combine(_folder, "copy.ttf");
        File.Copy(FontFile, copy);
        using var decoder = new PictureDecoder();
        // Wait has the font ready before the device exists and rethrows a failure of the worker
        // here.
        Task.Run(() => decoder.PrefetchFont(FontFile, 48, RenderSystem.DefaultExtraGlyphs)).Wait();
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice(decoder);

        var ahead = device.LoadFont(FontFile, 48, RenderSystem.DefaultExtraGlyphs);
        var plain = device.LoadFont(copy, 48, RenderSystem.DefaultExtraGlyphs);
        var text = new CachedText("Ikan é —");
        Assert.Equal(device.MeasureText("Ikan é —", ahead, 48, 1), device.MeasureText("Ikan é —", plain, 48, 1));
        var frame = Frame(device, d =>
        {
            d.DrawText(text, ahead, new Vector2(0, 0), 48, 1, Color.White);
            d.DrawText(text, plain, new Vector2(0, 100), 48, 1, Color.White);
        });

        // The second text lies 100 rows lower. Two empty areas would also be equal, so bright
        // pixels are counted to prove that letters were drawn.
        int lit = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 300; x++)
            {
                Assert.True(Same(frame[x, y], frame[x, y + 100]), $"pixel ({x}, {y}): ahead {frame[x, y]}, plain {frame[x, y + 100]}");
                if (frame[x, y].R > 128) lit++;
            }
        Assert.True(lit > 200, "the text is drawn (" + lit + " lit pixels)");
    }

    [SkippableFact]
    public void What_is_uploaded_while_waiting_is_what_the_first_draw_finds()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var (ahead, plain) = Pictures();
        using var decoder = new PictureDecoder();
        decoder.Prefetch([ahead]);
        decoder.PrefetchFont(FontFile, 48, RenderSystem.DefaultExtraGlyphs);
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice(decoder);

        // Nothing waits for a decode: each call uploads one that is done, or says none is.
        int uploaded = 0;
        // Polls for at most 20 seconds. A decode that does not finish leaves the count below 2 and
        // fails the next assertion instead of hanging the test.
        for (var until = DateTime.UtcNow.AddSeconds(20); uploaded < 2 && DateTime.UtcNow < until;)
            if (device.UploadOneReady()) uploaded++;
            else Thread.Sleep(1);
        Assert.Equal(2, uploaded);
        // Once the picture and the font are uploaded, the decoder has handed both over: nothing is
        // left to upload, pending or to take.
        Assert.False(device.UploadOneReady());
        Assert.Equal(0, decoder.PendingCount);
        Assert.False(decoder.TryTakeFont(FontFile, 48, RenderSystem.DefaultExtraGlyphs, out _));

        // The first draw takes the upload: the file is not read again.
        File.Delete(ahead);
        var a = device.LoadTexture(ahead);
        var p = device.LoadTexture(plain);
        Assert.Equal((4, 3), (a.Width, a.Height));
        Assert.NotEqual(0, device.LoadFont(FontFile, 48, RenderSystem.DefaultExtraGlyphs).Id);
        var frame = Frame(device, d =>
        {
            d.DrawSprite(Sprite(a, 0));
            d.DrawSprite(Sprite(p, 200));
        });
        SameBlocks(frame, 0, 200, 160, 120);
    }

    /// <summary>
    /// Follows the pending paths through each step: first alone, none once it is taken, second
    /// alone, second and third, then third alone.
    /// </summary>
    [Fact]
    public void A_picture_taken_once_is_not_decoded_again_and_a_prefetch_that_keeps_others_drops_nothing()
    {
        var (first, second) = Pictures();
        string third = Path.Combine(_folder, "third.png");
        File.Copy(first, third);
        using var decoder = new PictureDecoder();
        decoder.Prefetch([first]);
        string taken = "";
        Image image = default;
        for (var until = DateTime.UtcNow.AddSeconds(20); taken.Length == 0 && DateTime.UtcNow < until;)
            if (!decoder.TryTakeReady(out taken, out image)) Thread.Sleep(1);
        Assert.Equal(first, taken);
        Raylib.UnloadImage(image);

        // A launcher's wait, then its load, name the first picture again: it is on the card already.
        decoder.Prefetch([first, second]);
        Assert.Equal(1, decoder.PendingCount);
        // The wait's prefetch keeps what the screen on show has pending; the load's own drops the rest.
        decoder.Prefetch([third], dropOthers: false);
        Assert.Equal(2, decoder.PendingCount);
        // Third is pending already and must be neither queued twice nor dropped; only second goes,
        // so the count falls from 2 to 1.
        decoder.Prefetch([third]);
        Assert.Equal(1, decoder.PendingCount);
        Assert.False(decoder.TryTake(second, out _));
        // Asked once without polling, unlike TryTakeReady, so TryTake has to deliver even if the
        // decode is still running.
        Assert.True(decoder.TryTake(third, out image));
        Raylib.UnloadImage(image);
    }

    [SkippableFact]
    public void The_warm_up_frame_shows_only_its_colour_and_the_frames_after_it_draw_as_before()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        var (ahead, _) = Pictures();
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice();
        var picture = device.LoadTexture(ahead);
        var font = device.LoadFont(FontFile, 48, RenderSystem.DefaultExtraGlyphs);
        // Covers a plain sprite, one with a colour adjustment and a text, so state that WarmUp
        // left behind for one of these would show in the second frame.
        void Draw(RaylibDrawDevice d)
        {
            d.DrawSprite(Sprite(picture, 0));
            d.DrawSprite(Sprite(picture, 200) with { Material = new MaterialValues(0.25f, 0.5f, 0.5f, 0.5f) });
            d.DrawText(new CachedText("Gill"), font, new Vector2(0, 200), 48, 1, Color.White);
        }
        var before = Frame(device, Draw);

        // WarmUp runs as a frame of its own, so this request captures the warm-up and not the
        // frame after it.
        device.CaptureNextFrame();
        device.WarmUp(new Color(0.2f, 0.4f, 0.6f));
        Assert.True(device.TakeCapture(out var image));
        Pixels warm;
        try { warm = Pixels.FromImage(image); }
        finally { Raylib.UnloadImage(image); }
        var after = Frame(device, Draw);

        // The colour 0.2, 0.4, 0.6 times 255 gives 51, 102, 153; nothing else that WarmUp draws
        // may be seen in the whole frame.
        for (int y = 0; y < warm.Height; y++)
            for (int x = 0; x < warm.Width; x++)
                Assert.True(Pixels.Near(warm[x, y], 51, 102, 153), $"warm-up pixel ({x}, {y}) is {warm[x, y]}");
        for (int y = 0; y < 250; y++)
            for (int x = 0; x < 360; x++)
                Assert.True(Same(before[x, y], after[x, y]), $"pixel ({x}, {y}): before {before[x, y]}, after {after[x, y]}");
    }

    [SkippableFact]
    public void A_font_asked_with_other_letters_is_read_again()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var decoder = new PictureDecoder();
        // The extra letters help to identify a prepared font: the one made for é must not serve a
        // request for ü, although file and size agree.
        decoder.PrefetchFont(FontFile, 48, "é");
        using var window = new RaylibWindow(640, 360, "Gillbrawl test", targetFrameRate: 0);
        using var device = new RaylibDrawDevice(decoder);

        var font = device.LoadFont(FontFile, 48, "ü");

        Assert.NotEqual(0, font.Id);
        Assert.False(decoder.TryTakeFont(FontFile, 48, "ü", out _));
        Assert.True(decoder.TryTakeFont(FontFile, 48, "é", out var left));
        left.Dispose();
    }

    [Fact]
    public void Only_plain_picture_paths_inside_the_content_folder_are_taken_from_a_scene()
    {
        string content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        string scene = Path.Combine(content, "scenes", "Test.json");
        File.WriteAllText(scene, """
            { "a": "@pictures/ui/panel.png", "b": "@pictures/../../secret.png", "c": "@pictures/ui\\x.png",
              "d": "@pictures/ui/panel.png", "e": "@pictures/menu/bg.png", "f": "pictures/not-a-reference.png",
              "g": "@fonts/Quicksand-Bold.ttf" }
            """);

        // Kept are a and e, in order of appearance; d repeats a and is listed once. Left out are b
        // for its "..", c for its backslash and f for the missing "@". Pictures come back as full
        // paths, fonts relative to the content folder, and the files named need not exist.
        var (found, fonts) = PictureDecoder.NamedIn(content, scene);

        Assert.Equal([Path.Combine(content, "pictures", "ui", "panel.png"), Path.Combine(content, "pictures", "menu", "bg.png")], found);
        Assert.Equal(["fonts/Quicksand-Bold.ttf"], fonts);
    }
}
