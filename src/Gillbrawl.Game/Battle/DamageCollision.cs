using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A hitbox: a trigger collider's strikes. It belongs to an owner (the <see cref="Health"/>
/// credited with its strikes, which it never strikes), strikes each contact object once until it
/// forgets it, derives its damage from stats or a parent hitbox, and raises, per strike, in this
/// order: <see cref="act"/>, <see cref="act1"/> (the target's <see cref="Health.actInc"/> when
/// it is invincible), <see cref="actDm"/>, <see cref="actDet"/>, <see cref="OnRememberCollider"/>.
/// Runs after the stats, so the damage it derives reads this frame's stats and is what it strikes with.
/// </summary>
[ExecutionOrder(10)]
public class DamageCollision : Component, IContactListener
{
    /// <summary>Each frame, take <see cref="Overtide"/> and the owner from the nearest other hitbox on this object or above.</summary>
    public bool PowerOfParent;

    /// <summary>Forget a contact when it leaves the trigger.</summary>
    public bool RemovalExit;

    /// <summary>Forget every contact each frame (a lasting contact strikes every physics step).</summary>
    public bool Removing;

    public float Damage = 100f;

    /// <summary>Knock-back speed given to the target.</summary>
    public float Force;

    /// <summary>The remembered contacts.</summary>
    public List<Collider2D> colis = new();

    /// <summary>Effect created at each strike.</summary>
    public SceneObject? HitVFX;

    /// <summary>The health credited with the strikes; never struck by this hitbox.</summary>
    public Health? Owner;

    /// <summary>The hitbox strikes only while this is set (skills switch it).</summary>
    public bool CanStrike;

    /// <summary>After every strike: the struck collider, the health damage and the target.</summary>
    public GameEvent<Collider2D, float, Health> actDet;

    /// <summary>After a strike on a target that is not invincible.</summary>
    public GameEvent<Collider2D, float> actDm;

    /// <summary>Before the damage of a strike on a target that is not invincible.</summary>
    public GameEvent<Collider2D> act1;

    public GameEvent<Collider2D> OnForgetCollider;
    public GameEvent<Collider2D> OnRememberCollider;

    /// <summary>Before the damage of a strike on a target that is not invincible.</summary>
    public GameEvent act;

    /// <summary>Health damage of the last strike.</summary>
    public float DMG;

    /// <summary>The hitbox this one derives its damage from.</summary>
    public DamageCollision? Overtide;

    /// <summary>Derive <see cref="Damage"/> from <see cref="Overtide"/>, the owner or the stats, times <see cref="PercentOfOvverideDMG"/>.</summary>
    public bool DamageOvveride;

    public float PercentOfOvverideDMG = 0.7f;

    /// <summary>Multiply the damage by <see cref="PercentOfOvverideDMG"/> once more at the strike.</summary>
    public bool OutputDamageCal;

    /// <summary>Label under which the hitbox's damage is listed for the fish.</summary>
    public string OnLabel = "BasicAttack";

    public float ResultOfDamage;
    public float ResultOfDamageOnPercentage;

    /// <summary>Shake the camera at every contact, whatever it is (walls too).</summary>
    public bool WallShake;

    public float ShakeDuration = 0.5f;
    public float ShakeApplitude = 0.5f;
    public float ShakeFrequency = 10f;

    /// <summary>Stats the damage follows every frame.</summary>
    public CharacterAttribution? ca;

    /// <summary>Seconds before a hit effect is removed.</summary>
    public float TrailDestroyTime = 3f;

    /// <summary>Hit effect at the target instead of at the hitbox.</summary>
    public bool EnemyLocatedImpact;

    /// <summary>Push along the hitbox's up direction instead of its right direction.</summary>
    public bool UpForce;

    /// <summary>Seconds of push a strike gives.</summary>
    public const float KnockBackTime = 0.2f;

    /// <summary>How far nearer the viewer a hit effect is placed.</summary>
    public const float HitVFXDepth = -3f;

    private Action? _ownAct;

    // The empty handlers every start subscribes, made once per hitbox (a recycled one keeps them).
    private readonly Action _nothing;
    private readonly Action<Collider2D> _noCollider;
    private readonly Action<Collider2D, float> _noDamage;
    private readonly Action<Collider2D, float, Health> _noDamageOf;

    public DamageCollision()
    {
        _nothing = Nothing;
        _noCollider = NoCollider;
        _noDamage = NoDamage;
        _noDamageOf = NoDamageOf;
    }

    protected override void OnStart()
    {
        ca ??= GetComponent<CharacterAttribution>();
        if (GetComponent<CharaBaseBehaviour>() != null) Owner = GetComponent<Health>();
        if (DamageOvveride)
        {
            if (Overtide != null) Damage = Overtide.Damage * PercentOfOvverideDMG;
            else if (Owner != null && Owner.GetComponent<DamageCollision>() is { } ownerBox) Damage = ownerBox.Damage * PercentOfOvverideDMG;
        }
        if (Overtide != null && Owner == null) Owner = Overtide.GetComponent<Health>() ?? Overtide.Owner;

        _ownAct = _nothing;
        act += _ownAct;
        act1 += _noCollider;
        actDm += _noDamage;
        actDet += _noDamageOf;
        OnForgetCollider += _noCollider;
        OnRememberCollider += _noCollider;

        // Everything below counts as this hitbox's owner's, inactive parts included.
        var below = _below;
        below.Clear();
        Object.GetComponentsInChildren(below, includeInactive: true);
        foreach (var box in below) box.Owner = Owner;
        below.Clear();
    }

    // The start's scratch list, kept: a recycled hitbox starts again with every hit and cast.
    private readonly List<DamageCollision> _below = new();

