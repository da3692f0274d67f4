/*
 * Checks how images, texts and canvases become draw commands, sizes and hit areas. A test builds a
 * small canvas, runs a frame and compares what the device received with numbers worked out by
 * hand. Layout positions have y running up from the bottom, while drawn rectangles have y running
 * down from the top of a 720 pixel high surface, hence the many 720 minus something. The
 * nine-slice tests need a device of their own, so they run an EngineHost with a probe device and
 * clean up after themselves.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

public class GraphicTests
{
    /// <summary>
    /// NaN has its own row because Math.Clamp hands NaN back unchanged, so a plain clamp would not
    /// give the 0 expected here.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_clamps_and_NaN_reads_zero(float set, float read)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(read, image.FillAmount);
    }

    [Fact]
    public void An_image_without_a_picture_draws_its_colour_and_a_part_of_it_when_filled()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var full = UIFixture.Rect(canvas, "full", 0, 0, 100, 50).With<Image>();
        full.Color = new Color(1, 0, 0, 0.5f);
        var bar = UIFixture.Rect(canvas, "bar", 200, 0, 100, 50).With<Image>();
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        bar.FillOrigin = 1; // from the right
        var hidden = UIFixture.Rect(canvas, "hidden", 400, 0, 100, 50).With<Image>();
        // A fully transparent image must issue no draw command, which is why two rectangles are
        // expected from three images.
        hidden.Color = Color.Clear;
        host.Step();
        var rects = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Rect);
        Assert.Equal(2, rects.Count);
        // The box is 50 high and sits on the canvas bottom, so its top edge on screen is 720 - 50
        // = 670.
        Assert.Equal(new RectF(0, 670, 100, 50), rects[0].Rect);
        Assert.Equal(0.5f, rects[0].Color.A);
        // A quarter of 100 is 25 wide, and filling from the right starts it at 200 + 100 - 25 =
        // 275.
        Assert.Equal(new RectF(275, 670, 25, 50), rects[1].Rect);
    }

    [Theory]
    // how the picture is drawn: simple, rotated (its own path), filled
    [InlineData(ImageType.Simple, 0f)]
    [InlineData(ImageType.Simple, 30f)]
    [InlineData(ImageType.Filled, 0f)]
    public void A_picture_is_drawn_with_its_images_shader_values(ImageType type, float rotation)
    {
        using var host = new HeadlessHost();
        var pic = new Picture { File = UIFixture.WritePng(host.DataFolder, "face.png", 64, 64) };
        var canvas = UIFixture.Canvas(host);
        // The plain image shares the picture but keeps neutral values, so the test also shows that
        // one image's material does not leak into the other's draw.
        var plain = UIFixture.Rect(canvas, "plain", 0, 0, 100, 100).With<Image>();
        plain.Sprite = pic;
        var turned = UIFixture.Rect(canvas, "turned", 200, 0, 100, 100).With<Image>();
        turned.Sprite = pic;
        turned.Type = type;
        turned.FillAmount = 0.5f;
        turned.Transform.LocalRotation = rotation;
        turned.Material = MaterialValues.Neutral with { Hue = 0.3f };
        host.Step();
        // Siblings draw in creation order, so index 0 is the plain image and index 1 the one with
        // the hue.
        var sprites = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Sprite);
        Assert.Equal(2, sprites.Count);
        Assert.Equal(MaterialValues.Neutral, sprites[0].Sprite.Material);
        Assert.Equal(0.3f, sprites[1].Sprite.Material.Hue);
    }

    [Theory]
    [InlineData(0.25f, 2, true)]
    [InlineData(0.5f, 2, true)]
    [InlineData(0.7f, 0, false)]
    public void A_radial_fill_of_a_picture_covers_the_filled_share(float fill, int origin, bool clockwise)
    {
        using var host = new HeadlessHost();
        var pic = new Picture { File = UIFixture.WritePng(host.DataFolder, "dial.png", 64, 64) };
        var canvas = UIFixture.Canvas(host);
        var dial = UIFixture.Rect(canvas, "dial", 100, 100, 200, 200).With<Image>();
        dial.Sprite = pic;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillAmount = fill;
        dial.FillOrigin = origin;
        dial.FillClockwise = clockwise;
        host.Step();
        var parts = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Sprite);
        Assert.NotEmpty(parts);
        // Summing areas measures coverage as long as the parts do not overlap; an overlap would
        // push the sum up. For a fill of 0.25 the sum should be near 10000 of the 40000 square
        // pixels.
        float area = 0;
        foreach (var p in parts) area += p.Rect.Width * p.Rect.Height;
        // Row strips approximate the sector: within 3 % of the filled share of the square.
        Assert.InRange(area / (200 * 200), fill - 0.03f, fill + 0.03f);
        // The 0.7 row is left out because a sector beyond one half reaches into the other side.
        // The dial starts at x 100 and is 200 wide, so its centre line is x 200; the limit leaves
        // 0.01 for rounding.
        if (origin == 2 && clockwise && fill <= 0.5f)
        {
            // From the top, clockwise: only the right half (screen x 200..300) is drawn.
            foreach (var p in parts) Assert.True(p.Rect.X >= 199.99f, "part at " + p.Rect);
        }
    }

    [Fact]
    public void Children_draw_after_parents_and_later_siblings_on_top()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var panel = UIFixture.Rect(canvas, "panel", 0, 0, 500, 500);
        // The red channel serves as a name tag: each image has its own value, so the list of reds
        // read back from the frame is the draw order.
        panel.With<Image>().Color = new Color(0.1f, 0, 0);
        UIFixture.Rect(panel, "first", 0, 0, 10, 10).With<Image>().Color = new Color(0.2f, 0, 0);
        UIFixture.Rect(panel, "second", 0, 0, 10, 10).With<Image>().Color = new Color(0.3f, 0, 0);
        // Created last but with a lower sort order, so this canvas has to draw before the other
        // one.
        var late = UIFixture.Canvas(host, "late", sortOrder: -1);
        UIFixture.Rect(late, "under", 0, 0, 10, 10).With<Image>().Color = new Color(0.05f, 0, 0);
        host.Step();
        var order = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Rect).ConvertAll(c => c.Color.R);
        Assert.Equal(new[] { 0.05f, 0.1f, 0.2f, 0.3f }, order);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 1080, 0.5f, 1.41421f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    public void The_screen_canvas_scales_from_the_reference_resolution(int width, int height, float match, float scale)
    {
        // Match blends the width and height ratios by powers, not by a plain average. At 3840×1080
        // the ratios are 2 and 1: match 0 gives 2, match 1 gives 1, and 0.5 gives the square root
        // of 2, where an average would give 1.5.
        var canvas = new Canvas { Match = match };
        Assert.Equal(scale, canvas.ScaleFor(width, height), 4);
    }

    [Fact]
    public void A_scaled_canvas_maps_the_reference_layout_onto_the_surface()
    {
        using var host = new HeadlessHost();
        var o = host.World.Create("Canvas");
        // The canvas is added by hand to keep its default scaling, as the fixed positions in the
        // other tests rely on one unit per pixel.
        o.AddComponent<Canvas>();
        var canvas = o.GetComponent<RectTransform>()!;
        // Top-right corner of a 1920×1080 layout, 200×100, 20 in from both edges.
        var box = UIFixture.Rect(canvas, "box", 0, 0, 0, 0);
        box.Place(Vector2.One, Vector2.One, new Vector2(-20, -20), new Vector2(200, 100));
        host.Step();
        // The canvas reports its size in layout units, not pixels: 1280 / 1920 = 720 / 1080 = 2/3,
        // so the reference size fits exactly.
        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
        // The left edge lies 20 + 200 = 220 units from the right, so at 2/3 it is 1280 - 146.67 =
        // 1133.33 pixels.
        UIFixture.AssertRect(new RectF(1280 - 220f * 2 / 3, 20f * 2 / 3, 200f * 2 / 3, 100f * 2 / 3), box.ScreenRect, 0.02f);
    }

    [Fact]
    public void Mirrored_and_rotated_rectangles_hit_where_they_are_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "bar", 300, 300, 200, 20);
        // Scale and rotation turn about the pivot, so putting it in the lower left corner makes
        // the expected boxes easy to derive: it stays at (300, 300) throughout.
        rt.Pivot = Vector2.Zero;
        rt.LocalScale = new Vector2(-1, 1); // grows to the left of its pivot
        var button = rt.With<Button>();
        rt.With<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        // Mirrored, the box covers x 100 to 300 and y 300 to 320, so its top on screen is 720 -
        // 320 = 400.
        UIFixture.AssertRect(new RectF(100, 400, 200, 20), rt.ScreenRect);
        UIFixture.Click(host, UIFixture.Screen(150, 310));
        // This point lies in the box as it would be without mirroring, so it must miss.
        UIFixture.Click(host, UIFixture.Screen(350, 310));
        Assert.Equal(1, clicks);
        rt.LocalScale = Vector2.One;
        rt.Rotation = 90; // now stands up from the pivot, 20 wide to its left
        host.Step();
        UIFixture.AssertRect(new RectF(280, 220, 20, 200), rt.ScreenRect, 0.02f);
        // y 450 is inside the upright bar, which spans 300 to 500, but far above the lying one, so
        // a hit test that ignored rotation would miss it.
        UIFixture.Click(host, UIFixture.Screen(290, 450));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Text_wraps_at_spaces_to_its_width_and_aligns()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var text = UIFixture.Rect(canvas, "t", 0, 0, 200, 200).With<Text>();
        text.Size = 20;
        text.LetterSpacing = 0;
        text.LineSpacing = 1;
        text.Alignment = TextAnchor.LowerRight;
        // The headless measure is half the size per character: 10 units a character, so 20 fit a line.
        text.Content = "aaaaaaa bbbbbbb ccccccc";
        host.Step();
        var lines = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Text);
        // The first two words take 15 characters or 150 units; the third would make it 23
        // characters or 230, over the width of 200. The space at the break is dropped from both
        // lines.
        Assert.Equal(new[] { "aaaaaaa bbbbbbb", "ccccccc" }, lines.ConvertAll(l => l.Text!));
        // Lower right alignment sets each line by its own width, 150 and 70, against the right
        // edge, and the two 20 high lines rest on the bottom.
        Assert.Equal(new Vector2(200 - 150, 720 - 40), new Vector2(lines[0].Rect.X, lines[0].Rect.Y));
        Assert.Equal(new Vector2(200 - 70, 720 - 20), new Vector2(lines[1].Rect.X, lines[1].Rect.Y));
        Assert.Equal(40, text.PreferredHeight);
        // The preferred width ignores wrapping: 23 characters at 10 units. The preferred height
        // above does count the wrapped lines.
        Assert.Equal(230, text.PreferredWidth);
    }

    [Theory]
    [InlineData(1234, "1234")]
    [InlineData(-5, "-5")]
    public void Whole_numbers_are_culture_invariant(int value, string expected)
    {
        var text = new Text();
        text.SetNumber(value);
        Assert.Equal(expected, text.Content);
    }

    [Fact]
    public void A_counter_stepping_through_small_whole_numbers_allocates_nothing_and_reads_the_same()
    {
        var text = new Text();
        // Both overloads run over the whole range first, so texts made on first use are not
        // counted below.
        for (int i = 0; i < 256; i++) { text.SetNumber(i); text.SetNumber((float)i); } // warm
        // The counter belongs to the current thread, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 256; i++)
        {
            // The checks run inside the measured span and count towards the total, so anything
            // added to this loop must not allocate either.
            text.SetNumber(i);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
            text.SetNumber(i + 0f);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), text.Content);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Outside the made texts: the plain invariant form, the sign of a negative zero kept.
        foreach (var (v, expected) in new[] { (-0f, "-0"), (256f, "256"), (2.5f, "2.5"), (-3f, "-3") })
        {
            // Negative zero compares equal to zero, so a range check alone would treat it as 0 and
            // lose the sign. 256 is the first whole number past the warmed range.
            text.SetNumber(v);
            Assert.Equal(expected, text.Content);
        }
    }

    [Theory]
    [InlineData(0.5f, -1, "0.5")]
    [InlineData(1234.5f, -1, "1234.5")]
    [InlineData(2f / 3f, 2, "0.67")]
    [InlineData(120f, 0, "120")]
    public void Real_numbers_are_culture_invariant(float value, int decimals, string expected)
    {
        var text = new Text();
        // A negative count in the test data selects the overload without decimals, which writes as
        // many digits as the value needs.
        if (decimals < 0) text.SetNumber(value);
        else text.SetNumber(value, decimals);
        Assert.Equal(expected, text.Content);
    }

    /// <summary>
    /// Keeps the arguments of the latest nine-slice call; the call count lets a test prove that
    /// they come from the sole one.
    /// </summary>
    private sealed class NineSliceProbe : NullDrawDevice
    {
        public Vector4 Borders;
        public RectF Dest;
        public int Calls;

        public override void DrawNineSlice(TextureHandle texture, RectF source, RectF dest, Vector4 borders, Color tint)
        {
            Borders = borders;
            Dest = dest;
            Calls++;
        }
    }

    [Fact]
    public void A_sliced_image_hands_the_picture_borders_to_the_device_in_its_order()
    {
        var device = new NineSliceProbe();
        var host = new EngineHost(new HostOptions { Draw = device });
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var o = host.World.Create("Canvas");
            // At one pixel per unit the borders need no scaling and the image goes to the device
            // as a single nine-slice call. On a scaled canvas it arrives as separate sprites, as
            // the tests further down show.
            o.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
            var panel = new Picture { File = UIFixture.WritePng(folder, "panel.png", 64, 64), Border = new Vector4(10, 20, 30, 40) };
            var img = UIFixture.Rect(o.GetComponent<RectTransform>()!, "panel", 0, 0, 300, 200).With<Image>();
            img.Sprite = panel;
            img.Type = ImageType.Sliced;
            host.Tick(HeadlessHost.DefaultFrameTicks);
            Assert.Equal(1, device.Calls);
            // Picture borders are left, bottom, right, top; the device takes left, top, right, bottom.
            Assert.Equal(new Vector4(10, 40, 30, 20), device.Borders);
            Assert.Equal(new RectF(0, 520, 300, 200), device.Dest);
            // A sliced image prefers the sum of its borders, 10 + 30 by 20 + 40, and not the
            // picture's 64×64.
            Assert.Equal(new Vector2(40, 60), new Vector2(img.PreferredWidth, img.PreferredHeight));
        }
        finally
        {
            // Runs even when an assertion fails, and stops the host before the folder holding its
            // picture is deleted.
            host.Shutdown();
            Directory.Delete(folder, true);
        }
    }

    private sealed class SpriteProbe : NullDrawDevice
    {
        public readonly List<SpriteDraw> Sprites = new();
        public int NineSlices;

        public SpriteProbe() : base(1280, 720) { }

        /// <summary>
        /// Clearing at the start of a frame leaves just the last frame's sprites in the list, so
        /// counts do not grow with the number of frames.
        /// </summary>
        public override void BeginFrame(Color clear) => Sprites.Clear();
        public override void DrawSprite(in SpriteDraw sprite) => Sprites.Add(sprite);
        public override void DrawNineSlice(TextureHandle texture, RectF source, RectF dest, Vector4 borders, Color tint) => NineSlices++;
    }

    /// <summary>
    /// Draws a bordered 64×64 picture on a canvas laid out for 2560×1440 on the 1280×720 surface
    /// (half a pixel per canvas unit) and returns the nine parts it drew.
    /// </summary>
    private static List<SpriteDraw> DrawBordered(float width, float height, ImageType type, float fill, out int nineSliceCalls, Vector4? border = null)
    {
        var device = new SpriteProbe();
        var host = new EngineHost(new HostOptions { Draw = device });
        var folder = Path.Combine(Path.GetTempPath(), "gillbrawl-ui-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var o = host.World.Create("Canvas");
            // Width and height both give 1280 / 2560 = 720 / 1440 = 0.5, so the scale is the same
            // whatever the canvas's match value is.
            o.AddComponent<Canvas>().ReferenceResolution = new Vector2(2560, 1440);
            var bar = new Picture { File = UIFixture.WritePng(folder, "bar.png", 64, 64), Border = border ?? new Vector4(20, 10, 30, 40) };
            var img = UIFixture.Rect(o.GetComponent<RectTransform>()!, "bar", 0, 0, width, height).With<Image>();
            img.Sprite = bar;
            img.Type = type;
            img.FillAmount = fill;
            host.Tick(HeadlessHost.DefaultFrameTicks);
            // Handed out so that a caller can tell that the parts came as sprites and not through
            // the device's own nine-slice call.
            nineSliceCalls = device.NineSlices;
            // A copy, because the probe clears its own list when a frame begins.
            return new List<SpriteDraw>(device.Sprites);
        }
        finally
        {
            host.Shutdown();
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Nine_slice_borders_scale_with_the_canvas()
    {
        // The box is 200×100 pixels with its top at 720 - 100 = 620. Parts come row by row from
        // the top left, so index 0 is the top left corner, 4 the middle and 8 the bottom right
        // corner.
        var parts = DrawBordered(400, 200, ImageType.Sliced, 1f, out int calls);
        Assert.Equal(0, calls);
        Assert.Equal(9, parts.Count);
        // Borders left 20, bottom 10, right 30, top 40 at half a pixel per unit: 10, 5, 15, 20 on screen.
        Assert.Equal(new RectF(0, 620, 10, 20), parts[0].Dest);
        Assert.Equal(new RectF(0, 0, 20, 40), parts[0].Source);
        Assert.Equal(new RectF(185, 715, 15, 5), parts[8].Dest);
        // Source rectangles stay in picture pixels and are not scaled: the corner starts at 64 -
        // 30 = 34 and 64 - 10 = 54.
        Assert.Equal(new RectF(34, 54, 30, 10), parts[8].Source);
        // The middle stretches over what the borders leave.
        Assert.Equal(new RectF(10, 640, 175, 75), parts[4].Dest);
        // Between the borders the picture has 64 - 20 - 30 = 14 by 64 - 40 - 10 = 14 pixels left.
        Assert.Equal(new RectF(20, 40, 14, 14), parts[4].Source);
    }

    [Fact]
    public void Borders_shrink_to_fit_a_box_narrower_than_them()
    {
        // 20 units = 10 px wide, against 10 + 15 px of side borders: both sides shrink by 0.4.
        var parts = DrawBordered(20, 200, ImageType.Sliced, 1f, out _);
        // The factor is 10 / (10 + 15) = 0.4, which gives 4 and 6 pixels. It applies to the width
        // alone: the 100 pixel height has room for 20 + 5, so the corner keeps its height of 20.
        Assert.Equal(new RectF(0, 620, 4, 20), parts[0].Dest);
        Assert.Equal(new RectF(4, 620, 6, 20), parts[1].Dest); // the top-right corner, next after the top-left
        Assert.Equal(6, parts.Count); // the middle column has no width left
    }

    [Fact]
    public void A_bordered_bar_fill_keeps_its_end_cap_at_the_fill_edge()
    {
        // Half of the 200 pixel width is filled. The nine parts are laid out inside those 100
        // pixels instead of being cut off there, so the cap starts at 100 - 15 = 85.
        var parts = DrawBordered(400, 200, ImageType.Filled, 0.5f, out _);
        Assert.Equal(9, parts.Count);
        // The right cap (whole, from the picture's right border) ends where the fill ends.
        Assert.Equal(new RectF(85, 620, 15, 20), parts[2].Dest);
        Assert.Equal(new RectF(34, 0, 30, 40), parts[2].Source);
    }

    [Fact]
    public void Borders_covering_the_whole_picture_stretch_the_seam_instead_of_leaving_a_hole()
    {
        // A pill made for one height: top and bottom borders of 32 + 32 on the 64 px picture.
        var parts = DrawBordered(400, 400, ImageType.Sliced, 1f, out int calls, new Vector4(10, 32, 10, 32));
        Assert.Equal(0, calls);
        // The middle row has no picture rows of its own, yet its three parts must still be drawn.
        Assert.Equal(9, parts.Count);
        // The middle row: 200 px box minus 16 + 16 px of borders, from the one pixel line at the seam.
        Assert.Equal(new RectF(5, 536, 190, 168), parts[4].Dest);
        // The seam lies at 32, so the one pixel strip is centred on it from 31.5 to 32.5. Sideways
        // 64 - 10 - 10 = 44 pixels remain as usual.
        Assert.Equal(new RectF(10, 31.5f, 44, 1), parts[4].Source);
    }
}
