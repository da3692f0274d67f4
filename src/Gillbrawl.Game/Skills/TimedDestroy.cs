using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>Removes its object <see cref="Time"/> seconds of game time after it starts (bursts, hit effects, one-shot visuals).</summary>
public class TimedDestroy : Component
{
    // The designer's name for it; the component's own clock stays reachable as base.Time.
    public new float Time = 2f;

    protected override void OnStart() => StartRoutine(Expire());

    private IEnumerator<Wait> Expire()
    {
        yield return Wait.Seconds(Time);
        Destroy(Object);
    }
}
