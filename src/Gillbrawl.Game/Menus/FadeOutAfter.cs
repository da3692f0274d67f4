using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>Shows its object for <see cref="Delay"/> seconds, then fades every UI graphic under it out over <see cref="Seconds"/> and hides it (the title card).</summary>
public class FadeOutAfter : Component
{
    public float Delay = 1.5f;
    public float Seconds = 0.5f;

    private readonly List<Graphic> _graphics = new();
    private readonly List<float> _alphas = new();
    private float _elapsed;

    protected override void OnStart()
    {
        Object.GetComponentsInChildren(_graphics, includeInactive: true);
        for (int i = 0; i < _graphics.Count; i++) _alphas.Add(_graphics[i].Color.A);
    }

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        float t = _elapsed - Delay;
        if (t <= 0f) return;
        float left = Seconds > 0f ? 1f - t / Seconds : 0f;
        if (left <= 0f)
        {
            Object.SetActive(false);
            return;
        }
        for (int i = 0; i < _graphics.Count; i++)
            if (_graphics[i] != null) _graphics[i].Color = _graphics[i].Color with { A = _alphas[i] * left };
    }
}
