using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Showcase scenes only: raises <see cref="Tick"/> after <see cref="First"/> s and then every <see cref="Every"/> s, so a scene calls designer-bound operations (a twin's split and merge, a form switch) by itself.</summary>
public sealed class ShowcaseTimer : Component
{
    public float First = 1f;
    public float Every = 2f;
    public EventList Tick = new();

    private float _left;

    protected override void OnStart() => _left = First;

    protected override void OnFrame()
    {
        _left -= Time.DeltaTime;
        if (_left > 0) return;
        _left += Every;
        Tick.Invoke();
    }
}
