using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A thrown object the fighter ports to: after <see cref="Delay"/> the owner stands where the
/// object is, and the object either goes or (with <see cref="WAAAA"/>) takes the owner's old place.
/// Started by its key (only while the round runs), an event, or each strike of its hitbox.
/// </summary>
public class TeleportPlayer : Component
{
    public Key key;

    /// <summary>Swap places instead of destroying this object.</summary>
    public bool WAAAA;

    /// <summary>Every strike of this object's hitbox schedules a port.</summary>
    public bool TeleportWhenHit;

    /// <summary>Made at the owner before it leaves, and at its new place.</summary>
    public SceneObject? After1, After2;

    public float Delay;

    private InputSystem? _input;
    private bool _reportedOwner;

    protected override void OnStart()
    {
        if (!TeleportWhenHit) return;
        var dc = GetComponent<DamageCollision>();
        if (dc != null) dc.act += Teleport;
    }

    protected override void OnFrame()
    {
        if (key == Key.None || !Targeted.RoundRunning) return;
        var input = _input ??= World.GetSystem<InputSystem>();
        if (input != null && input.GetKeyUp(key)) Teleport();
    }

    [Bindable]
    public void Teleport()
    {
        if (IsDestroyed || DestroyRequested) return;
        StartRoutine(Port());
    }

    private IEnumerator<Wait> Port()
    {
        if (Delay > 0) yield return Wait.Seconds(Delay);
        var owner = SkillMath.Owner(Object);
        if (owner == null)
        {
            KitReport.Once(ref _reportedOwner, "TeleportPlayer on '" + Name + "': Teleport found no owner on its hitbox; nobody is moved.");
            yield break;
        }
        GetComponent<DamageCollision>()?.ResetContact();
        var fighter = owner.Transform;
        if (After1 != null) Spawn(After1);
        var from = fighter.Position;
        fighter.Position = Transform.Position;
        if (WAAAA) Transform.Position = from;
        else Destroy(Object);
        if (After2 != null) Spawn(After2);
    }

    /// <summary>Makes <paramref name="obj"/> at the owner, left in the world where the owner stands.</summary>
    [Bindable]
    public void Spawn(SceneObject? obj)
    {
        var owner = SkillMath.Owner(Object);
        if (obj == null || owner == null) return;
        var made = Instantiate(obj, owner.Transform);
        made.Transform.SetParent(null, keepWorld: true);
    }
}
