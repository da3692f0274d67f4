using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Support;

/// <summary>Scenes built in code: each name maps to a builder of prototype roots, prepared in a few slices.</summary>
public sealed class TestScenes : ISceneSource
{
    private readonly Dictionary<string, Func<IReadOnlyList<SceneObject>>> _builders = new();

    /// <summary>Slices each load takes (async loads advance one per frame).</summary>
    public int Slices { get; set; } = 4;

    public TestScenes Add(string name, Func<IReadOnlyList<SceneObject>> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    public ISceneLoad BeginLoad(string sceneName)
    {
        if (!_builders.TryGetValue(sceneName, out var build)) throw new InvalidOperationException("no scene '" + sceneName + "'");
        return new Load(build, Slices);
    }

    private sealed class Load(Func<IReadOnlyList<SceneObject>> build, int slices) : ISceneLoad
    {
        private int _done;
        private IReadOnlyList<SceneObject>? _roots;

        public float Progress => slices == 0 ? 1f : _done / (float)slices;
        public bool IsPrepared => _done >= slices && _roots != null;

        public void Advance()
        {
            if (_done < slices) _done++;
            if (_done >= slices) _roots ??= build();
        }

        public IReadOnlyList<SceneObject> TakeRoots() => _roots ?? build();
    }

    /// <summary>A prototype object with components of the given types.</summary>
    public static SceneObject Proto(string name, params Type[] components)
    {
        var o = new SceneObject(name);
        foreach (var t in components) o.AddComponent((Component)Activator.CreateInstance(t)!);
        return o;
    }
}
