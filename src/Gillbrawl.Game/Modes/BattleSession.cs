using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The result carrier of a battle scene, reachable as <see cref="bs"/>. So far its start: the
/// stage slot and the tournament round taken from the next-battle carrier. Surviving the scene
/// change and booking the outcome in the main menu come with the result carrier.
/// </summary>
public class BattleSession : Component
{
    /// <summary>The battle was won.</summary>
    public bool Won;

    /// <summary>The battle was lost.</summary>
    public bool Lose;

    /// <summary>Designer-set: the controller's result is not read, and a lost village stage is not marked.</summary>
    public bool AlwaysWon;

    /// <summary>The tournament round when the battle began.</summary>
    public int Rich;

    /// <summary>The stage slot being played.</summary>
    public Tenar kampung = new();

    /// <summary>Nothing reads it.</summary>
    public Loot[] RewardWin1 = Array.Empty<Loot>();

    /// <summary>Rewards of a repeated win, written by the battle controller.</summary>
    public Loot[] RewardWin = Array.Empty<Loot>();

    /// <summary>Rewards of a first win, written by the battle controller.</summary>
    public Loot[] RewardWinFirst = Array.Empty<Loot>();

    /// <summary>The live result carrier.</summary>
    public static BattleSession? bs;

    /// <summary>The village menu, found in the main menu.</summary>
    public BattleKampung? bk;

    /// <summary>The rewards have been granted.</summary>
    public bool AditItm;

    /// <summary>The tournament round, tower floor or tournament-kind loss has been booked.</summary>
    public bool Adit;

    /// <summary>The save of inventory and stage progress has run.</summary>
    public bool Savid;

    /// <summary>The tower, found in the main menu.</summary>
    public ChampionTower? ct;

    static BattleSession() => EngineStatics.Register(static () => bs = null);

    protected override void OnStart()
    {
        // The carrier that came over with the stage; a scene's own duplicate removes itself unpublished.
        var carrier = NextScene.ns.IsAlive() ? NextScene.ns : World.FindFirst<NextScene>();
        if (carrier != null)
        {
            kampung = carrier.kampung;
            Rich = carrier.Round;
        }
        bs = this;
    }
}
