using Gillbrawl.Engine.Rendering;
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

    /// <summary>
    /// One line per broken file of the content folder (file, JSON path, what was expected); empty
    /// when all load. Checked in two halves at once: the first scene through the game's own scene source (whose
    /// caches then hold that scene's files, read once), every other file through a library of its
    /// own that is dropped after. A file both halves reach is named once.
    /// </summary>
    public static IReadOnlyList<string> Check(ISceneSource scenes, string firstScene)
    {
        if (LibraryOf(scenes) is not { } library) return [];
        string first = ContentLibrary.SceneFile(firstScene);
        var rest = Task.Run(() => ContentCheck.Run(new ContentLibrary(library.ContentFolder, library.Types), f => f != first));
        var own = Lines(ContentCheck.Run(library, f => f == first));
        var others = Lines(rest.GetAwaiter().GetResult());
        foreach (var line in others)
            if (!own.Contains(line)) own.Add(line);
        own.Sort(StringComparer.Ordinal);
        return own;
    }

    private static List<string> Lines(ContentCheckReport report)
    {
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

    /// <summary>
    /// The one place the game's scene source is made. With <paramref name="pictures"/>, each
    /// scene's pictures start decoding when its load begins.
    /// </summary>
    public static ISceneSource CreateSceneSource(string contentFolder, Backends.PictureDecoder? pictures = null)
    {
        ContentTypes.Register(typeof(Gillbrawl.Game.GameAssembly).Assembly);
        var library = new ContentLibrary(contentFolder);
        return pictures == null ? library : new PrefetchingScenes(library, pictures);
    }

    /// <summary>The pictures (full paths) and fonts (content keys) the named scene's file names; empty for another source or no such scene.</summary>
    public static (List<string> Pictures, List<string> Fonts) NamedIn(ISceneSource scenes, string sceneName) =>
        LibraryOf(scenes) is { } library && library.Exists(sceneName)
            ? Backends.PictureDecoder.NamedIn(library.ContentFolder, library.FullPath(ContentLibrary.SceneFile(sceneName)))
            : ([], []);

    /// <summary>
    /// Starts preparing fonts, read through a library of its own (the game's is busy with the
    /// check): their atlases are laid out before the first frame asks.
    /// </summary>
    public static void PrefetchFonts(string contentFolder, IReadOnlyList<string> fontKeys, Backends.PictureDecoder pictures)
    {
        var library = new ContentLibrary(contentFolder);
        foreach (var key in fontKeys)
        {
            FontAsset? font;
            try
            {
                font = library.LoadAsset(key) as FontAsset;
            }
            catch (ContentException)
            {
                continue; // the check names it
            }
            if (font != null) pictures.PrefetchFont(font.File, font.BaseSize, Engine.Rendering.RenderSystem.DefaultExtraGlyphs);
        }
    }

    /// <summary>Registers what the content needs in a new world (layer names).</summary>
    public static void ConfigureWorld(World world, ISceneSource scenes)
    {
        LibraryOf(scenes)?.ConfigureWorld(world);
    }

    /// <summary>The content library behind a scene source (the game's own wraps it to decode pictures ahead); null for another source.</summary>
    internal static ContentLibrary? LibraryOf(ISceneSource scenes) => scenes switch
    {
        ContentLibrary library => library,
        PrefetchingScenes prefetching => prefetching.Library,
        _ => null,
    };

    /// <summary>The content library, starting the decode of a scene's pictures as its load begins.</summary>
    private sealed class PrefetchingScenes(ContentLibrary library, Backends.PictureDecoder pictures) : ISceneSource
    {
        public ContentLibrary Library { get; } = library;

        public bool Exists(string sceneName) => Library.Exists(sceneName);

        public ISceneLoad BeginLoad(string sceneName)
        {
            pictures.Prefetch(NamedIn(this, sceneName).Pictures);
            return Library.BeginLoad(sceneName);
        }
    }
}
