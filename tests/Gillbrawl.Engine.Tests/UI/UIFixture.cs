/*
 * Builds small UI trees and plays the mouse for the UI tests. A test starts with Canvas, hangs
 * rectangles on it with Rect, and adds widgets with With or Button. It then turns canvas points
 * into screen points with Screen and passes those to the pointer helpers. Each pointer helper
 * queues its input on the host and steps frames itself, so its effect can be checked as soon as it
 * returns.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

/// <summary>Small UI trees for tests: a canvas of one unit per pixel on the 1280×720 headless surface (y up in the canvas, down on screen).</summary>
internal static class UIFixture
{
    /// <summary>
    /// Screen subtracts from this to flip y, so it has to match the height of the headless surface.
    /// </summary>
    public const int ScreenHeight = 720;

    public static RectTransform Canvas(HeadlessHost host, string name = "Canvas", int sortOrder = 0)
    {
        var o = host.World.Create(name);
        var c = o.AddComponent<Canvas>();
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        c.SortOrder = sortOrder;
        // Nothing here adds a RectTransform: adding the Canvas must have brought one, and callers
        // rely on it as the root for Rect.
        return o.GetComponent<RectTransform>()!;
    }

    /// <summary>A rectangle with its bottom-left at (x, y) of the parent's bottom-left, in canvas units.</summary>
    public static RectTransform Rect(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var o = parent.World.Create(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        // The two zero vectors are the anchor and the pivot, which tie the rectangle's own
        // bottom-left corner to the parent's.
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    /// <summary>
    /// Returns the new component, so that building and adding can be chained in one expression.
    /// </summary>
    public static T With<T>(this RectTransform rt) where T : Component, new() => rt.Object.AddComponent<T>();

    public static RectTransform RectTransformOf(this Component c) => c.GetComponent<RectTransform>()!;

    public static Button Button(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var rt = Rect(parent, name, x, y, w, h);
        rt.With<Image>();
        return rt.With<Button>();
    }

    /// <summary>Screen point (y down) of a canvas point (y up).</summary>
    public static Vector2 Screen(float x, float y) => new(x, ScreenHeight - y);

    /// <summary>
    /// Leaves the mouse button down after its one frame. Follow it with MoveTo for a drag and with
    /// Release to let go.
    /// </summary>
    public static void Press(HeadlessHost host, Vector2 screen)
    {
        host.Input.MovePointer(screen);
        host.Input.MouseDown();
        host.Step();
    }

    /// <summary>
    /// Moves the pointer first, so letting go at another point than the press ends a drag there.
    /// </summary>
    public static void Release(HeadlessHost host, Vector2 screen)
    {
        host.Input.MovePointer(screen);
        host.Input.MouseUp();
        host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release, both at the same point.
    /// </summary>
    public static void Click(HeadlessHost host, Vector2 screen)
    {
        Press(host, screen);
        Release(host, screen);
    }

    public static void MoveTo(HeadlessHost host, Vector2 screen)
    {
        host.Input.MovePointer(screen);
        host.Step();
    }

    /// <summary>A PNG header good enough for the headless devices to read its size.</summary>
    public static string WritePng(string folder, string name, int width, int height)
    {
        var path = Path.Combine(folder, name);
        // 33 bytes are the 8-byte signature and one whole IHDR chunk: length, type, 13 bytes of
        // data and a checksum. The checksum stays zero and no pixels follow, so a real decoder
        // would reject the file.
        var bytes = new byte[33];
        byte[] sig = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' };
        sig.CopyTo(bytes, 0);
        // The prefix fills bytes 0 to 15, which puts the width at 16 and the height at 20. PNG
        // stores both with the high byte first.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Compares position and size one by one, with a difference equal to the tolerance still
    /// passing. A NaN in either rectangle fails, because comparisons with NaN are false.
    /// </summary>
    public static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            "expected " + expected + " but was " + actual);
    }
}
