using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A ticking hitbox that hits harder while its owner has no shield left (below 1 counts as none).</summary>
public class NoShieldDamageModifer : Component, IContentSelfCheck
{
    public float BaseDamage = 0.35f;
    public float NoShieldDamage = 0.65f;
    public float DamageTick = 0.5f;
    public DamageCollision? Dccc;

    protected override void OnFrame()
    {
        if (!Dccc.IsAlive() || !Dccc.Owner.IsAlive()) return;
        Dccc.PercentOfOvverideDMG = (Dccc.Owner.CurrentShield >= 1f ? BaseDamage : NoShieldDamage) / DamageTick;
    }

    public string? Validate()
    {
        if (!(DamageTick > 0f)) return "DamageTick: must be above 0 (it divides the damage)";
        if (Dccc == null) return "Dccc: the hitbox whose factor is written is not set";
        return null;
    }
}
