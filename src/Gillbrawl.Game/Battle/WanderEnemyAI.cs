using Gillbrawl.Engine.Scenes;
using System.Numerics;
using Gillbrawl.Engine.Events;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// An attacking enemy that also wanders: an attack or a "Wander" skill may send it toward a
/// waypoint for <see cref="Wate"/> seconds (its dash and swim animations carry it, turned toward
/// <see cref="WanderLoc"/>), and a "Rush" ends the wandering and turns it on the target at once.
/// </summary>
public class WanderEnemyAI : EnemyAIAttack
{
    /// <summary>The chosen waypoint.</summary>
    public Vector3 WanderLoc;

    /// <summary>Seconds of wandering left; counts down every frame.</summary>
    public float WanderTime;

    /// <summary>Use (1, 1, 1) as the body scale.</summary>
    public bool WanScale;

    /// <summary>An attack sends the fighter wandering when a draw in [0, 1] is at least this.</summary>
    public float Chance = 0.45f;

    /// <summary>Seconds one wander lasts.</summary>
    public float Wate = 1f;

    /// <summary>Degrees added while turning.</summary>
    public float OffsetRot;

    /// <summary>Designer data; nothing reads it.</summary>
    public float OffsetRotN;

    /// <summary>Never mirror in y.</summary>
    public bool DisableScaleChange;

    public const string WanderUse = "Wander";
    public const string RushUse = "Rush";
    public const string RangedTag = "Ranged";

    protected override void OnFrame()
    {
        if (!Act.IsAlive()) Act = GetComponent<Actor>();
        float dt = Time.DeltaTime;
        if (WanScale) localScale = Vector3.One;
        // Without a live target (in a raid the round starts before the player's fish is picked) there is nothing to measure.
        if (RoundRunning && !Disabled && HasTarget) Fight(dt);
        WanderTime -= dt;
    }

    private void Fight(float dt)
    {
        var body = Transform.Position;
        var at = target!.Position;
        rot_z = AimAngle(body);
        EnemyDistance = Vector3.Distance(body, at) <= AttackDistance;
        CountDownAttack(dt);
        bool movable = Movable;

        if (EnemyDistance && movable && COD <= 0)
        {
            if (Random.Value >= Chance) Wander();
            anim?.SetBool("Attack", true);
            COD = AttackCooldown;
        }

        for (int i = 0; i < Skill.Count; i++)
        {
            var s = Skill[i];
            if (s == null) continue;
            if (s.IO <= 0 && InBand(s, at) && s.CanTriggerNow && movable)
            {
                if (s.AIUse == WanderUse) Wander();
                else if (s.AIUse == RushUse) TurnAtOnceAndStop();
                anim?.SetBool(s.AnimationTrigger, true);
                s.IO = Random.Range(s.MinDelay, s.MaxDelay);
            }
            else if (s.IO > 0)
            {
                s.IO -= dt;
            }
        }

        if (DisableAllRot) return;
        if (movable)
        {
            FaceInStance(at.X, body.X, dt);
            return;
        }
        var ls = localScale;
        SetScale(new Vector3(-ls.X, Mirrored(rot_z) && !DisableScaleChange ? -ls.Y : ls.Y, ls.Z));
        TurnToward(rot_z + OffsetRot, dt);
        if (WanderTime <= 0) PlaceAim(at);
        else if (anim == null || !anim.IsTag(RangedTag)) PlaceAim(WanderLoc);
    }

    /// <summary>Sets off toward a waypoint for <see cref="Wate"/> seconds, unless a wander has more than a second left.</summary>
    public void Wander()
    {
        if (WanderTime >= 1f) return;
        WanderTime = Wate;
        var point = AIMarker.GetPoint(Transform, target);
        // No waypoints: the fighter keeps its last aim.
        if (point != null) WanderLoc = point.Position;
    }

    /// <summary>Ends the wandering and turns the body on the aim at once; animation events call it.</summary>
    [Bindable]
    public void Rush() => TurnAtOnceAndStop();

    private void TurnAtOnceAndStop()
    {
        Transform.Rotation = rot_z;
        WanderTime = 0;
    }
}
