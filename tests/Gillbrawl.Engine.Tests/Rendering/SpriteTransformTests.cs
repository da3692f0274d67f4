using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Tests.Content;

namespace Gillbrawl.Engine.Tests.Rendering;

/// <summary>Sprites and texts are drawn as their world matrix places them, under mirrored, rotated and scaled parents.</summary>
public class SpriteTransformTests
{
    private const float Ppu = 72f; // the headless 720-pixel surface shows 10 units

    public static TheoryData<string, float[], float[], bool, bool, bool, bool, float> Cases => new()
    {
        // name, parent (scale x, scale y, rotation), child (scale x, scale y, rotation), renderer FlipX, FlipY,
        // expected drawn FlipX, FlipY, screen rotation (clockwise degrees)
        { "plain", new[] { 1f, 1, 0 }, new[] { 1f, 1, 0 }, false, false, false, false, 0 },
        { "rotated child", new[] { 1f, 1, 0 }, new[] { 1f, 1, 30 }, false, false, false, false, -30 },
        { "rotated child under a mirrored parent", new[] { -1f, 1, 0 }, new[] { 1f, 1, 30 }, false, false, true, false, 30 },
        { "mirrored rotated child", new[] { 1f, 1, 0 }, new[] { -1f, 1, 30 }, false, false, true, false, -30 },
        { "rotated child under a rotated mirrored parent", new[] { -1f, 1, 90 }, new[] { 1f, 1, 30 }, false, false, true, false, -60 },
        { "parent mirrored both ways turns it half round", new[] { -1f, -1, 0 }, new[] { 1f, 1, 30 }, false, false, false, false, 150 },
        { "upside-down parent", new[] { 1f, -1, 0 }, new[] { 1f, 1, 0 }, false, false, true, false, 180 },
        { "renderer flip undoes the parent's mirror", new[] { -1f, 1, 0 }, new[] { 1f, 1, 30 }, true, false, false, false, 30 },
        { "renderer flip in y adds to the drawing", new[] { 1f, 1, 0 }, new[] { 1f, 1, 30 }, false, true, false, true, -30 },
        { "stretched parent, quarter-turned child", new[] { 2f, 1, 0 }, new[] { 1f, 1, 90 }, false, false, false, false, -90 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sprite_is_drawn_where_its_world_matrix_puts_each_corner(string name, float[] parent, float[] child,
        bool rendererFlipX, bool rendererFlipY, bool flipX, bool flipY, float rotation)
    {
        using var f = new ContentFixture().WritePng("fish.png", 64, 32);
        using var host = new HeadlessHost();
        host.World.Create("Camera").AddComponent<Camera>();
        var p = host.World.Create("Parent");
        p.Transform.LocalPosition = new Vector3(1, -0.5f, 0);
        p.Transform.LocalScale = new Vector3(parent[0], parent[1], 1);
        p.Transform.LocalRotation = parent[2];
        var c = host.World.Create("Child", p.Transform);
        c.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        c.Transform.LocalScale = new Vector3(child[0], child[1], 1);
        c.Transform.LocalRotation = child[2];
        var r = c.AddComponent<SpriteRenderer>();
        // An off-centre pivot, so a wrong origin shows at the corners.
        r.Sprite = new Picture { File = Path.Combine(f.Folder, "fish.png"), PixelsPerUnit = 32, Pivot = new Vector2(0.25f, 0.75f) };
        r.FlipX = rendererFlipX;
        r.FlipY = rendererFlipY;
        host.Step();

        var s = Assert.Single(host.Draw.LastFrame, d => d.Kind == DrawKind.Sprite).Sprite;
        Assert.True((flipX, flipY) == (s.FlipX, s.FlipY), name + ": flips " + (s.FlipX, s.FlipY));
        Assert.True(MathF.Abs(Turn(s.Rotation - rotation)) < 0.01f, name + ": rotation " + s.Rotation);

        var world = c.Transform.WorldMatrix;
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            // The picture's corner in the object's own units (2 x 1 about the pivot); the renderer's flips mirror about the pivot.
            var local = new Vector2((rendererFlipX ? -1 : 1) * (u - 0.25f) * 2f, (rendererFlipY ? -1 : 1) * (v - 0.75f) * 1f);
            var w = Vector2.Transform(local, world);
            var expected = new Vector2(640 + w.X * Ppu, 360 - w.Y * Ppu);
            var drawn = Drawn(s, u, v);
            Assert.True(Vector2.Distance(expected, drawn) < 0.01f, name + ": corner (" + u + ", " + v + ") drawn at " + drawn + ", expected " + expected);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 72f)]
    [InlineData(-1f, 1f, 72f)] // mirrored texts stay readable, at their size
    [InlineData(1f, -1f, 72f)]
    [InlineData(2f, 1f, 72f)]
    [InlineData(1f, 3f, 216f)]
    public void A_text_is_as_tall_as_its_world_y_axis(float parentX, float parentY, float size)
    {
        using var host = new HeadlessHost();
        host.World.Create("Camera").AddComponent<Camera>();
        var p = host.World.Create("Parent");
        p.Transform.LocalScale = new Vector3(parentX, parentY, 1);
        var t = host.World.Create("Label", p.Transform).AddComponent<TextRenderer>();
        t.Text = "Gill";
        t.Size = 1;
        host.Step();

        Assert.Equal(size, Assert.Single(host.Draw.LastFrame, d => d.Kind == DrawKind.Text).Size, 3);
    }

    [Fact]
    public void A_quarter_turned_text_under_a_stretched_parent_takes_the_stretch_as_its_height()
    {
        using var host = new HeadlessHost();
        host.World.Create("Camera").AddComponent<Camera>();
        var p = host.World.Create("Parent");
        p.Transform.LocalScale = new Vector3(2, 1, 1);
        var label = host.World.Create("Label", p.Transform);
        label.Transform.LocalRotation = 90; // its y axis lies along the parent's stretched x axis
        var t = label.AddComponent<TextRenderer>();
        t.Text = "Gill";
        t.Size = 1;
        host.Step();

        Assert.Equal(2 * Ppu, Assert.Single(host.Draw.LastFrame, d => d.Kind == DrawKind.Text).Size, 3);
    }

    /// <summary>Where the device puts a point of the picture (u right, v up, 0..1): the destination box turned about its origin.</summary>
    private static Vector2 Drawn(in SpriteDraw s, float u, float v)
    {
        float lx = (s.FlipX ? 1 - u : u) * s.Dest.Width;
        float ly = (s.FlipY ? v : 1 - v) * s.Dest.Height;
        float a = s.Rotation * (MathF.PI / 180f);
        float dx = lx - s.Origin.X, dy = ly - s.Origin.Y;
        return new Vector2(s.Dest.X + dx * MathF.Cos(a) - dy * MathF.Sin(a), s.Dest.Y + dx * MathF.Sin(a) + dy * MathF.Cos(a));
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    private static float Turn(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
