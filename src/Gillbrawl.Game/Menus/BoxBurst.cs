using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The box-opening animation over a result card: the box bounces, shakes, then bursts (grows and
/// fades) while its sparkles fly out. Runs on real time, so a paused menu still opens boxes.
/// </summary>
public class BoxBurst : Component
{
    /// <summary>The box picture.</summary>
    public RectTransform? Box;

    /// <summary>Sparkles flying out from the middle along their own direction.</summary>
    public RectTransform[] Sparkles = Array.Empty<RectTransform>();

    public float Seconds = 2f;

    private float _t;
    private Vector2[] _home = Array.Empty<Vector2>();

    protected override void OnStart()
    {
        _home = new Vector2[Sparkles.Length];
        for (int i = 0; i < Sparkles.Length; i++)
        {
            if (Sparkles[i] == null) continue;
            _home[i] = Sparkles[i].AnchoredPosition;
            Sparkles[i].Object.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        _t += Time.UnscaledDeltaTime;
        float u = Seconds > 0f ? _t / Seconds : 1f;
        if (Box != null)
        {
            var t = Box.Transform;
            if (u < 0.35f)
            {
                float b = MathF.Abs(MathF.Sin(u / 0.35f * MathF.PI * 2f));
                Box.AnchoredPosition = new Vector2(0f, b * 40f);
                t.LocalScale = Vector3.One;
            }
            else if (u < 0.6f)
            {
                Box.AnchoredPosition = new Vector2(MathF.Sin(_t * 60f) * 10f, 0f);
            }
            else
            {
                float k = (u - 0.6f) / 0.4f;
                Box.AnchoredPosition = Vector2.Zero;
                t.LocalScale = Vector3.One * (1f + k * 0.8f);
                var image = Box.GetComponent<Image>();
                if (image != null) image.Color = image.Color with { A = MathF.Max(0f, 1f - k * 1.5f) };
            }
        }
        if (u < 0.6f) return;
        float s = MathF.Min(1f, (u - 0.6f) / 0.4f);
        for (int i = 0; i < Sparkles.Length; i++)
        {
            var sparkle = Sparkles[i];
            if (sparkle == null) continue;
            if (!sparkle.Object.ActiveSelf) sparkle.Object.SetActive(true);
            sparkle.AnchoredPosition = _home[i] * (0.2f + s * 2.2f);
            var image = sparkle.GetComponent<Image>();
            if (image != null) image.Color = image.Color with { A = 1f - s };
        }
    }
}
