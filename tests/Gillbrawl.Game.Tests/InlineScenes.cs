using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Tests;

/// <summary>Scenes built in code for loads by name: each name maps to a builder of prototype roots, prepared in one slice.</summary>
internal sealed class InlineScenes : ISceneSource
{
    private readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> _builders = new();
    private int _slices = 1;

    /// <summary>Slices each load takes to prepare (an asynchronous load advances one a frame in tests).</summary>
    public InlineScenes Slices(int slices)
    {
        _slices = Math.Max(1, slices);
        return this;
    }

    public InlineScenes Add(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    public ISceneLoad BeginLoad(string sceneName) =>
        _builders.TryGetValue(sceneName, out var build) ? new Load(build, _slices) : throw new InvalidOperationException("no scene '" + sceneName + "'");

    private sealed class Load(Func<IReadOnlyList<SceneObject>> build, int slices) : ISceneLoad
    {
        private IReadOnlyList<SceneObject>? _roots;
        private int _done;

        public float Progress => _roots == null ? _done / (float)slices : 1f;
        public bool IsPrepared => _roots != null;

        public void Advance()
        {
            if (++_done >= slices) _roots ??= build();
        }

        public IReadOnlyList<SceneObject> TakeRoots() => _roots ?? build();
    }
}
