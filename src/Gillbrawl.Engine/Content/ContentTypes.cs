using System.Reflection;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// The closed registry of what content may create: our own non-abstract component and asset
/// classes, by class name; plain record classes that derive from an abstract plain class (a
/// field of the abstract type is written with a "type" key naming one of them); and the
/// non-JSON file kinds (pictures, fonts, sounds) by file extension. Content never names a .NET
/// type; anything not registered here is never instantiated. Every registry starts with the
/// engine assembly and the engine's file kinds.
/// </summary>
public sealed class ContentTypes
{
    /// <summary>Names a content class may not take: they are the file kinds of object trees.</summary>
    public static readonly IReadOnlyList<string> ReservedKinds = new[] { "Scene", "Template" };

    private readonly object _gate = new();

    // Copy-on-write: loaders read without locking while a registration may be adding.
    private volatile Dictionary<string, Type> _classes = new(StringComparer.Ordinal);
    private volatile Dictionary<string, Type> _records = new(StringComparer.Ordinal);
    private volatile Dictionary<string, Func<string, Asset>> _fileKinds = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<Assembly> _assemblies = new();

    /// <summary>The registry used by <see cref="ContentLibrary"/>s made without one: the engine plus whatever was registered.</summary>
    public static ContentTypes Shared { get; } = new();

    /// <summary>Adds an assembly's public content classes to <see cref="Shared"/> (the game registers its own at start).</summary>
    public static void Register(Assembly assembly) => Shared.Add(assembly);

    /// <summary>Adds a non-JSON file kind to <see cref="Shared"/>.</summary>
    public static void RegisterFileKind(string extension, Func<string, Asset> factory) => Shared.AddFileKind(extension, factory);

    public ContentTypes()
    {
        Add(typeof(ContentTypes).Assembly);
        AddFileKind(".png", LoadPicture);
        AddFileKind(".ttf", LoadFont);
        AddFileKind(".otf", LoadFont);
        AddFileKind(".wav", Audio.AudioClip.FromFile);
        AddFileKind(".ogg", Audio.AudioClip.FromFile);
    }

    /// <summary>
    /// Registers every public, non-abstract, non-generic component and asset class of
    /// <paramref name="assembly"/> that has a parameterless constructor, and every such plain
    /// record class derived from an abstract plain class. Adding an assembly twice does
    /// nothing; a class name already taken by another class of the same sort is an error and
    /// nothing of the assembly is added.
    /// </summary>
    public ContentTypes Add(Assembly assembly)
    {
        lock (_gate)
        {
            if (_assemblies.Contains(assembly)) return this;
            var found = new List<Type>();
            var records = new List<Type>();
            foreach (var t in assembly.GetExportedTypes())
            {
                if (!HasParameterlessConstructor(t)) continue;
                if (IsContentClass(t)) found.Add(t);
                else if (IsDerivedRecord(t)) records.Add(t);
            }
            var classes = With(_classes, found, reserve: true);
            _records = With(_records, records, reserve: false);
            _classes = classes;
            _assemblies.Add(assembly);
        }
        return this;
    }

    /// <summary>
    /// Registers one class (tests and non-public classes): a non-abstract component or asset
    /// class, or a plain record class derived from an abstract plain class, with a
    /// parameterless constructor.
    /// </summary>
    public ContentTypes Add(Type type)
    {
        bool record = !IsContentClass(type);
        if (record && !IsDerivedRecord(type))
            throw new ArgumentException(type.FullName + " is neither a non-abstract, non-generic subclass of Component or Asset nor a plain record class derived from an abstract plain class.", nameof(type));
        if (!HasParameterlessConstructor(type))
            throw new ArgumentException(type.FullName + " has no parameterless constructor, so content cannot create it.", nameof(type));
        lock (_gate)
        {
            if (record) _records = With(_records, new[] { type }, reserve: false);
            else _classes = With(_classes, new[] { type }, reserve: true);
        }
        return this;
    }

