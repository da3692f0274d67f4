using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A short rush toward the point <see cref="Offset"/> units past the target on the side the
/// fighter faces (its x scale's sign): each frame a share Speed x dt of the way left, for
/// <see cref="MoveTime"/> seconds, so it ends short of that point.
/// </summary>
public class FastMove : Targeted
{
    public float Offset = 5f;
    public float Speed = 5f;
    public float MoveTime = 0.2f;
    public bool Moving;

    /// <summary>Seconds of the rush left.</summary>
    public float Tins;

    [Bindable]
    public void PowerOfGreatMove()
    {
        Moving = true;
        Tins = MoveTime;
    }

    protected override void OnFrame()
    {
        if (!Moving) return;
        float dt = Time.DeltaTime;
        if (HasTarget)
        {
            var goal = target!.Position;
            goal.X += Offset * Transform.LocalScale.X;
            var at = Transform.Position;
            Transform.Position = Vector3.Lerp(at, goal, Math.Clamp(Speed * dt, 0f, 1f));
        }
        Tins -= dt;
        if (Tins <= 0) Moving = false;
    }
}
