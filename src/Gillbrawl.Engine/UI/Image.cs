using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.UI;

/// <summary>
/// A picture in its rectangle, tinted by its colour (alpha included): stretched, nine-sliced
/// or partly filled (bars, cool-down dials). Without a picture it draws its colour as a
/// rectangle (or, filled radially, as a circle sector: a full radial fill is a disc).
/// </summary>
public class Image : Graphic, ILayoutElement
{
    public Picture? Sprite;
    public ImageType Type = ImageType.Simple;

    /// <summary>The shader values a simple or filled picture is drawn with (a hue turn, as sprites take); sliced pictures ignore them.</summary>
    public MaterialValues Material = MaterialValues.Neutral;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Where filling starts; see <see cref="UI.FillMethod"/> for the values per method.</summary>
    public int FillOrigin;

    /// <summary>Radial fills turn clockwise (on screen) from their origin.</summary>
    public bool FillClockwise = true;

    [Serialized] private float _fillAmount = 1f;

    // A selectable's sprite swap shows its picture here without touching the designer's one.
    internal Picture? OverrideSprite;

    /// <summary>How much is drawn when filled, 0..1; NaN reads 0.</summary>
    public float FillAmount
    {
        get => Clamp01(_fillAmount);
        set => _fillAmount = Clamp01(value);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>The picture drawn now (a sprite swap's, or the designer's).</summary>
    public Picture? ActiveSprite => OverrideSprite ?? Sprite;

    /// <summary>The picture's size in canvas units (pixels at 100 per unit); zero without a picture.</summary>
    public Vector2 NativeSize
    {
        get
        {
            var pic = ActiveSprite;
            if (pic == null) return Vector2.Zero;
            var region = RegionOf(pic, UI?.Renderer.TextureOf(pic) ?? default);
            float k = 100f / (pic.PixelsPerUnit > 0 ? pic.PixelsPerUnit : 100f);
            return new Vector2(region.Width * k, region.Height * k);
        }
    }

    /// <summary>Sizes the rectangle to the picture's native size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = NativeSize;
    }

    private static RectF RegionOf(Picture pic, TextureHandle tex)
        => pic.Region.Width > 0 && pic.Region.Height > 0 ? pic.Region : new RectF(0, 0, tex.Width, tex.Height);

    // ---- layout ------------------------------------------------------------------------

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => Type == ImageType.Sliced ? BorderSize().X : NativeSize.X;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => Type == ImageType.Sliced ? BorderSize().Y : NativeSize.Y;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    private Vector2 BorderSize()
    {
        var pic = ActiveSprite;
        if (pic == null) return Vector2.Zero;
        float k = 100f / (pic.PixelsPerUnit > 0 ? pic.PixelsPerUnit : 100f);
        return new Vector2((pic.Border.X + pic.Border.Z) * k, (pic.Border.Y + pic.Border.W) * k);
    }

    // ---- drawing -----------------------------------------------------------------------

    protected internal override bool Hides(UIDrawContext context, RectF surface)
    {
        var rt = RectOrNull;
        if (rt == null || DrawColor.A8 != 255 || !rt.CachedAxisAligned) return false;
        var box = rt.CachedScreenRect;
        if (box.X > surface.X || box.Y > surface.Y || box.Right < surface.Right || box.Bottom < surface.Bottom) return false;
        if (Type == ImageType.Filled && (FillAmount < 1 || FillMethod == FillMethod.Radial360)) return false;
        var pic = ActiveSprite;
        // A colour alone fills its box; a picture only when it has no see-through pixels.
        return pic == null || context.TextureOf(pic).Opaque;
    }

