using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Desktop.Tests;

[Collection(GameWorldCollection.Name)]
public class DesktopContentTests
{
    [Fact]
    public void The_first_scene_exists_and_draws_its_title_through_a_camera()
    {
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder());
        Assert.True(scenes.Exists(DesktopContent.FirstScene));
        using var host = new HeadlessHost(scenes);
        DesktopContent.ConfigureWorld(host.World, scenes);

        Assert.True(host.World.LoadSceneNow(DesktopContent.FirstScene));
        host.Step(2);

        Assert.NotNull(host.Host.Renderer.MainCamera);
        Assert.Contains(host.Draw.LastFrame, c => c.Kind == DrawKind.Text && c.Text == "Gillbrawl");
    }

    [Fact]
    public void The_shipped_font_is_in_the_content_folder_with_its_licence()
    {
        var fonts = Path.Combine(DesktopContent.ContentFolder(), "fonts");
        Assert.True(File.Exists(Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
        Assert.Contains("Permission is hereby granted", File.ReadAllText(Path.Combine(fonts, "DejaVuSans-LICENSE.txt")));
    }

    [Fact]
    public void An_unknown_scene_does_not_exist_and_refuses_to_load()
    {
        var scenes = DesktopContent.CreateSceneSource(DesktopContent.ContentFolder());
        Assert.False(scenes.Exists("Menu Utama"));
        using var host = new HeadlessHost(scenes);
        using var log = Engine.Logging.Log.Capture();
        Assert.False(host.World.LoadSceneNow("Menu Utama"));
        Assert.Contains(log.Errors, e => e.Contains("Menu Utama"));
    }
}
