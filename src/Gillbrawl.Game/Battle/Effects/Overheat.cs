using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A meter that breaks in a burst: ten applications of strength 1 from 1.0 explode it at the
/// host, deal the opponent's damage times <see cref="ImplosionDamage"/> to the host's side, and
/// leave the host taking <see cref="DamageMultiply"/> times every hit for <see cref="Cooldown"/> seconds.
/// </summary>
public class Overheat : StatusEffectBase, IContentSelfCheck
{
    /// <summary>Made at the host when the meter breaks; its hitbox counts as the opponent's.</summary>
    public SceneObject? Explosion;

    /// <summary>The host's damage multiplier while active.</summary>
    public float DamageMultiply = 1.5f;

    /// <summary>Factor of the opponent's hitbox damage dealt once when the meter breaks.</summary>
    public float ImplosionDamage = 2.5f;

    /// <summary>Seconds the active phase lasts.</summary>
    public float Cooldown = 5f;

    private bool _reported;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        OnStatusStack(Instancer, b, Gus);
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        if (b.Float.Count < 1 || b.String.Count < 1)
        {
            EffectRecords.ReportOnce(ref _reported, "Overheat '" + Name + "': needs a first value and \"Blm\" as its first text; it does nothing.");
            return;
        }
        b.Float[0] -= EffectRecords.Strength(Gus) * 0.1f;
        EffectRecords.SetBar(b, EffectRecords.FirstValue(this), b.Float[0]);
        if (b.String[0] != MeterChecks.Building) return;
        EffectRecords.Refresh(b);
        if (b.Float[0] < 0) Break(Instancer, b);
    }

    private void Break(SceneObject host, StatusEffectRecive b)
    {
        var hp = host.GetComponent<Health>();
        var opponent = hp != null ? GetTarget(hp) : null;
        if (Explosion != null)
        {
            var boom = host.World!.Instantiate(Explosion, host.Transform.Position, 0f);
            var box = boom.GetComponent<DamageCollision>();
            if (box != null) box.Owner = opponent;
        }
        if (opponent != null)
        {
            var side = GetTarget(opponent);
            var dc = opponent.GetComponent<DamageCollision>();
            if (side != null && dc != null) side.TakeDamage(dc.Damage * ImplosionDamage, opponent.GetComponent<Collider2D>());
        }
        if (hp != null) hp.OverheatDMGL = DamageMultiply;
        b.String[0] = MeterChecks.Active;
        b.UpdateDuration = Cooldown;
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var hp = Instancer.GetComponent<Health>();
        if (hp != null) hp.OverheatDMGL = 1f;
    }

    /// <summary>The opponent's health (none while the opponent is absent).</summary>
    public Health? GetTarget(Health TargetActor) => EffectRecords.Opponent(TargetActor);

    public string? Validate() => MeterChecks.Check(this, 1, phased: true);
}
