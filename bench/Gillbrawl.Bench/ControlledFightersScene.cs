using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Bench;

/// <summary>
/// Twenty player fighters built as the battle tests build theirs (body, hitboxes, health, stats,
/// knock-back, the fighters' state machine, the fighter base) under a running round, with or
/// without the control set: an Actor, a Movement walking on the held arrow keys, the combo chain,
/// two magazines with their display and the presses of the basic attack and the three skills
/// every frame (refused while they cool down). The keys turn a quarter every second.
/// </summary>
public static class ControlledFightersScene
{
    /// <summary>A running round without the controller's own start-up and clock.</summary>
    public sealed class RoundStandIn : GameManager
    {
        /// <summary>
        /// Does not call the base start. It sets only the static instance, through which other code
        /// finds the round, and the flag that says the round is running.
        /// </summary>
        protected override void OnStart()
        {
            instance = this;
            RoundStarted = true;
        }

        protected override void OnFrame() { }
    }

    /// <summary>The built scene: <see cref="Step"/> turns the held keys, presses every fighter's attack and skills, and runs a frame.</summary>
    public sealed class Run
    {
        public Run(EngineHost host, ScriptedInput input)
        {
            Host = host;
            Input = input;
        }

        public EngineHost Host { get; }
        public ScriptedInput Input { get; }
        public readonly List<PlayerBehaviour> Fighters = new();
        /// <summary>
        /// Build sets this from its control flag, because without the control set the fighters lack
        /// the parts that answer the presses. It can be changed between steps.
        /// </summary>
        public bool Presses;
        private int _frame;

        /// <summary>
        /// The caller chooses the length of the frame; the ticks go to the host unchanged.
        /// </summary>
        public void Step(long ticks)
        {
            // Each phase lasts 64 frames: 0 to 63 hold right and up, 64 to 127 left and up, 128 to
            // 191 left and down, 192 to 255 right and down, and frame 256 begins again. The
            // fighters so walk round a square and stay near their places.
            int phase = _frame++ / 64 % 4;
            // All four are let go first, or a key from the last phase would stay held beside its
            // opposite, such as Right beside Left at frame 64.
            Input.Release(Key.Left);
            Input.Release(Key.Right);
            Input.Release(Key.Up);
            Input.Release(Key.Down);
            Input.Press(phase is 0 or 3 ? Key.Right : Key.Left);
            Input.Press(phase < 2 ? Key.Up : Key.Down);
            if (Presses)
                for (int i = 0; i < Fighters.Count; i++)
                {
                    var f = Fighters[i];
                    f.BaseAttack();
                    // Yields 1 to 3, shifted by the fighter's index so that neighbours press
                    // different skills in the same frame. The counter has already moved on: in the
                    // first step fighter 0 presses 2, fighter 1 presses 3 and fighter 2 presses 1.
                    f.ATKSKill(1 + (_frame + i) % 3);
                }
            // Comes last, so the frame already sees this step's keys and presses.
            Host.Tick(ticks);
        }
    }

    /// <summary>
    /// Runs no frame itself, so the first Step also carries the start-up of the components. The
    /// folder belongs to the caller, who also has to dispose of the host.
    /// </summary>
    public static Run Build(string folder, bool control)
    {
        // Must come before the new host, so that static state from a scene built earlier in the
        // process does not reach this one.
        EngineStatics.ResetAll();
        var input = new ScriptedInput();
        // The null devices keep drawing and sound out of the measurement, and the fixed seed
        // repeats the same random sequence in each run.
        var host = new EngineHost(new HostOptions
        {
            Draw = new NullDrawDevice(),
            Audio = new NullAudioDevice(),
            Input = input,
            Random = new GameRandom(7),
            DataFolder = folder,
        });
        var world = host.World;
        var registry = Asset.Create<StatusEffectGlobalVarialbe>("Battle Registry");
        registry.StatusEffectHold = Hold();
        var gm = world.Create("GameManager").AddComponent<RoundStandIn>();
        // The round gets its registry and holders before any fighter is made, so they are in place
        // when the fighters start.
        gm.segv = registry;
        gm.StatusVXHoldP = world.Create("StatusVXHoldP");
        gm.StatusVXHoldEnemy = world.Create("StatusVXHoldEnemy");
        if (control) Hud(world, gm);

        var run = new Run(host, input) { Presses = control };
        var animator = FighterAnimator();
        // Built once and complete, child objects included, before the copies are taken from it.
        var template = Fighter(animator, control);
        for (int i = 0; i < 20; i++)
        {
            // Five columns 4 apart and four rows 2.5 apart, from (-8, -4) to (8, 3.5). The
            // whole-number division i / 5 gives the row: fighter 7 stands in column 2, row 1, at
            // (-4, -1.5).
            var fish = world.Instantiate(template, new Vector3(-8 + (i % 5) * 4, -4 + (i / 5) * 2.5f, 0), 0f);
            run.Fighters.Add(fish.GetComponent<PlayerBehaviour>()!);
        }
        return run;
    }

