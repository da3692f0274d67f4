using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Switches a hitbox's striking off and on from animation events.</summary>
public class disableColliderBelakang : Component
{
    public DamageCollision? Disb;

    [Bindable]
    public void SetDisableCollider()
    {
        if (Disb.IsAlive()) Disb.CanStrike = false;
    }

    [Bindable]
    public void SetEnableCollider()
    {
        if (Disb.IsAlive()) Disb.CanStrike = true;
    }
}
