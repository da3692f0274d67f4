using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>While <see cref="fx"/> runs on the owner, the health damage its hits deal heals it (times <see cref="Quality"/>).</summary>
public class Lifesteal : Component
{
    public StatusEffectBase? fx;
    public ImpulseDamage? icl;

    /// <summary>The hitbox whose owner is healed.</summary>
    public DamageCollision? dcl;

    public float Quality = 1f;

    private readonly List<DamageCollision> _boxes = new();

    protected override void OnStart()
    {
        if (icl != null) icl.actDm += OnStrike;
        _boxes.Clear();
        GetComponentsInChildren(_boxes, includeInactive: true);
        for (int i = 0; i < _boxes.Count; i++) _boxes[i].actDm += OnStrike;
        _boxes.Clear();
    }

    /// <summary>A hit dealt <paramref name="damage"/> health damage.</summary>
    public void OnStrike(Collider2D struck, float damage)
    {
        var owner = dcl != null && dcl.Owner.IsAlive() ? dcl.Owner.GetComponent<CharaBaseBehaviour>() : null;
        if (owner == null || !owner.IsStatus(fx)) return;
        owner.hp?.Heal(Quality * damage);
    }
}
