using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Desktop;

/// <summary>Where the desktop game finds its designer data, and the scene source built from it.</summary>
internal static class DesktopContent
{
    public const string FirstScene = "Menu Awal";

    /// <summary>The content folder copied next to the executable.</summary>
    public static string ContentFolder() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The one place the game's scene source is made.</summary>
    public static ISceneSource CreateSceneSource(string contentFolder)
    {
        // TEMPORARY: the built-in stand-in until the content library (ContentLibrary over the
        // content folder) is merged; then this returns that library instead.
        return new PlaceholderScenes(contentFolder);
    }

    /// <summary>Registers what the content needs in a new world (layers, tags); nothing yet.</summary>
    public static void ConfigureWorld(World world, ISceneSource scenes)
    {
        // TEMPORARY: the content library configures the world here once it is merged.
    }
}
