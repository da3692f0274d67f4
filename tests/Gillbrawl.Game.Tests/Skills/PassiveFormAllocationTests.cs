/*
 * Checks that a running battle allocates no managed memory per frame once it has warmed up. Kitted
 * builds a fighter template loaded with passives, and the test spawns one for each side, adds 200
 * motionless shots and a twin, then steps the world while hits and form changes keep firing. The
 * first 300 frames are left out of the measurement and the next 500 must add zero bytes to the
 * thread's allocation counter. The closing asserts prove that the load was still present at the
 * end, so the zero was not won by an emptier scene.
 */
using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Skills;
using Gillbrawl.Game.Tests.Battle;

namespace Gillbrawl.Game.Tests.Skills;

public class PassiveFormAllocationTests
{
    /// <summary>The passives, a twin, form changers, phases, colour on every part and the evasion trigger on one fighter template.</summary>
    private static SceneObject Kitted(string name, bool enemy)
    {
        // The huge health keeps both fighters standing: over the 800 frames the scripted hits add
        // up to 4,000 on the enemy and 2,160 on the player.
        var t = enemy ? BattleFixture.FormsFighter<EnemyBehaviour>(name, 1e7f, 1000) : BattleFixture.FormsFighter<PlayerBehaviour>(name, 1e7f, 1000);
        var seb = Asset.Create<StatusEffectBase>("Mark");
        // Durations and delays here far outlast the run, so expiry does not thin out the load
        // while it is measured.
        seb.Duration = 100000;
        t.AddComponent<KoinKunoPasive>().seb = seb;
        t.AddComponent<AllLifesteal>();
        t.AddComponent<AntiBadEffect>().Duration = 1e6f;
        var adit = t.AddComponent<OnShieldBreakAdit>();
        adit.BaseEffect = seb;
        t.AddComponent<PedangSukaliburPasive>().AttackBoost = 10;
        var serit = t.AddComponent<SeritLandakPassive>();
        serit.treegar = "Counter";
        serit.anim = t.GetComponent<Animator>();
        t.AddComponent<StunAfter>().Coldown = 1f;
        t.AddComponent<ProjectileDetection>().Distance = 2f;
        t.AddComponent<BulbulBayangInit>().anim = t.GetComponent<Animator>();
        var pink = t.AddComponent<CatFishPinkPowerfull>();
        (pink.hp, pink.Anim, pink.cbb) = (t.GetComponent<Health>(), t.GetComponent<Animator>(), t.GetComponent<CharaBaseBehaviour>());
        t.AddComponent<ShieldBrokenAnimator>();
        t.AddComponent<PlayerRanged>();
        t.AddComponent<Targeted>();
        var teal = t.AddComponent<DoubleTealBehaviour>();
        (teal.Spawner, teal.hp, teal.Anim, teal.mv) = (t.GetComponent<PlayerRanged>(), t.GetComponent<Health>(), t.GetComponent<Animator>(), t.GetComponent<Movement>());
        var twin = BattleFixture.CreepTemplate("Twin");
        twin.GetComponent<Animator>()!.Controller = BattleFixture.FormsAnimator;
        teal.SpawnCreep = twin;
        var forms = t.AddComponent<SeparatedTwo>();
        // Both groups use the same animator, so a form change swaps parts without needing a second
        // set of states.
        forms.Asep = new[] { new Separation { GroupName = SeparatedTwo.RealSelf, AC = BattleFixture.FormsAnimator }, new Separation { GroupName = "Ghost", AC = BattleFixture.FormsAnimator } };
        var dragon = t.AddComponent<DoubleDragonTextureVariant>();
        dragon.MaxForm = 1;
        dragon.anms = t.GetComponent<Animator>();
        for (int i = 0; i < 3; i++)
        {
            var part = new SceneObject("Fin" + i);
            part.Transform.SetParent(t.Transform);
            var sr = part.AddComponent<SpriteRenderer>();
            part.AddComponent<InstanceMaterialCS>();
            // Fin0 belongs to the Ghost form and the other two to the real self, so each form has
            // at least one part of its own.
            part.AddComponent<Formation>().Forms = i == 0 ? "Ghost" : SeparatedTwo.RealSelf;
            dragon.Model.Add(new TextureModelVariant { BaseModel = sr, Var = new List<Picture?> { Picture.Create<Picture>("A"), Picture.Create<Picture>("B") } });
        }
        t.AddComponent<RandomCharacterColor>();
        var turret = new SceneObject("Turret");
        turret.Transform.SetParent(t.Transform);
        var gulu = turret.AddComponent<GuluGeniTurretBehaviour>();
        gulu.FlameDeloadDelay = 1e6f;
        for (int i = 0; i < 3; i++)
        {
            var flame = new SceneObject("Flame" + i);
            flame.Transform.SetParent(turret.Transform);
            gulu.Flame.Add(flame);
        }
        return t;
    }

    [Fact]
    public void Steady_frames_of_two_kitted_fighters_with_a_twin_among_two_hundred_live_shots_allocate_nothing()
    {
        using var f = new BattleFixture();
        var player = f.SpawnAt(Kitted("Player Fish", enemy: false), -3);
        var enemy = f.SpawnAt(Kitted("Enemy Fish", enemy: true), 3);
        f.Controller!.player = player.GetComponent<PlayerBehaviour>();
        f.Controller.enemy = enemy.GetComponent<EnemyBehaviour>();
        var playerHp = player.GetComponent<Health>()!;
        var enemyHp = enemy.GetComponent<Health>()!;
        // With zero speed and a very long life the shots neither drift into a fighter nor expire,
        // which the final count of 200 relies on.
        var shot = BattleFixture.ShotTemplate(speed: 0f, life: 1e6f);
        for (int i = 0; i < 200; i++)
        {
            // Out of reach of both, so every fighter scans every shot every frame.
            var at = new Vector3(-9 + (i % 20) * 0.9f, 6 + i / 20 * 0.5f, 0);
            // Positions form a grid of 20 columns by 10 rows, x from -9 to 8.1 and y from 6 to
            // 10.5. Alternating owners give each side 100 shots.
            f.Fire(shot, at, owner: i % 2 == 0 ? playerHp : enemyHp);
        }
        player.GetComponent<DoubleTealBehaviour>()!.CreateCreep();
        f.StartRound();
        var dragon = player.GetComponent<DoubleDragonTextureVariant>()!;
        var forms = enemy.GetComponent<SeparatedTwo>()!;

        // The offset continues the frame count across calls, so the measured part keeps the rhythm
        // of the warm-up. Frames 300 to 799 hold 50 enemy hits, 34 player hits, 10 texture
        // switches and 7 form changes.
        void Frames(int count, int offset)
        {
            for (int i = 0; i < count; i++)
            {
                int frame = offset + i;
                if (frame % 10 == 0) enemyHp.TakeDamage(50, null);
                if (frame % 15 == 0) playerHp.TakeDamage(40, null);
                if (frame % 50 == 0) dragon.SwitchForm();
                if (frame % 70 == 0) forms.SetDAP();
                f.Step();
            }
        }

        Frames(300, 0);
        // Read after the warm-up, so first-use costs such as growing buffers are not counted. The
        // counter covers this thread alone, so work moved to another thread would escape the
        // check.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(500, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(player.GetComponent<DoubleTealBehaviour>()!.HasTwin);
        Assert.Equal(3, player.GetComponentInChildren<GuluGeniTurretBehaviour>()!.Flame.Count);
        int shots = 0;
        foreach (var _ in f.World.Scan<Projectile>()) shots++;
        Assert.Equal(200, shots);
    }
}
