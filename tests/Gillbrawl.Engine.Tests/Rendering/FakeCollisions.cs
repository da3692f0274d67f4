using System.Buffers.Binary;
using System.Numerics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Rendering;

/// <summary>Circles standing in for colliders, answering point tests by layer like the physics system will.</summary>
internal sealed class FakeCollisions : IEngineSystem, IParticleCollisionWorld
{
    private readonly List<(SceneObject Object, Vector2 Center, float Radius)> _circles = new();

    public int Queries { get; private set; }

    public FakeCollisions Add(SceneObject o, float radius)
    {
        var p = o.Transform.Position;
        _circles.Add((o, new Vector2(p.X, p.Y), radius));
        return this;
    }

    public bool Overlaps(Vector2 point, int layerMask, List<SceneObject> hits)
    {
        Queries++;
        bool any = false;
        foreach (var (o, c, r) in _circles)
        {
            if ((layerMask & (1 << o.Layer)) == 0 || Vector2.DistanceSquared(point, c) > r * r || hits.Contains(o)) continue;
            hits.Add(o);
            any = true;
        }
        return any;
    }
}

internal static class TestPictures
{
    /// <summary>A picture whose file has a PNG header of the given size (all the headless draw devices read).</summary>
    public static Picture Write(string folder, string name, int width, int height, float pixelsPerUnit = 100f)
    {
        var bytes = Gillbrawl.Engine.Backends.PngInfo.SizeOnlyFile(width, height);
        var path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, bytes);
        return new Picture { File = path, PixelsPerUnit = pixelsPerUnit };
    }
}
