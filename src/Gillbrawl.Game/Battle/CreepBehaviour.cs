using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A summoned combatant owned by a fighter. So far what hitboxes, the status host and the
/// controller read: its owner, the holder its HUD icons go under, and its end. Its start and
/// owner tracking come with summoned fighters.
/// </summary>
public class CreepBehaviour : CharaBaseBehaviour
{
    /// <summary>The owner fighter: the creep never strikes it, and its hitboxes never strike the creep.</summary>
    public CharaBaseBehaviour? owener;

    /// <summary>Created where the creep ends (a death burst), credited to the creep's hitbox owner.</summary>
    public SceneObject? FadeObject;

    /// <summary>Holder of the creep's HUD status icons (kept hidden).</summary>
    public Transform? bin;

    private bool _ending;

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
