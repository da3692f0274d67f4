using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Time;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>
/// A small battle scene for tests: a controller stand-in published as the running controller,
/// with its HUD holders and status-icon templates and a registry holding the holder and world
/// icon templates; inline fighter templates to spawn. Frames are exactly one physics step
/// (0.02 s), so frame counts are times: 50 frames are one second, and every frame has one
/// contact pass. Later battle work builds on this: add to the templates, not beside them.
/// </summary>
public sealed partial class BattleFixture : IDisposable
{
    /// <summary>One frame, one physics step.</summary>
    public const long FrameTicks = FrameTime.TicksPerSecond / 50;

    public const float Dt = 0.02f;

    public BattleFixture(bool controller = true, int seed = 7, long frameTicks = FrameTicks)
    {
        Log = Engine.Logging.Log.Capture();
        Root = Path.Combine(Path.GetTempPath(), "gillbrawl-battle-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        ContentFolder = Path.Combine(Root, "content");
        Directory.CreateDirectory(DataFolder);
        WriteEnemyNames(ContentFolder);
        Host = new HeadlessHost(seed: seed, frameTicks: frameTicks, dataFolder: DataFolder, contentFolder: ContentFolder);
        Registry = Asset.Create<StatusEffectGlobalVarialbe>("Battle Registry");
        Registry.StatusEffectHold = HoldTemplate();
        Registry.statusEffectWorldDisp = WorldIconTemplate();
        PlayerTemplate = Fighter<PlayerBehaviour>("Player Fish", new FighterStats { LV = 2, AtkDamage = 100, MaxHP = 600, MaxShield = 100 });
        EnemyTemplate = Fighter<EnemyBehaviour>("Enemy Fish", new FighterStats { LV = 0, AtkDamage = 80, MaxHP = 400, MaxShield = 100 });
        if (controller) Controller = MakeController();
    }

    public HeadlessHost Host { get; }

    /// <summary>The temporary folders of this fixture: saves and the string tables.</summary>
    public string Root { get; }
    public string DataFolder { get; }
    public string ContentFolder { get; }
    public World World => Host.World;
    public LogCapture Log { get; }
    public StatusEffectGlobalVarialbe Registry { get; }

    /// <summary>The stand-in; null when the fixture was made without a controller.</summary>
    public ControllerStandIn? Controller { get; private set; }

    public SceneObject PlayerTemplate { get; }
    public SceneObject EnemyTemplate { get; }

    /// <summary>Shared by the fixture's fighters.</summary>
    public static readonly AnimatorController FighterAnimator = MakeAnimator();

    /// <summary>A controller stand-in with HUD holders and an icon template, published as <see cref="GameManager.instance"/>.</summary>
    public ControllerStandIn MakeController()
    {
        var gm = World.Create("GameManager").AddComponent<ControllerStandIn>();
        gm.segv = Registry;
        gm.StatusVXHoldP = World.Create("StatusVXHoldP");
        gm.StatusVXHoldEnemy = World.Create("StatusVXHoldEnemy");
        var hud = new SceneObject("StatusVX");
        hud.AddComponent<Image>();
        hud.AddComponent<GriefFriend>();
        gm.StatusVX = hud;
        // The controller publishes itself when it starts; the stand-in is published at once.
        GameManager.instance = gm;
        Controller = gm;
        AddHud(gm);
        return gm;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Whole frames of <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Dt));

    /// <summary>A live copy of a fighter template, started (one frame stepped).</summary>
    public SceneObject Spawn(SceneObject template, Vector3 at, float rotation = 0f, bool start = true)
    {
        var fighter = World.Instantiate(template, at, rotation);
        if (start) Step();
        return fighter;
    }

    public (SceneObject Player, SceneObject Enemy) SpawnPair(float gap = 0.9f)
    {
        var player = World.Instantiate(PlayerTemplate, new Vector3(-gap / 2, 0, 0), 0f);
        // Turned round to face the player: its attack reaches to its right, which now points left.
        var enemy = World.Instantiate(EnemyTemplate, new Vector3(gap / 2, 0, 0), 180f);
        Step();
        return (player, enemy);
    }

    // ---- templates -------------------------------------------------------------------------

    public sealed class FighterStats
    {
        public int LV = 1;
        public float AtkDamage = 100, MaxHP = 5000, MaxShield = 5000;
    }

