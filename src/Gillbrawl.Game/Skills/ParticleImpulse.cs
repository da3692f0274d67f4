using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// The hitbox of a particle stream: each particle hit strikes a fighter other than the owner,
/// at most once until the remembered victims are forgotten (every <see cref="DamageTick"/> s).
/// </summary>
public class ParticleImpulse : Component, IParticleHitListener, IContactListener
{
    /// <summary>Forget a victim when it leaves the trigger.</summary>
    public bool RemovalExit;

    /// <summary>Forget every victim each frame.</summary>
    public bool Removing;

    public float Damage = 20f;
    public float Force = 50f;

    /// <summary>The remembered victims.</summary>
    public List<SceneObject> colis = new();

    public SceneObject? HitVFX;
    public Health? Owner;
    public bool CanStrike;
    public GameEvent<SceneObject> act1;
    public GameEvent act;

    /// <summary>Health damage of the last strike.</summary>
    public float DMG;

    public DamageCollision? Overtide;
    public bool DamageOvveride;
    public float PercentOfOvverideDMG = 0.7f;
    public float DamageTick = 0.1f;

    /// <summary>Seconds until the victims are forgotten.</summary>
    public float Ttck;

    /// <summary>Seconds of push a strike gives.</summary>
    public const float KnockBackTime = 0.2f;

    public const float HitVFXLifetime = 3f;

    protected override void OnStart()
    {
        // A stream made by a spawner is credited through the hitbox it hangs from.
        if (Owner == null) Owner = GetComponentInParent<DamageCollision>(includeInactive: true)?.Owner;
        DeriveDamage();
        // The first forgetting comes a tick after the start, so a stream's first two hits are a tick apart too.
        Ttck = DamageTick;
        act += Struck;
        act1 += StruckAt;
        var below = new List<DamageCollision>();
        Object.GetComponentsInChildren(below, includeInactive: true);
        foreach (var b in below) b.Owner = Owner;
    }

    // Taken again at each strike, so a source whose damage changes (a jet fading with time) is followed.
    private void DeriveDamage()
    {
        if (!DamageOvveride) return;
        if (Overtide != null) Damage = Overtide.Damage * PercentOfOvverideDMG;
        else if (Owner.IsAlive() && Owner.GetComponent<DamageCollision>() is { } box) Damage = box.Damage * PercentOfOvverideDMG;
    }

    private void Struck() => Log.Info("StrikeDen");

    private void StruckAt(SceneObject o) => Log.Info("StrikeDen");

    protected override void OnFrame()
    {
        if (Ttck > 0) Ttck -= Time.DeltaTime;
        if (Ttck <= 0)
        {
            ResetContact();
            Ttck = DamageTick;
        }
        if (Removing) ResetContact();
    }

    protected override void OnDisabled() => ResetContact();

    /// <summary>Forgets every victim.</summary>
    [Bindable]
    public void ResetContact() => colis.Clear();

    public void OnParticleHit(SceneObject other)
    {
        Log.Info("Hat");
        if (!CanStrike || !other.IsAlive() || Remembers(other)) return;
        var hp = other.GetComponent<Health>();
        if (hp == null || ReferenceEquals(hp, Owner)) return;
        act.Raise();
        act1.Raise(other);
        if (HitVFX != null)
        {
            var fx = Instantiate(HitVFX, Transform.Position + new Vector3(0, 0, DamageCollision.HitVFXDepth), Transform.Rotation);
            Destroy(fx, HitVFXLifetime);
        }
        DeriveDamage();
        hp.TakeDamage(Damage, Owner.IsAlive() ? Owner.GetComponent<Collider2D>() : null);
        DMG = hp.DMG;
        var push = other.GetComponent<BruteForce>();
        if (push != null)
        {
            push.Force = Transform.Right * Force;
            push.Times = KnockBackTime;
        }
        colis.Add(other);
    }

    void IContactListener.OnContactExit(Collider2D other)
    {
        if (!RemovalExit) return;
        for (int i = colis.Count - 1; i >= 0; i--)
            if (ReferenceEquals(colis[i], other.Object)) colis.RemoveAt(i);
    }

    private bool Remembers(SceneObject o)
    {
        for (int i = 0; i < colis.Count; i++)
            if (ReferenceEquals(colis[i], o)) return true;
        return false;
    }
}
