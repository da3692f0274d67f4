using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Makes <see cref="SpawnObject"/> once, <see cref="Delay"/> seconds after it starts: left in the
/// world and credited to the fighter's own hitbox (<see cref="DoSet"/>), or kept as a child credited
/// through this object's hitbox.
/// </summary>
public class DelayedSpawnObject : Component
{
    public float Delay = 2f;
    public SceneObject? SpawnObject;
    public bool DoSet = true;
    public bool DoSet1 = true;

    /// <summary>This object's hitbox, taken at start.</summary>
    public DamageCollision? dc;

    /// <summary>Seconds left.</summary>
    public float DL;

    public bool HasSpawned;

    protected override void OnStart()
    {
        DL = Delay;
        dc = GetComponent<DamageCollision>();
    }

    protected override void OnFrame()
    {
        if (HasSpawned) return;
        DL -= Time.DeltaTime;
        if (DL <= 0) UndelayedShoot();
    }

    [Bindable]
    public void UndelayedShoot()
    {
        if (SpawnObject == null) return;
        var made = Instantiate(SpawnObject, Transform);
        var h = made.GetComponent<DamageCollision>();
        var owner = dc != null && dc.Owner.IsAlive() ? dc.Owner : null;
        if (DoSet)
        {
            made.Transform.SetParent(null, keepWorld: true);
            if (DoSet1 && owner != null && h != null)
            {
                h.Owner = owner;
                h.Overtide = owner.GetComponent<DamageCollision>();
            }
        }
        else if (owner != null && h != null)
        {
            h.Owner = owner;
            h.Overtide = dc;
        }
        var aim = GetComponent<Targeted>();
        if (aim != null) GiveTarget(made, aim.target);
        HasSpawned = true;
    }

    private readonly List<Targeted> _targets = new();

    private void GiveTarget(SceneObject made, Transform? to)
    {
        _targets.Clear();
        made.GetComponentsInChildren(_targets, includeInactive: true);
        for (int i = 0; i < _targets.Count; i++) _targets[i].target = to;
        _targets.Clear();
    }
}
