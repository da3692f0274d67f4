using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>Points at another object whose fighter is meant (a skill object cast for its caster).</summary>
public class Ownered : Component
{
    public SceneObject? Owner;
}
