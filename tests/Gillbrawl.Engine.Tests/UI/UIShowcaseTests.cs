/*
 * Builds the whole widget showcase in a headless host, runs two frames, and looks up widgets in
 * the world to check their starting values, the laid-out list and the drawn texts. The log is
 * captured from before the build, so errors from building, layout or drawing fail the test at the
 * end.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.UI.Showcase;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

public class UIShowcaseTests
{
    [Fact]
    public void The_showcase_shows_every_widget_laid_out()
    {
        // Declared ahead of the host and therefore disposed after it, so the capture spans the
        // host's whole life.
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        UIShowcaseBuilder.Build(host.World, null);
        host.Step(2);
        var world = host.World;
        var dd = world.FindFirst<Dropdown>()!;
        Assert.True(dd.IsExpanded);
        Assert.Equal("English (en-US)", dd.CaptionText!.Content);
        Assert.Equal("Pelindor", world.FindFirst<InputField>()!.Text);
        Assert.Equal(0.7f, world.FindFirst<Slider>()!.Value);
        Assert.True(world.FindFirst<Toggle>()!.IsOn);
        Assert.NotNull(world.FindFirst<AnalogStick>());
        Assert.Equal(0.7f, world.Find("Cooldown")!.GetComponent<Image>()!.FillAmount);
        var content = world.Find("Content")!.GetComponent<RectTransform>()!;
        Assert.Equal(50, content.Transform.ChildCount);
        // 50 rows of 84 and the 49 gaps of 10 between them, plus 24 over: 4714 canvas units.
        Assert.Equal(24 + 50 * 84 + 49 * 10, content.Height, 2);
        Assert.Equal("Plakat #2", content.Transform.GetChild(1).Object.FindChild("Name")!.GetComponent<Text>()!.Content);
        // Most of the list lies below the viewport and is clipped away.
        int texts = host.Draw.LastFrame.FindAll(c => c.Kind == Gillbrawl.Engine.Backends.DrawKind.Text && c.Text!.Contains('#')).Count;
        // A range rather than an exact count, so small layout changes pass, while drawing all 50
        // rows or none would fail.
        Assert.InRange(texts, 5, 12);
        Assert.Empty(log.Errors);
    }
}
