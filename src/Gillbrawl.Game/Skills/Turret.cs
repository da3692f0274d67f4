using System.Numerics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Turns toward its target and fires <see cref="spawn"/> from <see cref="SP"/> on its first frame
/// and then every <see cref="Delay"/> seconds; each shot is credited to the turret's fighter and
/// aims where the turret aims. Without a target it turns to heading 0 and still fires.
/// </summary>
public class Turret : Component
{
    public float Delay = 1f;
    public float RotationSpeed = 10f;

    /// <summary>Aim at the <see cref="Targeted"/> target found in the parents, instead of a fighter of the controller.</summary>
    public bool UniversalTarget;

    /// <summary>Aim at the controller's player instead of its enemy.</summary>
    public bool PlayerTarget;

    public bool DoFixedRot;

    /// <summary>The muzzle.</summary>
    public Transform? SP;

    public SceneObject? spawn;

    /// <summary>Credit shots to the parent hitbox's owner even when a parent health exists.</summary>
    public bool DLD2;

    /// <summary>Seconds to the next shot.</summary>
    public float D;

    public float rot_z;
    public Vector3 localScale;
    public Targeted? tg;

    private readonly List<Targeted> _aimers = new();

    protected override void OnStart() => localScale = Transform.LocalScale;

    protected override void OnFrame()
    {
        var me = Transform.Position;
        Vector2 dir = Vector2.Zero;
        if (AimPoint(out var at)) dir = new Vector2(at.X - me.X, at.Y - me.Y);
        rot_z = SkillMath.Heading(dir);
        Transform.Rotation = SkillMath.TurnToward(Transform.Rotation, rot_z, RotationSpeed * Time.DeltaTime);
        if (DoFixedRot)
            Transform.LocalScale = new Vector3(-localScale.X, rot_z < -90f || rot_z > 90f ? -localScale.Y : localScale.Y, localScale.Z);
        if (D <= 0f)
        {
            Fire();
            D = Delay;
        }
        D -= Time.DeltaTime;
    }

    private bool AimPoint(out Vector3 at)
    {
        at = default;
        if (!UniversalTarget)
        {
            var gm = GameManager.instance;
            if (!gm.IsAlive()) return false;
            Component? f = PlayerTarget ? gm.player : gm.enemy;
            if (!f.IsAlive() || f.Object.IsDestroying()) return false;
            at = f.Transform.Position;
            return true;
        }
        if (tg == null || tg.IsDestroyed)
        {
            // Looked up this frame, aimed with from the next.
            tg = SkillMath.InParents<Targeted>(Object);
            return false;
        }
        var t = tg.target;
        if (t == null || !t.Object.IsAlive() || t.Object.IsDestroying()) return false;
        at = t.Position;
        return true;
    }

    private void Fire()
    {
        if (spawn == null) return;
        var muzzle = SP != null && SP.Object.IsAlive() ? SP : Transform;
        var shot = Instantiate(spawn, muzzle.Position, muzzle.Rotation);
        var dc = shot.GetComponent<DamageCollision>();
        if (dc != null)
        {
            var health = DLD2 ? null : SkillMath.InParents<Health>(Object);
            dc.Owner = health ?? SkillMath.InParents<DamageCollision>(Object)?.Owner;
        }
        if (tg == null || tg.IsDestroyed) return;
        _aimers.Clear();
        shot.GetComponentsInChildren(_aimers, includeInactive: true);
        foreach (var a in _aimers) a.target = tg.target;
        _aimers.Clear();
    }
}