    /// <summary>
    /// A fighter: a kinematic body, a trigger circle with the body hitbox, health, stats,
    /// knock-back, an animator and the fighter base <typeparamref name="T"/>; a child "Attack"
    /// hitbox (off until the "Attack" state switches it on) deals the stats' damage. A player
    /// fighter also gets the control set (its <see cref="Actor"/> only with <paramref name="actor"/>).
    /// </summary>
    public static SceneObject Fighter<T>(string name, FighterStats stats, bool actor = true) where T : CharaBaseBehaviour, new()
    {
        var root = new SceneObject(name);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;
        root.AddComponent<CircleCollider2D>().IsTrigger = true;
        root.AddComponent<DamageCollision>();
        root.AddComponent<Health>();
        var ca = root.AddComponent<CharacterAttribution>();
        ca.LV = stats.LV;
        ca.AtkDamage = stats.AtkDamage;
        ca.MaxHP = stats.MaxHP;
        ca.MaxShield = stats.MaxShield;
        root.AddComponent<BruteForce>().rbd2 = body;
        root.AddComponent<Animator>().Controller = FighterAnimator;
        root.AddComponent<T>();
        if (typeof(T) == typeof(PlayerBehaviour)) AddControl(root, actor);

        var attack = new SceneObject("Attack");
        attack.Transform.SetParent(root.Transform);
        var reach = attack.AddComponent<CircleCollider2D>();
        reach.IsTrigger = true;
        reach.Radius = 0.4f;
        reach.Offset = new Vector2(0.6f, 0);
        var box = attack.AddComponent<DamageCollision>();
        box.CanStrike = true;
        box.DamageOvveride = true;
        box.PercentOfOvverideDMG = 1f;
        attack.SetActive(false);
        return root;
    }

    /// <summary>
    /// Idle, Locomotion (tagged "Ranged": a fish that shoots while it swims), Attack (its hitbox on
    /// from 0.1 s to 0.3 s), the combo strikes hit1..hit3
    /// on their triggers (tagged "Unmove"; hit1 lasts 1.5 s and carries the chain on at 1.2 s,
    /// hit2 lasts 1 s and carries it on at 0.95 s, hit3 lasts 1 s and ends it), the casts Skill1 ("FastStack", a dash
    /// carried by root motion at DashSpeed), Skill2 ("Ranged") and Skill3 (0.5 s each),
    /// the short recovery "Recover" ("Skipable", played by name) and Die. The reals Stack1..3,
    /// the bools UsedMagazine1..3 and MoveableStance are the control components'.
    /// </summary>
    private static AnimatorController MakeAnimator()
    {
        var attackClip = new AnimationClip { Name = "Attack", Length = 0.4f };
        attackClip.Active.Add(new ActiveTrack
        {
            Path = "Attack",
            Keys = { new ActiveKey { Time = 0, Active = false }, new ActiveKey { Time = 0.1f, Active = true }, new ActiveKey { Time = 0.3f, Active = false } },
        });
        var c = new AnimatorController { Name = "Fighter" };
        c.Parameters.Add(new AnimatorParameter { Name = "Speed", Kind = AnimatorParameterKind.Float });
        c.Parameters.Add(new AnimatorParameter { Name = "Attack", Kind = AnimatorParameterKind.Trigger });
        for (int i = 1; i <= 3; i++) c.Parameters.Add(new AnimatorParameter { Name = "Skill" + i, Kind = AnimatorParameterKind.Trigger });
        for (int i = 1; i <= 3; i++) c.Parameters.Add(new AnimatorParameter { Name = "hit" + i, Kind = AnimatorParameterKind.Trigger });
        for (int i = 1; i <= 3; i++) c.Parameters.Add(new AnimatorParameter { Name = "Stack" + i, Kind = AnimatorParameterKind.Float });
        for (int i = 1; i <= 3; i++) c.Parameters.Add(new AnimatorParameter { Name = "UsedMagazine" + i, Kind = AnimatorParameterKind.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "MoveableStance", Kind = AnimatorParameterKind.Bool });
        // Written by status effects: the attack speed, a puffed-up form, the vanished fish.
        c.Parameters.Add(new AnimatorParameter { Name = "AtkSpeed", Kind = AnimatorParameterKind.Float });
        c.Parameters.Add(new AnimatorParameter { Name = "Mengembang", Kind = AnimatorParameterKind.Bool });
        c.Parameters.Add(new AnimatorParameter { Name = "Completed", Kind = AnimatorParameterKind.Bool });
        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        AnimatorTransition[] Leaving(string other, ConditionMode mode) => new[]
        {
            To(other, "Speed", mode, 0.1f), To("Attack", "Attack"), To("hit1", "hit1"), To("Skill1", "Skill1"), To("Skill2", "Skill2"), To("Skill3", "Skill3"),
        };
        layer.States.Add(State("Idle", null, Leaving("Locomotion", ConditionMode.Greater)));
        layer.States.Add(Tagged(State("Locomotion", null, Leaving("Idle", ConditionMode.Less)), "Ranged"));
        layer.States.Add(State("Attack", attackClip, Back()));
        layer.States.Add(State("hit1", Strike("hit1", 1.5f, FirstStrikeEventTime, "ComboAttack1Transition"), To("hit2", "hit2"), Back()));
        layer.States.Add(State("hit2", Strike("hit2", 1f, 0.95f, "ComboAttack2Transition"), To("hit3", "hit3"), Back()));
        layer.States.Add(State("hit3", Strike("hit3", 1f, 1f, "ResetClick"), Back()));
        foreach (var s in layer.States)
            if (s.Name.StartsWith("hit", StringComparison.Ordinal)) s.Tag = "Unmove";
        // Skill1 is also a dash: carried forward at DashSpeed by root motion.
        var dash = Timed("Skill1", 0.5f);
        dash.RootMotion.Add(new VelocityKey { Time = 0, X = DashSpeed });
        dash.RootMotion.Add(new VelocityKey { Time = 0.5f, X = DashSpeed });
        layer.States.Add(Tagged(State("Skill1", dash, Back()), "FastStack"));
        layer.States.Add(Tagged(State("Skill2", Timed("Skill2", 0.5f), Back()), "Ranged"));
        layer.States.Add(State("Skill3", Timed("Skill3", 0.5f), Back()));
        layer.States.Add(Tagged(State("Recover", Timed("Recover", 0.5f), Back()), "Skipable"));
        layer.States.Add(State("Die", null));
        c.Layers.Add(layer);
        return c;
    }

