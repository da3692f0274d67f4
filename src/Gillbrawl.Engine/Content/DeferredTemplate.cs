using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Content;

/// <summary>
/// A template a content field names, read from its file only when first asked for. A menu that
/// lists every fish needs their names and pictures, not the fighter each one turns into in
/// battle (a tree of skills, effects and animators): a field of this type keeps that load off
/// the scene that lists them. A library with <see cref="ContentLibrary.DefersTemplates"/> off (the
/// default, and what the content check uses) loads the template with the field, so a broken one
/// is still named at the check; a template already loaded is handed over at once either way.
/// Copies of a template share the reference, as they share assets.
/// </summary>
public sealed class DeferredTemplate
{
    private ContentLibrary? _library;
    private SceneObject? _root;
    private readonly string? _name;

    internal DeferredTemplate(ContentLibrary library, string key, string? name)
    {
        _library = library;
        Path = key;
        _name = name;
    }

    internal DeferredTemplate(string key, SceneObject root)
    {
        _root = root;
        Path = key;
    }

    /// <summary>A reference to a template made at run time (tests, tools): always loaded.</summary>
    public static DeferredTemplate Of(SceneObject root) => new("", root ?? throw new ArgumentNullException(nameof(root)));

    /// <summary>The content key ("templates/fighters/Plakat"); "" for one made from a root.</summary>
    public string Path { get; }

    /// <summary>
    /// The name of the template's root object, known without loading it: saved stages find their
    /// opponents by this name, and a menu that only compares names need not build the fighters.
    /// A file the library could not read the name from quickly is loaded to answer (and its
    /// fault thrown as <see cref="Root"/> throws it).
    /// </summary>
    public string Name => _root != null ? _root.Name : _name ?? Root.Name;

    /// <summary>True once the template's root is in memory (nothing is read to answer this).</summary>
    public bool IsLoaded => _root != null;

    /// <summary>
    /// The template's prototype root, loaded through its library the first time (on the thread
    /// that runs the world, as every library use). A file that fails to load throws its
    /// <see cref="ContentException"/> each time it is asked for.
    /// </summary>
    public SceneObject Root
    {
        get
        {
            if (_root != null) return _root;
            _root = _library!.LoadTemplate(Path);
            _library = null;
            return _root;
        }
    }

    public override string ToString() => IsLoaded && Path.Length == 0 ? _root!.Name : "@" + Path;
}
