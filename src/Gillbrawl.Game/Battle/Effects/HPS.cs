using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Healing every frame: a percent of the maximum health a second, or with <see cref="AtkScaling"/>
/// the host's damage (spread over the record's time with <see cref="Persecond"/>). Heals by the
/// frame's time step, so a second heals the same at any frame rate.
/// </summary>
public class HPS : StatusEffectBase
{
    /// <summary>Healing rate.</summary>
    public float DamageBase = 3f;

    /// <summary>The rate scales with the host's damage.</summary>
    public bool AtkScaling;

    /// <summary>With <see cref="AtkScaling"/>: <see cref="DamageBase"/> spread over the record's time.</summary>
    public bool Persecond;

    public override void OnStatusUpdate(SceneObject Instancer, StatusEffectRecive b)
    {
        var hp = Instancer.GetComponent<Health>();
        if (hp == null) return;
        hp.Heal(Instancer.World!.Time.DeltaTime * PerSecond(Instancer, hp));
    }

    /// <summary>Health a second on this host.</summary>
    public float PerSecond(SceneObject host, Health hp)
    {
        if (!AtkScaling) return hp.MaxHP * DamageBase / 100f;
        float dmg = host.GetComponent<CharacterAttribution>()?.BaseDMG ?? 0f;
        return Persecond ? dmg * DamageBase / Duration : dmg * DamageBase;
    }
}
