using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Tests;

/// <summary>Scenes built in code for loads by name: each name maps to a builder of prototype roots, prepared in one slice.</summary>
internal sealed class InlineScenes : ISceneSource
{
    private readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> _builders = new();

    public InlineScenes Add(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    public ISceneLoad BeginLoad(string sceneName) =>
        _builders.TryGetValue(sceneName, out var build) ? new Load(build) : throw new InvalidOperationException("no scene '" + sceneName + "'");

    private sealed class Load(Func<IReadOnlyList<SceneObject>> build) : ISceneLoad
    {
        private IReadOnlyList<SceneObject>? _roots;

        public float Progress => _roots == null ? 0f : 1f;
        public bool IsPrepared => _roots != null;
        public void Advance() => _roots ??= build();
        public IReadOnlyList<SceneObject> TakeRoots() => _roots ?? build();
    }
}
