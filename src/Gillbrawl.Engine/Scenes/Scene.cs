namespace Gillbrawl.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, bool kept = false)
    {
        Name = name;
        IsKept = kept;
    }

    public string Name { get; }

    /// <summary>The scene of objects kept across loads.</summary>
    public bool IsKept { get; }

    public IReadOnlyList<SceneObject> Roots => RootList;

    public override string ToString() => Name;
}
