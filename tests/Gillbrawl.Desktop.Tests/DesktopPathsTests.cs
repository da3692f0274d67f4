namespace Gillbrawl.Desktop.Tests;

public class DesktopPathsTests
{
    [Theory]
    [InlineData("/srv/data", "/home/ikan", "/srv/data/Gillbrawl")]
    [InlineData(null, "/home/ikan", "/home/ikan/.local/share/Gillbrawl")]
    [InlineData("", "/home/ikan", "/home/ikan/.local/share/Gillbrawl")]
    [InlineData("relative/data", "/home/ikan", "/home/ikan/.local/share/Gillbrawl")]
    public void The_data_folder_is_under_XDG_DATA_HOME_else_the_home_share_folder(string? xdg, string home, string expected)
        => Assert.Equal(expected, DesktopPaths.ResolveDataFolder(xdg, home));
}
