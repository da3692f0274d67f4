/*
 * Times frames of headless worlds that hold 20 fighters and 200 motionless shots, with and without
 * a set of passive components on each fighter. Build makes each world: it shares one controller
 * among the fighters, instantiates shots from a template, calls Equip per fighter when the set is
 * wanted, then steps until the world has settled. BenchmarkDotNet goes through Setup, the three
 * step methods and Cleanup, while the static Stopwatch leaves those fields alone, builds its own
 * hosts and passes them in pairs to Medians. A world is not reset between measured frames, so each
 * step continues from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Bench;

/// <summary>
/// What the passives, twins, forms and looks cost a frame: 20 fighters, each with the set (the
/// passives, an evasion trigger, a twin, two form changers, phases, a turret between flames, colour
/// on every part), among 200 live shots kept out of reach so every evasion trigger scans them all;
/// against the same fighters and shots without the set (<see cref="Without"/>, the baseline).
/// <see cref="NoTwins"/> is the set with no twin made: the twins are 20 more fighters, and most of
/// their cost is the engine's work for those objects (health, status host, animator, hitbox).
/// </summary>
[MemoryDiagnoser]
public class PassiveFormFrameBench
{
    private HeadlessHost _with = null!, _noTwins = null!, _without = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The three hosts share seed, frame length, fighters and shots, so a difference between
        // their times comes from the set or from its twins.
        _with = Build(kit: true);
        _noTwins = Build(kit: true, twins: false);
        _without = Build(kit: false);
    }

    [Benchmark(Baseline = true)]
    public void Without() => _without.Step();

    [Benchmark]
    public void NoTwins() => _noTwins.Step();

    [Benchmark]
    public void With() => _with.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _with.Dispose();
        _noTwins.Dispose();
        _without.Dispose();
    }

    /// <summary>
    /// The share by stopwatch, robust to a busy machine: the two worlds step in turn, so both see
    /// the same load, and the median frame of each is compared (spikes fall outside it).
    /// </summary>
    public static void Stopwatch()
    {
        // One baseline host serves both passes and keeps running, while the equipped host is built
        // anew for each pass and disposed before the next.
        var without = Build(kit: false);
        foreach (bool twins in new[] { true, false })
        {
            var with = Build(kit: true, twins: twins);
            var (a, b) = Medians(without, with, 3000);
            Console.WriteLine((twins ? "with twins" : "no twins  ") + ": " + b.ToString("F1") + " us a frame against " + a.ToString("F1")
                + " without, the share " + (b - a).ToString("F1") + " us");
            with.Dispose();
        }
        without.Dispose();
    }

    /// <summary>
    /// Steps both hosts alternately and returns the median step of each in microseconds, A for the
    /// first host and B for the second.
    /// </summary>
    private static (double A, double B) Medians(HeadlessHost a, HeadlessHost b, int frames)
    {
        var ta = new long[frames];
        var tb = new long[frames];
        // 200 untimed pairs come first, so first-run costs such as compilation stay out of the
        // samples.
        for (int i = 0; i < 200; i++)
        {
            a.Step();
            b.Step();
        }
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            a.Step();
            // One timestamp ends the first step and starts the second, so nothing runs untimed
            // between the two.
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            b.Step();
            ta[i] = t1 - t0;
            tb[i] = System.Diagnostics.Stopwatch.GetTimestamp() - t1;
        }
        // Each array is sorted on its own, which drops the pairing of frames; only the middle is
        // read, index 1500 of 3000.
        Array.Sort(ta);
        Array.Sort(tb);
        double us(long t) => t * 1e6 / System.Diagnostics.Stopwatch.Frequency;
        return (us(ta[frames / 2]), us(tb[frames / 2]));
    }

    /// <summary>
    /// kit adds the set to every fighter; twins matters only with kit and decides whether
    /// CreateCreep is called, since the twin template is handed over either way.
    /// </summary>
    public static HeadlessHost Build(bool kit, bool twins = true, int seed = 7)
    {
        // A fiftieth of a second per frame: every step advances the game by 20 ms, however long it
        // takes to compute.
        var host = new HeadlessHost(seed: seed, frameTicks: FrameTime.TicksPerSecond / 50);
        var world = host.World;
        world.Create("GameManager").AddComponent<EnemyFrameBench.RunningRound>();
        var controller = Controller();
        var twin = Twin(controller);
        var fighters = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            // Six columns 2.8 apart and rows 1.5 apart; i / 6 is integer division. Fighter 13 is
            // in column 1, row 2, at (-4.2, 0), and the highest row, for 18 and 19, lies at y 1.5.
            var at = new Vector3(-7f + 2.8f * (i % 6), -3f + 1.5f * (i / 6), 0);
            var o = world.Create("Fighter" + i);
            o.Transform.Position = at;
            o.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
            o.AddComponent<CircleCollider2D>().IsTrigger = true;
            o.AddComponent<DamageCollision>();
            var hp = o.AddComponent<Health>();
            // Health and CharacterAttribution get the same maxima, so the two agree; 1e9 leaves a
            // fighter practically unkillable during a run.
            hp.MaxHP = 1e9f;
            hp.MaxShield = 1000;
            var ca = o.AddComponent<CharacterAttribution>();
            ca.MaxHP = 1e9f;
            ca.MaxShield = 1000;
            o.AddComponent<Animator>().Controller = controller;
            var fighter = o.AddComponent<EnemyBehaviour>();
            o.AddComponent<PlayerRanged>();
            o.AddComponent<Targeted>();
            var parts = new List<SpriteRenderer>();
            for (int k = 0; k < 4; k++)
            {
                var part = world.Create("Part" + k, o.Transform);
                parts.Add(part.AddComponent<SpriteRenderer>());
                // The first part belongs to the "Ghost" form and the other three to RealSelf;
                // these names must match the GroupName values set in Equip.
                if (kit) part.AddComponent<Formation>().Forms = k == 0 ? "Ghost" : SeparatedTwo.RealSelf;
                if (kit) part.AddComponent<InstanceMaterialCS>();
            }
            if (kit) Equip(world, o, hp, fighter, parts, twin);
            fighters.Add(o);
        }
        var shotTemplate = Shot();
        for (int i = 0; i < 200; i++)
        {
            // Twenty shots a row, ten rows, from y 8 up to 12.5. Shot 45 is in column 5, row 2, at
            // (-4.5, 9). The lowest row is 6.5 above the highest fighter, well over the detection
            // Distance of 2 set in Equip; lower these rows or raise that distance and the triggers
            // may fire.
            var shot = world.Instantiate(shotTemplate, new Vector3(-9 + (i % 20) * 0.9f, 8 + i / 20 * 0.5f, 0), 0f);
            // Ownership goes round the fighters, ten shots each.
            shot.GetComponent<DamageCollision>()!.Owner = fighters[i % 20].GetComponent<Health>();
        }
        // The world takes one step before twins are requested, then 300 more, six simulated
        // seconds, before anything is measured.
        host.Step();
        if (kit && twins)
            foreach (var teal in world.Scan<DoubleTealBehaviour>()) teal.CreateCreep();
        // Settled: every list grown, the twins made.
        for (int i = 0; i < 300; i++) host.Step();
        return host;
    }

    /// <summary>
    /// Adds the whole set to one fighter. It reads back the Animator, PlayerRanged and
    /// DamageCollision, so Build must add those before calling it.
    /// </summary>
    private static void Equip(World world, SceneObject o, Health hp, CharaBaseBehaviour fighter, List<SpriteRenderer> parts, SceneObject twin)
    {
        var anim = o.GetComponent<Animator>()!;
        // One effect per fighter, shared by the three components below that take it; its long
        // duration keeps it from running out mid-run.
        var mark = Asset.Create<StatusEffectBase>("Mark");
        mark.Duration = 1e6f;
        o.AddComponent<KoinKunoPasive>().seb = mark;
        o.AddComponent<AllLifesteal>();
        o.AddComponent<AntiBadEffect>().Duration = 1e6f;
        o.AddComponent<OnShieldBreakAdit>().BaseEffect = mark;
        o.AddComponent<OnShieldBreakRemove>().BaseEffect = mark;
        o.AddComponent<PedangSukaliburPasive>().AttackBoost = 10;
        var serit = o.AddComponent<SeritLandakPassive>();
        (serit.anim, serit.treegar, serit.PercentAtk) = (anim, "Counter", 1e6f);
        o.AddComponent<StunAfter>().Coldown = 1f;
        o.AddComponent<ProjectileDetection>().Distance = 2f;
        var bulbul = o.AddComponent<BulbulBayangInit>();
        (bulbul.anim, bulbul.Trigger) = (anim, "Idle");
        var pink = o.AddComponent<CatFishPinkPowerfull>();
        (pink.hp, pink.Anim, pink.cbb) = (hp, anim, fighter);
        o.AddComponent<ShieldBrokenAnimator>();
        var teal = o.AddComponent<DoubleTealBehaviour>();
        (teal.Spawner, teal.hp, teal.Anim, teal.SpawnCreep) = (o.GetComponent<PlayerRanged>(), hp, anim, twin);
        var forms = o.AddComponent<SeparatedTwo>();
        // Both forms use the fighter's own controller, so a form change brings in no different
        // animation set.
        forms.Asep = new[] { new Separation { GroupName = SeparatedTwo.RealSelf, AC = anim.Controller }, new Separation { GroupName = "Ghost", AC = anim.Controller } };
        var dragon = o.AddComponent<DoubleDragonTextureVariant>();
        dragon.MaxForm = 1;
        dragon.anms = anim;
        foreach (var sr in parts) dragon.Model.Add(new TextureModelVariant { BaseModel = sr, Var = new List<Picture?> { null, null } });
        o.AddComponent<RandomCharacterColor>();
        var turret = world.Create("Turret", o.Transform);
        var gulu = turret.AddComponent<GuluGeniTurretBehaviour>();
        gulu.FlameDeloadDelay = 1e6f;
        for (int k = 0; k < 3; k++) gulu.Flame.Add(world.Create("Flame" + k, turret.Transform));
        var dc = o.GetComponent<DamageCollision>();
        var cracks = world.Create("Cracks", o.Transform);
        var shower = cracks.AddComponent<OwneredAnimatorBooleanActivator>();
        (shower.dc, shower.obj) = (dc, cracks);
    }

    /// <summary>
    /// A template built outside any world; the same object goes to every fighter as SpawnCreep.
    /// </summary>
    private static SceneObject Twin(AnimatorController controller)
    {
        var t = new SceneObject("Twin");
        // Beside and below its fighter, as the shipped twin appears.
        t.Transform.LocalPosition = new Vector3(1.3f, -1.5f, 0);
        t.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        t.AddComponent<CircleCollider2D>().IsTrigger = true;
        t.AddComponent<DamageCollision>();
        t.AddComponent<Health>();
        t.AddComponent<CharacterAttribution>();
        t.AddComponent<Animator>().Controller = controller;
        t.AddComponent<CreepBehaviour>();
        return t;
    }

    private static SceneObject Shot()
    {
        var s = new SceneObject("Shot");
        s.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        s.AddComponent<CircleCollider2D>().IsTrigger = true;
        s.AddComponent<DamageCollision>().CanStrike = true;
        var p = s.AddComponent<Projectile>();
        // Zero speed and a huge lifetime keep the shots where Build put them and their number at
        // 200.
        p.Speed = 0;
        p.LifeTime = 1e6f;
        return s;
    }

    /// <summary>
    /// A single idle state without transitions, plus the parameters declared by name; "Counter" is
    /// the one Equip gives to SeritLandakPassive.
    /// </summary>
    private static AnimatorController Controller()
    {
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        layer.States.Add(new AnimatorState { Name = "Idle", Clip = new AnimationClip { Name = "Idle", Length = 1 } });
        var c = new AnimatorController { Name = "Kitted" };
        foreach (var p in new[] { "Counter", "Blink", "Enrage", "Ultimate", "Endure" }) c.Parameters.Add(new AnimatorParameter { Name = p, Kind = AnimatorParameterKind.Trigger });
        foreach (var p in new[] { "Close", "ShieldBroken", "Phase2", "Mainstrubable", "Completed" }) c.Parameters.Add(new AnimatorParameter { Name = p, Kind = AnimatorParameterKind.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "FormState", Kind = AnimatorParameterKind.Int });
        c.Layers.Add(layer);
        return c;
    }
}
