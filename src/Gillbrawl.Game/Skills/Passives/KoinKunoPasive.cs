using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Four once-only triggers on the fighter in its parents: half health, half shield, broken shield
/// and a last stand that takes back the lethal hit and heals again after <see cref="Dedelay"/>.
/// Each adds <see cref="seb"/>; the last stand also <see cref="sebsub"/>.
/// </summary>
// Starts just before the health, so it also watches the zero hit a health makes at its start: a
// shieldless fish's shield triggers fire there.
[ExecutionOrder(-101)]
public class KoinKunoPasive : Component
{
    public bool HalfShield;
    public bool ShieldBroken;
    public bool HalfHealth;
    public bool Death;

    /// <summary>Seconds from the last stand to the recovery.</summary>
    public float Dedelay;

    /// <summary>Health regained at the recovery, percent of the maximum.</summary>
    public float PercentHpRecover;

    public StatusEffectBase? seb;
    public StatusEffectBase? sebsub;

    private bool _reported;

    protected override void OnStart()
    {
        var hp = SkillMath.InParents<Health>(Object);
        if (hp == null)
        {
            SkillChecks.ReportOnce(this, ref _reported, "no Health on its object or parents; it watches nothing.");
            return;
        }
        hp.STDel += OnHit;
        hp.BlockIncomingPierceDamage = true;
    }

    private void OnHit(Collider2D? attacker, float f, Health h)
    {
        var fighter = h.GetComponent<CharaBaseBehaviour>();
        if (h.CurrentHP - f <= 0.5f * h.MaxHP && !HalfHealth)
        {
            fighter?.AddEffects(seb);
            HalfHealth = true;
        }
        if (h.CurrentShield - f <= 0.5f * h.MaxShield && !HalfShield)
        {
            fighter?.AddEffects(seb);
            HalfShield = true;
        }
        if (h.CurrentShield - f > 0) h.BlockIncomingPierceDamage = true;
        else if (!ShieldBroken)
        {
            fighter?.AddEffects(seb);
            ShieldBroken = true;
        }
        if (h.CurrentHP - f <= 0 && !Death)
        {
            fighter?.AddEffects(seb);
            if (sebsub != null) fighter?.AddEffects(sebsub);
            var anim = h.GetComponent<Animator>();
            anim?.Play("Die");
            StartRoutine(Recover(h, anim));
            // Before the hit lands: the lethal hit takes back no more than it brings.
            h.Heal(f);
            Death = true;
        }
    }

    private IEnumerator<Wait> Recover(Health h, Animator? anim)
    {
        yield return Wait.Seconds(Dedelay);
        if (!h.IsAlive()) yield break;
        h.Heal(h.MaxHP * PercentHpRecover / 100f);
        if (anim.IsAlive()) anim.SetTrigger("Endure");
    }
}
