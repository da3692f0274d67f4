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
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        var path = Path.Combine(folder, name + ".png");
        File.WriteAllBytes(path, bytes);
        return new Picture { File = path, PixelsPerUnit = pixelsPerUnit };
    }
}
