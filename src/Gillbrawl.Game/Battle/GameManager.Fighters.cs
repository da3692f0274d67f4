using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

// The battle controller's members that fighters, health and status effects call: the
// announcement of new combatants and the defeat report.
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

    /// <summary>
    /// A combatant reports health at 0 or less; fighters do so every frame while it lasts. The
    /// first fighter's report decides the round (the player's side wins when an enemy fell);
    /// later reports change nothing. Creeps never decide a round: a fallen creep is ended at once.
    /// The banner and the results follow the decision with the round-end work.
    /// </summary>
    public virtual void SendLosser(CharaBaseBehaviour Losser)
    {
        if (Losser is CreepBehaviour creep)
        {
            creep.SetDie();
            return;
        }
        if (RoundWinned) return;
        RoundPlayerSideWin = Losser is EnemyBehaviour;
        RoundWinned = true;
    }

    /// <summary>Unloading the battle scene ends every handler of its combatants and skills.</summary>
    protected override void OnDestroyed()
    {
        OnAdd = default;
    }
}
