using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Keeps its object unturned in the world, whatever its parents do.</summary>
public class Rotation0 : Component
{
    protected override void OnFrame() => Transform.Rotation = 0f;
}
