using System.Buffers.Binary;
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

/// <summary>
/// An opaque panel over the whole screen (the loading screen, a full-screen menu page) hides
/// everything drawn before it: the world and the canvases beneath are not drawn at all.
/// </summary>
public class CoverTests
{
    public enum Panel { OpaquePicture, Colour, PictureWithAlpha, PictureWithClearColour, SeeThroughTint, OnePixelShort, Turned, HalfFilled, Disabled }

    [Theory]
    [InlineData(Panel.OpaquePicture, true)]
    [InlineData(Panel.Colour, true)]
    [InlineData(Panel.PictureWithAlpha, false)]
    [InlineData(Panel.PictureWithClearColour, false)]
    [InlineData(Panel.SeeThroughTint, false)]
    [InlineData(Panel.OnePixelShort, false)]
    [InlineData(Panel.Turned, false)]
    [InlineData(Panel.HalfFilled, false)]
    [InlineData(Panel.Disabled, false)]
    public void Only_the_panel_and_what_lies_on_it_are_drawn_when_it_hides_the_whole_screen(Panel kind, bool hides)
    {
        using var host = new HeadlessHost();
        var scene = Scene(host);
        var loading = UIFixture.Canvas(host, "Loading", sortOrder: 100);
        var panel = UIFixture.Rect(loading, "Latar", 0, 0, 1280, 720).With<Image>();
        var label = UIFixture.Rect(loading, "Memuat", 500, 100, 280, 60).With<Text>();
        label.Content = "Memuat...";
        switch (kind)
        {
            case Panel.OpaquePicture: panel.Sprite = Picture(host, "rgb.png", colourType: 2); break;
            case Panel.Colour: panel.Color = new Color(0.1f, 0.2f, 0.3f, 1f); break;
            case Panel.PictureWithAlpha: panel.Sprite = Picture(host, "rgba.png", colourType: 6); break;
            case Panel.PictureWithClearColour: panel.Sprite = Picture(host, "keyed.png", colourType: 2, clearColour: true); break;
            case Panel.SeeThroughTint:
                panel.Sprite = Picture(host, "rgb.png", colourType: 2);
                panel.Color = new Color(1, 1, 1, 0.98f);
                break;
            case Panel.OnePixelShort: panel.RectTransformOf().SizeDelta = new Vector2(1279, 720); break;
            case Panel.Turned:
                // Its corners leave the screen's corners bare.
                panel.Sprite = Picture(host, "rgb.png", colourType: 2);
                panel.RectTransformOf().Rotation = 0.5f;
                break;
            case Panel.HalfFilled:
                panel.Type = ImageType.Filled;
                panel.FillAmount = 0.5f;
                break;
            case Panel.Disabled: panel.Enabled = false; break;
        }
        host.Step();

        var drawn = Draws(host);
        Assert.True(hides != drawn.Contains(scene.WorldFish), string.Join(", ", drawn));
        Assert.Equal(hides, !drawn.Contains(scene.MenuPage));
        Assert.Equal(hides, !drawn.Contains(scene.MenuTitle));
        Assert.Contains("Memuat...", drawn);
        Assert.Equal(hides ? panel : null, host.World.GetSystem<UISystem>()!.Cover);
    }

    [Fact]
    public void The_topmost_cover_counts_and_the_one_beneath_shows_again_when_it_goes()
    {
        using var host = new HeadlessHost();
        var scene = Scene(host);
        // The menu's own full-screen page, opaque too, beneath the loading screen.
        var page = UIFixture.Rect(scene.Menu, "Page", 0, 0, 1280, 720).With<Image>();
        var pageText = UIFixture.Rect(page.RectTransformOf(), "Kampung", 10, 10, 200, 40).With<Text>();
        pageText.Content = "Kampung";
        var loading = UIFixture.Canvas(host, "Loading", sortOrder: 100);
        var cover = UIFixture.Rect(loading, "Latar", 0, 0, 1280, 720).With<Image>();
        cover.Sprite = Picture(host, "rgb.png", colourType: 2);
        host.Step();
        var drawn = Draws(host);
        Assert.Equal(new[] { "sprite 1280x720" }, drawn);

        loading.Object.SetActive(false);
        host.Step();
        drawn = Draws(host);
        // The page and its text; the menu's title (before the page) and the world stay hidden.
        Assert.Equal(new[] { "rect 1280x720", "Kampung" }, drawn);
    }

    // A world sprite, and a menu canvas with a picture and a title: what a cover hides.
    private sealed record Fixture(RectTransform Menu, string WorldFish, string MenuPage, string MenuTitle);

    private static Fixture Scene(HeadlessHost host)
    {
        host.World.Create("Camera").AddComponent<Camera>();
        var fish = host.World.Create("Fish").AddComponent<SpriteRenderer>();
        fish.Sprite = Picture(host, "fish.png", colourType: 6, width: 64, height: 32);
        fish.Sprite.PixelsPerUnit = 72; // one picture pixel a screen pixel
        var menu = UIFixture.Canvas(host, "Menu");
        var pic = UIFixture.Rect(menu, "Karang", 100, 100, 300, 200).With<Image>();
        pic.Sprite = Picture(host, "karang.png", colourType: 6, width: 30, height: 20);
        var title = UIFixture.Rect(menu, "Title", 100, 400, 300, 60).With<Text>();
        title.Content = "Gillbrawl";
        return new Fixture(menu, "sprite 64x32", "sprite 300x200", "Gillbrawl");
    }

    // What the last frame drew, one entry a draw: a text by its words, anything else by its kind and size.
    private static List<string> Draws(HeadlessHost host)
    {
        var list = new List<string>();
        foreach (var c in host.Draw.LastFrame)
        {
            if (c.Kind is DrawKind.PushClip or DrawKind.PopClip) continue;
            if (c.Kind == DrawKind.Text) list.Add(c.Text!);
            else
            {
                var size = c.Kind == DrawKind.Sprite ? new Vector2(c.Sprite.Dest.Width, c.Sprite.Dest.Height) : new Vector2(c.Rect.Width, c.Rect.Height);
                list.Add(c.Kind.ToString().ToLowerInvariant() + " " + MathF.Round(size.X) + "x" + MathF.Round(size.Y));
            }
        }
        return list;
    }

    /// <summary>A PNG's header and its first chunks up to the pixels, as the headless device reads them.</summary>
    private static Picture Picture(HeadlessHost host, string name, byte colourType, bool clearColour = false, int width = 1920, int height = 1080)
    {
        var bytes = new List<byte>(PngInfo.SizeOnlyFile(width, height));
        bytes[25] = colourType;
        if (clearColour) Chunk(bytes, "tRNS", 6);
        Chunk(bytes, "IDAT", 0);
        var path = Path.Combine(host.DataFolder, name);
        File.WriteAllBytes(path, bytes.ToArray());
        return new Picture { File = path };
    }

    private static void Chunk(List<byte> bytes, string type, int length)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        bytes.AddRange(head);
        bytes.AddRange(new byte[length + 4]);
    }
}
