using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Charged by hits: once the meter is spent, the next application starts an active phase of
/// <see cref="Cooldown"/> seconds; from the first update with a spent meter the host is shocked
/// every <see cref="PerHitDelay"/> seconds with a share of the applier's damage, a burst and the
/// follow-up effects.
/// </summary>
public class UburListrikStatusEffect : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Factor of the applier's hitbox damage per discharge.</summary>
    public float InstantDamage = 0.3f;

    /// <summary>Seconds between discharges.</summary>
    public float PerHitDelay = 0.5f;

    /// <summary>Seconds the active phase lasts.</summary>
    public float Cooldown = 3f;

    public Color ApliedColor = Color.White;

    /// <summary>Visual under the host while active.</summary>
    public SceneObject? ActiveStatusVFX;

    /// <summary>Made at the host at each discharge.</summary>
    public SceneObject? ExplosiveStatusVFX;

    /// <summary>Added to the host at each discharge, credited to this record's applier.</summary>
    public List<StatusEffectBase> AdditiveStats = new();

    public Picture? ActiveSpr;

    /// <summary>The active-phase visual (per record).</summary>
    public SceneObject? DestObj;

    /// <summary>Seconds to the next discharge (per record).</summary>
    public float CHD;

    private bool _reported, _reportedVisual;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        EffectRecords.SetBar(b, EffectRecords.FirstValue(this), 0f);
        OnStatusStack(Instancer, b, Gus);
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count > 0) return true;
        EffectRecords.ReportOnce(ref _reported, "UburListrikStatusEffect '" + Name + "': needs a first value (its meter); it does nothing.");
        return false;
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        if (b.Float[0] > 0)
        {
            EffectRecords.SetBar(b, EffectRecords.FirstValue(this), b.Float[0]);
            EffectRecords.Refresh(b);
            b.Float[0] -= EffectRecords.Strength(Gus) * 0.1f;
            return;
        }
        // The active phase lasts as long as its visual: a hit while it shows does nothing, a hit
        // after it is gone starts the phase again.
        if (DestObj.IsAlive()) return;
        EffectRecords.SetBar(b, 0f, 0f);
        var image = EffectRecords.IconImage(b);
        if (image != null)
        {
            image.Color = ApliedColor;
            image.Sprite = ActiveSpr;
        }
        b.UpdateDuration = Cooldown;
        if (ActiveStatusVFX != null) DestObj = Instancer.World!.Instantiate(ActiveStatusVFX, Instancer.Transform);
        else EffectRecords.ReportOnce(ref _reportedVisual, "UburListrikStatusEffect '" + Name + "': ActiveStatusVFX is not set; the active phase shows nothing.");
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!Usable(b) || b.Float[0] > 0) return;
        if (CHD > 0)
        {
            CHD -= Instancer.World!.Time.DeltaTime;
            return;
        }
        var applier = b.Instancerirls;
        if (!applier.IsAlive()) return;
        var hp = Instancer.GetComponent<Health>();
        var dc = applier.GetComponent<DamageCollision>();
        if (hp != null && dc != null) hp.TakeDamage(InstantDamage * dc.Damage, applier.GetComponent<Collider2D>());
        if (ExplosiveStatusVFX != null) Instancer.World!.Instantiate(ExplosiveStatusVFX, Instancer.Transform.Position, 0f);
        var host = GlobaCer;
        if (host.IsAlive())
        {
            for (int i = 0; i < AdditiveStats.Count; i++)
            {
                var rec = host.AddEffect(AdditiveStats[i]);
                if (rec != null) rec.Instancerirls = applier;
            }
        }
        CHD = PerHitDelay;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (DestObj.IsAlive()) Instancer.World?.Destroy(DestObj);
        DestObj = null;
    }

    public string? Validate()
    {
        if (ActiveStatusVFX == null) return "ActiveStatusVFX: UburListrikStatusEffect needs its active-phase visual";
        if (ExplosiveStatusVFX == null) return "ExplosiveStatusVFX: UburListrikStatusEffect needs its discharge visual";
        return MeterChecks.Check(this, 1, phased: false);
    }
}
