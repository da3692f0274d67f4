using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Tests.Hosting;

public class WindowSystemTests
{
    [Fact]
    public void A_component_reaches_the_hosts_window_through_the_world()
    {
        using var host = new HeadlessHost();
        var settings = host.World.GetSystem<WindowSystem>()!;

        settings.TargetFrameRate = 24;
        settings.VSyncCount = 1;

        Assert.Same(host.Window, settings.Window);
        Assert.Equal((24, 1), (host.Window.TargetFrameRate, host.Window.VSyncCount));
    }

    [Theory]
    [InlineData(0, true, 0, 1)]
    [InlineData(1, true, 1, 1)]
    [InlineData(2, true, 2, 0)] // already the level: nothing raised
    [InlineData(3, false, 2, 0)]
    [InlineData(-1, false, 2, 0)]
    public void Quality_levels_outside_the_list_change_nothing(int asked, bool accepted, int level, int raised)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var settings = host.World.GetSystem<WindowSystem>()!;
        int changes = 0;
        settings.QualityLevelChanged += (_, expensive) =>
        {
            Assert.True(expensive);
            changes++;
        };

        Assert.Equal(accepted, settings.SetQualityLevel(asked));

        Assert.Equal(level, settings.QualityLevel);
        Assert.Equal(raised, changes);
        Assert.Equal(accepted ? 0 : 1, log.Errors.Count);
    }
}
