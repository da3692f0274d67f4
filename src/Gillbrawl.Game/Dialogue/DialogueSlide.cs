using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Dialogue;

/// <summary>
/// Slides the box's panel in while the box is shown (open, or closed on a choice) and out when it
/// goes. Animation curves move
/// transforms, which UI drawing ignores, so the panel's rectangle is moved here instead.
/// </summary>
public class DialogueSlide : Component, IContentSelfCheck
{
    public DialogueManager? box;
    public RectTransform? panel;
    public Vector2 Shown;
    public Vector2 Hidden;
    public float Seconds = 0.25f;

    private float _t;

    public string? Validate()
    {
        if (box == null) return "box: not set";
        if (panel == null) return "panel: not set";
        if (!(Seconds > 0f)) return "Seconds: must be above 0";
        return null;
    }

    protected override void OnStart()
    {
        _t = box != null && box.IsShown ? 1f : 0f;
        Place();
    }

    protected override void OnLateFrame()
    {
        if (box == null || panel == null) return;
        float target = box.IsShown ? 1f : 0f;
        if (_t == target) return;
        float step = Seconds > 0f ? Time.DeltaTime / Seconds : 1f;
        _t = target > _t ? MathF.Min(target, _t + step) : MathF.Max(target, _t - step);
        Place();
    }

    private void Place()
    {
        if (panel == null) return;
        float s = _t * _t * (3f - 2f * _t);
        panel.AnchoredPosition = Vector2.Lerp(Hidden, Shown, s);
    }
}
