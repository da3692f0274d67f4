using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A burn built by hits: every application lowers the meter (F0) and keeps it alive; once it
/// falls below 0 the record burns the host for <see cref="Cooldown"/> seconds, from the applier's
/// attack (F1) or with <see cref="PercentHP"/> from the host's maxima. S0 is the phase.
/// </summary>
public class DPS : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Kept with the asset; nothing reads it.</summary>
    public float DamageBase = 3f;

    public float DamageMultiplier = 0.5f;

    /// <summary>Burn from the host's maxima instead of the applier's attack.</summary>
    public bool PercentHP;

    /// <summary>Seconds the burn lasts.</summary>
    public float Cooldown = 5f;

    /// <summary>With <see cref="PercentHP"/>: percent of the maximum shield a second.</summary>
    public float ShieldDamageMultiplier;

    /// <summary>Icon colour while burning; opaque black keeps the icon's colour.</summary>
    public Color ApliedColor = new(0f, 0f, 0f, 1f);

    /// <summary>Icon and bar-fill picture while burning.</summary>
    public Picture? Tex;

    private bool _reported;

    private static readonly Color KeepColour = new(0f, 0f, 0f, 1f);

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        EffectRecords.SetBar(b, EffectRecords.FirstValue(this), 0f);
        OnStatusStack(Instancer, b, Gus);
    }

    private bool Usable(StatusEffectRecive b)
    {
        if (b.Float.Count >= 2 && b.String.Count > 0) return true;
        EffectRecords.ReportOnce(ref _reported, "DPS '" + Name + "': needs two values and \"Blm\" as its first text; it does nothing.");
        return false;
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (!Usable(b)) return;
        b.Float[0] -= EffectRecords.Strength(Gus) * Quality / 1000f;
        EffectRecords.SetBar(b, EffectRecords.FirstValue(this), b.Float[0]);
        if (b.String[0] != MeterChecks.Building) return;
        EffectRecords.Refresh(b);
        if (b.Float[0] < 0)
        {
            b.String[0] = MeterChecks.Active;
            b.UpdateDuration = Cooldown;
        }
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        if (!Usable(b)) return;
        var hp = Instancer.GetComponent<Health>();
        if (b.Instancerirls.IsAlive())
        {
            var ca = b.Instancerirls.GetComponent<CharacterAttribution>();
            if (ca != null) b.Float[1] = ca.AtkDamage;
        }
        else if (hp != null)
        {
            // The opponent is taken as the applier; its attack counts from the next frame.
            b.Instancerirls = GetTarget(hp)?.Object;
        }
        if (b.Float[0] >= 0 || hp == null) return;

        var image = EffectRecords.IconImage(b);
        if (image != null)
        {
            if (!ApliedColor.Equals(KeepColour)) image.Color = ApliedColor;
            if (Tex != null)
            {
                image.Sprite = Tex;
                var fill = EffectRecords.WorldBar(b)?.FillRect?.GetComponent<Gillbrawl.Engine.UI.Image>();
                if (fill != null) fill.Sprite = Tex;
            }
        }
        float c = PercentHP
            ? hp.MaxHP * DamageMultiplier / 100f + hp.MaxShield * ShieldDamageMultiplier / 100f
            : DamageMultiplier * b.Float[1] * Quality / 100f;
        // Burns also with no opponent in the arena (between team rounds), credited to no one.
        var opponent = GetTarget(hp);
        hp.TakeDamageMejing(Instancer.World!.Time.DeltaTime * c, opponent?.GetComponent<Collider2D>());
    }

    /// <summary>The opponent's health (none while the opponent is absent).</summary>
    public Health? GetTarget(Health TargetActor) => EffectRecords.Opponent(TargetActor);

    public string? Validate() => MeterChecks.Check(this, 2, phased: true);
}
