using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Skills;

/// <summary>A missile steered by its body's angular velocity: it turns by how far its up axis is off the line to <see cref="target"/>, and flies along it.</summary>
public class HousingMissile : Component, IContentSelfCheck
{
    public Transform? target;
    public float speed = 5f;

    /// <summary>Degrees per second per unit of misalignment.</summary>
    public float rotateSpeed = 200f;

    public Rigidbody2D? rb;

    protected override void OnStart() => rb = GetComponent<Rigidbody2D>();

    protected override void OnPhysicsStep()
    {
        if (rb == null || rb.IsDestroyed) return;
        var up3 = Transform.Up;
        var up = new Vector2(up3.X, up3.Y);
        // Without a target it keeps its turn and flies straight.
        if (target != null && target.Object.IsAlive())
        {
            var t = target.Position;
            var d = new Vector2(t.X, t.Y) - rb.Position;
            float len = d.Length();
            d = len <= SkillMath.MinDirection ? Vector2.Zero : d / len;
            float misalignment = d.X * up.Y - d.Y * up.X;
            rb.AngularVelocity = -misalignment * rotateSpeed;
        }
        rb.Velocity = up * speed;
    }

    public string? Validate() => SkillChecks.NeedsOnObject<Rigidbody2D>(this, "a mover sets the body's velocity");
}
