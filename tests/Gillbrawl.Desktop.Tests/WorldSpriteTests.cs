using System.Numerics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Time;
using Raylib_cs;

namespace Gillbrawl.Desktop.Tests;

/// <summary>World sprites as they reach the screen, read back from a real frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class WorldSpriteTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gillbrawl-sprites-" + Guid.NewGuid().ToString("N"));

    public WorldSpriteTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [SkippableFact]
    public void A_rotated_child_of_a_mirrored_parent_turns_the_other_way_on_screen()
    {
        Skip.If(TestDisplay.SkipReason != null, TestDisplay.SkipReason);
        using var host = new DesktopHost(new DesktopHostOptions { TargetFrameRate = 0, Audio = false, DataFolder = _folder });
        // A bar of 4 x 1 units: red on its left half, blue on its right.
        var image = Raylib.GenImageColor(4, 1, new Raylib_cs.Color(255, 0, 0, 255));
        Raylib.ImageDrawPixel(ref image, 2, 0, new Raylib_cs.Color(0, 0, 255, 255));
        Raylib.ImageDrawPixel(ref image, 3, 0, new Raylib_cs.Color(0, 0, 255, 255));
        string file = Path.Combine(_folder, "bar.png");
        Assert.True(Raylib.ExportImage(image, file));
        Raylib.UnloadImage(image);
        var bar = new Picture { File = file, PixelsPerUnit = 1 };

        var world = host.Engine.World;
        world.Create("Camera").AddComponent<Camera>().Background = Engine.Backends.Color.Black;
        Bar(world, bar, -3, mirrored: true);
        Bar(world, bar, 3, mirrored: false);
        host.Draw.CaptureNextFrame();
        host.Step(FrameTime.TicksPerSecond / 60);
        Assert.True(host.Draw.TakeCapture(out var shot));
        Pixels frame;
        try { frame = Pixels.FromImage(shot); }
        finally { Raylib.UnloadImage(shot); }

        // 1.5 units along the bar's own x axis are the centres of its outer texels; a mirrored
        // parent sends that axis to (-cos 30°, sin 30°), up and to the left.
        var along = new Vector2(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6)) * 1.5f;
        var left = new Vector2(-3, 0);
        Assert.True(Pixels.Near(At(frame, left + new Vector2(-along.X, along.Y)), 0, 0, 255), "mirrored: blue end up-left");
        Assert.True(Pixels.Near(At(frame, left + new Vector2(along.X, -along.Y)), 255, 0, 0), "mirrored: red end down-right");
        Assert.True(Pixels.Near(At(frame, left - along), 0, 0, 0), "mirrored: nothing down-left, where a +30° turn would put the blue end");
        var right = new Vector2(3, 0);
        Assert.True(Pixels.Near(At(frame, right + along), 0, 0, 255), "plain: blue end up-right");
        Assert.True(Pixels.Near(At(frame, right - along), 255, 0, 0), "plain: red end down-left");
    }

    private static void Bar(Engine.Scenes.World world, Picture bar, float x, bool mirrored)
    {
        var parent = world.Create(mirrored ? "Mirrored" : "Plain");
        parent.Transform.LocalPosition = new Vector3(x, 0, 0);
        if (mirrored) parent.Transform.LocalScale = new Vector3(-1, 1, 1);
        var child = world.Create("Bar", parent.Transform);
        child.Transform.LocalRotation = 30;
        child.AddComponent<SpriteRenderer>().Sprite = bar;
    }

    /// <summary>The pixel showing a world point: the camera at the origin shows 10 units of the 720-pixel height.</summary>
    private static Raylib_cs.Color At(Pixels frame, Vector2 world) =>
        frame[(int)MathF.Round(640 + world.X * 72), (int)MathF.Round(360 - world.Y * 72)];
}
