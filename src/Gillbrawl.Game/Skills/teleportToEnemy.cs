/*
 * An event-bound call puts the object on its target's position; without a target nothing moves.
 */
using Gillbrawl.Engine.Events;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>A jump onto the target.</summary>
public class teleportToEnemy : Targeted
{
    [Bindable]
    public void TeleportToEnemy()
    {
        if (HasTarget) Transform.Position = target!.Position;
    }
}