    /// <summary>
    /// Makes files with <paramref name="extension"/> (e.g. ".wav") loadable as assets:
    /// <paramref name="factory"/> gets the file's full path and returns the asset (it may throw
    /// when the file is not what it claims to be). A sidecar "name.ext.json" may then set the
    /// asset's fields.
    /// </summary>
    public ContentTypes AddFileKind(string extension, Func<string, Asset> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        if (string.IsNullOrEmpty(extension) || extension[0] != '.' || extension.Length < 2)
            throw new ArgumentException("A file extension starts with a dot, e.g. \".wav\".", nameof(extension));
        if (extension.Equals(".json", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException(".json files are content files, not a file kind.", nameof(extension));
        lock (_gate)
        {
            var copy = new Dictionary<string, Func<string, Asset>>(_fileKinds, StringComparer.OrdinalIgnoreCase) { [extension] = factory };
            _fileKinds = copy;
        }
        return this;
    }

    /// <summary>A registered component class by name.</summary>
    public bool TryGetComponentClass(string name, out Type type) => TryGet(name, typeof(Component), out type);

    /// <summary>A registered asset class by name.</summary>
    public bool TryGetAssetClass(string name, out Type type) => TryGet(name, typeof(Asset), out type);

    /// <summary>
    /// A registered record class by name that derives from <paramref name="baseType"/> (the
    /// declared, abstract type of the field or list being read).
    /// </summary>
    public bool TryGetRecordClass(string name, Type baseType, out Type type)
    {
        if (_records.TryGetValue(name, out type!) && type.IsSubclassOf(baseType)) return true;
        type = null!;
        return false;
    }

    /// <summary>Names of the registered record classes derived from <paramref name="baseType"/>, sorted.</summary>
    public IReadOnlyList<string> RecordClassNames(Type baseType)
    {
        var list = new List<string>();
        foreach (var kv in _records)
            if (kv.Value.IsSubclassOf(baseType)) list.Add(kv.Key);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>The loader for files ending in <paramref name="extension"/>, if that kind is registered.</summary>
    public bool TryGetFileKind(string extension, out Func<string, Asset> factory) => _fileKinds.TryGetValue(extension, out factory!);

    /// <summary>Names of the registered component classes, sorted.</summary>
    public IReadOnlyList<string> ComponentClassNames => NamesOf(typeof(Component));

    /// <summary>Names of the registered asset classes, sorted.</summary>
    public IReadOnlyList<string> AssetClassNames => NamesOf(typeof(Asset));

    /// <summary>Registered file extensions, sorted.</summary>
    public IReadOnlyList<string> FileExtensions
    {
        get
        {
            var list = new List<string>(_fileKinds.Keys);
            list.Sort(StringComparer.OrdinalIgnoreCase);
            return list;
        }
    }

    private bool TryGet(string name, Type baseType, out Type type)
    {
        if (_classes.TryGetValue(name, out type!) && type.IsSubclassOf(baseType)) return true;
        type = null!;
        return false;
    }

    private List<string> NamesOf(Type baseType)
    {
        var list = new List<string>();
        foreach (var kv in _classes)
            if (kv.Value.IsSubclassOf(baseType)) list.Add(kv.Key);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static Dictionary<string, Type> With(Dictionary<string, Type> current, IReadOnlyList<Type> types, bool reserve)
    {
        var copy = new Dictionary<string, Type>(current, StringComparer.Ordinal);
        foreach (var t in types)
        {
            if (reserve && ReservedKinds.Contains(t.Name))
                throw new InvalidOperationException("Content class " + t.FullName + " takes the reserved kind name '" + t.Name + "'; rename the class.");
            if (copy.TryGetValue(t.Name, out var existing))
            {
                if (existing == t) continue;
                throw new InvalidOperationException("Two content classes are named '" + t.Name + "': " + Describe(existing) + " and " + Describe(t)
                    + ". Content names classes by their short name, so one of them must be renamed.");
            }
            copy[t.Name] = t;
        }
        return copy;
    }

    private static string Describe(Type t) => t.FullName + " (" + t.Assembly.GetName().Name + ")";

    private static bool IsContentClass(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters
        && (t.IsSubclassOf(typeof(Component)) || t.IsSubclassOf(typeof(Asset)));

    /// <summary>A plain record class with an abstract plain ancestor: content writes it where the ancestor is declared.</summary>
    private static bool IsDerivedRecord(Type t)
    {
        if (!t.IsClass || t.IsAbstract || t.ContainsGenericParameters || typeof(EngineObject).IsAssignableFrom(t) || !ObjectCloner.IsPlainRecord(t)) return false;
        for (var b = t.BaseType; b != null && b != typeof(object); b = b.BaseType)
            if (b.IsAbstract && b.Namespace?.StartsWith("System", StringComparison.Ordinal) != true) return true;
        return false;
    }

    private static bool HasParameterlessConstructor(Type t) =>
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    private static Asset LoadPicture(string fullPath)
    {
        if (!Backends.PngInfo.TryReadSize(fullPath, out _, out _)) throw new InvalidDataException("expected a PNG picture, but the file is not one");
        return new Picture { File = fullPath };
    }

    private static Asset LoadFont(string fullPath)
    {
        Span<byte> head = stackalloc byte[4];
        using (var f = System.IO.File.OpenRead(fullPath))
        {
            if (f.Read(head) < 4) throw new InvalidDataException("expected a TrueType or OpenType font, but the file is too short");
        }
        bool font = (head[0] == 0 && head[1] == 1 && head[2] == 0 && head[3] == 0)
                    || head.SequenceEqual("OTTO"u8) || head.SequenceEqual("true"u8) || head.SequenceEqual("ttcf"u8);
        if (!font) throw new InvalidDataException("expected a TrueType or OpenType font, but the file is not one");
        return new FontAsset { File = fullPath };
    }
}
