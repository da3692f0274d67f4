using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The result carrier of a battle scene. So far only the stage slot it carries, which the
/// next-battle overlay reads; taking the outcome home and booking it come with the result carrier.
/// </summary>
public class BattleSession : Component
{
    /// <summary>The stage slot being played.</summary>
    public Tenar kampung = new();
}
