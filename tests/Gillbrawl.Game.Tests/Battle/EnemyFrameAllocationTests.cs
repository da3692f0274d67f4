/*
 * Measures that a busy fight, once warmed up, allocates no managed memory per frame. Fight builds
 * the scene and starts the round; the test runs it for 12 seconds, hooks counters onto two strike
 * events and compares the thread's allocated bytes before and after 500 steps. The counters prove
 * that the fight was really going on during the measurement, since an idle scene would pass
 * without showing anything. Afterwards the logs must be empty and the AI enemies still within the
 * world's bounds.
 */
using System.Numerics;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;

namespace Gillbrawl.Game.Tests.Battle;

public class EnemyFrameAllocationTests
{
    /// <summary>
    /// A round mid-fight: a tough player fish, a wandering enemy with three skills, a flying
    /// attacker, a creep of the flyer, a zone striking the player every tick, a hitbox striking the
    /// wanderer every physics step (each strike shakes the camera), waypoints and the arena.
    /// </summary>
    internal static (BattleFixture F, SceneObject Player, SceneObject Wanderer, ImpulseDamage Zone, KamviraCameraShaker Shaker) Fight()
    {
        // The fixture is handed to the caller, who has to dispose it.
        var f = new BattleFixture();
        f.Arena();
        f.Marker(5f, new Vector2(-7, 3), new Vector2(0, 3.5f), new Vector2(7, 3), new Vector2(7, -3), new Vector2(0, -3.5f), new Vector2(-7, -3));
        var cam = f.World.Create("CM vcam");
        cam.AddComponent<VirtualCamera>();
        cam.AddComponent<CameraNoise>();
        var shaker = cam.AddComponent<KamviraCameraShaker>();

        // The huge HP pool, also given to both enemies, keeps the fighters from dying during the
        // run. A death would end the steady state being measured.
        var tough = new BattleFixture.FighterStats { LV = 1, AtkDamage = 10, MaxHP = 1e8f, MaxShield = 0 };
        var player = f.World.Instantiate(BattleFixture.Fighter<PlayerBehaviour>("Player", tough), new Vector3(-2, 0, 0), 0f);
        player.Tag = "Player";
        player.AddComponent<Targeted>();

        var wanderTemplate = BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.Wander, "Wanderer", keptInArena: true);
        var wanderAI = wanderTemplate.GetComponent<WanderEnemyAI>()!;
        wanderAI.Chance = 0.3f;
        // The three skills share the range 0 to 6 and have delays below one second, so they can
        // recur many times during the warm-up and the measured steps.
        wanderAI.Skill.Add(new AICupangSkill { AIUse = "Wander", AnimationTrigger = "Skill1", CanTriggerNow = true, MinDistance = 0, MaxDistance = 6, MinDelay = 0.3f, MaxDelay = 0.6f });
        wanderAI.Skill.Add(new AICupangSkill { AIUse = "Rush", AnimationTrigger = "Skill2", CanTriggerNow = true, MinDistance = 0, MaxDistance = 6, MinDelay = 0.4f, MaxDelay = 0.9f });
        wanderAI.Skill.Add(new AICupangSkill { AnimationTrigger = "Attack", CanTriggerNow = true, MinDistance = 0, MaxDistance = 6, MinDelay = 0.2f, MaxDelay = 0.5f });
        wanderTemplate.GetComponent<CharacterAttribution>()!.MaxHP = 1e8f;
        var wanderer = f.World.Instantiate(wanderTemplate, new Vector3(2, 1, 0), 0f);

        var flyTemplate = BattleFixture.AIEnemyTemplate(BattleFixture.AIKind.FlyAndAttack, "Flyer", keptInArena: true);
        var fly = flyTemplate.GetComponent<FliyingEnemyAI>()!;
        fly.UseMarker = true;
        fly.MarkerChance = 0.5f;
        flyTemplate.GetComponent<CharacterAttribution>()!.MaxHP = 1e8f;
        var flyer = f.World.Instantiate(flyTemplate, new Vector3(4, -1, 0), 0f);
        flyer.AddComponent<PlayerRanged>();

        var zone = f.Zone(new Vector3(-2, 0, 0), radius: 1.5f);
        zone.Damage = 1;
        zone.Force = 0; // the player stays inside

        // The controller gets both fighters before the round starts, and one step runs before the
        // flyer shoots its creep.
        f.Controller!.player = player.GetComponent<PlayerBehaviour>();
        f.Controller.enemy = wanderer.GetComponent<EnemyBehaviour>();
        f.StartRound();
        f.Step();
        flyer.GetComponent<PlayerRanged>()!.Shootss(BattleFixture.CreepTemplate());

        // A hitbox that strikes the wanderer on every physics step of the contact.
        var stinger = f.World.Create("Stinger", wanderer.Transform);
        // Stinger and Hurt are both children of the wanderer, so they travel together and their
        // circles stay in contact wherever the AI swims.
        stinger.AddComponent<CircleCollider2D>().IsTrigger = true;
        var box = stinger.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.Removing = true;
        box.Damage = 1;
        box.Owner = player.GetComponent<Health>();
        var hurt = f.World.Create("Hurt", wanderer.Transform);
        hurt.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        hurt.AddComponent<CircleCollider2D>().IsTrigger = true;
        // Hurt has its own body and Health, so the hitbox's strikes can be counted on its event
        // apart from the damage the wanderer itself takes.
        var hurtHp = hurt.AddComponent<Health>();
        hurtHp.MaxHP = 1e8f;
        hurtHp.MaxShield = 0;
        return (f, player, wanderer, zone, shaker);
    }

    [Fact]
    public void Steady_frames_with_AI_enemies_a_creep_a_striking_zone_and_strikes_every_step_allocate_nothing()
    {
        var (f, player, wanderer, zone, _) = Fight();
        using var _f = f;
        int strikes = 0, zoneStrikes = 0;
        var hurt = wanderer.FindChild("Hurt")!.GetComponent<Health>()!;
        f.Seconds(12f); // warm up: every path taken once, the lists grown
        // The delegates and their closure are created and subscribed after the warm-up but before
        // the first reading, so their own allocations are not counted.
        Action<Collider2D?> counter = _ => strikes++;
        Action<Collider2D, float, Health> zoneCounter = (_, _, _) => zoneStrikes++;
        hurt.act1 += counter;
        zone.actDet += zoneCounter;

        // This counter covers the current thread only; allocations made on another thread would
        // not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(500);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Checked first from a value already taken, so the message strings built by the asserts
        // below cannot affect the result.
        Assert.Equal(0, allocated);
        Assert.True(strikes >= 500, "a strike every physics step: " + strikes);
        // 60 strikes in 500 steps is about one in every eight, a lower bound showing that the zone
        // kept hitting the player.
        Assert.True(zoneStrikes >= 60, "the zone struck: " + zoneStrikes);
        Assert.Empty(f.Log.Errors);
        Assert.Empty(f.Log.Warnings);
        var d = WorldDunia.dunia!;
        foreach (var ai in f.World.Scan<EnemyAIAttack>())
        {
            var p = ai.Transform.Position;
            // WorldWide1 is the lower and WorldWide the upper limit of X; WorldLow and WorldHeight
            // bound Y in the same way.
            Assert.InRange(p.X, d.WorldWide1, d.WorldWide);
            Assert.InRange(p.Y, d.WorldLow, d.WorldHeight);
        }
    }
}