    protected internal override void Draw(UIDrawContext context)
    {
        var rt = RectOrNull;
        if (rt == null) return;
        var color = DrawColor;
        if (color.A <= 0) return;
        var box = rt.CachedScreenRect;
        if (!context.Visible(box)) return;
        var device = context.Device;
        var pic = ActiveSprite;
        float fill = FillAmount;
        if (Type == ImageType.Filled && fill <= 0) return;

        if (pic == null)
        {
            if (Type != ImageType.Filled || (fill >= 1 && FillMethod != FillMethod.Radial360))
            {
                device.DrawRect(box, color);
            }
            else if (FillMethod == FillMethod.Radial360)
            {
                float start = RadialStart();
                float sweep = 360f * fill;
                float a = FillClockwise ? start : start - sweep;
                device.DrawSector(box.Center, MathF.Min(box.Width, box.Height) * 0.5f, a, a + sweep, color);
            }
            else
            {
                LinearFill(fill, out float u0, out float v0, out float u1, out float v1);
                device.DrawRect(SubBox(rt, u0, v0, u1, v1), color);
            }
            return;
        }

        var tex = context.TextureOf(pic);
        if (!tex.IsValid) return;
        var region = RegionOf(pic, tex);
        switch (Type)
        {
            case ImageType.Sliced when pic.Border != Vector4.Zero:
                DrawSliced(device, rt, pic, tex, region, box, color);
                break;
            case ImageType.Filled when fill < 1:
                if (FillMethod == FillMethod.Radial360) RadialFill(device, rt, tex, region, color, fill, box);
                else if (pic.Border != Vector4.Zero)
                {
                    // A bordered bar fill keeps its rounded end at the fill's edge instead of being cut.
                    LinearFill(fill, out float u0, out float v0, out float u1, out float v1);
                    DrawSliced(device, rt, pic, tex, region, SubBox(rt, u0, v0, u1, v1), color);
                }
                else
                {
                    LinearFill(fill, out float u0, out float v0, out float u1, out float v1);
                    DrawPart(device, rt, tex, region, color, u0, v0, u1, v1);
                }
                break;
            default:
                if (rt.CachedAxisAligned) DrawPart(device, rt, tex, region, color, 0, 0, 1, 1);
                else DrawRotated(device, rt, tex, region, color);
                break;
        }
    }

    /// <summary>
    /// Nine-slice into a screen box. The borders scale with the canvas like everything else
    /// (a picture made for 1080p keeps its look at 720p) and shrink to fit a box smaller than
    /// them; at one pixel per picture pixel the device draws it in one call.
    /// </summary>
    private static void DrawSliced(IDrawDevice device, RectTransform rt, Picture pic, TextureHandle tex, RectF region, RectF box, Color color)
    {
        var b = pic.Border; // left, bottom, right, top in picture pixels
        float k = 100f / (pic.PixelsPerUnit > 0 ? pic.PixelsPerUnit : 100f);
        var scale = rt.CachedScreenScale;
        float sx = MathF.Abs(scale.X) * k, sy = MathF.Abs(scale.Y) * k;
        float l = b.X * sx, r = b.Z * sx, t = b.W * sy, bo = b.Y * sy;
        if (l + r > box.Width && l + r > 0) { float f = box.Width / (l + r); l *= f; r *= f; }
        if (t + bo > box.Height && t + bo > 0) { float f = box.Height / (t + bo); t *= f; bo *= f; }
        float sx0 = region.X, sx1 = region.X + b.X, sx2 = region.Right - b.Z, sx3 = region.Right;
        float sy0 = region.Y, sy1 = region.Y + b.W, sy2 = region.Bottom - b.Y, sy3 = region.Bottom;
        bool seamless = sx2 > sx1 && sy2 > sy1;
        // Borders that cover the whole picture (a pill made for one height) stretch the pixel
        // line at the seam, so a taller or wider box has no hole in the middle.
        if (sx2 - sx1 < 1f) { float m = (sx1 + sx2) * 0.5f; sx1 = m - 0.5f; sx2 = m + 0.5f; }
        if (sy2 - sy1 < 1f) { float m = (sy1 + sy2) * 0.5f; sy1 = m - 0.5f; sy2 = m + 0.5f; }
        if (seamless && l == b.X && r == b.Z && t == b.W && bo == b.Y)
        {
            // The device takes left, top, right, bottom.
            device.DrawNineSlice(tex, region, box, new Vector4(b.X, b.W, b.Z, b.Y), color);
            return;
        }
        float dx0 = box.X, dx1 = box.X + l, dx2 = box.Right - r, dx3 = box.Right;
        float dy0 = box.Y, dy1 = box.Y + t, dy2 = box.Bottom - bo, dy3 = box.Bottom;
        for (int row = 0; row < 3; row++)
        {
            float syA = row == 0 ? sy0 : row == 1 ? sy1 : sy2, syB = row == 0 ? sy1 : row == 1 ? sy2 : sy3;
            float dyA = row == 0 ? dy0 : row == 1 ? dy1 : dy2, dyB = row == 0 ? dy1 : row == 1 ? dy2 : dy3;
            if (syB <= syA || dyB <= dyA) continue;
            for (int col = 0; col < 3; col++)
            {
                float sxA = col == 0 ? sx0 : col == 1 ? sx1 : sx2, sxB = col == 0 ? sx1 : col == 1 ? sx2 : sx3;
                float dxA = col == 0 ? dx0 : col == 1 ? dx1 : dx2, dxB = col == 0 ? dx1 : col == 1 ? dx2 : dx3;
                if (sxB <= sxA || dxB <= dxA) continue;
                var part = new SpriteDraw
                {
                    Texture = tex,
                    Source = new RectF(sxA, syA, sxB - sxA, syB - syA),
                    Dest = new RectF(dxA, dyA, dxB - dxA, dyB - dyA),
                    Tint = color,
                    Material = MaterialValues.Neutral,
                };
                device.DrawSprite(in part);
            }
        }
    }

