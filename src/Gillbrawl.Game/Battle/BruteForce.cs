using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// A fighter's knock-back: hitboxes set <see cref="Force"/> and <see cref="Times"/>, and each
/// physics step while time is left the fighter is pushed along, carried a little by its
/// animation's own motion.
/// </summary>
public class BruteForce : Component
{
    /// <summary>Push velocity, set by the hitbox that struck.</summary>
    public Vector3 Force;

    public float ForceMultiplierSkill = 1f;
    public float ForceMultiplier = 1f;

    /// <summary>Seconds of push left; the push runs while this is 0 or more.</summary>
    public float Times;

    /// <summary>The body moved; without one the transform is moved.</summary>
    public Rigidbody2D? rbd2;

    public Animator? anim;

    // Share of the animation's own motion carried into the push, without and with a body.
    private const float LooseCarry = 0.7f;
    private const float BodyCarry = 0.1f;

    protected override void OnStart()
    {
        anim = GetComponent<Animator>();
    }

    protected override void OnPhysicsStep()
    {
        if (Times < 0) return;
        float dt = Time.FixedDeltaTime;
        var v = anim.IsAlive() ? anim.Velocity : Vector2.Zero;
        float k = dt * ForceMultiplier * ForceMultiplierSkill;
        if (!rbd2.IsAlive())
        {
            Transform.Position += Force * k + new Vector3(v * (dt * LooseCarry), 0f);
        }
        else
        {
            var push = new Vector2(Force.X, Force.Y) * k + v * (dt * BodyCarry);
            rbd2.MovePosition(rbd2.Position + push);
        }
        Times -= dt;
    }
}
