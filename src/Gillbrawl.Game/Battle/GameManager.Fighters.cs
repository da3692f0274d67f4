using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

// The battle controller's members that fighters, health and status effects call: the
// announcement of new combatants (the defeat report ends a round with the round-end work).
public partial class GameManager : Component
{
    /// <summary>
    /// Announces a new combatant through <see cref="OnAdd"/>. Handlers of template and skill
    /// components are never detached, so those whose component is gone are dropped first.
    /// </summary>
    public static void addThis(CharaBaseBehaviour bep)
    {
        OnAdd = OnAdd.WithoutDead();
        OnAdd.Raise(bep);
    }

    /// <summary>Unloading the battle scene ends every handler of its combatants and skills.</summary>
    protected override void OnDestroyed()
    {
        OnAdd = default;
    }
}
