using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>Starts where its target is: its creator hands the target over before the start.</summary>
public class SpawnOnTarget : Targeted
{
    protected override void OnStart()
    {
        if (HasTarget) Transform.Position = target!.Position;
    }
}