    /// <summary>
    /// The first part is the same for both variants; only what follows the early return depends on
    /// control, so the two scenes differ by the control set alone.
    /// </summary>
    private static SceneObject Fighter(AnimatorController animator, bool control)
    {
        var root = new SceneObject("Fighter");
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType2D.Kinematic;
        root.AddComponent<CircleCollider2D>().IsTrigger = true;
        root.AddComponent<DamageCollision>();
        root.AddComponent<Health>();
        var ca = root.AddComponent<CharacterAttribution>();
        ca.MaxHP = 5000;
        ca.MaxShield = 1000;
        root.AddComponent<BruteForce>().rbd2 = body;
        var anim = root.AddComponent<Animator>();
        anim.Controller = animator;
        root.AddComponent<PlayerBehaviour>();
        var attack = new SceneObject("Attack");
        attack.Transform.SetParent(root.Transform);
        var reach = attack.AddComponent<CircleCollider2D>();
        reach.IsTrigger = true;
        reach.Radius = 0.4f;
        // With a radius of 0.4 the strike area covers 0.2 to 1.0 to the right of the fighter's
        // centre.
        reach.Offset = new Vector2(0.6f, 0);
        attack.AddComponent<DamageCollision>().CanStrike = true;
        // The hitbox starts switched off, so a fighter does not strike merely by being there.
        attack.SetActive(false);
        if (!control) return root;

        root.AddComponent<Actor>();
        var mv = root.AddComponent<Movement>();
        mv.anim = anim;
        mv.rb = body;
        mv.MovementSpeed = 5;
        mv.SK1CD = mv.SK2CD = mv.SK3CD = 2;
        var aim = new SceneObject("Aim");
        aim.Transform.SetParent(root.Transform);
        mv.HeadTarget = aim.Transform;
        // These names must match the triggers and states in FighterAnimator, in the order of the
        // chain.
        root.AddComponent<Wumbo>().TriggerName = new List<string> { "hit1", "hit2", "hit3" };
        var power = root.AddComponent<BarragePower>();
        // Both magazines start full, with Ammo equal to Max. The first is the one that the event
        // in the Skill1 clip spends from.
        power.mag.Add(new Magazine { Ammo = 3, Max = 3, ReloadDelay = 1 });
        power.mag.Add(new Magazine { Ammo = 5, Max = 5, ReloadDelay = 0.5f });
        var display = root.AddComponent<MagazineDisp>();
        display.Mag1Use = display.Mag2Use = true;
        return root;
    }