    /// <summary>Seconds into the first strike at which its clip carries the chain on.</summary>
    public const float FirstStrikeEventTime = 1.2f;

    private static AnimationClip Strike(string name, float length, float at, string operation)
    {
        var clip = Timed(name, length);
        clip.Events.Add(new ClipEvent { Time = at, Method = operation });
        return clip;
    }

    private static AnimationClip Timed(string name, float length) => new() { Name = name, Length = length };

    private static AnimatorState Tagged(AnimatorState s, string tag)
    {
        s.Tag = tag;
        return s;
    }

    private static AnimatorState State(string name, AnimationClip? clip, params AnimatorTransition[] ts)
    {
        var s = new AnimatorState { Name = name, Clip = clip };
        s.Transitions.AddRange(ts);
        return s;
    }

    private static AnimatorTransition To(string to, string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0) =>
        new() { To = to, Conditions = { new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold } } };

    private static AnimatorTransition Back() => new() { To = "Idle", HasExitTime = true, ExitTime = 1f };

    /// <summary>The holder: a world canvas lining up the icons, a hitbox that credits what it carries to the fighter, and its follower.</summary>
    public static SceneObject HoldTemplate()
    {
        var hold = new SceneObject("StatusEffectHold");
        hold.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        hold.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        hold.AddComponent<HorizontalLayoutGroup>();
        hold.AddComponent<DamageCollision>();
        hold.AddComponent<StatusHoldFollow>();
        return hold;
    }

    /// <summary>A world icon: its picture and a time bar whose fill is filled by the value.</summary>
    public static SceneObject WorldIconTemplate()
    {
        var icon = new SceneObject("StatusWorldDisp");
        icon.AddComponent<RectTransform>();
        icon.AddComponent<Image>();
        var slider = icon.AddComponent<Slider>();
        var fill = new SceneObject("Fill");
        fill.Transform.SetParent(icon.Transform);
        fill.AddComponent<RectTransform>();
        fill.AddComponent<Image>().Type = ImageType.Filled;
        slider.FillRect = fill.GetComponent<RectTransform>();
        return icon;
    }

    // ---- enemies with an AI, creeps, damage zones, waypoints -------------------------------

    /// <summary>World units a second of the fixture's dash (Skill1).</summary>
    public const float DashSpeed = 4f;

    public enum AIKind { Attack, Wander, FlyAndAttack }

    /// <summary>
    /// An enemy fighter with an <see cref="Actor"/> and an AI: an attacking one, a wandering one, or a
    /// flyer with an attacking one; the AI's "Attack" reach is <paramref name="reach"/>. Mirrored
    /// like the content's enemies (negative x scale); with <paramref name="keptInArena"/> a
    /// <see cref="CharacterPositonLimit"/> keeps it inside the scene's <see cref="WorldDunia"/>.
    /// </summary>
    public static SceneObject AIEnemyTemplate(AIKind kind, string name = "AI Enemy", float reach = 1.5f, bool keptInArena = false)
    {
        var root = Fighter<EnemyBehaviour>(name, new FighterStats { LV = 1, AtkDamage = 60, MaxHP = 4000, MaxShield = 0 });
        root.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Its dash carries it.
        root.GetComponent<Animator>()!.ApplyRootMotion = true;
        root.AddComponent<Actor>();
        var ai = kind == AIKind.Wander ? root.AddComponent<WanderEnemyAI>() : root.AddComponent<EnemyAIAttack>();
        ai.AttackDistance = reach;
        if (kind == AIKind.FlyAndAttack) root.AddComponent<FliyingEnemyAI>();
        if (keptInArena) root.AddComponent<CharacterPositonLimit>();
        return root;
    }

    /// <summary>A minion: a fighter base of the creep kind at level 3 with a flying attacker, ending in a <see cref="BurstTemplate"/>.</summary>
    public static SceneObject CreepTemplate(string label = "Minion")
    {
        var root = Fighter<CreepBehaviour>("Creep", new FighterStats { LV = 3, AtkDamage = 30, MaxHP = 300, MaxShield = 0 });
        var creep = root.GetComponent<CreepBehaviour>()!;
        creep.name = label;
        creep.FadeObject = BurstTemplate();
        root.AddComponent<Actor>();
        root.AddComponent<EnemyAIAttack>().AttackDistance = 1f;
        root.AddComponent<FliyingEnemyAI>();
        return root;
    }

    /// <summary>A creep's death burst: a hitbox, found by its <see cref="Tagger"/> label "burst".</summary>
    public static SceneObject BurstTemplate()
    {
        var burst = new SceneObject("Burst");
        burst.AddComponent<CircleCollider2D>().IsTrigger = true;
        burst.AddComponent<DamageCollision>().CanStrike = true;
        burst.AddComponent<Tagger>().StringTag = "burst";
        return burst;
    }

    /// <summary>Live bursts in the scene.</summary>
    public int Bursts()
    {
        int n = 0;
        foreach (var t in World.Scan<Tagger>())
            if (t.StringTag == "burst" && !t.IsDestroying()) n++;
        return n;
    }

    /// <summary>A damage zone (trigger circle and <see cref="ImpulseDamage"/>, striking) at <paramref name="at"/>, under <paramref name="parent"/> when given.</summary>
    public ImpulseDamage Zone(Vector3 at, float radius = 1f, Transform? parent = null)
    {
        var o = World.Create("Zone", parent);
        o.Transform.Position = at;
        o.AddComponent<CircleCollider2D>().IsTrigger = true;
        var zone = o.AddComponent<ImpulseDamage>();
        zone.CanStrike = true;
        return zone;
    }

    /// <summary>A waypoint marker at the origin whose children stand at <paramref name="points"/>.</summary>
    public AIMarker Marker(float distance, params Vector2[] points)
    {
        var o = World.Create("AIMarker");
        for (int i = 0; i < points.Length; i++)
            World.Create("Waypoint" + i, o.Transform).Transform.Position = new Vector3(points[i], 0);
        // Added last: the set is taken when the marker is enabled.
        var marker = o.AddComponent<AIMarker>();
        marker.Distance = distance;
        return marker;
    }

    /// <summary>The reef arena's open water: x -8.5..8.5, y -4..4.</summary>
    public WorldDunia Arena(float left = -8.5f, float right = 8.5f, float low = -4f, float high = 4f)
    {
        var d = World.Create("WorldDunia").AddComponent<WorldDunia>();
        d.WorldWide1 = left;
        d.WorldWide = right;
        d.WorldLow = low;
        d.WorldHeight = high;
        return d;
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            Log.Dispose();
            try { Directory.Delete(Root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>
/// The battle controller as far as fighters need one: it publishes itself and skips the
/// controller's start-up and frame (no set-up, no spawns, no clock); it counts every defeat
/// report and decides a round by its own rule (the first fighter's report; a fallen creep is
/// ended at once and decides nothing), with no banner and no results, so fighter tests need no stage.
/// </summary>
public sealed class ControllerStandIn : GameManager
{
    public readonly List<CharaBaseBehaviour> Reports = new();
    public readonly List<CharaBaseBehaviour> Decisions = new();

    protected override void OnStart() => instance = this;

    protected override void OnFrame() { }

    public override void SendLosser(CharaBaseBehaviour Losser)
    {
        Reports.Add(Losser);
        if (Losser is CreepBehaviour creep)
        {
            creep.SetDie();
            return;
        }
        if (RoundWinned) return;
        RoundPlayerSideWin = Losser is EnemyBehaviour;
        RoundWinned = true;
        Decisions.Add(Losser);
    }
}
