using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Tests.UI;

namespace Gillbrawl.Engine.Tests.Rendering;

public class MirroredPartDrawingTests
{
    [Theory]
    // parent x scale, parent rotation, child x scale, child y scale, child rotation
    [InlineData(1f, 0f, 1f, 1f, 30f)]
    [InlineData(-1f, 0f, 1f, 1f, 30f)]
    [InlineData(-1f, 45f, 1f, 1f, -20f)]
    [InlineData(1f, 0f, -1f, 1f, 30f)]
    [InlineData(-1f, 0f, -1f, 1f, 30f)]
    [InlineData(-1f, 10f, 1f, -1f, 60f)]
    public void A_sprite_is_drawn_along_its_objects_axes_under_mirrored_and_turned_parents(float parentX, float parentRot, float childX, float childY, float childRot)
    {
        // A fin turned on a fish that faces left: its picture must point where its children are placed.
        using var host = new HeadlessHost();
        host.World.Create("Camera").AddComponent<Camera>();
        var fish = host.World.Create("Fish");
        fish.Transform.LocalScale = new Vector3(parentX, 1, 1);
        fish.Transform.LocalRotation = parentRot;
        var fin = host.World.Create("Fin");
        fin.Transform.SetParent(fish.Transform, keepWorld: false);
        fin.Transform.LocalPosition = new Vector3(1, 0.5f, 0);
        fin.Transform.LocalRotation = childRot;
        fin.Transform.LocalScale = new Vector3(childX, childY, 1);
        fin.AddComponent<SpriteRenderer>().Sprite = new Picture { File = UIFixture.WritePng(host.DataFolder, "fin.png", 100, 20), PixelsPerUnit = 100 };
        host.Step();

        var s = Assert.Single(host.Draw.LastFrame, c => c.Kind == DrawKind.Sprite).Sprite;
        float r = s.Rotation * MathF.PI / 180f;
        var pictureRight = new Vector2(MathF.Cos(r), MathF.Sin(r)) * (s.FlipX ? -1 : 1);
        var pictureUp = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * (s.FlipY ? -1 : 1);
        // Where the object's own axes go, scales and mirrors up the chain included.
        var at = fin.Transform.Position;
        AssertClose(OnScreen(fin.Transform.TransformPoint(Vector3.UnitX) - at), pictureRight);
        AssertClose(OnScreen(fin.Transform.TransformPoint(Vector3.UnitY) - at), pictureUp);
        // 100 px at 100 a unit, 72 screen pixels a unit (720 px tall, 10 units).
        Assert.Equal(72f, s.Dest.Width, 2);
        Assert.Equal(14.4f, s.Dest.Height, 2);
    }

    /// <summary>A world direction as a unit direction on the screen (y down).</summary>
    private static Vector2 OnScreen(Vector3 world) => Vector2.Normalize(new Vector2(world.X, -world.Y));

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, "expected the picture along " + expected + ", drawn along " + actual);
    }
}
