/*
 * Checks that battle frames allocate no managed memory once a scene has settled. Both tests take
 * the same path: build the fighters, run 300 frames so that one-time allocations are over, read
 * this thread's allocation counter, run 500 more frames and read it again. The first test wires
 * one enemy and one player by hand, the second drives KitFrameScene with and without its kit. The
 * asserts after the measurement show that the mechanics were in place, so a zero can't come from
 * an empty scene.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class KitAllocationTests
{
    [Fact]
    public void Steady_frames_of_two_fighters_with_gates_a_scripted_move_stamina_a_chain_rushes_and_followers_allocate_nothing()
    {
        using var f = new BattleFixture();
        f.Marker(4f, new Vector2(-6, 3), new Vector2(6, -3), new Vector2(0, 3.5f));
        var ai = (WanderEnemyAI)f.SkilledEnemy(5, new Vector3(3, 0, 0), BattleFixture.AIKind.Wander, t =>
        {
            BattleFixture.Magazines(t, 4, 0);
            t.AddComponent<DekiFlamboyanMechanic>();
            t.AddComponent<AnimatiorSetBool>();
        });
        var enemy = ai.Object;
        var stater = enemy.AddComponent<AiSkillStater>();
        (stater.EAA, stater.SK1, stater.SK4) = (ai, true, true);
        var ammo = enemy.AddComponent<AmmoReqSkill>();
        (ammo.eaa, ammo.Getit, ammo.AmmoReq) = (ai, 1, 2);
        var near = enemy.AddComponent<PlaceOnOther>();
        (near.eaa, near.tenger, near.Nameawa) = (ai, 2, "Coral");
        f.TaggedBody("Coral", new Vector3(3, 2, 0));
        var badge = f.World.Create("Badge");
        var show = enemy.AddComponent<enableWhenAmmo>();
        (show.PW, show.Obj, show.Bip) = (enemy.GetComponent<BarragePower>(), badge, 1);

        var player = f.Spawn(f.PlayerTemplate, new Vector3(-3, 0, 0));
        var meter = player.AddComponent<BattleStaminaSystem>();
        // Its own machine with the stamina real (the fixture's fighters have none).
        var gauge = f.World.Create("Gauge", player.Transform).AddComponent<Animator>();
        var gaugeStates = BattleFixture.Probe(new[] { "Idle" });
        gaugeStates.Parameters.Add(new AnimatorParameter { Name = BattleStaminaSystem.StaminaReal, Kind = AnimatorParameterKind.Float });
        gauge.Controller = gaugeStates;
        meter.anm = gauge;
        meter.Bar = f.World.Create("Bar").AddComponent<Image>();
        var chain = player.AddComponent<combo>();
        chain.animlayer = 0;
        var rush = player.AddComponent<FastMove>();
        var waypoint = player.AddComponent<TeleportToWaypoint>();
        var follower = f.World.Create("Follower").AddComponent<AsPlayerPos>();
        var summoner = player.AddComponent<SummonAtRandomPoint>();
        var late = player.AddComponent<DelayedSpawnObject>();
        (late.Delay, late.SpawnObject) = (0.1f, BattleFixture.Visual("late"));
        f.Controller!.player = player.GetComponent<PlayerBehaviour>();
        f.Controller.enemy = enemy.GetComponent<EnemyBehaviour>();
        f.Step();
        // Targets are given after the first step, once the components have had a frame to start.
        // The waypoint jump gets none here and has to come by the enemy itself, which the assert
        // on waypoint.target checks.
        rush.target = follower.target = enemy.Transform;
        var move = enemy.GetComponent<DekiFlamboyanMechanic>()!;
        enemy.GetComponent<AnimatiorSetBool>()!.position = new Vector3(20, 20, 0);
        move.SetFlamboyamMagic();
        enemy.GetComponent<AnimatiorSetBool>()!.MakePositon(new SceneObject("Goal"));
        f.StartRound();

        void Frames(int count, int offset)
        {
            for (int i = 0; i < count; i++)
            {
                // The offset keeps the frame number running from the warm-up into the measured
                // part, so the schedule goes on without a restart. Frames 300 to 799 hold 9
                // stamina spends (300, 360 ... 780), 20 clicks (300, 325 ... 775) and 6 rushes
                // (330, 410 ... 730).
                int frame = offset + i;
                if (frame % 60 == 0) meter.UseStamina(35);
                if (frame % 25 == 0) chain.OnClick();
                if (frame % 80 == 10) rush.PowerOfGreatMove();
                f.Step();
            }
        }

        Frames(300, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500, 300);
        // The difference is taken before the asserts, because building their arguments allocates
        // too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Same(enemy.Transform, waypoint.target);
        Assert.True(move.HasSeted);
        // Each gate still holds its skill as its source says.
        var bp = enemy.GetComponent<BarragePower>()!;
        // The second expectation is worked out from the magazine with the same threshold of 2 as
        // AmmoReq, and the third is the gate's own flag. The next assert pins that flag to true,
        // so the two can't merely agree on false.
        Assert.Equal((true, bp.mag[0].Ammo >= 2, near.Bwaaaaaaaaa, true, false), (ai.Skill[0].CanTriggerNow, ai.Skill[1].CanTriggerNow, ai.Skill[2].CanTriggerNow, ai.Skill[3].CanTriggerNow, ai.Skill[4].CanTriggerNow));
        Assert.True(near.Bwaaaaaaaaa);
        Assert.True(meter.CurrentStamina < meter.MaxStamina);
        Assert.Equal(1, f.Count("late"));
        Assert.Empty(f.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_of_twenty_fighters_with_and_without_the_kit_allocate_nothing(bool kit)
    {
        using var scene = new KitFrameScene(kit);
        // The scene keeps no frame count of its own, so the second loop has to carry on at 300 for
        // the schedule to continue.
        for (int i = 0; i < 300; i++) scene.Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 300; i < 800; i++) scene.Step(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the flag took effect: meters come from the kit alone, one for each of the
        // ten players.
        Assert.Equal(kit ? 10 : 0, scene.Meters.Count);
        Assert.Empty(scene.F.Log.Errors);
    }
}
