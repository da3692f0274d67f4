/*
 * Recomputes the hitbox's damage every frame from the target's maximum health; with no target or
 * Health the last value stays.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Its hitbox deals a share of the target's maximum health.</summary>
public class MaxHPasDamage : Component
{
    public float Percentage = 10f;
    public DamageCollision? DMC;
    public Targeted? trg;

    protected override void OnFrame()
    {
        if (!trg.IsAlive())
        {
            trg = SkillMath.InParents<Targeted>(Object);
            // A Targeted found here is used from the next frame.
            return;
        }
        if (!trg.HasTarget || !DMC.IsAlive()) return;
        var hp = trg.target!.Object.GetComponent<Health>();
        if (hp != null) DMC.Damage = hp.MaxHP * Percentage / 100f;
    }
}
