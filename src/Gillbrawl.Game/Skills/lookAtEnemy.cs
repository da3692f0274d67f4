using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Turns toward its target (or, with <see cref="LookTOOwner"/>, its owner) through an aim point
/// that follows one frame behind, and mirrors the sprite so it is never upside down. Without
/// anything to aim at it stays as it is. The aim point stays in the scene after the component.
/// </summary>
public class lookAtEnemy : Targeted
{
    /// <summary>Whose owner the object belongs to.</summary>
    public DamageCollision? dc;

    /// <summary>Kept for the designer; not read.</summary>
    public float DireksiKu2 = 1f;

    /// <summary>Kept for the designer; not read.</summary>
    public float DireksiKu = 1f;

    public bool LookTOOwner;

    /// <summary>The local scale at start; the mirror is taken from it.</summary>
    public Vector3 localScale;

    /// <summary>Turning fraction per second.</summary>
    public float RotationSpeed = 20f;

    /// <summary>The point aimed at, made at start.</summary>
    public Transform? HeadTarget;

    public float rot_z;

    public const string AimPointName = "HeadTarget";

    protected override void OnStart()
    {
        if (target == null && dc != null && dc.Owner.IsAlive())
            target = dc.Owner.GetComponent<Targeted>()?.target;
        localScale = Transform.LocalScale;
        HeadTarget = World.Create(AimPointName).Transform;
    }

    protected override void OnFrame()
    {
        if (HeadTarget == null || !HeadTarget.Object.IsAlive()) return;
        Transform? aimed = LookTOOwner ? (dc.IsAlive() && dc.Owner.IsAlive() ? dc.Owner.Transform : null) : target;
        // Nothing to aim at (a gone target or owner): no turn, no mirror.
        if (aimed == null || !aimed.Object.IsAlive() || aimed.Object.IsDestroying()) return;

        var me = Transform.Position;
        var at = HeadTarget.Position;
        rot_z = SkillMath.Heading(new Vector2(at.X - me.X, at.Y - me.Y));
        Transform.LocalScale = new Vector3(-localScale.X, rot_z < -90f || rot_z > 90f ? -localScale.Y : localScale.Y, localScale.Z);
        Transform.Rotation = SkillMath.TurnToward(Transform.Rotation, rot_z, RotationSpeed * Time.DeltaTime);
        HeadTarget.Position = aimed.Position;
    }
}
