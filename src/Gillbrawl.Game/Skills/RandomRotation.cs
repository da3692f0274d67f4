using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Starts at a random turn between <see cref="Min"/> and <see cref="Max"/> degrees.</summary>
public class RandomRotation : Component
{
    public float Min;
    public float Max = 360f;

    protected override void OnStart() => Transform.Rotation = Random.Range(Min, Max);
}
