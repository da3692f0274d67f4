using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A skill's damage zone (a breath, a vortex, a slam): it strikes on a clock instead of once per
/// contact. Every <see cref="DamageTick"/> seconds of game time (whatever the frame rate) it forgets
/// its contacts and allows exactly one strike, so it hits at most one target per tick and may hit the same one every tick. It shares
/// the hitbox's owner, damage override, contact list, events (raised <see cref="act"/>,
/// <see cref="act1"/>, <see cref="actDm"/>, <see cref="actDet"/>, <see cref="OnRememberCollider"/>),
/// knock-back and creep rule.
/// </summary>
public class ImpulseDamage : Component, IContactListener
{
    /// <summary>Forget a contact when it leaves the zone.</summary>
    public bool RemovalExit;

    /// <summary>Forget all contacts every frame.</summary>
    public bool Removing;

    /// <summary>Damage per strike.</summary>
    public float Damage = 20f;

    /// <summary>Knock-back speed given to the target; 0 gives none.</summary>
    public float Force = 50f;

    /// <summary>Remembered contacts, compared collider by collider.</summary>
    public List<Collider2D> colis = new();

    /// <summary>Effect created at each strike, removed after <see cref="HitVFXLifetime"/> seconds.</summary>
    public SceneObject? HitVFX;

    /// <summary>Hit effect at the target instead of at the zone.</summary>
    public bool EnemyLocatedImpact;

    /// <summary>Credited with the strikes; not struck unless <see cref="CanStrikeGM"/>. Taken from the nearest hitbox at start.</summary>
    public Health? Owner;

    /// <summary>The zone may also strike its owner.</summary>
    public bool CanStrikeGM;

    /// <summary>The zone strikes only while this is set.</summary>
    public bool CanStrike;

    public GameEvent<Collider2D, float, Health> actDet;
    public GameEvent<Collider2D, float> actDm;
    public GameEvent<Collider2D> act1;
    public GameEvent<Collider2D> OnForgetCollider;
    public GameEvent<Collider2D> OnRememberCollider;
    public GameEvent act;

    /// <summary>Health damage of the last strike.</summary>
    public float DMG;

    /// <summary>The hitbox this zone's damage derives from.</summary>
    public DamageCollision? Overtide;

    /// <summary>Derive <see cref="Damage"/> from <see cref="Overtide"/> or the owner's hitbox, times <see cref="PercentOfOvverideDMG"/>.</summary>
    public bool DamageOvveride;

    public float PercentOfOvverideDMG = 0.7f;

    /// <summary>Seconds between strike permissions.</summary>
    public float DamageTick = 0.1f;

    /// <summary>Range of the random z turn of a hit effect placed at the zone, degrees.</summary>
    public float MinRot, MaxRot;

    /// <summary>Offset of a hit effect placed at the zone.</summary>
    public Vector3 offset;

    /// <summary>Takes the push direction from this transform instead of the zone's.</summary>
    public Transform? DirObj;

    /// <summary>Seconds until the next permission.</summary>
    public float Ttck;

    /// <summary>One strike allowed.</summary>
    public bool Can;

    /// <summary>Add the push to the target's current push instead of replacing it.</summary>
    public bool AdditiveForce;

    /// <summary>Push along the up direction instead of the right direction.</summary>
    public bool UpForce;

    /// <summary>Seconds the push lasts.</summary>
    public float ForceDuration = 0.2f;

    public const float HitVFXLifetime = 3f;

    private readonly List<DamageCollision> _boxes = new();

    protected override void OnStart()
    {
        DeriveDamage();
        var nearest = GetComponentInParent<DamageCollision>(includeInactive: true);
        Owner = nearest?.Owner;

        act += Nothing;
        act1 += NoCollider;
        actDm += NoDamage;
        actDet += NoDamageOf;
        OnForgetCollider += NoCollider;
        OnRememberCollider += NoCollider;

        _boxes.Clear();
        GetComponentsInChildren(_boxes, includeInactive: true);
        for (int i = 0; i < _boxes.Count; i++) _boxes[i].Owner = Owner;
        _boxes.Clear();
    }

