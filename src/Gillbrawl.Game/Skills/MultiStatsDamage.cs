using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Writes its hitbox's damage every frame from shares of the target's and the owner's stats; the
/// owner's three shares may grow while it lives and go back to their minima when it is switched off.
/// </summary>
public class MultiStatsDamage : Component
{
    public float PercentageEnemyHP = 10f;
    public float PercentageEnemyShield = 10f;
    public float PercentageEnemyATK = 10f;
    public float PercentageHP = 10f;
    public float PercentageShield = 10f;
    public float PercentageATK = 10f;

    /// <summary>Caps as shares of the owner's stats; all 0: no cap.</summary>
    public float LimitHP, LimitShield, LimitAtk;

    public DamageCollision? DMC;

    public float BuildAtkPerSecond;
    public float MinimalAccumulatedAtk;
    public float MaxAccumulatAtk;
    public float AcummulatedAtk;
    public float BuildShdPerSecond;
    public float MinimalAccumulatedSHD;
    public float MaxAccumulatSHD;
    public float AcummulatedSHD;
    public float BuildHPPerSecond;
    public float MinimalAccumulatedHP;
    public float MaxAccumulatHP;
    public float AcummulatedHP;

    public Targeted? trg;
    public CharacterAttribution? ca;

    /// <summary>The damage worked out this frame.</summary>
    public float Damage;

    /// <summary>Rates at or below this never grow (a designer's 0.1 means "off").</summary>
    public const float MinimalRate = 0.1f;

    protected override void OnStart()
    {
        DMC ??= GetComponent<DamageCollision>();
        trg = SkillMath.InParents<Targeted>(Object);
        ca = OwnerStats();
    }

    private CharacterAttribution? OwnerStats() =>
        DMC.IsAlive() && DMC.Owner.IsAlive() ? DMC.Owner.GetComponent<CharacterAttribution>() : null;

    protected override void OnFrame()
    {
        Damage = 0f;
        float dt = Time.DeltaTime;
        Grow(ref AcummulatedAtk, BuildAtkPerSecond, MaxAccumulatAtk, dt);
        Grow(ref AcummulatedSHD, BuildShdPerSecond, MaxAccumulatSHD, dt);
        Grow(ref AcummulatedHP, BuildHPPerSecond, MaxAccumulatHP, dt);

        if (!trg.IsAlive()) trg = SkillMath.InParents<Targeted>(Object);
        if (trg != null && trg.HasTarget)
        {
            var t = trg.target!.Object;
            if (t.GetComponent<Health>() is { } thp)
                Damage += thp.MaxHP * PercentageEnemyHP / 100f + thp.MaxShield * PercentageEnemyShield / 100f;
            if (t.GetComponent<CharacterAttribution>() is { } tca)
                Damage += tca.BaseDMG * PercentageEnemyATK / 100f;
        }

        if (ca.IsAlive())
        {
            Damage += ca.BaseHP * (PercentageHP + AcummulatedHP) / 100f
                + ca.BaseShield * (PercentageShield + AcummulatedSHD) / 100f
                + ca.BaseDMG * (PercentageATK + AcummulatedAtk) / 100f;
            if (LimitHP + LimitShield + LimitAtk != 0f)
            {
                float cap = ca.BaseHP * LimitHP / 100f + ca.BaseShield * LimitShield / 100f + ca.BaseDMG * LimitAtk / 100f;
                Damage = Math.Clamp(Damage, 0f, MathF.Max(0f, cap));
            }
        }
        else
        {
            // Found now, counted from the next frame.
            ca = OwnerStats();
        }

        if (DMC.IsAlive()) DMC.Damage = Damage;
    }

    private static void Grow(ref float accumulated, float rate, float max, float dt)
    {
        if (rate <= MinimalRate) return;
        accumulated = Math.Clamp(accumulated + rate * dt, 0f, MathF.Max(0f, max));
    }

    protected override void OnDisabled()
    {
        AcummulatedAtk = MinimalAccumulatedAtk;
        AcummulatedSHD = MinimalAccumulatedSHD;
        AcummulatedHP = MinimalAccumulatedHP;
    }
}
