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
    /// caches then hold that scene's files, read once, and whose next load of it takes the objects
    /// built here), every file (the first scene again, with every template its deferred references
    /// name) through a library of its own that is dropped after. A file both halves reach is named once.
    /// </summary>
    /// <remarks>
    /// With <paramref name="passMark"/> (a file in the data folder) the other files are checked
    /// only when the content or the game changed since the last check that passed: the mark
    /// holds that check's <see cref="Fingerprint"/>. The first scene is read either way, since
    /// it is about to load.
    /// </remarks>
    /// <remarks>
    /// With <paramref name="shippedMark"/> (the file the build leaves beside the game) a start
    /// whose data folder has no matching mark (a first start) skips the other files too when the
    /// content folder is the very one the build checked: the mark holds its
    /// <see cref="ContentHash"/>. A changed byte anywhere (a modded or damaged file) means the full check.
    /// </remarks>
    public static IReadOnlyList<string> Check(ISceneSource scenes, string firstScene, string? passMark = null, string? shippedMark = null)
    {
        if (LibraryOf(scenes) is not { } library) return [];
        string first = ContentLibrary.SceneFile(firstScene);
        var rest = Task.Run(() =>
        {
            string? print = passMark != null ? Fingerprint(library.ContentFolder) : null;
            if (print != null && ReadMark(passMark!) == print) return (Lines: new List<string>(), Print: print);
            if (shippedMark != null && ReadMark(shippedMark) is { Length: > 0 } shipped && shipped == ContentHash(library.ContentFolder))
                return (Lines: new List<string>(), Print: print);
            // The first scene too: the game's library leaves the templates it names through deferred
            // references on disk, so the checks that need them (a boss's shown name) run here.
            return (Lines: Lines(ContentCheck.Run(new ContentLibrary(library.ContentFolder, library.Types), _ => true)), Print: print);
        });
        // The first scene's objects built here are the ones its load then takes: built once.
        library.KeepCheckedScene(firstScene);
        var own = Lines(ContentCheck.Run(library, f => f == first));
        var (others, fingerprint) = rest.GetAwaiter().GetResult();
        foreach (var line in others)
            if (!own.Contains(line)) own.Add(line);
        own.Sort(StringComparer.Ordinal);
        if (passMark != null) WriteMark(passMark, own.Count == 0 ? fingerprint : null);
        return own;
    }

    /// <summary>
    /// What the check's result depends on: every file of the content folder (its path, length and
    /// time of the last write) and the build of the game that checks it.
    /// </summary>
    public static string Fingerprint(string contentFolder)
    {
        var files = Directory.GetFiles(contentFolder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(System.Text.Encoding.UTF8.GetBytes(text + "\n"));
        AddBuild(Add);
        foreach (var file in files)
        {
            var info = new FileInfo(file);
            Add(Path.GetRelativePath(contentFolder, file) + "|" + info.Length + "|" + info.LastWriteTimeUtc.Ticks);
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>
    /// What a check of the shipped content proves: every file of the content folder (its path and
    /// every byte, so a copy with new file times still matches) and the build of the game that checks it.
    /// </summary>
    public static string ContentHash(string contentFolder)
    {
        var files = Directory.GetFiles(contentFolder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        void Add(string text) => hash.AppendData(System.Text.Encoding.UTF8.GetBytes(text + "\n"));
        AddBuild(Add);
        var buffer = new byte[1 << 16];
        foreach (var file in files)
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
            Add(Path.GetRelativePath(contentFolder, file) + "|" + stream.Length);
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0) hash.AppendData(buffer, 0, n);
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    // The three assemblies whose rules a check applies.
    private static void AddBuild(Action<string> add)
    {
        add(typeof(Gillbrawl.Game.GameAssembly).Assembly.ManifestModule.ModuleVersionId.ToString());
        add(typeof(ContentLibrary).Assembly.ManifestModule.ModuleVersionId.ToString());
        add(typeof(DesktopContent).Assembly.ManifestModule.ModuleVersionId.ToString());
    }

    /// <summary>
    /// The build's step: checks every file of <paramref name="contentFolder"/> and, when all pass,
    /// writes their <see cref="ContentHash"/> to <paramref name="shippedMark"/> (removed otherwise).
    /// The lines are the check's, as a start would show them.
    /// </summary>
    public static IReadOnlyList<string> WriteShippedMark(string contentFolder, string shippedMark)
    {
        var lines = Check(CreateSceneSource(contentFolder), FirstScene);
        WriteMark(shippedMark, lines.Count == 0 ? ContentHash(contentFolder) : null);
        return lines;
    }

    private static string? ReadMark(string path)
    {
        // A fingerprint is 64 letters; anything else at the name (a FIFO, a device) is no mark.
        return Engine.Persistence.RegularFiles.TryRead(path, 4096, out var bytes) == null ? System.Text.Encoding.UTF8.GetString(bytes).Trim() : null;
    }

    // A failed check removes the mark, so the next start checks everything again.
    private static void WriteMark(string path, string? fingerprint)
    {
        try
        {
            if (fingerprint == null) File.Delete(path);
            else File.WriteAllText(path, fingerprint + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.Log.Warning("Could not note the content check in '" + path + "': " + e.Message);
        }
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
        // Fighter templates load when a battle or the bag first needs them, not with the menu
        // that lists the fish; the check's second half loads them all through its own library.
        var library = new ContentLibrary(contentFolder) { DefersTemplates = true };
        return pictures == null ? library : new PrefetchingScenes(library, pictures);
    }

    /// <summary>
    /// The loading screen every battle opens with (the registry's LoadingScreen). Its pictures
    /// are made ready with the menu's, so the press of "Bertarung!" does not stop to read them.
    /// </summary>
    public const string LoadingScreenTemplate = "templates/ui/LoadingScreen";

    /// <summary>
    /// What the start decodes while the window opens: the pictures of the loading screen first
    /// (a few, drawn the moment a battle is chosen), then the first scene's, and the fonts of both.
    /// </summary>
    public static (List<string> Pictures, List<string> Fonts) NamedAtStart(ISceneSource scenes, string firstScene)
    {
        var (pictures, fonts) = NamedIn(scenes, firstScene);
        if (LibraryOf(scenes) is not { } library) return (pictures, fonts);
        var (loadingPictures, loadingFonts) = Backends.PictureDecoder.NamedIn(library.ContentFolder, library.FullPath(LoadingScreenTemplate + ".json"));
        foreach (var p in pictures)
            if (!loadingPictures.Contains(p)) loadingPictures.Add(p);
        foreach (var f in loadingFonts)
            if (!fonts.Contains(f)) fonts.Add(f);
        return (loadingPictures, fonts);
    }

    /// <summary>The pictures (full paths) and fonts (content keys) the named scene's file names; empty for another source or no such scene.</summary>
    public static (List<string> Pictures, List<string> Fonts) NamedIn(ISceneSource scenes, string sceneName) =>
        LibraryOf(scenes) is { } library && library.Exists(sceneName)
            ? Backends.PictureDecoder.NamedIn(library.ContentFolder, library.FullPath(ContentLibrary.SceneFile(sceneName)))
            : ([], []);

    /// <summary>
    /// Starts decoding the start's pictures (<see cref="NamedAtStart"/>) and laying out its fonts;
    /// on a worker before the window opens, while nothing else uses <paramref name="pictures"/>.
    /// </summary>
    public static void PrefetchStart(ISceneSource scenes, string contentFolder, Backends.PictureDecoder pictures)
    {
        var named = NamedAtStart(scenes, FirstScene);
        pictures.Prefetch(named.Pictures);
        PrefetchFonts(contentFolder, named.Fonts, pictures);
    }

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

    /// <summary>Registers what the content needs in a new world (layer names), and has its saves written behind the frames that make them.</summary>
    public static void ConfigureWorld(World world, ISceneSource scenes)
    {
        LibraryOf(scenes)?.ConfigureWorld(world);
        Gillbrawl.Game.Data.GameFiles.WriteSavesBehind(world);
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

        // The pictures each scene's file names, scanned once: its launcher's wait and its load both ask.
        private readonly Dictionary<string, List<string>> _named = new(StringComparer.Ordinal);

        public ISceneLoad BeginLoad(string sceneName)
        {
            // The menu keeps the loading screen's pictures on the list, so they stay ready for the press.
            pictures.Prefetch(sceneName == FirstScene ? NamedAtStart(this, sceneName).Pictures : PicturesOf(sceneName));
            return Library.BeginLoad(sceneName);
        }

        // A launcher's wait: the scene's pictures decode (and go on the card one a frame) before
        // its load begins, so the load's frames have no uploads of their own; nothing is dropped,
        // as the screen on show still draws what it holds.
        public void Prefetch(string sceneName)
        {
            if (Library.Exists(sceneName)) pictures.Prefetch(PicturesOf(sceneName), dropOthers: false);
        }

        private List<string> PicturesOf(string sceneName)
        {
            if (!_named.TryGetValue(sceneName, out var list)) _named[sceneName] = list = NamedIn(this, sceneName).Pictures;
            return list;
        }
    }
}
