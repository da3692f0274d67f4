using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>An orthographic camera: the world seen around its object's position.</summary>
[RunsInDisplayOnly]
public class Camera : Component
{
    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Colour the frame is cleared to before the world is drawn.</summary>
    public Color Background = new(0.05f, 0.2f, 0.3f, 1f);

    /// <summary>The camera the world is drawn through (the first enabled one wins).</summary>
    public bool IsMain = true;

    /// <summary>The first active and enabled camera marked <see cref="IsMain"/>.</summary>
    public static Camera? FindMain(World world)
    {
        foreach (var cam in world.Scan<Camera>())
            if (cam.IsActiveAndEnabled && cam.IsMain) return cam;
        return null;
    }

    /// <summary>Where the camera really looks from this frame (its position plus any correction such as shake).</summary>
    public Vector3 ViewPosition => Transform.Position + ViewOffset;

    /// <summary>A correction added to the camera's position for drawing only (noise, shake).</summary>
    public Vector3 ViewOffset;

    /// <summary>Roll of the view in degrees added for drawing only.</summary>
    public float ViewRoll;

    /// <summary>Pixels per world unit for a surface of the given height.</summary>
    public float PixelsPerUnit(int surfaceHeight) => surfaceHeight / (2f * MathF.Max(0.0001f, OrthographicSize));

    /// <summary>World point to screen pixels (y down) for a surface.</summary>
    public Vector2 WorldToScreen(Vector3 world, int width, int height)
    {
        float ppu = PixelsPerUnit(height);
        var view = ViewPosition;
        float dx = world.X - view.X, dy = world.Y - view.Y;
        if (ViewRoll != 0)
        {
            float r = -ViewRoll * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (dx, dy) = (dx * c - dy * s, dx * s + dy * c);
        }
        return new Vector2(width * 0.5f + dx * ppu, height * 0.5f - dy * ppu);
    }

    /// <summary>Screen pixels (y down) to a world point at depth 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, int width, int height)
    {
        float ppu = PixelsPerUnit(height);
        var view = ViewPosition;
        float dx = (screen.X - width * 0.5f) / ppu, dy = (height * 0.5f - screen.Y) / ppu;
        if (ViewRoll != 0)
        {
            float r = ViewRoll * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (dx, dy) = (dx * c - dy * s, dx * s + dy * c);
        }
        return new Vector3(view.X + dx, view.Y + dy, 0);
    }
}
