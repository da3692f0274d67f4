using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Tests.Battle;

// Skill objects for the projectile, lifetime and aim tests: an inline shot template that the
// tests dress with modifiers, and a helper to fire it for an owner.
public sealed partial class BattleFixture
{
    /// <summary>
    /// A projectile template: a kinematic body, a small trigger circle, a striking hitbox dealing
    /// <paramref name="damage"/> and a <see cref="Projectile"/> of the given speed and life.
    /// </summary>
    public static SceneObject ShotTemplate(string name = "Shot", float speed = 5f, float life = 2f, float damage = 10f, float radius = 0.2f)
    {
        var root = new SceneObject(name);
        root.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        var circle = root.AddComponent<CircleCollider2D>();
        circle.IsTrigger = true;
        circle.Radius = radius;
        var dc = root.AddComponent<DamageCollision>();
        dc.CanStrike = true;
        dc.Damage = damage;
        var p = root.AddComponent<Projectile>();
        p.Speed = speed;
        p.LifeTime = life;
        return root;
    }

    /// <summary>A live copy of <paramref name="template"/> at <paramref name="at"/> heading <paramref name="rotation"/>, its hitbox owned by <paramref name="owner"/> (not started).</summary>
    public SceneObject Fire(SceneObject template, Vector3 at, float rotation = 0f, Health? owner = null)
    {
        var shot = World.Instantiate(template, at, rotation);
        var dc = shot.GetComponent<DamageCollision>();
        if (dc != null) dc.Owner = owner;
        return shot;
    }

    /// <summary>A bare fighter stand-in: health (and a trigger circle) at <paramref name="at"/>, nothing else.</summary>
    public Health Dummy(string name, Vector3 at, float maxHP = 1000f, float maxShield = 0f)
    {
        var o = World.Create(name);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var h = o.AddComponent<Health>();
        h.MaxHP = maxHP;
        h.CurrentHP = maxHP;
        h.MaxShield = maxShield;
        h.CurrentShield = maxShield;
        return h;
    }
}
