using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The one way a fighter, a summon or a skill object brings objects into the battle. A created
/// object counts as its creator's (its root hitbox is credited to the creator's health), is
/// detached into the world, is listed here until it disappears, aims where the creator aimed at
/// that moment, and a creep created by a fighter is owned by it from the fighter's next frame.
/// The list holds references only; it never destroys anything.
/// </summary>
public class PlayerRanged : Component
{
    /// <summary>Templates for <see cref="Shoot"/>.</summary>
    public List<RangedProjectile> projectile = new();

    /// <summary>Every object created here, pruned one a frame as they disappear.</summary>
    public List<SceneObject> ListedObject = new();

    /// <summary>Listed creeps take as owner the fighter whose health owns this object's hitbox.</summary>
    public bool Sedom;

    /// <summary>Created hitboxes and re-owned creeps are credited to the owner of this object's hitbox instead of to this object.</summary>
    public bool ByOwner;

    public PlayerBehaviour? pb;
    public EnemyBehaviour? eb;
    public CharaBaseBehaviour? cb;

    /// <summary>This object's own hitbox, looked up when first needed.</summary>
    public DamageCollision? dc;

    private readonly List<CreepBehaviour> _creeps = new();
    private readonly List<Targeted> _targets = new();
    private bool _reportedNoTargeted, _reportedIndex, _reportedNoTemplate;

    protected override void OnStart()
    {
        pb = GetComponent<PlayerBehaviour>();
        eb = GetComponent<EnemyBehaviour>();
        cb = GetComponent<CharaBaseBehaviour>();
    }

    /// <summary>Creates <paramref name="OBJ"/> at this object; for hit and passive components that drop objects at the fighter.</summary>
    public void Shoots(SceneObject OBJ) => Create(OBJ, Transform);

    /// <summary>Creates <paramref name="OBJ"/> at this object and hands it back.</summary>
    public SceneObject Shootss(SceneObject OBJ) => Create(OBJ, Transform);

    /// <summary>Creates entry <paramref name="i"/> of <see cref="projectile"/> at its place, then waits a frame; animation events start it.</summary>
    [Bindable]
    public IEnumerator<Wait> Shoot(int i)
    {
        if ((uint)i >= (uint)projectile.Count)
        {
            if (!_reportedIndex)
            {
                _reportedIndex = true;
                Log.Error("PlayerRanged on '" + Name + "': Shoot(" + i + ") is outside projectile (" + projectile.Count + " entries); nothing is created.");
            }
            yield break;
        }
        var entry = projectile[i];
        if (entry?.Proj == null)
        {
            if (!_reportedNoTemplate)
            {
                _reportedNoTemplate = true;
                Log.Error("PlayerRanged on '" + Name + "': projectile[" + i + "].Proj is not set; nothing is created.");
            }
            yield break;
        }
        Create(entry.Proj, entry.position ?? Transform);
        yield return Wait.NextFrame;
    }

    private SceneObject Create(SceneObject template, Transform parent)
    {
        if (!dc.IsAlive()) dc = GetComponent<DamageCollision>();
        var made = Instantiate(template, parent);
        ListedObject.Add(made);

        var box = made.GetComponent<DamageCollision>();
        if (box != null) box.Owner = ByOwner ? dc?.Owner : GetComponent<Health>();

        made.Transform.SetParent(null, keepWorld: true);

        // The creator's own creeps (a summon that itself creates) re-assert their owner.
        var owner = ByOwner ? OwnerFighter() : cb;
        _creeps.Clear();
        GetComponentsInChildren(_creeps, includeInactive: true);
        for (int k = 0; k < _creeps.Count; k++) _creeps[k].owener = owner;
        _creeps.Clear();

        _targets.Clear();
        made.GetComponentsInChildren(_targets, includeInactive: true);
        if (_targets.Count > 0)
        {
            var mine = GetComponent<Targeted>();
            if (mine != null)
            {
                for (int k = 0; k < _targets.Count; k++) _targets[k].target = mine.target;
            }
            else if (!_reportedNoTargeted)
            {
                _reportedNoTargeted = true;
                Log.Error("PlayerRanged on '" + Name + "': '" + made.Name + "' holds Targeted components but its creator has no Targeted to copy a target from; their target stays unset.");
            }
        }
        _targets.Clear();
        return made;
    }

    /// <summary>The fighter whose health owns this object's hitbox.</summary>
    private CharaBaseBehaviour? OwnerFighter()
    {
        var owner = dc != null ? dc.Owner : null;
        return owner.IsAlive() ? owner.GetComponent<CharaBaseBehaviour>() : null;
    }

    protected override void OnFrame()
    {
        if (!dc.IsAlive()) dc = GetComponent<DamageCollision>();
        var list = ListedObject;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (!o.IsAlive())
            {
                list.RemoveAt(i);
                return;
            }
            var creep = o.GetComponent<CreepBehaviour>();
            if (creep == null) continue;
            if (pb != null || eb != null) creep.owener = cb;
            if (Sedom)
            {
                var f = OwnerFighter();
                if (f != null) creep.owener = f;
            }
        }
    }
}
