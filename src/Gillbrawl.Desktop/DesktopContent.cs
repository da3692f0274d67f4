using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Desktop;

/// <summary>Where the desktop game finds its designer data, and the scene source built from it.</summary>
internal static class DesktopContent
{
    public const string FirstScene = "Menu Awal";

    // How a content error names the files that led to the broken one.
    private const string ViaMark = " (referenced from ";

    /// <summary>The content folder copied next to the executable (or the repository's, when run from a source tree).</summary>
    public static string ContentFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : ContentLibrary.FindContentFolder();
    }

    /// <summary>One line per broken file of the content folder (file, JSON path, what was expected); empty when all load.</summary>
    public static IReadOnlyList<string> Check(string contentFolder)
    {
        ContentTypes.Register(typeof(Gillbrawl.Game.GameAssembly).Assembly);
        var report = ContentCheck.Run(contentFolder, ContentTypes.Shared);
        // A broken file reached through other files is the same fault: name it once, without the chain.
        var lines = new List<string>(report.Issues.Count);
        foreach (var issue in report.Issues)
        {
            string line = issue.Message;
            int via = line.IndexOf(ViaMark, StringComparison.Ordinal);
            if (via >= 0) line = line[..via];
            if (!lines.Contains(line)) lines.Add(line);
        }
        return lines;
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
