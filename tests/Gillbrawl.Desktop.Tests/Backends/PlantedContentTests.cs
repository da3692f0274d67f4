using System.Diagnostics;
using Gillbrawl.Desktop.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Logging;
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests.Backends;

/// <summary>
/// The window's own readers of content files (pictures decoded ahead from the names a scene
/// holds, fonts, the scene scan) read as the content library does: a FIFO or a device at a
/// picture's or a font's name gives nothing at once, never a hang or a stream of zeros.
/// </summary>
public sealed class PlantedContentTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-planted-" + Guid.NewGuid().ToString("N"));

    public PlantedContentTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Plant(string name, string what)
    {
        string path = Path.Combine(_folder, name);
        if (what == "FIFO")
        {
            using var p = Process.Start("mkfifo", [path]);
            Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0);
        }
        else File.CreateSymbolicLink(path, "/dev/zero");
        return path;
    }

    [Theory]
    [InlineData("FIFO", "it is a FIFO, not a regular file")]
    [InlineData("link to /dev/zero", "it is a character device, not a regular file")]
    public void A_planted_picture_font_or_scene_gives_nothing_at_once(string what, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        string picture = Plant("p.png", what), font = Plant("f.ttf", what), scene = Plant("s.json", what);
        var clock = Stopwatch.StartNew();
        using var log = Log.Capture();

        var image = PictureDecoder.ReadImage(picture);
        var glyphs = FontLoader.ReadGlyphs(font, 20, ['A', 'B']);
        var named = PictureDecoder.NamedIn(_folder, scene);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the reads took " + clock.Elapsed);
        Assert.False(Raylib.IsImageValid(image));
        Assert.Null(glyphs);
        Assert.Empty(named.Pictures);
        Assert.Empty(named.Fonts);
        Assert.Contains(log.Entries, e => e.Message == "Picture '" + picture + "' could not be read: " + reason);
    }

    [Fact]
    public void A_shipped_picture_still_decodes_through_the_same_read()
    {
        string picture = Path.Combine(ContentLibrary.FindContentFolder(), "pictures", "ui", "panel.png");
        var image = PictureDecoder.ReadImage(picture);
        try
        {
            Assert.True(Raylib.IsImageValid(image));
            Assert.Equal((128, 128), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
