using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Desktop;

/// <summary>Where the desktop game keeps the player's files.</summary>
internal static class DesktopPaths
{
    public const string LogFileName = "Gillbrawl.log";

    /// <summary>In the data folder: what the content and game were at the last start whose content check passed.</summary>
    public const string ContentCheckMarkName = "ContentCheck.pass";

    /// <summary>The per-user data folder the saves live in ($XDG_DATA_HOME/Gillbrawl, else ~/.local/share/Gillbrawl).</summary>
    public static string DataFolder() => SaveStore.DefaultFolder();
}
