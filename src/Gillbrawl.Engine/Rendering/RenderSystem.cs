using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Rendering;

/// <summary>
/// Draws the world through the main camera: sprite renderers, text renderers and particle
/// emitters (one item each, its particles drawn as sprites in birth order) sorted by depth
/// (larger z first, so smaller z ends up nearest), then order, then creation. Screen canvases are drawn
/// after it by the UI system. Allocates nothing per frame once every picture is loaded.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly IDrawDevice _device;
    private readonly Dictionary<Picture, TextureHandle> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<FontAsset, FontHandle> _fonts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _drawList = new();
    private static readonly Comparison<Component> ByDepth = CompareDepth;

    public RenderSystem(IDrawDevice device) => _device = device;

    public IDrawDevice Device => _device;

    /// <summary>Glyphs every font is loaded with besides ASCII (string tables add theirs).</summary>
    public string ExtraGlyphs { get; set; } = DefaultExtraGlyphs;

    /// <summary>The letters beyond ASCII every font is prepared with unless a game sets others.</summary>
    public const string DefaultExtraGlyphs = "ÀÁÂÄÇÈÉÊËÌÍÎÏÑÒÓÔÖÙÚÛÜàáâäçèéêëìíîïñòóôöùúûü…–—‘’“”•×";

    /// <summary>Runs after the world is drawn, before the frame is shown (the UI draws here).</summary>
    public event Action<World, IDrawDevice>? AfterWorld;

    /// <summary>
    /// Asked before the world is drawn: true when what is drawn after it (an opaque full-screen
    /// panel of the UI, such as the loading screen) hides the whole surface, so the world is left out.
    /// </summary>
    public Func<World, bool>? SurfaceHidden { get; set; }

    /// <summary>The camera the world was last drawn through.</summary>
    public Camera? MainCamera { get; private set; }

    public TextureHandle TextureOf(Picture? picture)
    {
        if (picture == null) return default;
        if (!_textures.TryGetValue(picture, out var t))
        {
            t = _device.LoadTexture(picture.File);
            if (!t.IsValid) Logging.Log.Error("Picture '" + picture.File + "' could not be loaded.");
            _textures[picture] = t;
        }
        return t;
    }

    public FontHandle FontOf(FontAsset? font)
    {
        if (font == null) return default;
        if (!_fonts.TryGetValue(font, out var f))
        {
            f = _device.LoadFont(font.File, font.BaseSize, ExtraGlyphs);
            _fonts[font] = f;
        }
        return f;
    }

    public Camera? FindMainCamera(World world) => Camera.FindMain(world);

    public void Draw(World world)
    {
        var cam = FindMainCamera(world);
        MainCamera = cam;
        _device.BeginFrame(cam?.Background ?? Color.Black);
        bool hidden = SurfaceHidden?.Invoke(world) == true;
        if (cam != null && !hidden)
        {
            _drawList.Clear();
            int frame = world.Time.FrameCount;
            foreach (var r in world.Scan<SpriteRenderer>())
                if (r.IsActiveAndEnabled && r.Sprite != null && r.UIDrawnFrame != frame) _drawList.Add(r);
            foreach (var r in world.Scan<TextRenderer>())
                if (r.IsActiveAndEnabled && r.Text.Length > 0) _drawList.Add(r);
            foreach (var e in world.Scan<ParticleEmitter>())
                if (e.IsActiveAndEnabled && e.ParticleCount > 0 && e.Sprite != null) _drawList.Add(e);
            _drawList.Sort(ByDepth);
            int w = _device.Width, h = _device.Height;
            float ppu = cam.PixelsPerUnit(h);
            foreach (var c in _drawList)
            {
                if (c is SpriteRenderer s) DrawSprite(s, cam, w, h, ppu);
                else if (c is ParticleEmitter e) DrawParticles(e, cam, w, h, ppu);
                else DrawText((TextRenderer)c, cam, w, h, ppu);
            }
        }
        AfterWorld?.Invoke(world, _device);
        _device.EndFrame();
    }

    private void DrawSprite(SpriteRenderer r, Camera cam, int w, int h, float ppu)
    {
        var pic = r.Sprite!;
        var tex = TextureOf(pic);
        if (!tex.IsValid) return;
        var region = pic.Region.Width > 0 ? pic.Region : new RectF(0, 0, tex.Width, tex.Height);
        var t = r.Transform;
        WorldAxes(t.WorldMatrix, out float sx, out float sy, out bool mirrored, out float angle);
        float unit = ppu / pic.PixelsPerUnit;
        float dw = region.Width * sx * unit;
        float dh = region.Height * sy * unit;
        bool flipX = r.FlipX ^ mirrored;
        bool flipY = r.FlipY;
        // The pivot is from the bottom-left in the picture; on screen (y down) it is mirrored with the drawing.
        float px = flipX ? 1 - pic.Pivot.X : pic.Pivot.X;
        float py = flipY ? pic.Pivot.Y : 1 - pic.Pivot.Y;
        var pos = cam.WorldToScreen(t.Position, w, h);
        var sprite = new SpriteDraw
        {
            Texture = tex,
            Source = region,
            Dest = new RectF(pos.X, pos.Y, dw, dh),
            Origin = new Vector2(px * dw, py * dh),
            Rotation = -(angle - cam.ViewRoll),
            Tint = r.Color,
            FlipX = flipX,
            FlipY = flipY,
            Material = r.MaterialValues,
        };
        _device.DrawSprite(in sprite);
    }

    private void DrawParticles(ParticleEmitter e, Camera cam, int w, int h, float ppu)
    {
        var pic = e.Sprite!;
        var tex = TextureOf(pic);
        if (!tex.IsValid) return;
        var region = pic.Region.Width > 0 ? pic.Region : new RectF(0, 0, tex.Width, tex.Height);
        float aspect = region.Width > 0 ? region.Height / region.Width : 1f;
        float z = e.Transform.Position.Z;
        var origin = e.DrawOrigin(out float rotation);
        var sprite = new SpriteDraw
        {
            Texture = tex,
            Source = region,
            Rotation = cam.ViewRoll,
            Material = MaterialValues.Neutral,
        };
        int count = e.ParticleCount;
        for (int i = 0; i < count; i++)
        {
            e.GetDrawInfo(i, origin, rotation, out var at, out float size, out var color);
            float dw = size * ppu, dh = dw * aspect;
            if (dw < 0.25f || color.A <= 0) continue;
            var pos = cam.WorldToScreen(new Vector3(at.X, at.Y, z), w, h);
            sprite.Dest = new RectF(pos.X, pos.Y, dw, dh);
            sprite.Origin = new Vector2(dw * 0.5f, dh * 0.5f);
            sprite.Tint = color;
            _device.DrawSprite(in sprite);
        }
    }

    private void DrawText(TextRenderer r, Camera cam, int w, int h, float ppu)
    {
        var t = r.Transform;
        WorldAxes(t.WorldMatrix, out _, out float sy, out _, out _);
        float size = r.Size * sy * ppu;
        if (size < 1) return;
        var font = FontOf(r.Font);
        var text = r.Cached;
        var measured = _device.MeasureText(text.Value, font, size, size * 0.05f);
        var pos = cam.WorldToScreen(t.Position, w, h);
        float x = r.Align switch
        {
            TextAlign.Center => pos.X - measured.X * 0.5f,
            TextAlign.Right => pos.X - measured.X,
            _ => pos.X,
        };
        var at = new Vector2(x, pos.Y - measured.Y * 0.5f);
        if (r.Outline.A > 0)
        {
            float o = MathF.Max(1, size * 0.06f);
            _device.DrawText(text, font, at + new Vector2(-o, 0), size, size * 0.05f, r.Outline);
            _device.DrawText(text, font, at + new Vector2(o, 0), size, size * 0.05f, r.Outline);
            _device.DrawText(text, font, at + new Vector2(0, -o), size, size * 0.05f, r.Outline);
            _device.DrawText(text, font, at + new Vector2(0, o), size, size * 0.05f, r.Outline);
        }
        _device.DrawText(text, font, at, size, size * 0.05f, r.Color);
    }

    /// <summary>
    /// How a world matrix draws a picture: the lengths of its local x and y axes, whether it
    /// mirrors (drawn flipped in x), and the world angle in degrees of the x axis as drawn
    /// (the mirrored picture's x axis points the other way). A parent's mirroring thus turns its
    /// children's rotations the other way, as their world matrix does; the sum of local rotations
    /// does not.
    /// </summary>
    private static void WorldAxes(in Matrix3x2 m, out float sx, out float sy, out bool mirrored, out float angle)
    {
        sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0;
        angle = (mirrored ? MathF.Atan2(-m.M12, -m.M11) : MathF.Atan2(m.M12, m.M11)) * (180f / MathF.PI);
    }

    private static int CompareDepth(Component a, Component b)
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (za != zb) return zb.CompareTo(za);
        int oa = OrderOf(a), ob = OrderOf(b);
        if (oa != ob) return oa.CompareTo(ob);
        return a.Sequence.CompareTo(b.Sequence);
    }

    private static int OrderOf(Component c) => c switch
    {
        SpriteRenderer s => s.Order,
        TextRenderer t => t.Order,
        ParticleEmitter e => e.Order,
        _ => 0,
    };
}
