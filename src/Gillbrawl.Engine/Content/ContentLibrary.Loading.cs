/*
 * Turns content keys into loaded objects, building each at most once while it stays cached. A
 * reader hands a reference to Resolve, which checks the path, then runs LoadKey inside Guarded;
 * LoadKey answers from the asset and template caches or builds from a file. Building reads fields,
 * which can call Resolve again, so loads nest and share the caches, the load depth and the list of
 * keys added. Objects enter a cache before they are complete, which lets circular references
 * resolve, and Guarded removes them again when the outermost load fails.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

// Loading content by key for the readers: reading, caching and resolving references.
public sealed partial class ContentLibrary
{
    // ---- loading by key (called by readers) ------------------------------------------------

    /// <summary>Resolves the part after '@' in a reference from <paramref name="from"/>.</summary>
    internal object Resolve(string raw, FileReader from, JsonPath path)
    {
        var key = NormalizePath(raw, from, path);
        var file = FileOf(key);
        if (!File.Exists(FullPath(file)))
        {
            // For "pictures/bg.tga" with no kind registered for .tga, the file looked for is
            // "pictures/bg.tga.json"; the hint explains that surprising name.
            var hint = Path.GetExtension(key).Length > 0 && !IsFileKind(key)
                ? " (and no file kind is registered for '" + Path.GetExtension(key) + "')"
                : "";
            throw from.Fail(path, "expected an existing content file, but '" + file + "' does not exist" + hint);
        }
        object found;
        try
        {
            // A hit may be an object whose fields are still being read further up the call stack,
            // so callers may keep the reference but not rely on its contents yet.
            found = Guarded(() => LoadKey(key));
        }
        catch (ContentException e) when (e.File != from.File)
        {
            // Each file on the way adds one hop: when A names B and B names a broken C, the error
            // still blames C, via B, then A. A fault in the referring file itself passes
            // unchanged.
            throw e.ReachedFrom(from.File, path.ToString());
        }
        if (found is SceneMarker) throw from.Fail(path, "'" + key + "' is a scene; scenes are loaded by name, not referenced");
        return found;
    }

    /// <summary>The template a <see cref="DeferredTemplate"/> field of <paramref name="from"/> names: loaded now unless this library defers templates not yet loaded.</summary>
    internal DeferredTemplate Defer(string raw, FileReader from, JsonPath path)
    {
        var key = NormalizePath(raw, from, path);
        // Anything already cached skips deferral: a template is used at once, and an asset goes on
        // to Resolve so that the type check below rejects it.
        if (DefersTemplates && !_templates.ContainsKey(key) && !_assets.ContainsKey(key))
        {
            // Only existence is checked here; the file's contents are not validated until the
            // template is loaded.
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
        // Reached while the template is being built but its root is not cached yet, so no name can
        // be given.
        if (_templatesLoading.Contains(key)) return null;
        string? name = null;
        // Copies can form a circle (A copies B, B copies A), and this quick read does not track
        // visited keys; the depth limit ends such a chain with null.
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
                    // An explicit name wins over the copied template's. One that is not text or
                    // holds a '/' yields null, leaving the full load to judge it.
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
        // This must come before Resolve: a template's root is cached as soon as it is created, so
        // Resolve would hand back a half-built tree and the copy would silently lack the rest.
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
            // Reading Layers may load the layers file, so its faults get the same "referenced
            // from" hop as an ordinary reference.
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

    /// <summary>
    /// For paths with no referring file: a leading '@' is optional, and a bad path is itself named
    /// as the file at fault.
    /// </summary>
    private string Normalize(string path)
    {
        if (path.StartsWith('@')) path = path.Substring(1);
        var problem = PathProblem(path);
        if (problem != null) throw new ContentException(path, "$", problem);
        return path;
    }

    /// <summary>
    /// Returns null for a usable path, otherwise the message to show. Nothing is corrected, so a
    /// key keeps its exact spelling, and the same spelling is used for the cache lookup.
    /// </summary>
    private static string? PathProblem(string raw)
    {
        const string Form = "a path inside the content folder like \"items/sword\" or \"pictures/bg.png\"";
        if (raw.Length == 0) return "expected " + Form + ", found nothing after '@'";
        if (raw.Contains('\\')) return "expected " + Form + " with forward slashes, found \"" + raw + "\"";
        if (raw.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return "references to content files leave out \".json\": write \"@" + raw.Substring(0, raw.Length - 5) + "\"";
        // Splitting gives an empty part for "/items", "items/" and "items//sword" alike; refusing
        // ".." keeps the written path from climbing out of the content folder.
        foreach (var part in raw.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return "expected " + Form + ", found \"" + raw + "\" (no leading '/', empty, '.' or '..' parts)";
        return null;
    }

    /// <summary>
    /// An extension counts only when it is registered: "ui/v1.2" has the extension ".2", so without
    /// such a kind it is stored in "ui/v1.2.json".
    /// </summary>
    private bool IsFileKind(string key) => Path.GetExtension(key) is { Length: > 0 } ext && Types.TryGetFileKind(ext, out _);

    /// <summary>The file holding a key: the key itself for pictures and other file kinds, key + ".json" otherwise.</summary>
    internal string FileOf(string key) => IsFileKind(key) ? key : key + ".json";

    /// <summary>Runs a load; when the outermost load fails, whatever it put in the caches is taken out again.</summary>
    private T Guarded<T>(Func<T> load)
    {
        // Only the call that raises the depth from 0 owns the cleanup; nested failures just travel
        // up to it. Each exit must lower the depth again, or later loads would never count as
        // outermost.
        bool outermost = _loadDepth++ == 0;
        // A successful load leaves its keys in the list, so it is emptied here; otherwise a later
        // failure would evict good content.
        if (outermost) _addedByLoad.Clear();
        try
        {
            return load();
        }
        catch
        {
            if (outermost)
            {
                // Everything added goes, not just the broken object, because finished objects may
                // already point at it. Keys cached before this load stay. The list does not record
                // which cache a key went to, so both are tried.
                foreach (var key in _addedByLoad)
                {
                    _assets.Remove(key);
                    _templates.Remove(key);
                }
                _templatesLoading.Clear();
                // Keeps the layers field in step with the cache: it becomes null if this load had
                // added the layers asset, and stays if that was loaded earlier.
                _layers = _assets.TryGetValue(LayersPath, out var l) ? l as LayerNames : null;
            }
            throw;
        }
        finally
        {
            _loadDepth--;
        }
    }

    /// <summary>
    /// Uses the caches first, then picks the loader by extension. A scene comes back as a marker
    /// that is not cached, so callers must check for it.
    /// </summary>
    private object LoadKey(string key)
    {
        if (_assets.TryGetValue(key, out var asset)) return asset;
        if (_templates.TryGetValue(key, out var root)) return root;
        return IsFileKind(key) ? LoadFileAsset(key) : LoadJson(key);
    }

    /// <summary>
    /// Builds the asset from the file through its kind's factory, then lets an optional sidecar
    /// such as "pictures/bg.png.json" override its name and fields.
    /// </summary>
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
            // Factories may throw whatever they like; wrapping gives the error a content file to
            // blame and keeps the cause as inner exception.
            throw new ContentException(key, "$", e.Message, inner: e);
        }
        asset.Name = Path.GetFileNameWithoutExtension(key);
        asset.ContentPath = key;
        // Cached before the sidecar is read, so a reference from there back to this asset finds it
        // instead of loading it again.
        Cache(key, asset);

        var sidecar = key + ".json";
        if (!File.Exists(FullPath(sidecar))) return asset;
        using var doc = Parse(sidecar, ReadBytes(sidecar));
        var rootJson = doc.RootElement;
        // From here faults name the sidecar, not the picture or sound it describes.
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
        // The parsed document is disposed on return, so nothing built from it may keep a
        // JsonElement.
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
        // Marks the key for the whole build so TemplateForCopy can refuse it; the finally block
        // unmarks it on failure too.
        _templatesLoading.Add(key);
        try
        {
            var builder = new TreeBuilder(reader, new[] { (rootJson, JsonPath.Root.Property("root")) })
            {
                // Caching the root on creation lets objects inside the template refer to the
                // template itself.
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
            // Allows a non-public parameterless constructor; an exception it throws arrives
            // wrapped, so the inner message is reported.
            asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            throw reader.Fail(JsonPath.Root.Property("kind"), "creating a " + type.Name + " failed: " + (e.InnerException ?? e).Message);
        }
        // The key has no ".json" to strip, so a dot in it belongs to the name: "ui/v1.2" gives
        // "v1.2".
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

    /// <summary>
    /// Both Cache overloads must record the key as well as store the object, since Guarded can undo
    /// only what is listed.
    /// </summary>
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
}
