using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Turned by the game clock: <see cref="RotationSpeed"/> degrees per second of game time, the same at any frame rate.</summary>
public class ConstantRotation : Component
{
    public float RotationSpeed = 5f;

    protected override void OnFrame() => Transform.Rotation = Time.Time * RotationSpeed;
}
