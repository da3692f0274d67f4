using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Desktop;

/// <summary>Where the desktop game finds its designer data, and the scene source built from it.</summary>
internal static class DesktopContent
{
    public const string FirstScene = "Menu Awal";

    /// <summary>The content folder copied next to the executable (or the repository's, when run from a source tree).</summary>
    public static string ContentFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : ContentLibrary.FindContentFolder();
    }

    /// <summary>The one place the game's scene source is made.</summary>
    public static ISceneSource CreateSceneSource(string contentFolder)
    {
        ContentTypes.Register(typeof(Gillbrawl.Game.GameAssembly).Assembly);
        return new ContentLibrary(contentFolder);
    }

    /// <summary>Registers what the content needs in a new world (layer names).</summary>
    public static void ConfigureWorld(World world, ISceneSource scenes)
    {
        if (scenes is ContentLibrary library) library.ConfigureWorld(world);
    }
}
