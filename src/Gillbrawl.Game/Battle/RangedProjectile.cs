using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>One entry of a spawner: the template and the transform it is created under.</summary>
public class RangedProjectile
{
    /// <summary>Where the object is created (it starts at that place and turn).</summary>
    public Transform? position;

    public SceneObject? Proj;
}
