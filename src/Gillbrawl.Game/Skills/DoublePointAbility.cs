using System.Numerics;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Skills;

/// <summary>
/// Sends its <see cref="Projectile"/> to a point <see cref="OffsetFromStart"/> ahead and back to
/// the owner, again and again until <see cref="ReachedPoint"/> reaches <see cref="MaxPoint"/> at
/// a catch (1: one trip, 2 or 3: two, 4: three). Without a live owner on the way back it flies
/// on straight until its life ends.
/// </summary>
public class DoublePointAbility : Component, IContentSelfCheck
{
    public float OffsetFromStart = 7f;
    public float CloseCalculateDistance = 1f;
    public float RotationSpeed = 5f;
    public int MaxPoint = 1;
    public Vector3 target;
    public int ReachedPoint;
    public bool ReachedFirstPoint;
    public bool ReachedSecondPoint;
    public float rot_z;

    private DamageCollision? _dc;

    protected override void OnStart()
    {
        _dc = GetComponent<DamageCollision>();
        target = Ahead();
    }

    private Vector3 Ahead() => Transform.Position + Transform.Right * OffsetFromStart;

    private Health? LiveOwner()
    {
        var o = _dc?.Owner;
        return o.IsAlive() && !o.Object.IsDestroying() ? o : null;
    }

    protected override void OnFrame()
    {
        var owner = LiveOwner();
        if (ReachedFirstPoint && owner == null) return;
        Turn();
        float d = Vector3.Distance(Transform.Position, target);
        if (ReachedFirstPoint)
        {
            target = owner!.Transform.Position;
            if (d <= CloseCalculateDistance && !ReachedSecondPoint)
            {
                if (ReachedPoint < MaxPoint)
                {
                    ReachedFirstPoint = false;
                    ReachedSecondPoint = false;
                    ReachedPoint++;
                    target = Ahead();
                    Turn();
                    d = Vector3.Distance(Transform.Position, target);
                }
                else
                {
                    Destroy(Object);
                    ReachedSecondPoint = true;
                }
            }
        }
        if (d <= CloseCalculateDistance)
        {
            ReachedFirstPoint = true;
            ReachedPoint++;
            if (owner != null) target = owner.Transform.Position;
        }
    }

    private void Turn()
    {
        var to = target - Transform.Position;
        rot_z = SkillMath.Heading(new Vector2(to.X, to.Y));
        Transform.Rotation = SkillMath.TurnToward(Transform.Rotation, rot_z, RotationSpeed * Time.DeltaTime);
    }

    public string? Validate() => SkillChecks.NeedsOnObject<Projectile>(this, "its Projectile does the flying");
}
