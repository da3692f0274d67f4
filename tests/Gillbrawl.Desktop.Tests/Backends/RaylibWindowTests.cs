/*
 * Checks the two steps for opening a link in the browser: which addresses are accepted, and how
 * the command that opens them is built. Neither test starts a browser.
 */
using Gillbrawl.Desktop.Backends;

namespace Gillbrawl.Desktop.Tests.Backends;

public class RaylibWindowTests
{
    /// <summary>
    /// The http and https schemes pass; other schemes, bare paths, an empty string and null give
    /// false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? address, bool openable)
        => Assert.Equal(openable, RaylibWindow.IsOpenableAddress(address));

    [SkippableFact]
    public void The_address_reaches_the_opener_as_one_argument()
    {
        Skip.If(OperatingSystem.IsWindows(), "Windows hands the address to its own opener");
        // The space, semicolon, ampersand and $( ) would each mean something to a shell, so the
        // address must arrive unsplit and unchanged.
        const string address = "https://example.com/a b;touch /tmp/x&y=$(id)";
        var start = RaylibWindow.BrowserCommand(address);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { address }, start.ArgumentList);
        // ProcessStartInfo takes either ArgumentList or Arguments, not both, so this one has to
        // stay empty.
        Assert.Equal("", start.Arguments);
    }
}
