using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

// The battle controller's members that fighters, health and status effects use: the registry
// asset handed to every combatant, the HUD holders of status icons, the debug texts of the
// damage model, the announcement of new combatants and the defeat report.
public partial class GameManager : Component
{
    /// <summary>Raised for every new combatant (fighters and creeps) from its start-up, before its status holder exists.</summary>
    public static GameEvent<CharaBaseBehaviour> OnAdd;

    /// <summary>The round is decided.</summary>
    public bool RoundWinned;

    /// <summary>The player's side won the decided round.</summary>
    public bool RoundPlayerSideWin;

    /// <summary>HUD holder of the player side's status icons.</summary>
    public SceneObject? StatusVXHoldP;

    /// <summary>HUD holder of the enemy's status icons.</summary>
    public SceneObject? StatusVXHoldEnemy;

    /// <summary>Template of a HUD status icon: an image and a <see cref="GriefFriend"/>.</summary>
    public SceneObject? StatusVX;

    /// <summary>The global registry asset handed to every combatant.</summary>
    public StatusEffectGlobalVarialbe? segv;

    /// <summary>Debug stats on: damage operations write the debug texts below.</summary>
    public bool StatDebug;

    /// <summary>Damage number template of the debug panels (its first text shows the number).</summary>
    public SceneObject? DamageTakeSpawn;

    public Text? EnemyHPDebug;
    public Text? EnemySHDDebug;
    public Transform? EnemyDMGDebug;
    public Text? PlayerHPDebug;
    public Text? PlayerSHDDebug;
    public Transform? PlayerDMGDebug;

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
    /// later reports change nothing. Creeps never decide a round. The banner and the results
    /// follow the decision with the round-end work.
    /// </summary>
    public virtual void SendLosser(CharaBaseBehaviour Losser)
    {
        if (Losser is CreepBehaviour) return;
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
