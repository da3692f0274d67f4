using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Base of every component that holds a target to aim at, follow or spawn at; fighters point theirs at the opponent.</summary>
public class Targeted : Component
{
    public Transform? target;

    /// <summary>Set by slowing and disabling effects; read by the subclasses.</summary>
    public bool Disabled;

    /// <summary>The enemy fighter this target follows, cached.</summary>
    public EnemyBehaviour? EnemyTarg;
}
