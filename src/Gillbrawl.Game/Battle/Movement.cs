using System.Numerics;
using Gillbrawl.Engine.Animation;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Physics;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Battle;

/// <summary>
/// The player fighter's control component: walking on the on-screen stick or the keys, the aim
/// point, facing, the basic attack and three skills with their cool-downs, the disable flags
/// and the effective speed that effects edit. Keyboard presses and walking wait for the round;
/// the cool-downs run from the first frame.
/// </summary>
public class Movement : Component
{
    /// <summary>The fighter's state machine; receives the triggers.</summary>
    public Animator? anim;

    /// <summary>Moved by position each physics step.</summary>
    public Rigidbody2D? rb;

    /// <summary>The aim point; detached from its parent when the component starts.</summary>
    public Transform? HeadTarget;

    /// <summary>Nothing reads it.</summary>
    public float CharacterHeight = 1f;

    /// <summary>Nothing reads it.</summary>
    public float CharacterWide = 2f;

    /// <summary>Base walking speed, units per second; status effects read it.</summary>
    public float MovementSpeed = 10f;

    /// <summary>Turn smoothing rate when <see cref="UseRotationSpeed"/>.</summary>
    public float RotationSpeed = 10f;

    /// <summary>Smooth the aim angle instead of snapping.</summary>
    public bool UseRotationSpeed;

    /// <summary>Facing magnitude: facing right is +DireksiKu2, left is -DireksiKu2.</summary>
    public float DireksiKu2 = 1f;

    /// <summary>Nothing reads it.</summary>
    public float DashForce = 20f;

    /// <summary>Outside a movable stance (or with <see cref="EnableRotate"/>), turn the body toward the aim point.</summary>
    public bool ApakahItu;

    /// <summary>Skill-button icons for the HUD.</summary>
    public Picture? Skill1Image;

    public Picture? Skill2Image;
    public Picture? Skill3Image;

    /// <summary>All control off (status effects and skills).</summary>
    public bool Disabled;

    /// <summary>Current aim angle, degrees.</summary>
    public float rot_z;

    /// <summary>Current facing, +DireksiKu2 or -DireksiKu2.</summary>
    public float DireksiKu = 1f;

    /// <summary>Effective walking speed: <see cref="MovementSpeed"/> at start, then edited by speed effects.</summary>
    public float CalcMovementSpeed = 10f;

    /// <summary>Degrees added to the body turn (the rotating stick sets it).</summary>
    public float OffsetRotation;

    /// <summary>Nothing reads them.</summary>
    public float MovementCTRLERH, MovementCTRLERV;

    /// <summary>Basic-attack cool-down, seconds.</summary>
    public float AttackCD = 1f;

    /// <summary>Skill cool-downs, seconds.</summary>
    public float SK1CD = 5f, SK2CD = 5f, SK3CD = 5f;

    /// <summary>Nothing reads it.</summary>
    public float ATKCDR;

    /// <summary>Remaining skill cool-downs; they count down every frame with no floor.</summary>
    public float SK1CDR, SK2CDR, SK3CDR;

    /// <summary>Remaining basic-attack cool-down; counts down only while above 0.</summary>
    public float Cod;

    /// <summary>Nothing reads it.</summary>
    public bool DisenableRotate;

    /// <summary>Never flip; always use the turning branch.</summary>
    public bool EnableRotate;

    /// <summary>The body's local scale when the component started.</summary>
    public Vector3 localScale;

    /// <summary>Aim at the enemy during ranged animations.</summary>
    public bool AutoAim;

    /// <summary>Current velocity components, units per second.</summary>
    public float Vertical, Horizontal;

    /// <summary>The <see cref="Actor"/> on this object, looked up when missing.</summary>
    public Actor? Actr;

    /// <summary>The turning branch keeps the current scale instead of mirroring.</summary>
    public bool DisableRotate;

    /// <summary>Skills refused (status effects).</summary>
    public bool DisableSkill;

    /// <summary>Basic attack refused (status effects).</summary>
    public bool DisableBasicAttack;

    /// <summary>The combo chain on this object, looked up on the first basic attack.</summary>
    public Wumbo? Wumbos;

    /// <summary>The click chain on this object (a fish without a combo chain), looked up like it.</summary>
    public Skills.combo? Clicks;

    /// <summary>The ammunition gate on this object, looked up on the first skill press.</summary>
    public MagazineDisp? md;

    private const float RadToDeg = 57.29578f;
    private const float StickUsed = 0.1f;

    private InputSystem? _input;
    private bool _actorReported;
    private bool _stickReported;
    private bool _ownsHeadTarget;

    private Animator? Anim => anim.IsAlive() ? anim : anim = GetComponent<Animator>();

    private InputSystem? Input => _input ??= World.GetSystem<InputSystem>();

