using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// A missile steered toward <see cref="Enemy"/> by turning its up axis (an even turn whose rate
/// grows, or shrinks after <see cref="MaxPerTime"/>), flying along it; nearer than
/// <see cref="AAA"/> it locks and flies on straight for good.
/// </summary>
public class HomingMissile : Component, IContentSelfCheck
{
    /// <summary>Take <see cref="Enemy"/> every frame from the <see cref="Targeted"/> on the object or its parents.</summary>
    public bool Bwakaw;

    public Transform? Enemy;
    public Rigidbody2D? rigidBody;

    /// <summary>Growth of the turning rate per second.</summary>
    public float angleChangingSpeedPerTime;

    /// <summary>The turning rate: fraction of the turn per second.</summary>
    public float angleChangingSpeed;

    public float movementSpeed;
    public float angle;
    public Vector2 lastPosition;

    /// <summary>Lock distance.</summary>
    public float AAA = 1f;

    /// <summary>Locked: no more steering.</summary>
    public bool tubruk;

    /// <summary>Mirror the sprite by heading.</summary>
    public bool DoFixedRot;

    /// <summary>The object's local scale when it started; the mirror is taken from it.</summary>
    public Vector3 localScale;

    /// <summary>Seconds after the start while the turning rate grows; negative: it always grows.</summary>
    public float MaxPerTime = -1f;

    public float RemovingPerTime;
    public float StartTime;

    private bool _reported;

    protected override void OnStart()
    {
        StartTime = Time.Time;
        // Read once: reading it every frame would pick up the mirror written below and flicker.
        localScale = Transform.LocalScale;
        if (rigidBody == null) rigidBody = GetComponent<Rigidbody2D>();
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (MaxPerTime >= 0f && Time.Time > StartTime + MaxPerTime) angleChangingSpeed -= RemovingPerTime * dt;
        else angleChangingSpeed += angleChangingSpeedPerTime * dt;
        if (Bwakaw)
        {
            var tg = SkillMath.InParents<Targeted>(Object);
            Enemy = tg?.target;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (tubruk || Enemy == null || !Enemy.Object.IsAlive() || Enemy.Object.IsDestroying()) return;
        if (!rigidBody.IsAlive())
        {
            SkillChecks.ReportOnce(this, ref _reported, "no Rigidbody2D; it cannot fly.");
            return;
        }
        var me = Transform.Position;
        var e = Enemy.Position;
        angle = SkillMath.Heading(new Vector2(e.X - me.X, e.Y - me.Y));
        Transform.Rotation = SkillMath.SlerpToward(Transform.Rotation, angle - 90f, angleChangingSpeed * Time.DeltaTime);
        lastPosition = new Vector2(me.X, me.Y);
        if (DoFixedRot)
            Transform.LocalScale = new Vector3(-localScale.X, angle < -90f || angle > 90f ? -localScale.Y : localScale.Y, localScale.Z);
        var up = Transform.Up;
        rigidBody.Velocity = new Vector2(up.X, up.Y) * movementSpeed;
        if (Vector2.Distance(new Vector2(e.X, e.Y), rigidBody.Position) < AAA) tubruk = true;
    }

    public string? Validate() =>
        rigidBody != null ? null : SkillChecks.NeedsOnObject<Rigidbody2D>(this, "a mover sets the body's velocity");
}
