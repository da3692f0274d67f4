using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// Drains health: after every strike of its hitbox or damage zone, the health damage that got
/// past the struck shield, times <see cref="StealPower"/>, heals the striker's owner (with
/// <see cref="ParentHeal"/>: the health above this object). Both the hitbox's and the zone's share
/// are paid on every strike of either. An owner-less striker heals nobody.
/// </summary>
public class StealHealthProj : Component
{
    public ImpulseDamage? ID;

    public DamageCollision? colli;

    public float StealPower = 2f;

    /// <summary>Heal the health on this object or above instead of the strikers' owners.</summary>
    public bool ParentHeal;

    private Action<Collider2D, float, Health>? _steal;
    private ImpulseDamage? _zone;
    private DamageCollision? _box;

    protected override void OnStart()
    {
        ID ??= SkillMath.InParents<ImpulseDamage>(Object);
        colli ??= SkillMath.InParents<DamageCollision>(Object);
        _steal = StealHP;
        _zone = ID;
        _box = colli;
        if (_zone != null) _zone.actDet += _steal;
        if (_box != null) _box.actDet += _steal;
    }

    /// <summary>The handler on the strikers' strikes; <paramref name="hp"/> is the struck health after the strike.</summary>
    public void StealHP(Collider2D KOLI, float DMG, Health hp)
    {
        if (!hp.IsAlive()) return;
        if (ParentHeal)
        {
            var own = SkillMath.InParents<Health>(Object);
            if (own == null) return;
            float heal = MathF.Max(0f, DMG - hp.CurrentShield) * StealPower;
            if (colli != null) own.Heal(heal);
            if (ID != null) own.Heal(heal);
            return;
        }
        if (colli != null && colli.Owner.IsAlive()) colli.Owner.Heal(MathF.Max(0f, colli.DMG - hp.CurrentShield) * StealPower);
        if (ID != null && ID.Owner.IsAlive()) ID.Owner.Heal(MathF.Max(0f, ID.DMG - hp.CurrentShield) * StealPower);
    }

    protected override void OnDestroyed()
    {
        if (_steal == null) return;
        if (_zone.IsAlive()) _zone.actDet -= _steal;
        if (_box.IsAlive()) _box.actDet -= _steal;
    }
}

/// <summary>
/// Steals shield: each strike of its hitbox on a fighter left with more than 5 shield gives the
/// hitbox's owner <see cref="StealPower"/> x the hitbox's damage in shield (the struck shield is
/// not lowered by it). An owner-less hitbox shields nobody.
/// </summary>
public class StealShieldProj : Component
{
    public DamageCollision? dc;

    public float StealPower = 2f;

    /// <summary>Shield the struck fighter must keep for a steal.</summary>
    public const float Threshold = 5f;

    private Action<Collider2D, float, Health>? _steal;
    private DamageCollision? _box;

    protected override void OnStart()
    {
        dc ??= GetComponent<DamageCollision>();
        _steal = StealSHD;
        _box = dc;
        if (_box != null) _box.actDet += _steal;
    }

    public void StealSHD(Collider2D c, float f, Health h)
    {
        if (dc == null || !h.IsAlive() || !(h.CurrentShield > Threshold)) return;
        if (dc.Owner.IsAlive()) dc.Owner.CoverShieldWhenHaveShield(StealPower * dc.Damage);
    }

    protected override void OnDestroyed()
    {
        if (_steal != null && _box.IsAlive()) _box.actDet -= _steal;
    }
}
