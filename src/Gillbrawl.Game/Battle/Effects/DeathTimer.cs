using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Loses a percent of the maximum health a second, through shield-first pierce damage that invincibility does not stop; the bar shows the health.</summary>
public class DeathTimer : StatusEffectBase
{
    /// <summary>Percent of the maximum health a second.</summary>
    public float DamagePercent = 5f;

    /// <summary>Visual attached to the record, under the host.</summary>
    public SceneObject? par;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        if (par != null) EffectRecords.AttachVisual(b, par, Instancer.Transform);
    }

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        var hp = Instancer.GetComponent<Health>();
        if (hp == null) return;
        hp.TakeDamageHeightPierce(Instancer.World!.Time.DeltaTime * hp.MaxHP * DamagePercent / 100f, Instancer.GetComponent<Collider2D>());
        EffectRecords.SetBar(b, hp.MaxHP, hp.CurrentHP);
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (par != null) EffectRecords.DetachVisual(b);
    }
}
