using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// The designer data of one content folder: assets and templates loaded once and shared
/// (cached by path), scenes built fresh on every load as prototype trees that the world adopts.
/// Paths are relative to the content folder with forward slashes; JSON files are named without
/// ".json" ("items/sword"), other files with their extension ("pictures/bg.png"). Not thread-safe:
/// use it from the thread that runs the world.
/// </summary>
public sealed partial class ContentLibrary : ISceneSource
{
    /// <summary>The layer file every object's "layer" name is looked up in.</summary>
    public const string LayersPath = "project/layers";

    /// <summary>The project's layer interaction matrix (a <see cref="Physics.PhysicsSettings"/>), when the file exists.</summary>
    public const string PhysicsPath = "project/physics";

    /// <summary>The project's key profile (an <see cref="Input.InputBindings"/>), when the file exists.</summary>
    public const string InputPath = "project/input";

    /// <summary>The folder scene files live in; scene "Menu Awal" is "scenes/Menu Awal.json".</summary>
    public const string ScenesFolder = "scenes";

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 256,
    };

    private static readonly string[] TemplateKeys = { "kind", "root" };
    private static readonly string[] SceneKeys = { "kind", "objects" };
    private static readonly string[] AssetReserved = { "kind", "name" };

    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _templatesLoading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _rootNames = new(StringComparer.Ordinal);
    private readonly List<string> _addedByLoad = new();
    private int _loadDepth;
    private LayerNames? _layers;
    private string? _keepScene;
    private IReadOnlyList<SceneObject>? _kept;

    /// <summary>A library over <paramref name="contentFolder"/> creating only the classes of <paramref name="types"/> (default: <see cref="ContentTypes.Shared"/>).</summary>
    public ContentLibrary(string contentFolder, ContentTypes? types = null)
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        if (!Directory.Exists(ContentFolder)) throw new DirectoryNotFoundException("The content folder '" + ContentFolder + "' does not exist.");
        Types = types ?? ContentTypes.Shared;
    }

    public string ContentFolder { get; }

    public ContentTypes Types { get; }

    /// <summary>
    /// When true, a <see cref="DeferredTemplate"/> field names its template without loading it
    /// (the file is only checked to exist); it loads when first asked for. Off by default, so a
    /// check through this library loads, and so checks, every template its files name.
    /// </summary>
    public bool DefersTemplates { get; set; }

    /// <summary>Objects built per slice of an asynchronous scene load.</summary>
    public int ObjectsPerSlice { get; set; } = 64;

    /// <summary>Bytes read per slice of an asynchronous scene load.</summary>
    public int BytesPerSlice { get; set; } = 64 * 1024;

    // ---- finding the folder ----------------------------------------------------------------

    /// <summary>
    /// The content folder: "content" next to the executable (builds copy it there), otherwise
    /// "content" beside Gillbrawl.sln in a folder above the executable (tests and tools run
    /// from the repository).
    /// </summary>
    public static string FindContentFolder() =>
        FindContentFolder(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("No content folder next to '" + AppContext.BaseDirectory + "' nor beside a Gillbrawl.sln above it.");

    /// <summary>The content folder for a program in <paramref name="startFolder"/>, or null.</summary>
    public static string? FindContentFolder(string startFolder)
    {
        var here = Path.Combine(startFolder, "content");
        if (Directory.Exists(here)) return Path.GetFullPath(here);
        for (var dir = new DirectoryInfo(startFolder); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Gillbrawl.sln"))) continue;
            var content = Path.Combine(dir.FullName, "content");
            return Directory.Exists(content) ? content : null;
        }
        return null;
    }

    // ---- assets and templates --------------------------------------------------------------

    /// <summary>An asset by path ("items/sword", "pictures/bg.png"; a leading '@' is allowed), loaded once.</summary>
    public T Load<T>(string path) where T : Asset
    {
        var asset = LoadAsset(path);
        if (asset is T t) return t;
        throw new ContentException(FileOf(Normalize(path)), "$", "expected a " + typeof(T).Name + ", but the file is a " + asset.GetType().Name);
    }

    /// <summary>An asset by path, loaded once and shared.</summary>
    public Asset LoadAsset(string path)
    {
        var key = Normalize(path);
        var found = Guarded(() => LoadKey(key));
        return found as Asset ?? throw new ContentException(FileOf(key), "$", "expected an asset, but the file is " + (found is SceneObject ? "a template" : "a scene"));
    }

    /// <summary>A template's prototype root ("templates/fish"), loaded once; instantiate copies of it with <see cref="World.Instantiate(SceneObject)"/>.</summary>
    public SceneObject LoadTemplate(string path)
    {
        var key = Normalize(path);
        var found = Guarded(() => LoadKey(key));
        return found as SceneObject ?? throw new ContentException(FileOf(key), "$", "expected a template, but the file is " + (found is Asset a ? "a " + a.GetType().Name : "a scene"));
    }

    /// <summary>True when the template at <paramref name="path"/> has been read into this library (nothing is read to answer this).</summary>
    public bool IsTemplateLoaded(string path) => _templates.ContainsKey(Normalize(path));

    /// <summary>The project's layer names (<see cref="LayersPath"/>; the engine's defaults when the file is absent).</summary>
    public LayerNames Layers => _layers ??= File.Exists(FullPath(LayersPath + ".json")) ? Load<LayerNames>(LayersPath) : LayerNames.FromTable(new LayerTable());

    /// <summary>The project's layer interaction matrix (<see cref="PhysicsPath"/>), or null when the project has none.</summary>
    public Physics.PhysicsSettings? PhysicsSettings => File.Exists(FullPath(PhysicsPath + ".json")) ? Load<Physics.PhysicsSettings>(PhysicsPath) : null;

    /// <summary>The project's key profile (<see cref="InputPath"/>), or null when the project has none.</summary>
    public Input.InputBindings? InputBindings => File.Exists(FullPath(InputPath + ".json")) ? Load<Input.InputBindings>(InputPath) : null;

    /// <summary>Gives <paramref name="world"/> the project's layer names, to its physics the layer interaction matrix, and to its input the key profile.</summary>
    public void ConfigureWorld(World world)
    {
        Layers.ApplyTo(world.Layers);
        var physics = world.GetSystem<Physics.PhysicsSystem>();
        var settings = PhysicsSettings;
        if (physics != null && settings != null) physics.Settings = settings;
        var input = world.GetSystem<Input.InputSystem>();
        var keys = InputBindings;
        if (input != null && keys != null) input.SetBindings(keys);
    }

    /// <summary>Full path of a path inside the content folder.</summary>
    public string FullPath(string relative) => Path.Combine(ContentFolder, relative.Replace('/', Path.DirectorySeparatorChar));

    // ---- scenes ----------------------------------------------------------------------------

    public bool Exists(string sceneName) => IsSceneName(sceneName) && File.Exists(FullPath(SceneFile(sceneName)));

    /// <summary>The file of a scene, relative to the content folder.</summary>
    public static string SceneFile(string sceneName) => ScenesFolder + "/" + sceneName + ".json";

    /// <summary>Names of every scene file, sorted.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var folder = FullPath(ScenesFolder);
        var names = new List<string>();
        if (Directory.Exists(folder))
            foreach (var f in Directory.EnumerateFiles(folder, "*.json")) names.Add(Path.GetFileNameWithoutExtension(f));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Begins building a scene; <see cref="ISceneLoad.Advance"/> reads, parses and builds it in slices.</summary>
    public ISceneLoad BeginLoad(string sceneName)
    {
        if (!Exists(sceneName))
            throw new ContentException(SceneFile(sceneName), "$", "expected an existing scene file, but there is none (scenes: " + string.Join(", ", SceneNames()) + ")");
        if (_kept != null && sceneName == _keepScene)
        {
            var built = new BuiltScene(_kept);
            _kept = null;
            _keepScene = null;
            return built;
        }
        return new SceneLoad(this, sceneName);
    }

    /// <summary>
    /// Keeps what a check of <paramref name="sceneName"/> through this library builds, so the next
    /// load of that scene takes those objects instead of building it a second time (a start
    /// checks the first scene just before it loads it). Only the one next load takes them.
    /// </summary>
    public void KeepCheckedScene(string sceneName)
    {
        _keepScene = sceneName;
        _kept = null;
    }

    /// <summary>Builds a scene at once; the roots are fresh prototypes in creation order, for <see cref="World.Adopt"/>.</summary>
    public IReadOnlyList<SceneObject> BuildScene(string sceneName)
    {
        var load = BeginLoad(sceneName);
        while (!load.IsPrepared) load.Advance();
        return load.TakeRoots();
    }

    private static bool IsSceneName(string name) =>
        name.Length > 0 && name.Trim() == name && name.IndexOfAny(new[] { '/', '\\', ':', '*', '?', '"', '<', '>', '|' }) < 0 && name != "." && name != "..";
}