    private void Nothing() { }
    private void NoCollider(Collider2D c) { }
    private void NoDamage(Collider2D c, float d) { }
    private void NoDamageOf(Collider2D c, float d, Health h) { }

    protected override void OnFrame()
    {
        if (PowerOfParent)
        {
            var parent = NearestOtherHitbox();
            if (parent != null) Overtide = parent;
            if (Overtide != null) Owner = Overtide.Owner;
        }
        if (Removing) ResetContact();
        if (ca == null && DamageOvveride)
        {
            var source = Overtide;
            if (source == null && Owner != null)
            {
                source = Owner.GetComponent<DamageCollision>();
                if (source != null) Overtide = source;
            }
            var stats = source != null ? source.GetComponent<CharacterAttribution>() : Owner?.GetComponent<CharacterAttribution>();
            if (stats != null) Damage = stats.BaseDMG * PercentOfOvverideDMG;
            else if (source != null) Damage = source.Damage * PercentOfOvverideDMG;
        }
        if (ca != null)
            Damage = ca.CalculateDMG() * (DamageOvveride ? PercentOfOvverideDMG : 1f);
    }

    private DamageCollision? NearestOtherHitbox()
    {
        for (var o = Object; o != null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is DamageCollision d && !ReferenceEquals(d, this) && !d.IsDestroyed) return d;
        }
        return null;
    }

    protected override void OnDisabled() => ResetContact();

    // ---- contacts --------------------------------------------------------------------------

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

    /// <summary>Forgets every contact, raising <see cref="OnForgetCollider"/> for each in order.</summary>
    public void ResetContact()
    {
        int n = colis.Count;
        if (n == 0) return;
        for (int i = 0; i < n && i < colis.Count; i++) OnForgetCollider.Raise(colis[i]);
        colis.Clear();
    }

    private bool Remembers(SceneObject target)
    {
        var list = colis;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A contact whose object is gone no longer stands for anything.
            if (!c.IsAlive() || !c.Object.IsAlive()) continue;
            if (ReferenceEquals(c.Object, target)) return true;
        }
        return false;
    }

    /// <summary>One strike of <paramref name="coli"/>, if this hitbox may strike it now.</summary>
    private void Strike(Collider2D coli)
    {
        // Contacts reach disabled components too; a disabled hitbox strikes nothing.
        if (!CanStrike || !Enabled) return;
        var obj = coli.Object;
        if (Remembers(obj)) return;
        var target = obj.GetComponent<Health>();
        if (WallShake) ShakeCamera();
        if (target == null || ReferenceEquals(target, Owner) || !HandleCreep(coli)) return;

        if (target.HasInvincible)
        {
            target.actInc.Raise(coli);
        }
        else
        {
            ShakeCamera();
            act.Raise();
            act1.Raise(coli);
        }

        if (HitVFX != null)
        {
            var at = EnemyLocatedImpact ? target.Transform.Position : Transform.Position;
            var fx = Instantiate(HitVFX, at + new Vector3(0, 0, HitVFXDepth), Transform.Rotation);
            var fxBox = fx.GetComponent<DamageCollision>();
            if (fxBox != null) fxBox.Owner = Owner;
            Destroy(fx, TrailDestroyTime);
        }

        float damage = OutputDamageCal ? Damage * PercentOfOvverideDMG : Damage;
        target.TakeDamage(damage, GetTarget());

        DMG = target.DMG;
        if (!target.HasInvincible) actDm.Raise(coli, DMG);
        actDet.Raise(coli, DMG, target);

        if (!target.HasInvincible)
        {
            var push = obj.GetComponent<BruteForce>();
            if (push != null)
            {
                push.Force = (UpForce ? Transform.Up : Transform.Right) * Force;
                push.Times = KnockBackTime;
            }
        }

        OnRememberCollider.Raise(coli);
        colis.Add(coli);
    }

    private void ShakeCamera()
    {
        KamviraCameraShaker.Find(World)?.ShakeCamera(ShakeDuration, ShakeApplitude, ShakeFrequency);
    }

    /// <summary>
    /// The creep rule: a fighter's hitboxes never strike its own creeps, and a creep's never
    /// strike its owner. Anything else with a health may be struck.
    /// </summary>
    public bool HandleCreep(Collider2D collid) => CreepRule(Owner, Object, collid);

    /// <summary>
    /// The creep rule shared by hitboxes and damage zones: a striker owned by a fighter never
    /// strikes that fighter's creeps, and a striker sitting on a creep never strikes the creep's owner.
    /// </summary>
    public static bool CreepRule(Health? owner, SceneObject striker, Collider2D collid)
    {
        if (owner.IsAlive())
        {
            var ownerFighter = owner.GetComponent<CharaBaseBehaviour>();
            var creep = collid.GetComponent<CreepBehaviour>();
            if (ownerFighter != null && creep != null && ReferenceEquals(creep.owener, ownerFighter)) return false;
        }
        var self = striker.GetComponent<CreepBehaviour>();
        if (self != null)
        {
            var fighter = collid.GetComponent<CharaBaseBehaviour>();
            if (fighter != null && ReferenceEquals(self.owener, fighter)) return false;
        }
        return true;
    }

    /// <summary>The attacker's collider handed to the target: the owner's, else this hitbox's own.</summary>
    public Collider2D? GetTarget() => Owner.IsAlive() ? Owner.GetComponent<Collider2D>() : GetComponent<Collider2D>();

    /// <summary>Drops every handler of <see cref="act"/> but the hitbox's own.</summary>
    [Bindable]
    public void V2() => act = _ownAct == null ? default : GameEvent.Of(_ownAct);
}
