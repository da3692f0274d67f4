using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Logging;
using Raylib_cs;

namespace Gillbrawl.Desktop.Backends;

// Two full-screen layers in one pass: a picture with no alpha (an arena's far layer) and the big
// picture drawn straight over it (its light rays). Each pixel is shaded once with both pictures
// and blended in the shader as the frame buffer would blend the second over the first, instead
// of being written, read back and written again: in software drawing that pass is most of a frame.
public sealed unsafe partial class RaylibDrawDevice
{
    private const string LayersFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 overRowX;
        uniform vec3 overRowY;
        uniform vec2 overSize;
        uniform vec4 overMap;
        uniform vec4 overTint;
        uniform float surfaceHeight;
        out vec4 finalColor;

        void main()
        {
            // The layer beneath as the frame buffer would have kept it (eight bits a channel).
            vec3 under = floor((texture(texture0, fragTexCoord) * colDiffuse * fragColor).rgb * 255.0 + 0.5) / 255.0;
            vec2 p = vec2(gl_FragCoord.x, surfaceHeight - gl_FragCoord.y);
            // Where the pixel falls in the over picture's own (possibly turned) quad.
            vec2 local = vec2(dot(vec3(p, 1.0), overRowX), dot(vec3(p, 1.0), overRowY));
            vec4 over = vec4(0.0);
            if (local.x >= 0.0 && local.x < overSize.x && local.y >= 0.0 && local.y < overSize.y)
                over = texture(texture1, overMap.xy + local * overMap.zw) * overTint;
            finalColor = vec4(over.rgb * over.a + under * (1.0 - over.a), over.a * over.a + (1.0 - over.a));
        }
        """;

    private Shader _layers;
    private bool _layersReady;
    private int _overTextureLoc, _overRowXLoc, _overRowYLoc, _overSizeLoc, _overMapLoc, _overTintLoc, _surfaceHeightLoc;

    // A layer that may be joined by the next draw, waiting for it.
    private bool _held;
    private SpriteDraw _heldSprite;
    private Slot _heldSlot;

    /// <summary>Whether two layers are drawn in one pass when they can be (on unless the shader failed; tests turn it off to compare).</summary>
    public bool JoinLayers { get; set; } = true;

    private void LoadLayersShader()
    {
        byte[]? code = null;
        Utf8Text.Encode(LayersFragment, ref code);
        Shader shader;
        fixed (byte* p = code) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)p);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("The layer shader did not compile; full-screen layers are drawn one by one.");
            return;
        }
        _layers = shader;
        _overTextureLoc = Raylib.GetShaderLocation(shader, "texture1");
        _overMapLoc = Raylib.GetShaderLocation(shader, "overMap");
        _overRowXLoc = Raylib.GetShaderLocation(shader, "overRowX");
        _overRowYLoc = Raylib.GetShaderLocation(shader, "overRowY");
        _overSizeLoc = Raylib.GetShaderLocation(shader, "overSize");
        _overTintLoc = Raylib.GetShaderLocation(shader, "overTint");
        _surfaceHeightLoc = Raylib.GetShaderLocation(shader, "surfaceHeight");
        _layersReady = true;
    }

    // A big picture with no alpha, untinted in alpha and unadjusted: what follows may join it.
    private bool CanHold(in SpriteDraw s, in Slot slot)
        => _layersReady && JoinLayers && slot.Opaque && !slot.OnAtlas && !s.FlipX && !s.FlipY
           && s.Material.IsNeutral && s.Tint.A8 == 255 && s.Dest.Width > 0 && s.Dest.Height > 0;

    private void Hold(in SpriteDraw sprite, in Slot slot)
    {
        _held = true;
        _heldSprite = sprite;
        _heldSlot = slot;
    }

    private void DrawHeld()
    {
        if (!_held) return;
        _held = false;
        DrawPlain(in _heldSprite, in _heldSlot);
    }

    // Joins the held layer when the next draw is a big picture of its own texture.
    private bool TryJoin(in SpriteDraw over, in Slot slot)
    {
        if (slot.OnAtlas || over.FlipX || over.FlipY || !over.Material.IsNeutral
            || over.Dest.Width <= 0 || over.Dest.Height <= 0 || over.Source.Width <= 0 || over.Source.Height <= 0) return false;
        _held = false;
        EndAdjust();
        var under = _heldSprite;
        var underTexture = _heldSlot.Texture;
        var overTexture = slot.Texture;
        // Screen pixel to the over picture's quad (Raylib turns a quad about its place by its
        // rotation, the origin inside it), and from there to its texture, as its own draw would map it.
        float turn = over.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(turn), sn = MathF.Sin(turn);
        float x = over.Dest.X, y = over.Dest.Y;
        var rowX = new Vector3(c, sn, -c * x - sn * y + over.Origin.X);
        var rowY = new Vector3(-sn, c, sn * x - c * y + over.Origin.Y);
        var size = new Vector2(over.Dest.Width, over.Dest.Height);
        var map = new Vector4(over.Source.X / overTexture.Width, over.Source.Y / overTexture.Height,
            over.Source.Width / over.Dest.Width / overTexture.Width, over.Source.Height / over.Dest.Height / overTexture.Height);
        var t = ToRl(over.Tint);
        var tint = new Vector4(t.R / 255f, t.G / 255f, t.B / 255f, t.A / 255f);
        float height = Height;

        _stats.Sprites += 2;
        _stats.Draws++;
        var to = new Rectangle(under.Dest.X, under.Dest.Y, under.Dest.Width, under.Dest.Height);
        Count(underTexture.Id, new Rectangle(to.X - under.Origin.X, to.Y - under.Origin.Y, to.Width, to.Height));

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_layers);
        Raylib.SetShaderValue(_layers, _overMapLoc, &map, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_layers, _overRowXLoc, &rowX, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_layers, _overRowYLoc, &rowY, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_layers, _overSizeLoc, &size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_layers, _overTintLoc, &tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_layers, _surfaceHeightLoc, &height, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_layers, _overTextureLoc, overTexture);
        var source = new Rectangle(under.Source.X, under.Source.Y, under.Source.Width, under.Source.Height);
        Raylib.DrawTexturePro(underTexture, source, to, under.Origin, under.Rotation, ToRl(under.Tint));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        return true;
    }
}