    // The HUD the control set reads and writes: the stick under the controller, the dials, the labels.
    private static void Hud(World world, GameManager gm)
    {
        // Hangs under the round's own object, so the stick can be found below the controller.
        var canvas = world.Create("HUD", gm.Transform);
        canvas.AddComponent<Canvas>();
        var stick = world.Create("Stick", canvas.Transform);
        stick.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50), new Vector2(200, 200));
        stick.AddComponent<AnalogStick>();
        gm.PlayerATK = Image(world, canvas, "PlayerATK");
        gm.PlayerSK1 = Image(world, canvas, "PlayerSK1");
        gm.PlayerSK2 = Image(world, canvas, "PlayerSK2");
        gm.PlayerSK3 = Image(world, canvas, "PlayerSK3");
        gm.Mag1 = Label(world, canvas, "Mag1");
        gm.Mag2 = Label(world, canvas, "Mag2");
        gm.Mag3 = Label(world, canvas, "Mag3");
    }

    private static Image Image(World world, SceneObject canvas, string name)
    {
        var o = world.Create(name, canvas.Transform);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        // A filled image can show part of itself, which a dial needs.
        image.Type = ImageType.Filled;
        return image;
    }

    private static Magaziner Label(World world, SceneObject canvas, string name)
    {
        var o = world.Create(name, canvas.Transform);
        o.AddComponent<RectTransform>();
        var label = o.AddComponent<Magaziner>();
        label.txt = o.AddComponent<Text>();
        return label;
    }

    /// <summary>
    /// Builds the status holder template that the registry keeps. Its canvas lies in world space,
    /// among the fighters, and not on the screen like the HUD.
    /// </summary>
    private static SceneObject Hold()
    {
        var hold = new SceneObject("StatusEffectHold");
        hold.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        hold.AddComponent<HorizontalLayoutGroup>();
        hold.AddComponent<DamageCollision>();
        hold.AddComponent<StatusHoldFollow>();
        return hold;
    }

    /// <summary>The battle tests' fighter states: swimming, the dash, the three-strike combo, three casts.</summary>
    private static AnimatorController FighterAnimator()
    {
        // Components and transitions reach the parameters by name, so a name changed here must
        // also change in the states below and in the trigger list of the control set.
        var c = new AnimatorController { Name = "Fighter" };
        c.Parameters.Add(new AnimatorParameter { Name = "Speed", Kind = AnimatorParameterKind.Float });
        foreach (var t in new[] { "Attack", "Skill1", "Skill2", "Skill3", "hit1", "hit2", "hit3" })
            c.Parameters.Add(new AnimatorParameter { Name = t, Kind = AnimatorParameterKind.Trigger });
        for (int i = 1; i <= 3; i++)
        {
            c.Parameters.Add(new AnimatorParameter { Name = "Stack" + i, Kind = AnimatorParameterKind.Float });
            c.Parameters.Add(new AnimatorParameter { Name = "UsedMagazine" + i, Kind = AnimatorParameterKind.Bool });
        }
        c.Parameters.Add(new AnimatorParameter { Name = "MoveableStance", Kind = AnimatorParameterKind.Bool });

        // On leaves a state as soon as its parameter is set; Back needs no parameter and leaves
        // for Idle when the clip has played to its end, exit time 1.
        AnimatorTransition On(string to, string p) => new() { To = to, Conditions = { new AnimatorCondition { Parameter = p, Mode = ConditionMode.If } } };
        AnimatorTransition Back() => new() { To = "Idle", HasExitTime = true, ExitTime = 1f };
        AnimationClip Clip(string name, float length, string? evt = null, float at = 0)
        {
            var clip = new AnimationClip { Name = name, Length = length };
            // UseGun spends from the first magazine; the combo's events take no argument.
            if (evt != null) clip.Events.Add(new ClipEvent { Time = at, Method = evt, Arg = evt == "UseGun" ? Gillbrawl.Engine.Events.EventArgKind.Int : Gillbrawl.Engine.Events.EventArgKind.None });
            return clip;
        }

        var layer = new AnimatorLayer { Name = "Base", DefaultState = "Idle" };
        // Idle is the way into the attack, the first strike and the skills. The second strike can
        // be reached only from hit1 and the third only from hit2, so the combo cannot skip a step.
        layer.States.Add(new AnimatorState { Name = "Idle", Clip = Clip("Idle", 1), Transitions = { On("Attack", "Attack"), On("hit1", "hit1"), On("Skill1", "Skill1"), On("Skill2", "Skill2"), On("Skill3", "Skill3") } });
        layer.States.Add(new AnimatorState { Name = "Attack", Clip = Clip("Attack", 0.4f), Transitions = { Back() } });
        // The event at 0.5 has to come before the clip ends at 0.6, where Back returns to Idle;
        // that leaves 0.1 for the hit2 trigger to carry the chain on. The next strike is timed the
        // same way.
        layer.States.Add(new AnimatorState { Name = "hit1", Tag = "Unmove", Clip = Clip("hit1", 0.6f, "ComboAttack1Transition", 0.5f), Transitions = { On("hit2", "hit2"), Back() } });
        layer.States.Add(new AnimatorState { Name = "hit2", Tag = "Unmove", Clip = Clip("hit2", 0.6f, "ComboAttack2Transition", 0.5f), Transitions = { On("hit3", "hit3"), Back() } });
        // Ends the chain: there is no further strike to go to, so its event can sit close to the
        // end, at 0.58 of 0.6.
        layer.States.Add(new AnimatorState { Name = "hit3", Tag = "Unmove", Clip = Clip("hit3", 0.6f, "ResetClick", 0.58f), Transitions = { Back() } });
        layer.States.Add(new AnimatorState { Name = "Skill1", Tag = "Ranged", Clip = Clip("Skill1", 0.5f, "UseGun", 0.2f), Transitions = { Back() } });
        layer.States.Add(new AnimatorState { Name = "Skill2", Tag = "FastStack", Clip = Clip("Skill2", 0.5f), Transitions = { Back() } });
        layer.States.Add(new AnimatorState { Name = "Skill3", Clip = Clip("Skill3", 0.5f), Transitions = { Back() } });
        c.Layers.Add(layer);
        return c;
    }
}
