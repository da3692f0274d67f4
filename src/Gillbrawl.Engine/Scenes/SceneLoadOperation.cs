using Gillbrawl.Engine.Routines;

namespace Gillbrawl.Engine.Scenes;

/// <summary>An asynchronous scene load; its progress is the real share of preparation done.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string sceneName, ISceneLoad? load)
    {
        SceneName = sceneName;
        Load = load;
    }

    public string SceneName { get; }
    internal ISceneLoad? Load { get; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the load could not start or failed; it is then also done.</summary>
    public bool Failed { get; internal set; }

    public float Progress => IsDone ? 1f : (Load?.Progress ?? 0f) * 0.9f;
}