    private void Nothing() { }
    private void NoCollider(Collider2D c) { }
    private void NoDamage(Collider2D c, float d) { }
    private void NoDamageOf(Collider2D c, float d, Health h) { }

    private void DeriveDamage()
    {
        if (!DamageOvveride) return;
        if (Overtide != null) Damage = Overtide.Damage * PercentOfOvverideDMG;
        else if (Owner.IsAlive() && Owner.GetComponent<DamageCollision>() is { } ownerBox) Damage = ownerBox.Damage * PercentOfOvverideDMG;
    }

    protected override void OnFrame()
    {
        if (Ttck > 0) Ttck -= Time.DeltaTime;
        if (Ttck <= 0)
        {
            Can = true;
            ResetContact();
            // Advanced by the tick, not set back to it: the time a frame overshoots counts toward
            // the next permission, so a zone strikes once per tick at any frame rate. A frame
            // longer than a tick (a hitch) grants one strike only and the next comes a full tick
            // later: missed strikes are dropped, not paid back in a burst.
            Ttck += DamageTick;
            if (Ttck <= 0) Ttck = DamageTick;
        }
        if (Removing) ResetContact();
    }

    protected override void OnDisabled() => ResetContact();

    /// <summary>Forgets every contact, raising <see cref="OnForgetCollider"/> for each in order.</summary>
    public void ResetContact()
    {
        int n = colis.Count;
        if (n == 0) return;
        for (int i = 0; i < n && i < colis.Count; i++) OnForgetCollider.Raise(colis[i]);
        colis.Clear();
    }

    /// <summary>Whether the zone may strike <paramref name="hp"/>: it is on, and the health is not its owner's unless it may strike the owner.</summary>
    public bool Lean(Health hp) => CanStrike && (CanStrikeGM || !ReferenceEquals(hp, Owner));

    /// <summary>The creep rule with this zone's owner.</summary>
    public bool HandleCreep(Collider2D collid) => DamageCollision.CreepRule(Owner, Object, collid);

    void IContactListener.OnContactStay(Collider2D other) => Strike(other);

    void IContactListener.OnContactExit(Collider2D other)
    {
        if (!RemovalExit) return;
        bool removed = false;
        for (int i = colis.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(colis[i], other)) continue;
            colis.RemoveAt(i);
            removed = true;
        }
        if (removed) OnForgetCollider.Raise(other);
    }

    private bool Remembers(Collider2D c)
    {
        var list = colis;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], c)) return true;
        return false;
    }

    private void Strike(Collider2D coli)
    {
        DeriveDamage();
        // Contacts reach disabled components too; a disabled zone strikes nothing.
        if (!CanStrike || !Enabled || Remembers(coli) || !Can) return;
        var target = coli.Object.GetComponent<Health>();
        if (target == null || !Lean(target) || !HandleCreep(coli)) return;

        act.Raise();
        act1.Raise(coli);

        if (HitVFX != null)
        {
            var fx = EnemyLocatedImpact
                ? Instantiate(HitVFX, target.Transform.Position + new Vector3(0, 0, DamageCollision.HitVFXDepth), Transform.Rotation)
                : Instantiate(HitVFX, Transform.Position + offset + new Vector3(0, 0, DamageCollision.HitVFXDepth), Transform.Rotation + Random.Range(MinRot, MaxRot));
            Destroy(fx, HitVFXLifetime);
        }

        target.TakeDamage(Damage, Attacker());

        DMG = target.DMG;
        actDm.Raise(coli, DMG);
        actDet.Raise(coli, DMG, target);

        if (Force != 0 && !target.HasInvincible)
        {
            var push = coli.Object.GetComponent<BruteForce>();
            if (push != null)
            {
                var from = DirObj ?? Transform;
                var force = (UpForce ? from.Up : from.Right) * Force;
                push.Force = AdditiveForce ? push.Force + force : force;
                push.Times = ForceDuration;
            }
        }

        colis.Add(coli);
        OnRememberCollider.Raise(coli);
        Can = false;
    }

    /// <summary>The attacker handed to the target: the owner's collider, or the zone's own without an owner.</summary>
    private Collider2D? Attacker() => Owner.IsAlive() ? Owner.GetComponent<Collider2D>() : GetComponent<Collider2D>();
}
