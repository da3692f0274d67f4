using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// A pre-fight panel (one fish, or a team): the component sits on the panel's root object.
/// So far it takes the stage and opens; the fish and team lists come with the pre-fight panel.
/// </summary>
public class BattleSelection : Component
{
    /// <summary>The team panel is for two against two (else three against three).</summary>
    public bool Is2VS2;

    /// <summary>The notice shown instead of the panel when no stamina is left.</summary>
    public SceneObject? Notif;

    /// <summary>
    /// Stores the stage and its slot in the next-battle carrier and opens the panel. Without a
    /// carrier the stage could not reach the battle, so nothing opens and one error says why.
    /// </summary>
    public void SetFight(BattleData battle, Tenar b)
    {
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : Object.World?.FindFirst<NextScene>();
        if (carrier == null)
        {
            Log.Error("BattleSelection '" + Name + "': the scene has no NextScene, so the stage cannot be carried to the battle.");
            return;
        }
        carrier.kampung = b;
        carrier.nextbattle = battle;
        Object.SetActive(true);
    }
}
