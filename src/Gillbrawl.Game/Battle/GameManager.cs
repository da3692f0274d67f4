using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The battle controller of a battle scene, reachable as <see cref="instance"/> once it has
/// started. This part holds what the next-battle carrier uses: the stage being fought, the
/// publication and the intro's panels. Teams, spawning, rounds and results come with the
/// battle controller; the fighters' members come in another part of the class.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The stage being fought; the next-battle carrier writes it every frame.</summary>
    public BattleData? CurrentBattle;

    /// <summary>The controller of the running battle scene.</summary>
    public static GameManager? instance;

    /// <summary>The versus panel.</summary>
    public SceneObject? VersusPanel;

    /// <summary>The preparation panel shown after it.</summary>
    public SceneObject? PreparePanel;

    /// <summary>The pick panel of the team modes.</summary>
    public SceneObject? VERSUS3;

    /// <summary>Round number.</summary>
    public int ActiveRound = 1;

    // One reset for the statics of every part of the class (the published controller and the
    // announcement of new combatants).
    static GameManager() => Engine.Core.EngineStatics.Register(static () =>
    {
        instance = null;
        OnAdd = default;
    });

    protected override void OnStart()
    {
        instance = this;
    }

    /// <summary>
    /// The intro, run once per battle by the next-battle carrier. Team modes (<c>Raid</c>,
    /// <c>Vs3</c>, <c>Vs2</c>) open the versus and pick panels; the others open the versus and
    /// preparation panels in the first round. Portraits and names come with the battle controller.
    /// </summary>
    public void RunIntro()
    {
        var mode = CurrentBattle?.mode ?? BattleData.GameMode.StoryMode;
        if (mode is BattleData.GameMode.Raid or BattleData.GameMode.Vs3 or BattleData.GameMode.Vs2)
        {
            VersusPanel?.SetActive(true);
            VERSUS3?.SetActive(true);
            return;
        }
        if (ActiveRound > 1) return;
        VersusPanel?.SetActive(true);
        PreparePanel?.SetActive(true);
    }
}
