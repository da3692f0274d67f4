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

    /// <summary>
    /// Whether the prepared scene may replace the active one (true unless told otherwise). While
    /// false the preparation goes on and stops when ready (progress 0.9); the switch comes at the
    /// end of the first frame in which it is both ready and allowed. A caller that must show a
    /// screen for a set time prepares behind it meanwhile and allows the switch when the time is up.
    /// </summary>
    public bool AllowSwitch { get; set; } = true;

    /// <summary>True when the load could not start or failed; it is then also done.</summary>
    public bool Failed { get; internal set; }

    public float Progress => IsDone ? 1f : (Load?.Progress ?? 0f) * 0.9f;
}
