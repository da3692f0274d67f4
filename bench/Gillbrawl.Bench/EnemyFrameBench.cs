using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Bench;

/// <summary>
/// What the enemy side costs a frame: 20 enemy fighters (half wandering, half flying and
/// attacking, three skills each), 10 creeps and 5 damage zones with a target inside each, mid-round
/// in an arena with waypoints and a shaking camera; against the same objects without the AI, creep
/// and zone components (<see cref="Without"/>, the baseline). <see cref="Thinking"/> runs the AI
/// without letting it act (no attack in reach, no skill allowed; flyers still swim): the AI's own
/// cost, apart from the engine's work for the attacks, dashes and strikes it sets off.
/// </summary>
[MemoryDiagnoser]
public class EnemyFrameBench
{
    private HeadlessHost _with = null!, _thinking = null!, _without = null!;

    [GlobalSetup]
    public void Setup()
    {
        _with = Build(ai: true);
        _thinking = Build(ai: true, acting: false);
        _without = Build(ai: false);
    }

    [Benchmark(Baseline = true)]
    public void Without() => _without.Step();

    [Benchmark]
    public void Thinking() => _thinking.Step();

    [Benchmark]
    public void With() => _with.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _with.Dispose();
        _thinking.Dispose();
        _without.Dispose();
    }

    /// <summary>A controller that only publishes itself and lets the round run.</summary>
    public sealed class RunningRound : GameManager
    {
        protected override void OnStart()
        {
            instance = this;
            RoundStarted = true;
        }
    }

    public static HeadlessHost Build(bool ai, bool acting = true, int seed = 7)
    {
        var host = new HeadlessHost(seed: seed, frameTicks: FrameTime.TicksPerSecond / 50);
        var world = host.World;
        var random = world.Random;
        world.Create("GameManager").AddComponent<RunningRound>();
        var arena = world.Create("WorldDunia").AddComponent<WorldDunia>();
        (arena.WorldWide1, arena.WorldWide, arena.WorldLow, arena.WorldHeight) = (-8.5f, 8.5f, -4f, 4f);
        var marker = world.Create("AIMarker");
        var points = new[] { new Vector2(-7, 3), new Vector2(0, 3), new Vector2(7, 3), new Vector2(7.5f, 0), new Vector2(7, -3), new Vector2(0, -3), new Vector2(-7, -3), new Vector2(-7.5f, 0) };
        foreach (var p in points) world.Create("Waypoint", marker.Transform).Transform.Position = new Vector3(p, 0);
        marker.AddComponent<AIMarker>().Distance = 5;
        var cam = world.Create("CM vcam");
        cam.AddComponent<VirtualCamera>();
        cam.AddComponent<CameraNoise>();
        cam.AddComponent<KamviraCameraShaker>();

        var controller = Controller();
        // Spread on a grid, each fighter with a target of its own beside it, as in a battle where
        // every fish has one opponent rather than thirty crowding one.
        int slot = 0;
        Vector3 Spot() => new(-7f + 2.8f * (slot % 6), -3f + 1.5f * (slot++ / 6), 0);
        var targets = new Dictionary<SceneObject, Transform>();

        var enemies = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            var at = Spot();
            var e = Fighter(world, "Enemy" + i, controller, at);
            e.AddComponent<EnemyBehaviour>();
            e.AddComponent<Actor>();
            if (ai)
            {
                EnemyAIAttack attack = i % 2 == 0 ? e.AddComponent<WanderEnemyAI>() : e.AddComponent<EnemyAIAttack>();
                attack.AttackDistance = 2f;
                // The shipped enemies' pace: an attack every 2 s in reach, skills every few seconds.
                attack.Skill.Add(new AICupangSkill { AIUse = "Wander", AnimationTrigger = "Skill1", CanTriggerNow = true, MinDistance = 0, MaxDistance = 6, MinDelay = 2.5f, MaxDelay = 4 });
                attack.Skill.Add(new AICupangSkill { AIUse = "Rush", AnimationTrigger = "Skill2", CanTriggerNow = true, MinDistance = 2, MaxDistance = 12, MinDelay = 2, MaxDelay = 4 });
                attack.Skill.Add(new AICupangSkill { AnimationTrigger = "Skill3", CanTriggerNow = true, MinDistance = 0, MaxDistance = 4, MinDelay = 4, MaxDelay = 6 });
                if (i % 2 == 1) e.AddComponent<FliyingEnemyAI>().UseMarker = true;
            }
            e.AddComponent<CharacterPositonLimit>();
            targets[e] = Dummy(world, "Target" + i, at + new Vector3(-1.2f, 0, 0)).Transform;
            enemies.Add(e);
        }
        for (int i = 0; i < 10; i++)
        {
            var at = Spot();
            var c = Fighter(world, "Creep" + i, controller, at);
            c.AddComponent<Actor>();
            if (ai)
            {
                c.AddComponent<CreepBehaviour>().owener = enemies[i].GetComponent<EnemyBehaviour>();
                c.AddComponent<EnemyAIAttack>().AttackDistance = 1.5f;
                c.AddComponent<FliyingEnemyAI>();
            }
            c.AddComponent<CharacterPositonLimit>();
            targets[c] = Dummy(world, "Target" + (20 + i), at + new Vector3(-1.2f, 0, 0)).Transform;
        }
        for (int i = 0; i < 5; i++)
        {
            var at = new Vector3(-6 + 3 * i, -3.5f, 0);
            var zone = world.Create("Zone" + i);
            zone.Transform.Position = at;
            zone.AddComponent<CircleCollider2D>().IsTrigger = true;
            zone.AddComponent<DamageCollision>().Owner = enemies[i].GetComponent<Health>();
            if (ai)
            {
                var z = zone.AddComponent<ImpulseDamage>();
                z.CanStrike = true;
                z.Damage = 1;
                z.Force = 0;
            }
            Dummy(world, "Dummy" + i, at + new Vector3(0.3f, 0, 0));
        }

        if (!acting)
        {
            foreach (var a in world.Scan<EnemyAIAttack>())
            {
                a.AttackDistance = 0;
                foreach (var skill in a.Skill) skill.CanTriggerNow = false;
            }
        }

        host.Step();
        // A creep's own target follows its owner's; the rest aim at their own.
        foreach (var t in world.Scan<Targeted>())
            if (targets.TryGetValue(t.Object, out var mine)) t.target = mine;
        // Settled: every path taken, the lists grown.
        for (int i = 0; i < 600; i++) host.Step();
        return host;
    }

    /// <summary>Something to strike: a body, a trigger circle and a health that never runs out.</summary>
    private static SceneObject Dummy(World world, string name, Vector3 at)
    {
        var dummy = world.Create(name);
        dummy.Transform.Position = at;
        dummy.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        dummy.AddComponent<CircleCollider2D>().IsTrigger = true;
        var hp = dummy.AddComponent<Health>();
        hp.MaxHP = 1e9f;
        hp.MaxShield = 0;
        return dummy;
    }

    private static SceneObject Fighter(World world, string name, AnimatorController controller, Vector3 at)
    {
        var o = world.Create(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(-1, 1, 1);
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        o.AddComponent<DamageCollision>();
        var hp = o.AddComponent<Health>();
        hp.MaxHP = 1e9f;
        hp.MaxShield = 0;
        var ca = o.AddComponent<CharacterAttribution>();
        ca.MaxHP = 1e9f;
        ca.MaxShield = 0;
        ca.AtkCD = 2f;
        o.AddComponent<BruteForce>().rbd2 = body;
        var anim = o.AddComponent<Animator>();
        anim.Controller = controller;
        anim.ApplyRootMotion = true;
        var attack = world.Create("Attack", o.Transform);
        var reach = attack.AddComponent<CircleCollider2D>();
        reach.IsTrigger = true;
        reach.Offset = new Vector2(0.6f, 0);
        var box = attack.AddComponent<DamageCollision>();
        // As the shipped attacks: one strike per contact while the attack lasts.
        box.CanStrike = true;
        box.Damage = 1;
        attack.SetActive(false);
        return o;
    }

    /// <summary>Idle (movable), Attack (its hitbox live, a dash), Skill1 a dash, Skill2 a lunge, Skill3 a "Ranged" cast.</summary>
    private static AnimatorController Controller()
    {
        AnimationClip Clip(string name, float length, float dash, bool hitbox)
        {
            var c = new AnimationClip { Name = name, Length = length };
            if (dash != 0)
            {
                c.RootMotion.Add(new VelocityKey { Time = 0, X = dash });
                c.RootMotion.Add(new VelocityKey { Time = length, X = dash });
            }
            if (hitbox) c.Active.Add(new ActiveTrack { Path = "Attack", Keys = { new ActiveKey { Time = 0, Active = true }, new ActiveKey { Time = length * 0.8f, Active = false } } });
            return c;
        }
        AnimatorTransition On(string to) => new() { To = to, Conditions = { new AnimatorCondition { Parameter = to, Mode = ConditionMode.If } } };
        AnimatorTransition Back() => new() { To = "Idle", HasExitTime = true, ExitTime = 1f };
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        layer.States.Add(new AnimatorState { Name = "Idle", Clip = Clip("Idle", 1, 0, false), Transitions = { On("Attack"), On("Skill1"), On("Skill2"), On("Skill3") } });
        layer.States.Add(new AnimatorState { Name = "Attack", Clip = Clip("Attack", 0.4f, 4, true), Transitions = { Back() } });
        layer.States.Add(new AnimatorState { Name = "Skill1", Clip = Clip("Skill1", 0.5f, 5, false), Transitions = { Back() } });
        layer.States.Add(new AnimatorState { Name = "Skill2", Clip = Clip("Skill2", 0.4f, 6, true), Transitions = { Back() } });
        layer.States.Add(new AnimatorState { Name = "Skill3", Tag = "Ranged", Clip = Clip("Skill3", 0.6f, 0, false), Transitions = { Back() } });
        var c = new AnimatorController { Name = "Enemy" };
        foreach (var p in new[] { "Attack", "Skill1", "Skill2", "Skill3" }) c.Parameters.Add(new AnimatorParameter { Name = p, Kind = AnimatorParameterKind.Trigger });
        c.Layers.Add(layer);
        return c;
    }
}
