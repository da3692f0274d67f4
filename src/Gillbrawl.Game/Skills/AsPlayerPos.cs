using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Keeps its object on the target.</summary>
public class AsPlayerPos : Targeted
{
    protected override void OnFrame()
    {
        if (HasTarget) Transform.Position = target!.Position;
    }
}
