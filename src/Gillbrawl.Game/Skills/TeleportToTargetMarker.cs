using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Marks the last fighter its hitbox struck for its owner's <see cref="MarkTeleport"/>.</summary>
public class TeleportToTargetMarker : Component
{
    private DamageCollision? _dc;

    protected override void OnStart()
    {
        _dc = SkillMath.InParents<DamageCollision>(Object);
        if (_dc != null) _dc.actDet += SetNewTarget;
    }

    public void SetNewTarget(Collider2D stancer, float dmg, Health hp)
    {
        // An owner without a blink simply has nothing to mark.
        var owner = _dc != null && _dc.Owner.IsAlive() ? _dc.Owner : null;
        var blink = owner?.GetComponent<MarkTeleport>();
        if (blink == null || !hp.IsAlive()) return;
        blink.LastTPpost = hp.Transform;
    }
}
