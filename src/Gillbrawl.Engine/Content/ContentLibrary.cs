// Long file, on purpose: loading, caching, reference resolution and the scene source share one cache and its invariants.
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
public sealed class ContentLibrary : ISceneSource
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

    // ---- loading by key (called by readers) ------------------------------------------------

    /// <summary>Resolves the part after '@' in a reference from <paramref name="from"/>.</summary>
    internal object Resolve(string raw, FileReader from, JsonPath path)
    {
        var key = NormalizePath(raw, from, path);
        var file = FileOf(key);
        if (!File.Exists(FullPath(file)))
        {
            var hint = Path.GetExtension(key).Length > 0 && !IsFileKind(key)
                ? " (and no file kind is registered for '" + Path.GetExtension(key) + "')"
                : "";
            throw from.Fail(path, "expected an existing content file, but '" + file + "' does not exist" + hint);
        }
        object found;
        try
        {
            found = Guarded(() => LoadKey(key));
        }
        catch (ContentException e) when (e.File != from.File)
        {
            throw e.ReachedFrom(from.File, path.ToString());
        }
        if (found is SceneMarker) throw from.Fail(path, "'" + key + "' is a scene; scenes are loaded by name, not referenced");
        return found;
    }

    /// <summary>The template a <see cref="DeferredTemplate"/> field of <paramref name="from"/> names: loaded now unless this library defers templates not yet loaded.</summary>
    internal DeferredTemplate Defer(string raw, FileReader from, JsonPath path)
    {
        var key = NormalizePath(raw, from, path);
        if (DefersTemplates && !_templates.ContainsKey(key) && !_assets.ContainsKey(key))
        {
            if (IsFileKind(key) || !File.Exists(FullPath(key + ".json")))
                throw from.Fail(path, "expected an existing template file, but '" + FileOf(key) + "' does not exist");
            return new DeferredTemplate(this, key, RootNameOf(key, 0));
        }
        var found = Resolve(raw, from, path);
        return found is SceneObject root
            ? new DeferredTemplate(key, root)
            : throw from.Fail(path, "expected a template, but '" + key + "' is a " + found.GetType().Name);
    }

    /// <summary>
    /// The name a template's root gets, read from its file without building it: the root's
    /// "name", else that of the template it copies, else the default object name; null when the
    /// file's shape does not allow the quick read.
    /// </summary>
    private string? RootNameOf(string key, int depth)
    {
        if (_templates.TryGetValue(key, out var loaded)) return loaded.Name;
        if (_rootNames.TryGetValue(key, out var known)) return known;
        if (_templatesLoading.Contains(key)) return null;
        string? name = null;
        if (depth < 16 && !IsFileKind(key))
        {
            try
            {
                var file = key + ".json";
                using var doc = Parse(file, ReadBytes(file));
                if (doc.RootElement.ValueKind == JsonValueKind.Object
                    && doc.RootElement.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String && kind.GetString() == "Template"
                    && doc.RootElement.TryGetProperty("root", out var root) && root.ValueKind == JsonValueKind.Object)
                {
                    if (root.TryGetProperty("name", out var n))
                        name = n.ValueKind == JsonValueKind.String && !n.GetString()!.Contains('/') ? n.GetString() : null;
                    else if (root.TryGetProperty("template", out var copied))
                        name = copied.ValueKind == JsonValueKind.String && copied.GetString()!.StartsWith('@') && PathProblem(copied.GetString()!.Substring(1)) == null
                            ? RootNameOf(copied.GetString()!.Substring(1), depth + 1)
                            : null;
                    else
                        name = "Object";
                }
            }
            catch (ContentException)
            {
                name = null;
            }
        }
        // Unknown: the reference loads the template when its name is first asked for, so a
        // broken file is reported then, as any deferred load's.
        if (name != null) _rootNames[key] = name;
        return name;
    }

    /// <summary>The template a "template" key of an object names, for copying into the file.</summary>
    internal SceneObject TemplateForCopy(JsonElement value, FileReader from, JsonPath path)
    {
        if (value.ValueKind != JsonValueKind.String || !value.GetString()!.StartsWith('@'))
            throw from.Expected(path, "a template reference \"@templates/name\"", value);
        var key = NormalizePath(value.GetString()!.Substring(1), from, path);
        if (_templatesLoading.Contains(key))
            throw from.Fail(path, "template '" + key + "' is still loading here, so a copy of it cannot be made (templates that contain each other, or themselves)");
        var found = Resolve(value.GetString()!.Substring(1), from, path);
        return found as SceneObject ?? throw from.Fail(path, "expected a template, but '" + key + "' is a " + found.GetType().Name);
    }

    /// <summary>The layer names, for an object's "layer" key in <paramref name="from"/>.</summary>
    internal LayerNames LayersFor(FileReader from, JsonPath path)
    {
        try
        {
            return Layers;
        }
        catch (ContentException e) when (e.File != from.File)
        {
            throw e.ReachedFrom(from.File, path.ToString());
        }
    }

    /// <summary>Checks a path written after '@' (or given to a Load call) and returns its key.</summary>
    internal string NormalizePath(string raw, FileReader from, JsonPath path)
    {
        var problem = PathProblem(raw);
        if (problem != null) throw from.Fail(path, problem);
        return raw;
    }

    private string Normalize(string path)
    {
        if (path.StartsWith('@')) path = path.Substring(1);
        var problem = PathProblem(path);
        if (problem != null) throw new ContentException(path, "$", problem);
        return path;
    }

    private static string? PathProblem(string raw)
    {
        const string Form = "a path inside the content folder like \"items/sword\" or \"pictures/bg.png\"";
        if (raw.Length == 0) return "expected " + Form + ", found nothing after '@'";
        if (raw.Contains('\\')) return "expected " + Form + " with forward slashes, found \"" + raw + "\"";
        if (raw.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return "references to content files leave out \".json\": write \"@" + raw.Substring(0, raw.Length - 5) + "\"";
        foreach (var part in raw.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return "expected " + Form + ", found \"" + raw + "\" (no leading '/', empty, '.' or '..' parts)";
        return null;
    }

    private bool IsFileKind(string key) => Path.GetExtension(key) is { Length: > 0 } ext && Types.TryGetFileKind(ext, out _);

    /// <summary>The file holding a key: the key itself for pictures and other file kinds, key + ".json" otherwise.</summary>
    internal string FileOf(string key) => IsFileKind(key) ? key : key + ".json";

    /// <summary>Runs a load; when the outermost load fails, whatever it put in the caches is taken out again.</summary>
    private T Guarded<T>(Func<T> load)
    {
        bool outermost = _loadDepth++ == 0;
        if (outermost) _addedByLoad.Clear();
        try
        {
            return load();
        }
        catch
        {
            if (outermost)
            {
                foreach (var key in _addedByLoad)
                {
                    _assets.Remove(key);
                    _templates.Remove(key);
                }
                _templatesLoading.Clear();
                _layers = _assets.TryGetValue(LayersPath, out var l) ? l as LayerNames : null;
            }
            throw;
        }
        finally
        {
            _loadDepth--;
        }
    }

    private object LoadKey(string key)
    {
        if (_assets.TryGetValue(key, out var asset)) return asset;
        if (_templates.TryGetValue(key, out var root)) return root;
        return IsFileKind(key) ? LoadFileAsset(key) : LoadJson(key);
    }

    private Asset LoadFileAsset(string key)
    {
        var full = FullPath(key);
        if (!File.Exists(full)) throw new ContentException(key, "$", "expected an existing file, but it does not exist");
        Types.TryGetFileKind(Path.GetExtension(key), out var factory);
        // The kind's loader and later the devices read the file by its path: only a regular
        // file within its bound gets that far.
        ContentFiles.Check(full, key);
        Asset asset;
        try
        {
            asset = factory(full) ?? throw new InvalidDataException("the loader for " + Path.GetExtension(key) + " files returned nothing");
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(key, "$", e.Message, inner: e);
        }
        asset.Name = Path.GetFileNameWithoutExtension(key);
        asset.ContentPath = key;
        Cache(key, asset);

        var sidecar = key + ".json";
        if (!File.Exists(FullPath(sidecar))) return asset;
        using var doc = Parse(sidecar, ReadBytes(sidecar));
        var rootJson = doc.RootElement;
        var reader = new FileReader(this, sidecar, null);
        if (rootJson.ValueKind != JsonValueKind.Object) throw reader.Expected(JsonPath.Root, "an object of " + asset.GetType().Name + " fields", rootJson);
        if (rootJson.TryGetProperty("kind", out var kind) && (kind.ValueKind != JsonValueKind.String || kind.GetString() != asset.GetType().Name))
            throw reader.Expected(JsonPath.Root.Property("kind"), "\"" + asset.GetType().Name + "\" (the kind of a " + Path.GetExtension(key) + " file) or no kind", kind);
        var map = FieldMap.Of(asset.GetType());
        foreach (var f in map.FileFields)
            if (rootJson.TryGetProperty(f.Name, out _))
                throw reader.Fail(JsonPath.Root.Property(f.Name), f.Name + " is the file this sidecar belongs to; remove it");
        if (rootJson.TryGetProperty("name", out var name)) asset.Name = ReadAssetName(reader, name);
        reader.ReadFields(asset, map, rootJson, JsonPath.Root, AssetReserved);
        return asset;
    }

    private object LoadJson(string key)
    {
        var file = key + ".json";
        var full = FullPath(file);
        if (!File.Exists(full)) throw new ContentException(file, "$", "expected an existing content file, but it does not exist");
        using var doc = Parse(file, ReadBytes(file));
        var kind = KindOf(file, doc.RootElement, out var assetType);
        return kind switch
        {
            "Scene" => SceneMarker.Instance,
            "Template" => LoadTemplate(key, file, doc.RootElement),
            _ => LoadJsonAsset(key, file, doc.RootElement, assetType!),
        };
    }

    private SceneObject LoadTemplate(string key, string file, JsonElement json)
    {
        var reader = new FileReader(this, file, new LocalObjects());
        CheckKeys(reader, json, TemplateKeys, "a template");
        if (!json.TryGetProperty("root", out var rootJson)) throw reader.Fail(JsonPath.Root, "a template needs a \"root\" object");
        _templatesLoading.Add(key);
        try
        {
            var builder = new TreeBuilder(reader, new[] { (rootJson, JsonPath.Root.Property("root")) })
            {
                RootCreated = root => Cache(key, root),
            };
            builder.RunToEnd();
            return builder.Roots[0];
        }
        finally
        {
            _templatesLoading.Remove(key);
        }
    }

    private Asset LoadJsonAsset(string key, string file, JsonElement json, Type type)
    {
        var reader = new FileReader(this, file, null);
        Asset asset;
        try
        {
            asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            throw reader.Fail(JsonPath.Root.Property("kind"), "creating a " + type.Name + " failed: " + (e.InnerException ?? e).Message);
        }
        asset.Name = Path.GetFileName(key);
        asset.ContentPath = key;
        // Cached before its fields are read, so assets that refer to each other resolve.
        Cache(key, asset);
        if (json.TryGetProperty("name", out var name)) asset.Name = ReadAssetName(reader, name);
        reader.ReadFields(asset, FieldMap.Of(type), json, JsonPath.Root, AssetReserved);
        return asset;
    }

    private static string ReadAssetName(FileReader reader, JsonElement name)
    {
        if (name.ValueKind != JsonValueKind.String) throw reader.Expected(JsonPath.Root.Property("name"), "a name text", name);
        return name.GetString()!;
    }

    private void Cache(string key, Asset asset)
    {
        _assets[key] = asset;
        _addedByLoad.Add(key);
    }

    private void Cache(string key, SceneObject root)
    {
        _templates[key] = root;
        _addedByLoad.Add(key);
    }

    // ---- shared by scene loads and the check -----------------------------------------------

    private byte[] ReadBytes(string file) => ContentFiles.Read(FullPath(file), file);

    /// <summary>Parses a content file's bytes (comments and trailing commas allowed).</summary>
    internal static JsonDocument Parse(string file, ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes.Slice(3);
        try
        {
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
            if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
            if (cut > 0) message = message.Substring(0, cut);
            var where = e.LineNumber is long line ? " at line " + (line + 1) + ", column " + ((e.BytePositionInLine ?? 0) + 1) : "";
            throw new ContentException(file, string.IsNullOrEmpty(e.Path) ? "$" : e.Path, "broken JSON" + where + ": " + message.TrimEnd('.'), inner: e);
        }
    }

    /// <summary>The "kind" of a parsed file: "Scene", "Template" or an asset class name (its type in <paramref name="assetType"/>).</summary>
    internal string KindOf(string file, JsonElement root, out Type? assetType)
    {
        assetType = null;
        var reader = new FileReader(this, file, null);
        if (root.ValueKind != JsonValueKind.Object) throw reader.Expected(JsonPath.Root, "an object { \"kind\": ..., ... }", root);
        var kinds = "\"Scene\", \"Template\" or an asset class (one of: " + string.Join(", ", Types.AssetClassNames) + ")";
        if (!root.TryGetProperty("kind", out var kind)) throw reader.Fail(JsonPath.Root, "a content file needs a \"kind\": " + kinds);
        var at = JsonPath.Root.Property("kind");
        if (kind.ValueKind != JsonValueKind.String) throw reader.Expected(at, kinds, kind);
        var name = kind.GetString()!;
        if (name is "Scene" or "Template") return name;
        if (Types.TryGetAssetClass(name, out var t))
        {
            assetType = t;
            return name;
        }
        if (Types.TryGetComponentClass(name, out _))
            throw reader.Fail(at, "\"" + name + "\" is a component class; a file's kind is " + kinds + ". Components go on objects in a Scene or Template");
        throw reader.Fail(at, "expected " + kinds + ", found \"" + name + "\"");
    }

    internal static void CheckKeys(FileReader reader, JsonElement json, string[] allowed, string what)
    {
        foreach (var p in json.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw reader.Fail(JsonPath.Root.Property(p.Name), "unknown key '" + p.Name + "' in " + what + " file: expected " + string.Join(", ", allowed));
    }

    /// <summary>Loads whatever a content file is (the content check uses this); a scene is built and dropped.</summary>
    internal void LoadFile(string relFile)
    {
        if (!relFile.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            LoadAsset(relFile);
            return;
        }
        var key = relFile.Substring(0, relFile.Length - 5);
        if (IsFileKind(key))
        {
            if (!File.Exists(FullPath(key)))
                throw new ContentException(relFile, "$", "this sidecar sets the fields of '" + key + "', which does not exist");
            LoadAsset(key);
            return;
        }
        string kind;
        using (var doc = Parse(relFile, ReadBytes(relFile))) kind = KindOf(relFile, doc.RootElement, out _);
        if (kind != "Scene")
        {
            Guarded(() => LoadKey(key));
            return;
        }
        var folder = Path.GetDirectoryName(key)?.Replace('\\', '/');
        if (folder != ScenesFolder)
            throw new ContentException(relFile, "$.kind", "scene files live in " + ScenesFolder + "/ (scenes load by name), but this one is in " + (string.IsNullOrEmpty(folder) ? "the top folder" : folder + "/"));
        var name = Path.GetFileName(key);
        var roots = BuildScene(name);
        if (name == _keepScene && _kept == null) _kept = roots;
    }

    /// <summary>A scene built already (by the check): prepared from the start, its roots taken once.</summary>
    private sealed class BuiltScene(IReadOnlyList<SceneObject> roots) : ISceneLoad
    {
        private IReadOnlyList<SceneObject>? _roots = roots;

        public float Progress => 1f;

        public bool IsPrepared => true;

        public void Advance()
        {
        }

        public IReadOnlyList<SceneObject> TakeRoots()
        {
            var roots = _roots ?? throw new InvalidOperationException("The roots of this scene were already taken; load the scene again for fresh ones.");
            _roots = null;
            return roots;
        }
    }

    /// <summary>What a reference to a scene file resolves to, so the referrer can be told.</summary>
    private sealed class SceneMarker
    {
        public static readonly SceneMarker Instance = new();
    }

    // ---- one scene being built -------------------------------------------------------------

    /// <summary>A scene build in slices: read the file in chunks, parse it, build the objects, set their fields.</summary>
    private sealed class SceneLoad : ISceneLoad
    {
        private const float ReadShare = 0.2f, ParseShare = 0.1f;

        private readonly ContentLibrary _library;
        private readonly string _file;
        private SafeFileHandle? _stream;
        private byte[]? _bytes;
        private int _read;
        private JsonDocument? _doc;
        private TreeBuilder? _builder;
        private bool _taken;

        public SceneLoad(ContentLibrary library, string sceneName)
        {
            _library = library;
            _file = SceneFile(sceneName);
        }

        public float Progress { get; private set; }

        public bool IsPrepared { get; private set; }

        public void Advance()
        {
            if (IsPrepared) return;
            try
            {
                Step();
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        private void Step()
        {
            if (_bytes == null || _read < _bytes.Length)
            {
                ReadSlice();
                return;
            }
            if (_builder == null)
            {
                Build();
                return;
            }
            int budget = Math.Max(1, _library.ObjectsPerSlice);
            if (!_builder.ShapesDone) _builder.BuildShapes(budget);
            else _builder.SetFields(budget);
            float share = _builder.TotalWork == 0 ? 1f : _builder.DoneWork / (float)_builder.TotalWork;
            Progress = ReadShare + ParseShare + (1f - ReadShare - ParseShare) * share;
            if (_builder.FieldsDone)
            {
                IsPrepared = true;
                Progress = 1f;
                _doc?.Dispose();
                _doc = null;
            }
        }

        private void ReadSlice()
        {
            try
            {
                if (_stream == null)
                {
                    _stream = ContentFiles.Open(_library.FullPath(_file), _file, out long length);
                    _bytes = new byte[length];
                }
                int want = Math.Min(Math.Max(1, _library.BytesPerSlice), _bytes!.Length - _read);
                while (want > 0)
                {
                    int n = RandomAccess.Read(_stream, _bytes.AsSpan(_read, want), _read);
                    if (n == 0) throw new ContentException(_file, "$", "the file ended while it was being read");
                    _read += n;
                    want -= n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(_file, "$", "the file could not be read: " + e.Message, inner: e);
            }
            Progress = _bytes.Length == 0 ? ReadShare : ReadShare * _read / _bytes.Length;
            if (_read == _bytes.Length)
            {
                _stream.Dispose();
                _stream = null;
            }
        }

        private void Build()
        {
            _doc = Parse(_file, _bytes!);
            _bytes = Array.Empty<byte>();
            var root = _doc.RootElement;
            var kind = _library.KindOf(_file, root, out _);
            var reader = new FileReader(_library, _file, new LocalObjects());
            if (kind != "Scene") throw reader.Fail(JsonPath.Root.Property("kind"), "expected \"Scene\" in a scene file, found \"" + kind + "\"");
            CheckKeys(reader, root, SceneKeys, "a scene");
            var roots = new List<(JsonElement, JsonPath)>();
            if (root.TryGetProperty("objects", out var objects))
            {
                var at = JsonPath.Root.Property("objects");
                if (objects.ValueKind != JsonValueKind.Array) throw reader.Expected(at, "a list of objects", objects);
                int i = 0;
                foreach (var o in objects.EnumerateArray()) roots.Add((o, at.Index(i++)));
            }
            _builder = new TreeBuilder(reader, roots);
            Progress = ReadShare + ParseShare;
            if (_builder.TotalWork == 0)
            {
                IsPrepared = true;
                Progress = 1f;
            }
        }

        public IReadOnlyList<SceneObject> TakeRoots()
        {
            if (!IsPrepared) throw new InvalidOperationException("The scene '" + _file + "' is not prepared yet.");
            if (_taken) throw new InvalidOperationException("The roots of '" + _file + "' were already taken; load the scene again for fresh ones.");
            _taken = true;
            return _builder?.Roots ?? new List<SceneObject>();
        }

        private void Dispose()
        {
            _stream?.Dispose();
            _stream = null;
            _doc?.Dispose();
            _doc = null;
        }
    }
}
