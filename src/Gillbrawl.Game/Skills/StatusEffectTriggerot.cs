using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Puts an effect on what its hitbox strikes (<see cref="Enter"/>: on the hit event, with a chance
/// and an optional effect for the owner) or on what touches it (on contact: always, nothing more).
/// The owner is never its own target.
/// </summary>
public class StatusEffectTriggerot : Component, IContactListener, IContentSelfCheck
{
    /// <summary>True: apply on the hitbox's hits; false: on trigger contact.</summary>
    public bool Enter;

    public StatusEffectBase? effect;
    public StatusEffectBase? effectToOwner;

    /// <summary>Percent of hits that apply nothing: a hit applies when the draw is above it.</summary>
    public float Chance = 100f;

    public List<float> Feloat = new();

    /// <summary>The hitbox whose owner is spared.</summary>
    public DamageCollision? dc;

    private bool _reportedNoDc;

    protected override void OnStart()
    {
        if (!Enter) return;
        dc = GetComponent<DamageCollision>();
        if (dc != null) dc.act1 += AddStatus;
    }

    public void AddStatus(Collider2D col)
    {
        // Drawn for every hit, also those that come to nothing, so the chance is per hit.
        float draw = Random.Value;
        if (!col.IsAlive()) return;
        var host = col.GetComponent<CharaBaseBehaviour>();
        if (!(draw > Chance / 100f) || host == null) return;
        var owner = dc.IsAlive() && dc.Owner.IsAlive() ? dc.Owner : null;
        if (owner != null && ReferenceEquals(owner, col.GetComponent<Health>())) return;
        // Without an effect for the struck the hit only feeds the owner's own record (a charge).
        var rec = effect != null ? host.AddEffect(effect, Feloat) : null;
        if (effectToOwner != null && owner != null) owner.GetComponent<CharaBaseBehaviour>()?.AddEffect(effectToOwner, Feloat);
        if (rec != null && owner != null) rec.Instancerirls = owner.Object;
    }

    void IContactListener.OnContactEnter(Collider2D other)
    {
        if (Enter) return;
        if (!dc.IsAlive())
        {
            KitReport.Once(ref _reportedNoDc, "StatusEffectTriggerot on '" + Name + "': dc is not set, so its owner is unknown; it applies nothing on contact.");
            return;
        }
        var host = other.GetComponent<CharaBaseBehaviour>();
        if (host == null) return;
        var hp = other.GetComponent<Health>();
        if (hp != null && ReferenceEquals(hp, dc.Owner)) return;
        if (effect != null) host.AddEffect(effect, Feloat);
    }

    public string? Validate()
    {
        if (effect == null && !(Enter && effectToOwner != null)) return "effect: the effect to give is not set";
        if (!Enter && dc == null) return "dc: on contact (Enter false) the hitbox whose owner is spared must be set";
        return null;
    }
}
