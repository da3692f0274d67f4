using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Fire fins: whatever the host's own hitbox strikes (a fighter that is not invincible) gets
/// <see cref="FireEffect"/> with the host as applier, and, when it takes the effect, extra damage
/// of the host's damage x <see cref="DamageBonus"/>. A fighter that refuses the effect takes neither.
/// </summary>
public class Phanopyrite : StatusEffectBase, IContentSelfCheck
{
    /// <summary>The effect given to the struck fighter.</summary>
    public StatusEffectBase? FireEffect;

    /// <summary>Factor of the host's damage dealt as extra damage.</summary>
    public float DamageBonus = 0.3f;

    private DamageCollision? _box;
    private SceneObject? _host;
    private Action<Collider2D>? _fire;

    public override void OnStatusStarted(SceneObject Instancer, StatusEffectRecive b, IReadOnlyList<float> Gus)
    {
        base.OnStatusStarted(Instancer, b, Gus);
        _host = Instancer;
        _fire = SetFire;
        _box = Instancer.GetComponent<DamageCollision>();
        if (_box != null) _box.act1 += _fire;
    }

    /// <summary>The host's hitbox is about to strike <paramref name="cd"/>.</summary>
    public void SetFire(Collider2D cd)
    {
        if (!_host.IsAlive() || !cd.IsAlive()) return;
        var struck = cd.Object.GetComponent<CharaBaseBehaviour>();
        if (struck == null) return;
        var rec = struck.AddEffect(FireEffect);
        if (rec == null) return;
        rec.Instancerirls = _host;
        var stats = _host.GetComponent<CharacterAttribution>();
        if (stats != null) struck.hp?.TakeDamage(stats.BaseDMG * DamageBonus, _host.GetComponent<Collider2D>());
    }

    public override void OnStatusEnd(SceneObject Instancer, StatusEffectRecive b)
    {
        if (_box.IsAlive() && _fire != null) _box.act1 -= _fire;
        _box = null;
    }

    public string? Validate() => FireEffect == null ? "FireEffect: Phanopyrite needs the effect it sets on the struck fighter" : null;
}
