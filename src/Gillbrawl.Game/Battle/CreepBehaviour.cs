using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A summoned combatant owned by a fighter: its hitboxes count as the owner's, it copies the
/// owner's level (when owned at start) and target, it never strikes its owner nor is struck by
/// it, its status icons are hidden, and it ends half a second after its owner is gone. Its defeat
/// never decides a round: the controller hands it to <see cref="SetDie"/>.
/// </summary>
public class CreepBehaviour : CharaBaseBehaviour
{
    /// <summary>The owner fighter: the creep never strikes it, and its hitboxes never strike the creep.</summary>
    public CharaBaseBehaviour? owener;

    /// <summary>Created where the creep ends (a death burst), credited to the creep's hitbox owner.</summary>
    public SceneObject? FadeObject;

    /// <summary>The creep's kind label for <see cref="DestroySameFriend"/>.</summary>
    public string name = "";

    /// <summary>At most one creep of this label per owner.</summary>
    public bool DestroySameFriend;

    /// <summary>Every frame, take the owner from the owner of the nearest hitbox on this object or above.</summary>
    public bool AlwaysFidOOwner;

    /// <summary>This creep's own hitbox is credited to the owner's health.</summary>
    public bool OwnerOfLord;

    /// <summary>Holder of the creep's HUD status icons: made at start with scale zero, so nothing shows.</summary>
    public Transform? bin;

    /// <summary>At start, credit all of the creep's hitboxes to the owner.</summary>
    public bool SetDc;

    /// <summary>Seconds a creep outlives its owner.</summary>
    public const float OwnerlessDelay = 0.5f;

    private readonly List<DamageCollision> _boxes = new();
    private bool _owned, _ending, _waiting, _reportedNoTargeted;

    protected override void OnStart()
    {
        base.OnStart();
        var b = World.Create("bin");
        b.Transform.LocalScale = System.Numerics.Vector3.Zero;
        bin = b.Transform;
        // The base's holder is left where it is; the creep's icons go to a hidden one.
        Hold = World.Create("Hold");
        Hold.SetActive(false);

        if (owener == null) return;
        _owned = true;
        var ownerHealth = owener.GetComponent<Health>();
        var stats = GetComponent<CharacterAttribution>();
        var ownerStats = owener.GetComponent<CharacterAttribution>();
        if (stats != null && ownerStats != null) stats.LV = ownerStats.LV;
        var own = GetComponent<DamageCollision>();
        if (OwnerOfLord && own != null) own.Owner = ownerHealth;
        if (SetDc) CreditHitboxes(ownerHealth, own);
    }

    protected override void OnFrame()
    {
        if (DestroySameFriend && SameFriend() != null) Destroy(Object);

        if (AlwaysFidOOwner)
        {
            var box = GetComponentInParent<DamageCollision>();
            if (box != null && box.Owner.IsAlive()) owener = box.Owner.GetComponent<CharaBaseBehaviour>();
        }
        if (owener != null) _owned = true;

        var own = GetComponent<DamageCollision>();
        // A gone owner leaves its (destroyed) health as the credit: the last owner the hitboxes had.
        var ownerHealth = owener != null ? owener.hp ?? owener.GetComponent<Health>() : null;
        if (OwnerOfLord && owener.IsAlive() && own != null) own.Owner = ownerHealth;
        if (_owned) CreditHitboxes(ownerHealth, own);

        base.OnFrame();

        if (owener.IsAlive())
        {
            CopyOwnerTarget();
        }
        else if (!_waiting && !_ending)
        {
            _waiting = true;
            StartRoutine(EndWithoutOwner());
        }
    }

    private void CreditHitboxes(Health? ownerHealth, DamageCollision? own)
    {
        _boxes.Clear();
        GetComponentsInChildren(_boxes, includeInactive: true);
        for (int i = 0; i < _boxes.Count; i++)
        {
            _boxes[i].Owner = ownerHealth;
            _boxes[i].Overtide = own;
        }
        _boxes.Clear();
    }

    private void CopyOwnerTarget()
    {
        var from = owener!.GetComponent<Targeted>();
        if (from == null)
        {
            if (!_reportedNoTargeted)
            {
                _reportedNoTargeted = true;
                Log.Error("Creep '" + Name + "': its owner '" + owener.Name + "' has no Targeted, so the creep keeps its own targets.");
            }
            return;
        }
        var list = Object.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Targeted t && !t.IsDestroyed) t.target = from.target;
    }

    /// <summary>Another creep of this label (and of this owner, when owned), if any.</summary>
    private CreepBehaviour? SameFriend()
    {
        foreach (var other in World.Scan<CreepBehaviour>())
        {
            if (ReferenceEquals(other, this) || other.name != name) continue;
            if (owener != null && !ReferenceEquals(other.owener, owener)) continue;
            return other;
        }
        return null;
    }

    private IEnumerator<Wait> EndWithoutOwner()
    {
        yield return Wait.Seconds(OwnerlessDelay);
        _waiting = false;
        if (DestroySameFriend && owener.IsAlive())
        {
            foreach (var other in World.Scan<CreepBehaviour>())
                if (!ReferenceEquals(other, this) && other.name == name && ReferenceEquals(other.owener, owener)) Destroy(other.Object);
        }
        if (!owener.IsAlive()) SetDie();
    }

    /// <summary>Ends the creep once: its death burst (credited to its hitbox's owner), then the creep itself.</summary>
    public void SetDie()
    {
        if (_ending) return;
        _ending = true;
        if (FadeObject != null)
        {
            var burst = Instantiate(FadeObject, Transform);
            burst.Transform.SetParent(null, keepWorld: true);
            var box = burst.GetComponent<DamageCollision>();
            var own = GetComponent<DamageCollision>();
            if (box != null) box.Owner = own?.Owner;
        }
        Destroy(Object);
    }
}
