using System.Numerics;

namespace Gillbrawl.Engine.Backends;

/// <summary>Keeps the draw calls of the last frame so tests can assert what was drawn, and in what order.</summary>
public class RecordingDrawDevice : NullDrawDevice
{
    // Two lists used in turn, so recording a frame allocates nothing once they have grown.
    private List<DrawCommand> _building = new();

    public RecordingDrawDevice(int width = 1280, int height = 720) : base(width, height) { }

    /// <summary>
    /// Commands of the last completed frame. The list is reused for the frame after next: it
    /// stays valid through one more frame (enough to compare two frames); copy it to keep it.
    /// </summary>
    public List<DrawCommand> LastFrame { get; private set; } = new();

    public int FramesDrawn { get; private set; }

    public override void BeginFrame(Color clear) => _building.Clear();

    public override void EndFrame()
    {
        (LastFrame, _building) = (_building, LastFrame);
        FramesDrawn++;
    }

    public override void DrawSprite(in SpriteDraw sprite) => _building.Add(new DrawCommand(DrawKind.Sprite, sprite.Dest, sprite.Tint, Sprite: sprite));
    public override void DrawNineSlice(TextureHandle texture, RectF source, RectF dest, Vector4 borders, Color tint) => _building.Add(new DrawCommand(DrawKind.NineSlice, dest, tint));
    public override void DrawRect(RectF rect, Color color) => _building.Add(new DrawCommand(DrawKind.Rect, rect, color));
    public override void DrawRectOutline(RectF rect, float thickness, Color color) => _building.Add(new DrawCommand(DrawKind.RectOutline, rect, color, Size: thickness));
    public override void DrawCircle(Vector2 center, float radius, Color color) => _building.Add(new DrawCommand(DrawKind.Circle, default, color, Point: center, Size: radius));
    public override void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => _building.Add(new DrawCommand(DrawKind.Line, new RectF(from.X, from.Y, to.X - from.X, to.Y - from.Y), color, Size: thickness));
    public override void DrawSector(Vector2 center, float radius, float startDeg, float endDeg, Color color) => _building.Add(new DrawCommand(DrawKind.Sector, new RectF(startDeg, endDeg, 0, 0), color, Point: center, Size: radius));
    public override void DrawText(CachedText text, FontHandle font, Vector2 position, float size, float spacing, Color color) => _building.Add(new DrawCommand(DrawKind.Text, new RectF(position.X, position.Y, 0, 0), color, text.Value, Size: size));
    public override void PushClip(RectF rect) => _building.Add(new DrawCommand(DrawKind.PushClip, rect, default));
    public override void PopClip() => _building.Add(new DrawCommand(DrawKind.PopClip, default, default));
}
