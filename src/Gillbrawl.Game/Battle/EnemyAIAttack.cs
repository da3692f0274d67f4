using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// An enemy that stays where its animations take it: while the round runs it attacks when the
/// target is in reach and its cool-down is over, fires its AI skills inside their bands, and turns
/// toward the target: mirrored by its x scale in a movable stance, turned about z otherwise.
/// </summary>
public class EnemyAIAttack : Targeted
{
    /// <summary>Designer data; nothing reads it.</summary>
    public LayerMask PlayerMash;

    /// <summary>Basic-attack reach, world units, body to target.</summary>
    public float AttackDistance = 5f;

    /// <summary>Aim angle toward <see cref="HeadTarget"/>, degrees.</summary>
    public float rot_z;

    /// <summary>Facing magnitude.</summary>
    public float DireksiKu2 = 1f;

    /// <summary>Current facing: +<see cref="DireksiKu2"/> with the target on the left, else minus.</summary>
    public float DireksiKu = 1f;

    /// <summary>Rate of the turning blend per second.</summary>
    public float RotationSpeed = 10f;

    public Animator? anim;

    /// <summary>The target was within <see cref="AttackDistance"/> this frame.</summary>
    public bool EnemyDistance;

    public List<AICupangSkill> Skill = new();

    /// <summary>The body's local scale at start.</summary>
    public Vector3 localScale;

    /// <summary>The point the body turns toward; made at start, attached to the fighter.</summary>
    public Transform? HeadTarget;

    /// <summary>Supplies the attack cool-down.</summary>
    public CharacterAttribution? atts;

    /// <summary>Remaining attack cool-down, seconds.</summary>
    public float COD;

    public Actor? Act;

    /// <summary>No facing, turning or aim point update.</summary>
    public bool DisableAllRot;

    /// <summary>Degrees added to <see cref="rot_z"/>.</summary>
    public float RotZOffset;

    /// <summary>The attack cool-down used without stats.</summary>
    public const float DefaultAttackCooldown = 2f;

    protected override void OnStart()
    {
        var head = World.Create("HeadTarget");
        head.Transform.SetParent(Transform, keepWorld: true);
        HeadTarget = head.Transform;
        atts = GetComponent<CharacterAttribution>();
        localScale = Transform.LocalScale;
        if (!anim.IsAlive()) anim = GetComponent<Animator>();
    }

    protected override void OnFrame()
    {
        if (!Act.IsAlive()) Act = GetComponent<Actor>();
        if (!RoundRunning || Disabled || !HasTarget) return;
        float dt = Time.DeltaTime;
        var body = Transform.Position;
        var at = target!.Position;

        rot_z = AimAngle(body) + RotZOffset;
        EnemyDistance = Vector3.Distance(body, at) <= AttackDistance;
        CountDownAttack(dt);
        if (EnemyDistance && COD <= 0)
        {
            anim?.SetTrigger("Attack");
            COD = AttackCooldown;
        }

        for (int i = 0; i < Skill.Count; i++)
        {
            var s = Skill[i];
            if (s == null) continue;
            if (s.IO <= 0 && InBand(s, at) && s.CanTriggerNow)
            {
                anim?.SetTrigger(s.AnimationTrigger);
                s.IO = Random.Range(s.MinDelay, s.MaxDelay);
            }
            else if (s.IO > 0)
            {
                s.IO -= dt;
            }
        }

        if (DisableAllRot) return;
        if (Movable)
        {
            FaceInStance(at.X, body.X, dt);
            return;
        }
        var ls = localScale;
        SetScale(new Vector3(-ls.X, Mirrored(rot_z) ? -ls.Y : ls.Y, ls.Z));
        TurnToward(rot_z, dt);
        PlaceAim(at);
    }

    // ---- shared with the wandering kind ----------------------------------------------------

    /// <summary>Whether the fighter stands in a movable stance (no <see cref="Actor"/>: never).</summary>
    protected bool Movable => Act != null && Act.MoveableStance();

    protected float AttackCooldown => atts.IsAlive() ? atts.AtkCD : DefaultAttackCooldown;

    protected void CountDownAttack(float dt)
    {
        if (COD >= 0) COD -= dt;
    }

    /// <summary>Polar angle of the aim point seen from the body, degrees; 0 for a point on the body.</summary>
    protected float AimAngle(Vector3 body)
    {
        if (HeadTarget == null) return 0f;
        var d = HeadTarget.Position - body;
        return Heading(new Vector2(d.X, d.Y));
    }

    /// <summary>The heading of a direction in degrees; a direction shorter than 1e-5 has heading 0.</summary>
    public static float Heading(Vector2 d)
    {
        if (d.Length() < 1e-5f) return 0f;
        d = Vector2.Normalize(d);
        return MathF.Atan2(d.Y, d.X) * 57.29578f;
    }

    /// <summary>Whether the skill's distance from its <c>position</c> (the body without one) to the target lies in its band.</summary>
    protected bool InBand(AICupangSkill s, Vector3 at)
    {
        var from = s.position != null ? s.position.Position : Transform.Position;
        float d = Vector3.Distance(from, at);
        return s.MinDistance <= d && d <= s.MaxDistance;
    }

    /// <summary>Outside [-90, 90] degrees the body points left and is mirrored in y to stay upright.</summary>
    protected static bool Mirrored(float degrees) => degrees < -90f || degrees > 90f;

    /// <summary>The movable stance's facing: toward a target left of one unit right of the body, upright, mirrored by x scale.</summary>
    protected void FaceInStance(float targetX, float bodyX, float dt)
    {
        DireksiKu = targetX < bodyX + 1f ? DireksiKu2 : -DireksiKu2;
        TurnToward(0f, dt);
        var ls = localScale;
        SetScale(new Vector3(ls.X * DireksiKu, ls.Y, ls.Z));
    }

    protected void TurnToward(float degrees, float dt)
    {
        float t = Math.Clamp(RotationSpeed * dt, 0f, 1f);
        float now = Transform.Rotation;
        float next = RotationBlend.Blend(now, degrees, t);
        // A body already turned leaves its transform (and everything under it) untouched.
        if (next != now) Transform.Rotation = next;
    }

    protected void SetScale(Vector3 scale)
    {
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    protected void PlaceAim(Vector3 at)
    {
        if (HeadTarget != null && HeadTarget.Position != at) HeadTarget.Position = at;
    }
}
