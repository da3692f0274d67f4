using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Animation;

/// <summary>
/// The animation phase of the frame: timeline players advance first (so a state they play is
/// taken this frame), then every active, enabled animator evaluates once, in creation order.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    public void Animate(World world)
    {
        var time = world.Time;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        foreach (var player in world.Scan<TimelinePlayer>())
        {
            if (!player.IsActiveAndEnabled) continue;
            try
            {
                player.Advance(scaled);
            }
            catch (Exception e)
            {
                Faults.Report(e, "TimelinePlayer on '" + player.Name + "'");
            }
        }
        foreach (var animator in world.Scan<Animator>())
        {
            if (!animator.IsActiveAndEnabled) continue;
            try
            {
                animator.Evaluate(animator.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Faults.Report(e, "Animator on '" + animator.Name + "'");
            }
        }
    }
}