    protected override void OnStart()
    {
        if (Live(HeadTarget))
        {
            _ownsHeadTarget = HeadTarget.IsChildOf(Transform);
            HeadTarget.SetParent(null, keepWorld: true);
        }
        localScale = Transform.LocalScale;
        CalcMovementSpeed = MovementSpeed;
        FindActor();
    }

    /// <summary>An aim point that was the fighter's own child goes with the fighter.</summary>
    protected override void OnDestroyed()
    {
        if (_ownsHeadTarget && Live(HeadTarget)) Destroy(HeadTarget.Object);
    }

    protected override void OnFrame()
    {
        if (RoundRunning() && !Disabled)
        {
            var input = Input;
            if (input != null)
            {
                if (input.GetButtonDown("Attack")) BaseATK();
                if (input.GetButtonDown("Skill1")) ATKSKill(1);
                if (input.GetButtonDown("Skill2")) ATKSKill(2);
                if (input.GetButtonDown("Skill3")) ATKSKill(3);
            }
        }
        float dt = Time.DeltaTime;
        if (Cod > 0) Cod -= dt;
        SK1CDR -= dt;
        SK2CDR -= dt;
        SK3CDR -= dt;
    }

    protected override void OnPhysicsStep()
    {
        if (!RoundRunning() || Disabled) return;
        var actor = FindActor();
        bool stance = actor != null && actor.MoveableStance();
        float step = Time.DeltaTime;
        var input = Input;
        float keyH = input?.GetAxisRaw("Horizontal") ?? 0f;
        float keyV = input?.GetAxisRaw("Vertical") ?? 0f;
        var stick = Stick();
        float sh = stick?.Horizontal ?? 0f, sv = stick?.Vertical ?? 0f;
        bool stickUsed = new Vector2(sh, sv).Length() > StickUsed;

        // 1. velocity: the stick reaches full speed at a third of its travel.
        if (stickUsed)
        {
            Horizontal = CalcMovementSpeed * Math.Clamp(3 * sh, -1f, 1f);
            Vertical = CalcMovementSpeed * Math.Clamp(3 * sv, -1f, 1f);
        }
        else
        {
            Horizontal = CalcMovementSpeed * keyH;
            Vertical = CalcMovementSpeed * keyV;
        }

        // 2. aim point, first match.
        var t = Transform;
        var own = t.Position;
        Vector3 aim;
        var enemy = AutoAim && Anim != null && Anim.IsTag("Ranged") ? LiveEnemy() : null;
        if (enemy != null) aim = enemy.Transform.Position;
        else if (stickUsed)
            aim = own + 5 * t.Right + DireksiKu2 * new Vector3(6 * Math.Clamp(sh, -1f, 1f), 6 * Math.Clamp(sv, -1f, 1f), 0);
        else if (new Vector2(keyH, keyV).Length() >= 0.1f)
            aim = own + 5 * t.Right + DireksiKu2 * new Vector3(6 * keyH, 6 * keyV, 0);
        else
            aim = own + DireksiKu2 * new Vector3(6 * DireksiKu, 0, 0);
        if (Live(HeadTarget)) HeadTarget.Position = new Vector3(aim.X, aim.Y, HeadTarget.Position.Z);

        // 3. walking, only in a movable stance.
        if (stance && rb.IsAlive()) rb.MovePosition(rb.Position + new Vector2(Horizontal, Vertical) * step);

        // 4. aim angle.
        float angle = Heading(new Vector2(aim.X - own.X, aim.Y - own.Y));
        if (UseRotationSpeed) rot_z += (angle - rot_z) * Math.Clamp(RotationSpeed * step, 0f, 1f);
        else rot_z = angle;

        // 5. facing: flip by the key unless the stick is pushed sideways.
        if (stance && !EnableRotate)
        {
            if (MathF.Abs(sh) <= StickUsed)
            {
                if (keyH > 0.5f) DireksiKu = DireksiKu2;
                else if (keyH < -0.5f) DireksiKu = -DireksiKu2;
            }
            else if (sh > 0.05f) DireksiKu = DireksiKu2;
            else if (sh < -0.05f) DireksiKu = -DireksiKu2;
            t.Rotation = 0f;
            t.LocalScale = new Vector3(localScale.X * DireksiKu, localScale.Y, localScale.Z);
            return;
        }

        // 6. turning toward the aim point; pointing left mirrors the body vertically.
        if (!ApakahItu) return;
        t.Rotation = rot_z + OffsetRotation;
        if (!DisableRotate)
            t.LocalScale = rot_z < -90f || rot_z > 90f ? new Vector3(localScale.X, -localScale.Y, localScale.Z) : localScale;
    }

    /// <summary>Basic-attack press: refused outside a movable stance, while disabled or while the cool-down runs; otherwise the combo chain's press, else the click chain's, else the "Attack" trigger, and a new cool-down.</summary>
    [Bindable]
    public void BaseATK()
    {
        var actor = FindActor();
        if (actor == null || !actor.MoveableStance() || Disabled || DisableBasicAttack) return;
        if (Cod > 0) return;
        if (!Wumbos.IsAlive()) Wumbos = GetComponent<Wumbo>();
        if (!Clicks.IsAlive()) Clicks = GetComponent<Skills.combo>();
        if (Wumbos != null) Wumbos.StrikeDen();
        else if (Clicks != null) Clicks.OnClick();
        else Anim?.SetTrigger("Attack");
        Cod = AttackCD;
    }

