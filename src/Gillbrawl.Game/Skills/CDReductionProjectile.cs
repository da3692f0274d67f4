using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Every landed hit of its hitbox takes seconds off the owner's skill cool-downs (below 0 allowed: the next cast is free at once).</summary>
public class CDReductionProjectile : Component
{
    public float SK1, SK2, SK3;
    public DamageCollision? dmg;

    protected override void OnStart()
    {
        if (dmg != null) dmg.act += Landed;
    }

    private void Landed()
    {
        if (!dmg.IsAlive() || !dmg.Owner.IsAlive()) return;
        var owner = dmg.Owner.Object;
        if (owner.GetComponent<EnemyAIAttack>() is { } ai)
        {
            // Only the skills the AI has: a two-skill AI keeps its third refund unused.
            var skills = ai.Skill;
            if (skills.Count > 0 && skills[0] != null) skills[0].IO -= SK1;
            if (skills.Count > 1 && skills[1] != null) skills[1].IO -= SK2;
            if (skills.Count > 2 && skills[2] != null) skills[2].IO -= SK3;
        }
        if (owner.GetComponent<Movement>() is { } m)
        {
            m.SK1CDR -= SK1;
            m.SK2CDR -= SK2;
            m.SK3CDR -= SK3;
        }
    }
}
