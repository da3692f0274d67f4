using Gillbrawl.Engine.Persistence;

namespace Gillbrawl.Desktop;

/// <summary>Where the desktop game keeps the player's files.</summary>
internal static class DesktopPaths
{
    public const string LogFileName = "Gillbrawl.log";

    /// <summary>In the data folder: what the content and game were at the last start whose content check passed.</summary>
    public const string ContentCheckMarkName = "ContentCheck.pass";

    /// <summary>
    /// Beside the game: the hash of the content folder the build checked in full ("--check-content"
    /// writes it), so a first start of the game as built does not check it all again.
    /// </summary>
    public const string ShippedCheckMarkName = "ContentCheck.shipped";

    /// <summary>The shipped check mark of this build of the game.</summary>
    public static string ShippedCheckMark() => Path.Combine(AppContext.BaseDirectory, ShippedCheckMarkName);

    /// <summary>
    /// In the data folder: the methods the last run compiled at run time, which the next start
    /// compiles on a spare core ahead of the thread that needs them (the runtime's own format;
    /// a missing, stale or damaged one only means no head start).
    /// </summary>
    public const string JitProfileName = "Gillbrawl.jitprofile";

    /// <summary>
    /// Starts compiling what the last run of this data folder compiled at run time (the class
    /// library's generic collections over our own types, which cannot be compiled ahead) on a
    /// background thread, and records this run's list for the next start. The first frame and a
    /// battle's first frames then find most of those methods ready. A folder's first run begins
    /// with the profile the Release build recorded beside the game. Does nothing when the folder
    /// is not writable.
    /// </summary>
    public static void StartJitProfile(string dataFolder)
    {
        SeedJitProfile(dataFolder, AppContext.BaseDirectory);
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
    }

    /// <summary>
    /// A data folder's first run starts from the profile the build recorded in
    /// <paramref name="gameFolder"/>; a folder's own profile (its runs' own record) is kept.
    /// </summary>
    internal static void SeedJitProfile(string dataFolder, string gameFolder)
    {
        string own = Path.Combine(dataFolder, JitProfileName), shipped = Path.Combine(gameFolder, JitProfileName);
        try
        {
            if (!File.Exists(own) && File.Exists(shipped)) File.Copy(shipped, own);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the head start is lost.
        }
    }

    /// <summary>The per-user data folder the saves live in ($XDG_DATA_HOME/Gillbrawl, else ~/.local/share/Gillbrawl).</summary>
    public static string DataFolder() => SaveStore.DefaultFolder();
}
