using Gillbrawl.ArtBake;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Rendering;
using SkiaSharp;

namespace Gillbrawl.Tools.Tests;

public class ArtBakeTests
{
    // A plain picture with every sidecar attribute, in a viewBox twice the pixel size.
    private const string Badge = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="32" viewBox="0 0 128 64"
             data-ppu="50" data-pivot="32 48" data-border="16 8 16 24">
          <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#FFC46A"/><stop offset="1" stop-color="#F58A3C"/></linearGradient>
          <filter id="b"><feGaussianBlur stdDeviation="2"/></filter></defs>
          <rect x="4" y="4" width="120" height="56" rx="20" fill="url(#g)" stroke="#5A2A10" stroke-width="3"/>
          <ellipse cx="50" cy="20" rx="30" ry="8" fill="#FFFFFF" opacity="0.5" filter="url(#b)"/>
        </svg>
        """;

    // A two-part rig: a body and a tail hanging off it, a portrait recoloured by the material values.
    private static string Rig(string tailMaterial = "0.3333 0.5 0.5 0.5") => $"""
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100"
             data-rig="Minnow" data-ppu="100" data-origin="120 50" data-portrait="0 0 200 100">
          <g data-part="tail" data-box="10 20 60 60" data-pivot="60 50" data-parent="body" data-order="0" data-material="{tailMaterial}">
            <path d="M60 50 L20 25 L20 75 Z" fill="#FF0000"/>
          </g>
          <g data-part="body" data-box="50 30 120 40" data-pivot="120 50" data-order="1">
            <ellipse cx="110" cy="50" rx="55" ry="16" fill="#808080"/>
          </g>
          <rect data-guide="true" x="0" y="0" width="200" height="100" fill="#00FF00"/>
        </svg>
        """;

    [Fact]
    public void Baking_twice_gives_identical_files()
    {
        using var temp = new TempFolder();
        temp.Write("art/ui/badge.svg", Badge);
        temp.Write("art/fish/minnow.svg", Rig());
        string art = Path.Combine(temp.Path, "art");

        var first = new ArtBaker(art, temp.Sub("content1"));
        first.BakeAll();
        var second = new ArtBaker(art, temp.Sub("content2"));
        second.BakeAll();

        var a = TempFolder.Hashes(Path.Combine(temp.Path, "content1"));
        var b = TempFolder.Hashes(Path.Combine(temp.Path, "content2"));
        Assert.Equal(new[]
        {
            "pictures/fish/minnow/body.png", "pictures/fish/minnow/body.png.json", "pictures/fish/minnow/portrait.png",
            "pictures/fish/minnow/tail.png", "pictures/fish/minnow/tail.png.json",
            "pictures/ui/badge.png", "pictures/ui/badge.png.json", "templates/fish/minnow.json",
        }, a.Keys);
        Assert.Equal(a, b);

        // A third bake over the first output changes nothing.
        var again = new ArtBaker(art, Path.Combine(temp.Path, "content1"));
        again.BakeAll();
        Assert.All(again.Files, f => Assert.False(f.Changed, f.Path));
    }

    [Theory]
    [InlineData(1f, 64, 32, 25f, 8f)]
    [InlineData(2f, 128, 64, 50f, 16f)]
    public void Sidecar_values_follow_the_svg_attributes_and_the_scale(float scale, int width, int height, float ppu, float borderLeft)
    {
        using var temp = new TempFolder();
        temp.Write("art/badge.svg", Badge);
        string content = temp.Sub("content");
        new ArtBaker(Path.Combine(temp.Path, "art"), content, scale).BakeAll();

        using (var bitmap = SKBitmap.Decode(Path.Combine(content, "pictures/badge.png")))
        {
            Assert.Equal(width, bitmap.Width);
            Assert.Equal(height, bitmap.Height);
        }
        // Read back through the engine's own loader: the sidecar must be one it accepts.
        var picture = new ContentLibrary(content).Load<Picture>("pictures/badge.png");
        // 50 per user unit, and a user unit is half a pixel at scale 1.
        Assert.Equal(ppu, picture.PixelsPerUnit, 3);
        // (32, 48) in a 128 x 64 view, from the top-left: a quarter across, a quarter up from the bottom.
        Assert.Equal(0.25f, picture.Pivot.X, 4);
        Assert.Equal(0.25f, picture.Pivot.Y, 4);
        // Borders 16 8 16 24 in user units: half that in pixels at scale 1.
        Assert.Equal(borderLeft, picture.Border.X, 3);
        Assert.Equal(borderLeft / 2, picture.Border.Y, 3);
        Assert.Equal(borderLeft, picture.Border.Z, 3);
        Assert.Equal(borderLeft * 1.5f, picture.Border.W, 3);
    }

    [Fact]
    public void A_rig_template_puts_each_part_at_its_pivot_and_depth()
    {
        using var temp = new TempFolder();
        temp.Write("art/fish/minnow.svg", Rig());
        string content = temp.Sub("content");
        new ArtBaker(Path.Combine(temp.Path, "art"), content).BakeAll();

        var root = new ContentLibrary(content).LoadTemplate("templates/fish/minnow");
        Assert.Equal("Minnow", root.Name);
        var body = root.Transform.Find("Body")!;
        var tail = body.Find("Tail")!;
        // The body's pivot is the rig origin; the tail's pivot is 60 px (0.6 units) behind it.
        Assert.Equal(0f, body.LocalPosition.X, 4);
        Assert.Equal(-0.6f, tail.LocalPosition.X, 4);
        Assert.Equal(0f, tail.LocalPosition.Y, 4);
        // Lower order draws behind: a larger z is further from the viewer.
        Assert.True(tail.LocalPosition.Z > 0);

        var tailSprite = tail.Object.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.3333f, tailSprite.Material!.Hue, 4);
        Assert.Null(body.Object.GetComponent<SpriteRenderer>()!.Material);
        // Pivot (60, 50) in the box (10, 20, 60, 60): five sixths across, half-way up.
        Assert.Equal(5f / 6f, tailSprite.Sprite!.Pivot.X, 3);
        Assert.Equal(0.5f, tailSprite.Sprite.Pivot.Y, 4);
    }

    [Theory]
    // A third of a turn takes pure red to pure green, as the sprite shader does.
    [InlineData("0.33333 0.5 0.5 0.5", 0, 255, 0)]
    // Contrast 0.25 halves the distance from mid-grey: red (1, 0, 0) becomes (0.75, 0.25, 0.25).
    [InlineData("0 0.5 0.5 0.25", 191, 64, 64)]
    // Saturation 0: the luminance grey of red.
    [InlineData("0 0 0.5 0.5", 54, 54, 54)]
    public void The_portrait_recolours_parts_like_the_sprite_shader(string material, int r, int g, int b)
    {
        using var temp = new TempFolder();
        temp.Write("art/minnow.svg", Rig(material));
        string content = temp.Sub("content");
        new ArtBaker(Path.Combine(temp.Path, "art"), content).BakeAll();

        using var portrait = SKBitmap.Decode(Path.Combine(content, "pictures/minnow/portrait.png"));
        var c = portrait.GetPixel(30, 50); // inside the tail, clear of the body; the green guide is not drawn
        Assert.Equal(255, c.Alpha);
        Assert.InRange(c.Red, r - 2, r + 2);
        Assert.InRange(c.Green, g - 2, g + 2);
        Assert.InRange(c.Blue, b - 2, b + 2);
        Assert.Equal(0, portrait.GetPixel(2, 2).Alpha);
    }

    [Fact]
    public void A_template_without_the_bake_marker_is_left_alone()
    {
        using var temp = new TempFolder();
        temp.Write("art/fish/minnow.svg", Rig());
        const string handEdited = "{ \"kind\": \"Template\", \"root\": { \"name\": \"Minnow\" } }\n";
        var template = temp.Write("content/templates/fish/minnow.json", handEdited);

        var baker = new ArtBaker(Path.Combine(temp.Path, "art"), Path.Combine(temp.Path, "content"));
        baker.BakeAll();

        Assert.Equal(handEdited, File.ReadAllText(template));
        Assert.Contains(baker.Warnings, w => w.Contains("templates/fish/minnow.json", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" height=\"10\"><rect width=\"5\" height=\"5\"/></svg>", "width is missing")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-pivot=\"5\"/>", "data-pivot needs 2 numbers")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-rig=\"R\" data-ppu=\"10\"><g data-part=\"a\" data-pivot=\"1 1\"/></svg>", "<g> data-box is missing")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" data-rig=\"R\" data-ppu=\"10\"><g data-part=\"a\" data-box=\"0 0 5 5\" data-pivot=\"1 1\" data-parent=\"b\"/></svg>", "names \"b\", which is not a part")]
    [InlineData("<svg width=\"10\" height=\"10\"/>", "root element must be <svg")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"", "not well-formed XML")]
    public void A_broken_source_names_the_file_and_the_problem(string svg, string expected)
    {
        using var temp = new TempFolder();
        temp.Write("art/ui/broken.svg", svg);
        var baker = new ArtBaker(Path.Combine(temp.Path, "art"), temp.Sub("content"));

        var e = Assert.Throws<ArtBakeException>(() => baker.BakeAll());
        Assert.StartsWith("art/ui/broken.svg: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
