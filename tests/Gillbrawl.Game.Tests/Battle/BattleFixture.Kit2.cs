using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

// The second skill kit's pieces: an AI enemy with a row of skills, magazines, skill objects
// owned by a fighter, and the arena's named points.
public sealed partial class BattleFixture
{
    /// <summary>
    /// A live AI enemy at <paramref name="at"/> with <paramref name="skills"/> AI skills, all
    /// open to start with ("Skill1".."Skill3" and on), whose own frame decides nothing until the round runs.
    /// </summary>
    public EnemyAIAttack SkilledEnemy(int skills, Vector3 at, AIKind kind = AIKind.Attack, Action<SceneObject>? setUp = null)
    {
        var template = AIEnemyTemplate(kind);
        var ai = template.GetComponent<EnemyAIAttack>()!;
        for (int i = 0; i < skills; i++)
            ai.Skill.Add(new AICupangSkill { Identifier = "S" + i, AnimationTrigger = "Skill" + (i % 3 + 1), CanTriggerNow = true });
        setUp?.Invoke(template);
        var enemy = World.Instantiate(template, at, 0f);
        Step();
        return enemy.GetComponent<EnemyAIAttack>()!;
    }

    /// <summary>Magazines on <paramref name="fighter"/> holding the given shots, with a refill too slow to matter.</summary>
    public static BarragePower Magazines(SceneObject fighter, params int[] shots)
    {
        var bp = fighter.AddComponent<BarragePower>();
        foreach (var n in shots) bp.mag.Add(new Magazine { Idetiver = "M" + bp.mag.Count, Ammo = n, Max = 20, ReloadDelay = 1000f });
        return bp;
    }

    /// <summary>A small tagged body at <paramref name="at"/>: what a proximity gate looks for.</summary>
    public SceneObject TaggedBody(string label, Vector3 at, float radius = 0.05f)
    {
        var o = World.Create(label);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().Radius = radius;
        o.AddComponent<Tagger>().StringTag = label;
        return o;
    }

    /// <summary>A skill object in the world at <paramref name="at"/> whose hitbox is credited to <paramref name="owner"/>; not started.</summary>
    public SceneObject SkillObject(string name, Health? owner, Vector3 at, float radius = 0.3f)
    {
        var o = World.Create(name);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = o.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.Owner = owner;
        return o;
    }

    /// <summary>A root object of the scene with this name (a named point the teleports and spawners look up).</summary>
    public Transform NamedPoint(string name, Vector3 at)
    {
        var o = World.Create(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A state machine with one state per name (the first is the default, each with a 1 s clip) and the given bools.</summary>
    public static AnimatorController Probe(string[] states, params string[] bools)
    {
        var c = new AnimatorController { Name = "Kit Probe" };
        foreach (var b in bools) c.Parameters.Add(new AnimatorParameter { Name = b, Kind = AnimatorParameterKind.Bool });
        var layer = new AnimatorLayer { Name = "Base", DefaultState = states[0] };
        foreach (var s in states) layer.States.Add(new AnimatorState { Name = s, Clip = new AnimationClip { Name = s, Length = 1f } });
        c.Layers.Add(layer);
        return c;
    }
}
