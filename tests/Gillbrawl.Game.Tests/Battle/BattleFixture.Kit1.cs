using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

// Skill objects for the kit's tests: a shaker that counts, plain trigger objects to hang skill
// parts on, and fighters to strike.
public sealed partial class BattleFixture
{
    /// <summary>The scene's camera shaker, counting its shakes.</summary>
    public CountingShaker Shaker() => World.Create("Shaker").AddComponent<CountingShaker>();

    /// <summary>A skill object at <paramref name="at"/>: a kinematic body with a trigger circle, nothing else yet.</summary>
    public SceneObject SkillObject(string name, Vector3 at, float radius = 0.5f, Transform? parent = null)
    {
        var o = World.Create(name, parent);
        o.Transform.Position = at;
        o.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        o.GetComponent<CircleCollider2D>()!.Radius = radius;
        return o;
    }

    /// <summary>A started fighter with round numbers (level 0, no shield) at <paramref name="at"/>.</summary>
    public T Victim<T>(string name, Vector3 at, float maxHP = 1000, float maxShield = 0) where T : CharaBaseBehaviour, new()
    {
        var o = World.Instantiate(Plain<T>(name, maxHP, maxShield), at, 0f);
        Step();
        return o.GetComponent<T>()!;
    }
}

/// <summary>A camera shaker that only counts the shakes asked of it.</summary>
public sealed class CountingShaker : KamviraCameraShaker
{
    public int Shakes;
    public float LastDuration;

    public override void ShakeCamera(float duration, float amplitude, float frequency)
    {
        Shakes++;
        LastDuration = duration;
    }
}