    /// <summary>
    /// Skill press, <paramref name="o"/> 1 to 3: refused while its magazine is below one shot, when
    /// skills are disabled, outside a movable stance (unless the state is tagged "FastStack"),
    /// inside a state tagged "Unmove", or while its cool-down runs; otherwise its trigger and a new
    /// cool-down. Any other number does nothing.
    /// </summary>
    [Bindable]
    public void ATKSKill(int o)
    {
        var a = Anim;
        if (!md.IsAlive()) md = GetComponent<MagazineDisp>();
        if (md != null && md.GertValuve(o) && (a == null || a.GetFloat(ParameterNames.Stack(o)) < 1f)) return;
        if (DisableSkill) return;
        var actor = FindActor();
        bool stance = actor != null && actor.MoveableStance();
        bool allowed = (stance && !Disabled && !(a != null && a.IsTag("Unmove"))) || (!Disabled && a != null && a.IsTag("FastStack"));
        if (!allowed) return;
        switch (o)
        {
            case 1:
                if (SK1CDR > 0) return;
                a?.SetTrigger("Skill1");
                SK1CDR = SK1CD;
                break;
            case 2:
                if (SK2CDR > 0) return;
                a?.SetTrigger("Skill2");
                SK2CDR = SK2CD;
                break;
            case 3:
                if (SK3CDR > 0) return;
                a?.SetTrigger("Skill3");
                SK3CDR = SK3CD;
                break;
        }
    }

    /// <summary>The next basic attack is allowed at once.</summary>
    [Bindable]
    public void ResetBasicAttack() => Cod = 0;

    /// <summary>Stores the three skill icons, nothing else.</summary>
    public void ChangeIcon(Picture? sp1, Picture? sp2, Picture? sp3)
    {
        Skill1Image = sp1;
        Skill2Image = sp2;
        Skill3Image = sp3;
    }

    /// <summary>Clip event: the rotating stick's offset ends.</summary>
    [Bindable]
    public void ResetRotationOffset() => OffsetRotation = 0;

    /// <summary>Clip event (the start of a charge): turns the body at once toward the stick, or the keys, so the charge leaves tilted the way they push.</summary>
    [Bindable]
    public void InstantRotatation()
    {
        var stick = Stick();
        float h, v;
        if (stick != null && stick.Direction.Length() > StickUsed)
        {
            h = stick.Horizontal;
            v = stick.Vertical;
        }
        else
        {
            h = Input?.GetAxisRaw("Horizontal") ?? 0f;
            v = Input?.GetAxisRaw("Vertical") ?? 0f;
        }
        var t = Transform;
        // A fish facing left is mirrored, and a mirrored body turned up points its nose down: the
        // push up or down is turned round for it, so the nose follows the stick either way.
        if (t.LossyScale.X < 0) v = -v;
        var d = 5 * t.Right + DireksiKu2 * new Vector3(h, v, 0);
        t.Rotation = Heading(new Vector2(d.X, d.Y));
    }

    /// <summary>The controller's round runs; without a live controller it does not.</summary>
    public static bool RoundRunning()
    {
        var gm = GameManager.instance;
        return gm.IsAlive() && gm.RoundStarted && !gm.RoundWinned;
    }

    private static bool Live([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? t) => t != null && t.Object.IsAlive();

    private static float Heading(Vector2 d)
    {
        float len = d.Length();
        if (len <= 1e-5f) return 0f;
        d /= len;
        return MathF.Atan2(d.Y, d.X) * RadToDeg;
    }

    private Actor? FindActor()
    {
        if (Actr.IsAlive()) return Actr;
        Actr = GetComponent<Actor>();
        if (Actr == null && !_actorReported)
        {
            _actorReported = true;
            Log.Error("Fighter '" + Object.Name + "': Movement has no Actor on its object, so it never takes a movable stance (no walking, no attacks).");
        }
        return Actr;
    }

    // The first stick under the controller, looked up every step (a walk of its children, no allocation).
    private AnalogStick? Stick()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return null;
        var stick = gm.GetComponentInChildren<AnalogStick>();
        if (stick == null && !_stickReported)
        {
            _stickReported = true;
            Log.Error("Battle controller '" + gm.Object.Name + "' has no on-screen stick (AnalogStick) among its children; the fighter walks and aims on the keys only.");
        }
        return stick;
    }

    private static EnemyBehaviour? LiveEnemy()
    {
        var e = GameManager.instance?.enemy;
        return e.IsAlive() && !e.Object.IsDestroying() ? e : null;
    }
}
