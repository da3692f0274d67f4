using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Raises the fighter's attack by <see cref="AttackBoost"/> percent, at once or when its shield first breaks; the boost stays for the battle.</summary>
public class PedangSukaliburPasive : Component
{
    public bool ShieldBroken;

    /// <summary>Percent.</summary>
    public float AttackBoost;

    public bool StartBoost;

    protected override void OnStart()
    {
        if (StartBoost)
        {
            SkillMath.InParents<CharacterAttribution>(Object)?.DMGMultiplier.Add(AttackBoost / 100f);
            return;
        }
        var hp = SkillMath.InParents<Health>(Object);
        if (hp != null) hp.STDel += OnHit;
    }

    private void OnHit(Collider2D? attacker, float f, Health h)
    {
        if (h.CurrentShield - f > 0 || ShieldBroken) return;
        h.GetComponent<CharacterAttribution>()?.DMGMultiplier.Add(AttackBoost / 100f);
        ShieldBroken = true;
    }
}
