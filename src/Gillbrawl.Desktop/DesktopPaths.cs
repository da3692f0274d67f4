namespace Gillbrawl.Desktop;

/// <summary>Where the desktop game keeps the player's files.</summary>
internal static class DesktopPaths
{
    public const string LogFileName = "Gillbrawl.log";

    /// <summary>The per-user data folder: $XDG_DATA_HOME/Gillbrawl, else ~/.local/share/Gillbrawl.</summary>
    public static string DataFolder()
        => ResolveDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string ResolveDataFolder(string? xdgDataHome, string home)
    {
        // The base-directory rules ignore a relative XDG_DATA_HOME.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "Gillbrawl");
        return Path.Combine(home, ".local", "share", "Gillbrawl");
    }
}
