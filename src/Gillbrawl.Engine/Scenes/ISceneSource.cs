namespace Gillbrawl.Engine.Scenes;

/// <summary>Where scenes come from by name (the content folder, or a test's inline scenes).</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);

    /// <summary>Begins preparing a scene; throws with a clear message when it cannot be read.</summary>
    ISceneLoad BeginLoad(string sceneName);

    /// <summary>
    /// A hint that <paramref name="sceneName"/> loads soon (a launcher's wait before its load):
    /// a source may start reading what the scene needs. Nothing by default.
    /// </summary>
    void Prefetch(string sceneName)
    {
    }
}

/// <summary>
/// A scene being prepared. Preparation (reading and checking the file, building the object
/// trees) happens in slices; the world then adopts the prepared roots into the new scene.
/// </summary>
public interface ISceneLoad
{
    /// <summary>Share of the preparation done, 0..1.</summary>
    float Progress { get; }

    bool IsPrepared { get; }

    /// <summary>Does one slice of preparation.</summary>
    void Advance();

    /// <summary>The prepared root objects (prototypes) in creation order.</summary>
    IReadOnlyList<SceneObject> TakeRoots();
}