    private float RadialStart() => (FillOrigin & 3) switch
    {
        0 => 180f,
        1 => 90f,
        2 => 0f,
        _ => 270f,
    };

    private void LinearFill(float fill, out float u0, out float v0, out float u1, out float v1)
    {
        u0 = v0 = 0;
        u1 = v1 = 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin == 1) u0 = 1 - fill;
            else u1 = fill;
        }
        else
        {
            if (FillOrigin == 1) v0 = 1 - fill;
            else v1 = fill;
        }
    }

    /// <summary>The screen box of a part of the rectangle given in 0..1 of its width and height (y up).</summary>
    private static RectF SubBox(RectTransform rt, float u0, float v0, float u1, float v1)
    {
        var r = rt.CachedRect;
        var m = rt.CachedToScreen;
        var a = Vector2.Transform(new Vector2(r.X + u0 * r.Width, r.Y + v0 * r.Height), m);
        var b = Vector2.Transform(new Vector2(r.X + u1 * r.Width, r.Y + v1 * r.Height), m);
        float x = MathF.Min(a.X, b.X), y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private void DrawPart(IDrawDevice device, RectTransform rt, TextureHandle tex, RectF region, Color color, float u0, float v0, float u1, float v1)
    {
        if (u1 <= u0 || v1 <= v0) return;
        var scale = rt.CachedScreenScale;
        var sprite = new SpriteDraw
        {
            Texture = tex,
            Source = new RectF(region.X + u0 * region.Width, region.Y + (1 - v1) * region.Height, (u1 - u0) * region.Width, (v1 - v0) * region.Height),
            Dest = SubBox(rt, u0, v0, u1, v1),
            Tint = color,
            FlipX = scale.X < 0,
            FlipY = scale.Y < 0,
            Material = Material,
        };
        device.DrawSprite(in sprite);
    }

    private void DrawRotated(IDrawDevice device, RectTransform rt, TextureHandle tex, RectF region, Color color)
    {
        var r = rt.CachedRect;
        var m = rt.CachedToScreen;
        var scale = rt.CachedScreenScale;
        bool flipX = scale.X < 0, flipY = scale.Y < 0;
        float dw = r.Width * MathF.Abs(scale.X), dh = r.Height * MathF.Abs(scale.Y);
        var pivot = Vector2.Transform(Vector2.Zero, m);
        var pv = rt.Pivot;
        float sx = flipX ? -1 : 1;
        var sprite = new SpriteDraw
        {
            Texture = tex,
            Source = region,
            Dest = new RectF(pivot.X, pivot.Y, dw, dh),
            Origin = new Vector2((flipX ? 1 - pv.X : pv.X) * dw, (flipY ? pv.Y : 1 - pv.Y) * dh),
            Rotation = MathF.Atan2(m.M12 * sx, m.M11 * sx) * (180f / MathF.PI),
            Tint = color,
            FlipX = flipX,
            FlipY = flipY,
            Material = Material,
        };
        device.DrawSprite(in sprite);
    }

    /// <summary>
    /// A radial fill of a picture drawn as row strips: each row of the rectangle draws the parts
    /// of itself inside the filled sector (angles measured as if the rectangle were square).
    /// </summary>
    private void RadialFill(IDrawDevice device, RectTransform rt, TextureHandle tex, RectF region, Color color, float fill, RectF box)
    {
        float start = RadialStart();
        float sweep = 360f * fill;
        float s = FillClockwise ? start : start - sweep;
        s %= 360f;
        if (s < 0) s += 360f;
        float e = s + sweep;
        // The sector as at most two intervals inside [0, 360].
        float p0 = s, q0 = MathF.Min(e, 360f), p1 = 0, q1 = e > 360f ? e - 360f : -1;
        int rows = Math.Clamp((int)(box.Height / 3f) & ~1, 8, 48);
        for (int r = 0; r < rows; r++)
        {
            float y0 = -1f + 2f * r / rows, y1 = -1f + 2f * (r + 1) / rows;
            float ym = (y0 + y1) * 0.5f;
            float delta = MathF.Atan2(1f, MathF.Abs(ym)) * (180f / MathF.PI);
            float v0 = (y0 + 1) * 0.5f, v1 = (y1 + 1) * 0.5f;
            if (ym > 0)
            {
                RowSegment(device, rt, tex, region, color, ym, v0, v1, 360f - delta, 360f, -1f, 0f, p0, q0, p1, q1);
                RowSegment(device, rt, tex, region, color, ym, v0, v1, 0f, delta, 0f, 1f, p0, q0, p1, q1);
            }
            else
            {
                RowSegment(device, rt, tex, region, color, ym, v0, v1, 180f - delta, 180f + delta, -1f, 1f, p0, q0, p1, q1);
            }
        }
    }

    private void RowSegment(IDrawDevice device, RectTransform rt, TextureHandle tex, RectF region, Color color,
        float ym, float v0, float v1, float aLo, float aHi, float xMin, float xMax, float p0, float q0, float p1, float q1)
    {
        Interval(device, rt, tex, region, color, ym, v0, v1, aLo, aHi, xMin, xMax, p0, q0);
        if (q1 > p1) Interval(device, rt, tex, region, color, ym, v0, v1, aLo, aHi, xMin, xMax, p1, q1);
    }

    private void Interval(IDrawDevice device, RectTransform rt, TextureHandle tex, RectF region, Color color,
        float ym, float v0, float v1, float aLo, float aHi, float xMin, float xMax, float p, float q)
    {
        float lo = MathF.Max(aLo, p), hi = MathF.Min(aHi, q);
        if (hi <= lo) return;
        const float rad = MathF.PI / 180f;
        float xa = Math.Clamp(ym * MathF.Tan(lo * rad), xMin, xMax);
        float xb = Math.Clamp(ym * MathF.Tan(hi * rad), xMin, xMax);
        float x0 = MathF.Min(xa, xb), x1 = MathF.Max(xa, xb);
        if (x1 - x0 < 1e-4f) return;
        DrawPart(device, rt, tex, region, color, (x0 + 1) * 0.5f, v0, (x1 + 1) * 0.5f, v1);
    }
}
