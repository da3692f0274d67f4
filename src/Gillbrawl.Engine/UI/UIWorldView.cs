using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// Shows world renderers in the UI: the sprite renderers on this object and below it (a fish
/// model made under a menu panel) are drawn at this rectangle's pivot, in the canvas's order
/// at this object's place, <see cref="PixelsPerUnit"/> canvas units to a world unit, and the
/// world pass leaves them out. Their placement is their transforms relative to this object's
/// transform; among themselves they keep the world's depth order.
/// </summary>
public sealed class UIWorldView : Component
{
    /// <summary>Canvas units per world unit.</summary>
    public float PixelsPerUnit = 100f;

    private readonly List<SpriteRenderer> _renderers = new();
    private static readonly Comparison<SpriteRenderer> ByDepth = CompareDepth;

    protected internal override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) Object.AddComponent<RectTransform>();
    }

    /// <summary>The renderers drawn by this view in the last layout phase.</summary>
    public IReadOnlyList<SpriteRenderer> Renderers => _renderers;

    internal void Collect(int frame)
    {
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].UIDrawnFrame = frame;
        _renderers.Sort(ByDepth);
    }

    private static int CompareDepth(SpriteRenderer a, SpriteRenderer b)
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (za != zb) return zb.CompareTo(za);
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        return a.Sequence.CompareTo(b.Sequence);
    }

    internal void DrawView(UIDrawContext context)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || _renderers.Count == 0) return;
        if (!Matrix3x2.Invert(Transform.WorldMatrix, out var toView)) return;
        var viewToScreen = Matrix3x2.CreateScale(PixelsPerUnit) * rt.CachedToScreen;
        var device = context.Device;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            var pic = r.Sprite;
            if (pic == null || !r.IsActiveAndEnabled) continue;
            var tex = context.TextureOf(pic);
            if (!tex.IsValid) continue;
            var region = pic.Region.Width > 0 ? pic.Region : new RectF(0, 0, tex.Width, tex.Height);
            var m = r.Transform.WorldMatrix * toView * viewToScreen;
            float lx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            float ly = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            // Screen y runs down: an unmirrored placement has a negative determinant.
            bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 > 0;
            float sign = mirrored ? -1 : 1;
            float ppu = pic.PixelsPerUnit > 0 ? pic.PixelsPerUnit : 100f;
            float dw = region.Width / ppu * lx, dh = region.Height / ppu * ly;
            bool flipX = r.FlipX ^ mirrored, flipY = r.FlipY;
            float px = flipX ? 1 - pic.Pivot.X : pic.Pivot.X;
            float py = flipY ? pic.Pivot.Y : 1 - pic.Pivot.Y;
            var at = Vector2.Transform(Vector2.Zero, m);
            var box = new RectF(at.X - px * dw, at.Y - py * dh, dw, dh);
            if (!context.Visible(box)) continue;
            var sprite = new SpriteDraw
            {
                Texture = tex,
                Source = region,
                Dest = new RectF(at.X, at.Y, dw, dh),
                Origin = new Vector2(px * dw, py * dh),
                Rotation = MathF.Atan2(m.M12 * sign, m.M11 * sign) * (180f / MathF.PI),
                Tint = r.Color,
                FlipX = flipX,
                FlipY = flipY,
                Material = r.MaterialValues,
            };
            device.DrawSprite(in sprite);
        }
    }
}
