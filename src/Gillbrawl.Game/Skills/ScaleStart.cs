using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Sets a start pose: the local scale <see cref="localScale"/> and no turn.</summary>
public class ScaleStart : Component
{
    public System.Numerics.Vector3 localScale;

    protected override void OnStart()
    {
        Transform.LocalScale = localScale;
        Transform.Rotation = 0f;
    }
}
