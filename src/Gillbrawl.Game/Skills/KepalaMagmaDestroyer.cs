using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A blow a fighter deals itself, bound to an animation event: a share of the hitbox's damage plus
/// a part of the current shield, at most a share of what the shield maximum exceeds the damage by.
/// </summary>
public class KepalaMagmaDestroyer : Component
{
    /// <summary>Percent of <see cref="dc"/>'s damage.</summary>
    public float BaseDamage = 100f;

    /// <summary>Percent of the shield maximum above the damage that the shield part may reach.</summary>
    public float ShieldPercentDamage = 10f;

    public DamageCollision? dc;

    /// <summary>Kept with the template; nothing reads it.</summary>
    public CharacterAttribution? ca;

    public Health? hp;

    private bool _reported;

    [Bindable]
    public void TakeDamageKepalaMagma()
    {
        if (!hp.IsAlive() || !dc.IsAlive())
        {
            KitReport.Once(ref _reported, "KepalaMagmaDestroyer on '" + Name + "': " + (hp.IsAlive() ? "dc" : "hp") + " is not set; no blow.");
            return;
        }
        hp.TakeDamage(dc.Damage * BaseDamage / 100f + ShieldPart(hp, dc.Damage, ShieldPercentDamage), GetComponent<Collider2D>());
    }

    /// <summary>
    /// The current shield, kept within [0, share of (shield maximum - damage)]; a maximum below the
    /// damage gives 0, never a negative part that would heal.
    /// </summary>
    public static float ShieldPart(Health hp, float damage, float percent)
    {
        float bound = MathF.Max(0f, percent * (hp.MaxShield - damage) / 100f);
        return Math.Clamp(hp.CurrentShield, 0f, bound);
    }
}
