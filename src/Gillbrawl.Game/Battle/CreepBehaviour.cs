using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A summoned combatant owned by a fighter. So far what hitboxes and the status host read: its
/// owner and the holder its HUD icons go under. Its start, owner tracking and end come with
/// summoned fighters.
/// </summary>
public class CreepBehaviour : CharaBaseBehaviour
{
    /// <summary>The owner fighter: the creep never strikes it, and its hitboxes never strike the creep.</summary>
    public CharaBaseBehaviour? owener;

    /// <summary>Holder of the creep's HUD status icons (kept hidden).</summary>
    public Transform? bin;
}
