/*
 * Tests the system through which components reach the window: frame rate settings, quality levels,
 * opening web addresses and asking to close. Values set on it must arrive at the window it wraps.
 * Requests it refuses return false, log one error and change nothing. The address test wraps a
 * fake window directly and needs no host, while the others fetch the system from a headless world.
 */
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

    /// <summary>
    /// The level starts at 2 and the valid ones are 0 to 2. Asking for 0 moves it and raises one
    /// change, asking for 2 is accepted silently, and 3 or -1 is refused with the level left at 2.
    /// </summary>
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
        // Subscribed before the call, so the handler counts only the change that the call below
        // causes.
        settings.QualityLevelChanged += (_, expensive) =>
        {
            Assert.True(expensive);
            changes++;
        };

        Assert.Equal(accepted, settings.SetQualityLevel(asked));

        Assert.Equal(level, settings.QualityLevel);
        Assert.Equal(raised, changes);
        // Only a refusal is logged; asking for the current level is no error.
        Assert.Equal(accepted ? 0 : 1, log.Errors.Count);
    }

    /// <summary>A window whose browser always fails.</summary>
    private sealed class NoBrowser : Gillbrawl.Engine.Backends.IWindow
    {
        public int Width => 640;
        public int Height => 360;
        public string Title { get; set; } = "";
        public int TargetFrameRate { get; set; }
        public int VSyncCount { get; set; }
        public bool CursorVisible { get; set; }
        public bool CursorLocked { get; set; }
        public bool CloseRequested { get; private set; }
        /// <summary>
        /// Records each address before failing, so a test can tell an address that was blocked
        /// earlier from one the window could not open.
        /// </summary>
        public readonly List<string> Asked = new();
        public void RequestClose() => CloseRequested = true;
        public bool OpenAddress(string address)
        {
            Asked.Add(address);
            return false;
        }
    }

    [Theory]
    [InlineData("https://openfontlicense.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_reach_the_window_and_a_failing_browser_is_reported(string? address, bool reaches)
    {
        using var log = Log.Capture();
        var window = new NoBrowser();
        var settings = new WindowSystem(window);

        // The result is false in every row, because the browser fails even for a web address. The
        // recorded list and the error text tell the two cases apart.
        Assert.False(settings.OpenAddress(address));
        Assert.Equal(reaches ? new[] { address! } : Array.Empty<string>(), window.Asked);
        var error = Assert.Single(log.Errors);
        Assert.Contains(reaches ? "could not open" : "only http and https", error);

        settings.RequestClose();
        // The request must show on both sides, since the system passes it to the window and
        // reports it back.
        Assert.True(window.CloseRequested && settings.CloseRequested);
    }
}
