using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Takes its object out of its parent on an animation event; with <see cref="PositionToENEMY"/> it then sits on its target every frame.</summary>
public class Unparent : Component
{
    public bool PositionToENEMY;

    private Targeted? _tg;

    [Bindable]
    public void SetUnparent() => Object.Reparent(null);

    protected override void OnFrame()
    {
        if (!PositionToENEMY) return;
        if (_tg == null || _tg.IsDestroyed) _tg = GetComponent<Targeted>();
        var t = _tg?.target;
        if (t == null || !t.Object.IsAlive()) return;
        Transform.Position = t.Position;
    }
}
