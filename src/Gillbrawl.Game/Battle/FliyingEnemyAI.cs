using Gillbrawl.Engine.Scenes;
using System.Numerics;
using Gillbrawl.Engine.Physics;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Steers a swimming enemy's body toward its target, or now and then toward a waypoint: the
/// steering point is chosen at once and every <see cref="UpdateCooldown"/> seconds, and the body
/// swims toward it in a movable stance until it is within <see cref="MaxDist"/>. It is combined
/// with an attacking AI on the same object.
/// </summary>
public class FliyingEnemyAI : Targeted
{
    public float Speed = 5f;

    /// <summary>Effective speed, units per second; speed effects edit it.</summary>
    public float CalculatedSpeed = 5f;

    /// <summary>Designer data; nothing reads it.</summary>
    public float nextWayPointDistance = 200f;

    /// <summary>Stop distance from the steering point.</summary>
    public float MaxDist = 1.3f;

    public bool UseMarker;

    /// <summary>With <see cref="UseMarker"/>, a draw at or above this steers to a waypoint instead of the target.</summary>
    public float MarkerChance = 0.8f;

    /// <summary>Seconds between choices of the steering point.</summary>
    public float UpdateCooldown = 0.5f;

    /// <summary>Last heading.</summary>
    public Vector2 direction;

    /// <summary>The point steered to.</summary>
    public Vector2 CurrentTarget;

    public Actor? aktor;
    public Rigidbody2D? rb;

    protected override void OnStart()
    {
        rb = GetComponent<Rigidbody2D>();
        aktor = GetComponent<Actor>();
        CalculatedSpeed = Speed;
        InvokeRepeating(UpdatePath, 0f, UpdateCooldown > 0 ? UpdateCooldown : 0.5f);
    }

    /// <summary>Chooses the steering point: the target, or with <see cref="UseMarker"/> sometimes a waypoint far from both.</summary>
    public void UpdatePath()
    {
        if (!RoundRunning || Disabled) return;
        if (!HasTarget)
        {
            var own = Transform.Position;
            CurrentTarget = new Vector2(own.X, own.Y);
            return;
        }
        var at = target!.Position;
        CurrentTarget = new Vector2(at.X, at.Y);
        if (UseMarker && Random.Value >= MarkerChance)
        {
            var point = AIMarker.GetPoint(Transform, target);
            if (point != null)
            {
                var p = point.Position;
                CurrentTarget = new Vector2(p.X, p.Y);
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !gm.RoundStarted || !HasTarget || Disabled) return;
        if (!aktor.IsAlive()) aktor = GetComponent<Actor>();
        if (aktor == null || !aktor.MoveableStance()) return;
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var gap = CurrentTarget - here;
        float dist = gap.Length();
        direction = dist > 1e-5f ? gap / dist : Vector2.Zero;
        if (dist < MaxDist) return;
        var next = here + direction * CalculatedSpeed * Time.FixedDeltaTime;
        if (rb.IsAlive()) rb.MovePosition(next);
        else Transform.Position = new Vector3(next.X, next.Y, p.Z);
    }
}
