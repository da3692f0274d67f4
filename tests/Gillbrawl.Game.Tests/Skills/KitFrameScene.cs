/*
 * Builds a crowded battle once and then replays a fixed schedule of actions on it, frame by frame.
 * The constructor spawns the fighters, lets one frame pass, adds the counter effect, starts the
 * round, and with the kit calls AddKit before a last frame. AddKit fills Meters, Chains and
 * Rushes; without it they stay empty, so Step's loops do nothing and both variants can share the
 * same driver. The caller passes Step a rising frame number and disposes the scene, which disposes
 * the fixture.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

/// <summary>
/// Twenty fighters of the fixture, ten a side in a running round: enemies with five AI skills and
/// two magazines (their AIs held still), players with a counter record and two magazines.
/// With the kit, every enemy carries the four gates and a scripted move under way, every player
/// stamina, a click chain, charges into shots, a rush, a waypoint jump, a follower and a spent
/// delayed spawn. The allocation test and the frame benchmark share it.
/// </summary>
public sealed class KitFrameScene : IDisposable
{
    public readonly BattleFixture F;
    /// <summary>
    /// The two lists pair up by index: Enemies[i] and Players[i] stand at the same height, and the
    /// kit aims player i at enemy i.
    /// </summary>
    public readonly List<SceneObject> Enemies = new(), Players = new();
    public readonly List<BattleStaminaSystem> Meters = new();
    public readonly List<combo> Chains = new();
    public readonly List<FastMove> Rushes = new();

    public KitFrameScene(bool kit)
    {
        F = new BattleFixture();
        F.Marker(4f, new Vector2(-7, 3), new Vector2(7, -3), new Vector2(0, 3.5f), new Vector2(0, -3.5f));
        // One effect asset serves all ten players. Its huge duration keeps it from running out
        // during a long run, which would change the work done per frame.
        var counter = BattleFixture.Effect<HitAndHited>("Charge", e =>
        {
            e.Floats = new List<float> { 10, 4 };
            e.Duration = 1_000_000f;
        });
        var gauge = BattleFixture.Probe(new[] { "Idle" });
        gauge.Parameters.Add(new AnimatorParameter { Name = BattleStaminaSystem.StaminaReal, Kind = AnimatorParameterKind.Float });
        for (int i = 0; i < 10; i++)
        {
            // The rows are centred on zero: i = 0 stands at y = -4.5 and i = 9 at 4.5, with
            // enemies at x = 6 and players at x = -6.
            var ai = F.SkilledEnemy(5, new Vector3(6, -4.5f + i, 0), BattleFixture.AIKind.Wander, t => BattleFixture.Magazines(t, 3, 0));
            ai.Disabled = true;
            Enemies.Add(ai.Object);
            // Health and shield are this large so that no player falls during the run and the
            // number of fighters stays constant.
            var p = F.World.Instantiate(BattleFixture.Plain<PlayerBehaviour>("Player " + i, maxHP: 1e9f, maxShield: 1e6f), new Vector3(-6, -4.5f + i, 0), 0f);
            BattleFixture.Magazines(p, 0, 0);
            Players.Add(p);
        }
        F.Step();
        foreach (var p in Players) p.GetComponent<CharaBaseBehaviour>()!.AddEffect(counter);
        // The controller is told of the first pair; the other eighteen fighters simply live in the
        // same world.
        F.Controller!.player = Players[0].GetComponent<PlayerBehaviour>();
        F.Controller.enemy = Enemies[0].GetComponent<EnemyBehaviour>();
        F.StartRound();
        if (kit) AddKit(counter, gauge);
        F.Step();
    }

    private void AddKit(HitAndHited counter, AnimatorController gauge)
    {
        for (int i = 0; i < Enemies.Count; i++)
        {
            var e = Enemies[i];
            var ai = e.GetComponent<WanderEnemyAI>()!;
            var stater = e.AddComponent<AiSkillStater>();
            (stater.EAA, stater.SK1, stater.SK4) = (ai, true, true);
            var ammo = e.AddComponent<AmmoReqSkill>();
            (ammo.eaa, ammo.Getit, ammo.AmmoReq) = (ai, 1, 2);
            var near = e.AddComponent<PlaceOnOther>();
            (near.eaa, near.tenger, near.Nameawa) = (ai, 2, "Coral");
            var show = e.AddComponent<enableWhenAmmo>();
            (show.PW, show.Obj) = (e.GetComponent<BarragePower>(), F.World.Create("Badge " + i));
            var move = e.AddComponent<DekiFlamboyanMechanic>();
            var place = e.AddComponent<AnimatiorSetBool>();
            place.position = new Vector3(20, 20 + i, 0);
            move.SetFlamboyamMagic();
            place.MakePositon(new SceneObject("Goal"));
        }
        // One body serves the gates of all ten enemies. It comes after the loop but before the
        // constructor's last step, so it is there when the new components get their first frame.
        F.TaggedBody("Coral", new Vector3(6, 0, 0));
        for (int i = 0; i < Players.Count; i++)
        {
            var p = Players[i];
            var meter = p.AddComponent<BattleStaminaSystem>();
            var anim = F.World.Create("Gauge", p.Transform).AddComponent<Animator>();
            anim.Controller = gauge;
            meter.anm = anim;
            meter.Bar = F.World.Create("Bar " + i).AddComponent<Image>();
            Meters.Add(meter);
            var chain = p.AddComponent<combo>();
            chain.animlayer = 0;
            Chains.Add(chain);
            var charge = p.AddComponent<ChargeRequirer>();
            (charge.stat, charge.cbb, charge.bp) = (counter, p.GetComponent<CharaBaseBehaviour>(), p.GetComponent<BarragePower>());
            charge.Whom.Add(new Vector2(0, 3));
            charge.Whom.Add(new Vector2(1, 6));
            var rush = p.AddComponent<FastMove>();
            rush.target = Enemies[i].Transform;
            // At this speed the rushes started every 80 frames hardly move a player, so the rows
            // keep their places.
            rush.Speed = 0.01f;
            Rushes.Add(rush);
            p.AddComponent<Targeted>().target = Enemies[i].Transform;
            p.AddComponent<TeleportToWaypoint>();
            F.World.Create("Follower " + i).AddComponent<AsPlayerPos>().target = p.Transform;
            // With a delay of zero the copy comes in the constructor's last step, so a spent
            // spawner, not a spawn, is what later frames carry.
            var late = p.AddComponent<DelayedSpawnObject>();
            (late.Delay, late.SpawnObject) = (0f, new SceneObject("Late"));
        }
    }

    /// <summary>One frame; now and then a meter is spent, a chain clicked, a (slow) rush started.</summary>
    public void Step(int frame)
    {
        // These loops run inside the allocation measurement. Enumerating a field typed List<T>
        // uses a struct enumerator; through an interface type it would be boxed and show up as
        // allocated bytes. On frame 300 meters and chains both act, on frame 330 the rushes do.
        if (frame % 60 == 0) foreach (var m in Meters) m.UseStamina(35);
        if (frame % 25 == 0) foreach (var c in Chains) c.OnClick();
        if (frame % 80 == 10) foreach (var r in Rushes) r.PowerOfGreatMove();
        F.Step();
    }

    public void Dispose() => F.Dispose();
}
