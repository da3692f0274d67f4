using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// No hit lands while it runs; with <see cref="IsKembangKuningBehaviour"/> the fighter's shield
/// cover refills the shield at every touch. A second application refreshes it. Its visual also
/// goes by itself <see cref="StatusEffectBase.Duration"/> seconds after it was made.
/// </summary>
public class Invincible : StatusEffectBase
{
    /// <summary>Switch the fighter's shield cover on while it runs.</summary>
    public bool IsKembangKuningBehaviour;

    /// <summary>Visual attached to the record, under the host.</summary>
    public SceneObject? par;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        var hp = Instancer.GetComponent<Health>();
        if (hp != null) hp.HasInvincible = true;
        if (IsKembangKuningBehaviour) Instancer.GetComponent<CoverShieldWhenHited>()?.AddPowerOfShieldHited();
        if (par != null)
        {
            var v = EffectRecords.AttachVisual(b, par, Instancer.Transform);
            if (v != null) v.World?.Destroy(v, Duration);
        }
    }

    public override void OnStatusStack(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus) => EffectRecords.Refresh(b);

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        var hp = Instancer.GetComponent<Health>();
        if (hp != null) hp.HasInvincible = false;
        if (IsKembangKuningBehaviour) Instancer.GetComponent<CoverShieldWhenHited>()?.RemovePowerOfShieldHited();
        if (b.String.Count > 0) EffectRecords.DetachVisual(b);
    }
}
