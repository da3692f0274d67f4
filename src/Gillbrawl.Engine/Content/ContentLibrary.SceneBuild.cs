/*
 * Turns content files into checked, built objects, for the content check and for scene loads
 * alike. LoadFile sorts a file by its name and then its "kind", and sends it to the asset,
 * template or scene path. A scene goes through SceneLoad, whose Advance does one bounded step per
 * call: read a chunk, parse, build shapes, set fields. Callers repeat Advance until IsPrepared,
 * then call TakeRoots once. BuildScene runs that loop in one go, and a scene kept from a check
 * comes back as a BuiltScene that needs no steps.
 */
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

// Building a scene from its file: the steps shared with the content check, and one scene being built.
public sealed partial class ContentLibrary
{
    // ---- shared by scene loads and the check -----------------------------------------------

    private byte[] ReadBytes(string file) => ContentFiles.Read(FullPath(file), file);

    /// <summary>Parses a content file's bytes (comments and trailing commas allowed).</summary>
    internal static JsonDocument Parse(string file, ReadOnlyMemory<byte> bytes)
    {
        // The JSON parser rejects a byte order mark, which is three bytes long in UTF-8 (EF BB
        // BF), so it is cut off first.
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes.Slice(3);
        try
        {
            return JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            var message = e.Message;
            // JsonException appends its own path and position to the message. That tail is dropped
            // because the position is written again below in one-based form.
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
        // The list of kinds is for the error texts only: every file of a load asks, few fail.
        string Kinds() => "\"Scene\", \"Template\" or an asset class (one of: " + string.Join(", ", Types.AssetClassNames) + ")";
        if (!root.TryGetProperty("kind", out var kind)) throw reader.Fail(JsonPath.Root, "a content file needs a \"kind\": " + Kinds());
        var at = JsonPath.Root.Property("kind");
        if (kind.ValueKind != JsonValueKind.String) throw reader.Expected(at, Kinds(), kind);
        var name = kind.GetString()!;
        // These two names cannot hide an asset class, since ContentTypes refuses classes named
        // like them.
        if (name is "Scene" or "Template") return name;
        if (Types.TryGetAssetClass(name, out var t))
        {
            assetType = t;
            return name;
        }
        // The file fails either way; the lookup only picks a clearer message for a component name
        // used as a file kind.
        if (Types.TryGetComponentClass(name, out _))
            throw reader.Fail(at, "\"" + name + "\" is a component class; a file's kind is " + Kinds() + ". Components go on objects in a Scene or Template");
        throw reader.Fail(at, "expected " + Kinds() + ", found \"" + name + "\"");
    }

    /// <summary>
    /// Key names must match exactly, including case, and the first unknown one throws, so a
    /// misspelled key is reported rather than ignored.
    /// </summary>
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
        // Drops the five characters of ".json". What remains may still carry an extension:
        // "pictures/bg.png.json" gives "pictures/bg.png", which marks a sidecar of that picture,
        // while "items/sword.json" gives "items/sword".
        var key = relFile.Substring(0, relFile.Length - 5);
        if (IsFileKind(key))
        {
            if (!File.Exists(FullPath(key)))
                throw new ContentException(relFile, "$", "this sidecar sets the fields of '" + key + "', which does not exist");
            LoadAsset(key);
            return;
        }
        string kind;
        // Only the kind string leaves this block, because elements of a disposed document can no
        // longer be read.
        using (var doc = Parse(relFile, ReadBytes(relFile))) kind = KindOf(relFile, doc.RootElement, out _);
        if (kind != "Scene")
        {
            Guarded(() => LoadKey(key));
            return;
        }
        // GetDirectoryName returns backslashes on Windows, so they are turned back before
        // comparing. Only direct children pass: "scenes/a/b" gives "scenes/a" and is refused.
        var folder = Path.GetDirectoryName(key)?.Replace('\\', '/');
        if (folder != ScenesFolder)
            throw new ContentException(relFile, "$.kind", "scene files live in " + ScenesFolder + "/ (scenes load by name), but this one is in " + (string.IsNullOrEmpty(folder) ? "the top folder" : folder + "/"));
        var name = Path.GetFileName(key);
        var roots = BuildScene(name);
        // Holds the roots when KeepCheckedScene named this scene; the next BeginLoad for it hands
        // them out and clears both fields.
        if (name == _keepScene && _kept == null) _kept = roots;
    }

    /// <summary>A scene built already (by the check): prepared from the start, its roots taken once.</summary>
    private sealed class BuiltScene(IReadOnlyList<SceneObject> roots) : ISceneLoad
    {
        /// <summary>
        /// Null once the roots are handed out, so the same objects cannot be given to two takers.
        /// </summary>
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
        /// <summary>
        /// Reading fills 0 to 0.2 and parsing brings it to 0.3; object work takes the other 0.7.
        /// With half the work done, progress is 0.3 + 0.7 * 0.5 = 0.65.
        /// </summary>
        private const float ReadShare = 0.2f, ParseShare = 0.1f;

        private readonly ContentLibrary _library;
        private readonly string _file;
        private SafeFileHandle? _stream;
        /// <summary>
        /// Null until the file is opened, sized to the whole file while reading, and empty once
        /// parsed.
        /// </summary>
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
                // A failed step ends the load, so the file handle and the document are released
                // before the exception goes on to the caller.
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
            // A setting of zero or less counts as 1, so every slice still asks for some work.
            int budget = Math.Max(1, _library.ObjectsPerSlice);
            if (!_builder.ShapesDone) _builder.BuildShapes(budget);
            else _builder.SetFields(budget);
            float share = _builder.TotalWork == 0 ? 1f : _builder.DoneWork / (float)_builder.TotalWork;
            Progress = ReadShare + ParseShare + (1f - ReadShare - ParseShare) * share;
            if (_builder.FieldsDone)
            {
                IsPrepared = true;
                Progress = 1f;
                // The builder works from elements of this document, so it has to stay open until
                // the last field is set.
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
                // A file of 150,000 bytes at the default 65,536 per slice takes three reads:
                // 65,536, 65,536 and 18,928.
                int want = Math.Min(Math.Max(1, _library.BytesPerSlice), _bytes!.Length - _read);
                while (want > 0)
                {
                    // A read may return fewer bytes than asked for, hence the loop. Zero means end
                    // of file, here before the length measured at opening was reached.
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
            // An empty file would divide by zero, so it counts as fully read; parsing then reports
            // it as broken JSON.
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
            // Must be empty and not null, since Step takes null as "not opened yet" and would read
            // the file again. The document still refers to the old array, so that array must not
            // be reused.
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
            // With nothing to build, the load is complete here and needs no further Advance.
            if (_builder.TotalWork == 0)
            {
                IsPrepared = true;
                Progress = 1f;
            }
        }

        public IReadOnlyList<SceneObject> TakeRoots()
        {
            if (!IsPrepared) throw new InvalidOperationException("The scene '" + _file + "' is not prepared yet.");
            // The caller receives the built objects themselves, not copies, so a second take would
            // share them.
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
