using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Holds a creep for designers; no behaviour of its own.</summary>
public class maxCreep : Component
{
    public CreepBehaviour? cb;
}
