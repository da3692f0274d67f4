namespace Gillbrawl.Desktop.Tests;

/// <summary>The compile profile a data folder's first run begins with.</summary>
public sealed class DesktopPathsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gillbrawl-paths-" + Guid.NewGuid().ToString("N"));

    public DesktopPathsTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData(true, false, "shipped")] // a first run takes the build's profile
    [InlineData(true, true, "own")]      // a folder's own record is never replaced
    [InlineData(false, false, null)]     // a build without one (Debug) leaves the folder as it is
    [InlineData(false, true, "own")]
    public void A_data_folder_without_a_profile_of_its_own_starts_from_the_shipped_one(bool shipped, bool own, string? expected)
    {
        string game = Directory.CreateDirectory(Path.Combine(_root, "game")).FullName;
        string data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        if (shipped) File.WriteAllText(Path.Combine(game, DesktopPaths.JitProfileName), "shipped");
        if (own) File.WriteAllText(Path.Combine(data, DesktopPaths.JitProfileName), "own");

        DesktopPaths.SeedJitProfile(data, game);

        string profile = Path.Combine(data, DesktopPaths.JitProfileName);
        Assert.Equal(expected, File.Exists(profile) ? File.ReadAllText(profile) : null);
    }
}
