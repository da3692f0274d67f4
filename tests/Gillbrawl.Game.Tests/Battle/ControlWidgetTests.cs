// Long file, on purpose: one class's behaviours with their shared fixture; the cases read as one table.
using System.Numerics;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Key = Gillbrawl.Engine.Input.Key;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>The battle's on-screen controls: hold buttons, the sub-skill button, the rotate button, the movement and aiming sticks and the auto-aim toggle.</summary>
public class ControlWidgetTests
{
    /// <summary>Centre of a widget placed by <see cref="Widget"/> (screen, y down).</summary>
    private static readonly Vector2 WidgetCentre = new(640, 720 - 300);

    /// <summary>A 100-pixel square under the fixture's HUD canvas, centred on <see cref="WidgetCentre"/>, with an image to catch the pointer.</summary>
    private static SceneObject Widget(BattleFixture f, string name)
    {
        // Relies on the HUD canvas being the first child of the controller; another child placed
        // before it would take the widget out of the canvas.
        var canvas = f.Controller!.Object.Transform.GetChild(0);
        var o = f.World.Create(name, canvas);
        // The lower left corner is at (590, 250) and the size is 100, so the centre is (640, 300)
        // from the bottom, which is y = 720 - 300 = 420 on the screen. Change this and
        // WidgetCentre together, or the pointer misses the widget.
        o.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(590, 250), new Vector2(100, 100));
        o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// The magazine lives on an object of its own, so a button knows of it only when a test hands
    /// over the returned power and a matching name.
    /// </summary>
    private static (BarragePower Bp, Magazine Mag) Magazine(BattleFixture f, int ammo, int max = 3)
    {
        var bp = f.World.Create("Gunner").AddComponent<BarragePower>();
        // A refill too slow to matter inside a test.
        var m = new Magazine { Idetiver = "Peluru", Ammo = ammo, Max = max, ReloadDelay = 100f, Del = 100f };
        bp.mag.Add(m);
        return (bp, m);
    }

    /// <summary>What a hold button raised, by frame (the frame of the press is 0).</summary>
    private sealed class Raised
    {
        /// <summary>
        /// Advanced by Run after each step; the listeners below read it at the moment an event is
        /// raised, so events of the first step are stamped 0.
        /// </summary>
        public int Frame;
        public readonly List<int> Down = new(), Press = new(), Up = new(), Short = new();

        /// <summary>
        /// Build this before the press, since events raised earlier are not recorded.
        /// </summary>
        public Raised(HoldButton b)
        {
            b.OnClickDown.AddListener(() => Down.Add(Frame));
            b.OnClickPress.AddListener(() => Press.Add(Frame));
            b.OnClickUp.AddListener(() => Up.Add(Frame));
            b.OnClickShort.AddListener(() => Short.Add(Frame));
        }

        /// <summary>
        /// Used as the failure message, to show what was raised in place of what was expected.
        /// </summary>
        public string Summary => "down " + Down.Count + ", press " + Press.Count + ", up " + Up.Count + ", short " + Short.Count;
    }

    /// <summary>
    /// Touch goes through the pointer at the widget's centre and Key through J, so a button tested
    /// by key needs its PressKey set to J.
    /// </summary>
    public enum Via { Touch, Key }

    public enum Plan { Tap, Hold, RepressQuickly, ForceDisable }

    /// <summary>
    /// Plays one press plan on the button and leaves the input released. It steps the whole world,
    /// so the recorder must already be listening.
    /// </summary>
    private static void Run(BattleFixture f, HoldButton b, Raised r, Via via, Plan plan)
    {
        var input = f.Host.Input;
        void Down()
        {
            if (via == Via.Touch) input.PointerDown(WidgetCentre);
            else input.Press(Key.J);
        }
        void Up()
        {
            if (via == Via.Touch) input.PointerUp(WidgetCentre);
            else input.Release(Key.J);
        }
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                f.Step();
                r.Frame++;
            }
        }
        Down();
        // At 0.02 s a frame, 5 frames are 0.1 s and stay under the 0.2 s hold, while 25 frames are
        // 0.5 s and go well past it.
        Frames(plan switch { Plan.Tap => 5, Plan.Hold => 25, Plan.RepressQuickly => 3, _ => 5 });
        // Disabled while still pressed, so the release that follows must raise nothing.
        if (plan == Plan.ForceDisable) b.ForceDisable();
        Up();
        // The long wait gives a late event from the first press time to show up. The quick plan
        // waits just 3 frames, so that its second press falls inside the first one's hold time.
        Frames(plan == Plan.RepressQuickly ? 3 : 25);
        if (plan != Plan.RepressQuickly) return;
        // The second press lasts from frame 6 to 31, so the button is down again when the first
        // press's wait ends near frame 10.
        Down();
        Frames(25);
        Up();
        Frames(25);
    }

    // Frames are 0.02 s: the hold's 0.2 s is frame 10, the second press of the quick re-press comes at frame 6.
    [Theory]
    [InlineData(Via.Touch, Plan.Tap, 0, 0, 0, 1)]
    [InlineData(Via.Touch, Plan.Hold, 1, 15, 1, 0)]
    [InlineData(Via.Key, Plan.Tap, 0, 0, 1, 0)]
    [InlineData(Via.Key, Plan.Hold, 1, 15, 1, 0)]
    [InlineData(Via.Touch, Plan.ForceDisable, 0, 0, 0, 0)]
    [InlineData(Via.Key, Plan.ForceDisable, 0, 0, 0, 0)]
    public void A_hold_button_tells_taps_from_holds(Via via, Plan plan, int downs, int presses, int ups, int shorts)
    {
        // A short touch ends in OnClickShort, but a short key press ends in OnClickUp. A hold
        // gives the same events either way: one down near frame 10, then a press per frame for the
        // remaining 15 of its 25 frames, then one up.
        using var f = new BattleFixture();
        var b = Widget(f, "Attack Button").AddComponent<HoldButton>();
        b.PressKey = Key.J;
        // Lets the button start before anything listens or presses.
        f.Step();
        var r = new Raised(b);

        Run(f, b, r, via, plan);

        // A press frame or so either way is the pointer and key reaching the button in different frame phases.
        Assert.Equal(downs, r.Down.Count);
        Assert.True(presses == 0 ? r.Press.Count == 0 : Math.Abs(r.Press.Count - presses) <= 1, r.Summary);
        Assert.Equal(ups, r.Up.Count);
        Assert.Equal(shorts, r.Short.Count);
        if (downs == 1) Assert.InRange(r.Down[0], 9, 11);
        // Listeners may count on the down event coming no later than the first press event.
        if (presses > 0) Assert.True(r.Press[0] >= r.Down[0], "press at " + r.Press[0] + ", down at " + r.Down[0]);
        Assert.False(b.Pressing);
    }

    [Fact]
    public void A_re_press_inside_the_hold_time_is_raised_by_the_first_press()
    {
        // The wait begun by a press is not cancelled by its release: it looks at the button when
        // it ends, and finds it held by the second press.
        using var f = new BattleFixture();
        var b = Widget(f, "Attack Button").AddComponent<HoldButton>();
        f.Step();
        var r = new Raised(b);

        Run(f, b, r, Via.Touch, Plan.RepressQuickly);

        // The first release came at frame 3, before any down event, so it counts as a short tap.
        Assert.Single(r.Short);
        // The first press's wait ends 0.2 s after it, not after the second press (frame 6).
        Assert.InRange(r.Down[0], 9, 11);
        Assert.Equal(2, r.Down.Count);
        // The second press has its own wait: frame 6 plus 10 frames is 16, give or take one.
        Assert.InRange(r.Down[1], 15, 17);
        // Belongs to the second release, the one that follows a real hold.
        Assert.Single(r.Up);
    }

    [Theory]
    [InlineData(Via.Touch, 0, false)]
    [InlineData(Via.Key, 0, false)]
    [InlineData(Via.Touch, 2, true)]
    [InlineData(Via.Key, 2, true)]
    public void A_hold_button_on_an_empty_magazine_ignores_touch_and_key(Via via, int ammo, bool acts)
    {
        using var f = new BattleFixture();
        var (bp, m) = Magazine(f, ammo);
        var b = Widget(f, "Skill Button").AddComponent<HoldButton>();
        b.PressKey = Key.J;
        b.bp = bp;
        b.StackName = "Peluru";
        f.Step();
        // The button has found its magazine by name, so the empty case below tests the ammunition
        // check and not a failed lookup.
        Assert.Same(m, b.mag);
        var r = new Raised(b);

        Run(f, b, r, via, Plan.Tap);

        // A tap raises Short by touch and Up by key, so the sum is 1 for either way when the
        // button acts and 0 when it ignores the input.
        Assert.Equal(acts, r.Short.Count + r.Up.Count == 1);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Without_magazines_a_hold_button_never_checks_ammunition_and_a_misspelt_name_is_reported_once()
    {
        // An empty magazine exists in the scene throughout. The plain button is not linked to it
        // and the other one names it wrongly, so neither may be blocked by it.
        using var f = new BattleFixture();
        var (bp, _) = Magazine(f, 0);
        var plain = Widget(f, "Plain Button").AddComponent<HoldButton>();
        var misspelt = Widget(f, "Misspelt Button");
        // Moves this button clear of WidgetCentre, so the touch below reaches the plain button.
        misspelt.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(0, 200);
        var wrong = misspelt.AddComponent<HoldButton>();
        wrong.bp = bp;
        wrong.StackName = "Pelur";
        wrong.PressKey = Key.K;
        f.Step();

        var r = new Raised(plain);
        Run(f, plain, r, Via.Touch, Plan.Tap);
        Assert.Single(r.Short);

        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("Misspelt Button", error);
        Assert.Contains("'Pelur'", error);
        // With no magazine found, the button still works: a key tap of 3 frames raises Up although
        // the power's one magazine is empty.
        var w = new Raised(wrong);
        f.Host.Input.Press(Key.K);
        f.Step(3);
        f.Host.Input.Release(Key.K);
        f.Step(3);
        Assert.Single(w.Up);
        // The steps since the first report have added no second one.
        Assert.Single(f.Log.Errors);
    }

    [Theory]
    [InlineData(3, 3, 40f, 0f)]
    [InlineData(1, 3, 25f, 0.25f)]
    [InlineData(0, 3, 100f, 1f)]
    public void The_hold_button_dial_shows_the_refill(int ammo, int max, float left, float fill)
    {
        // The dial is the part of the refill still to come, out of a delay of 100: 25 left gives
        // 0.25 and 100 left gives 1. A full magazine shows 0 whatever its timer says, as the case
        // with 40 left checks.
        using var f = new BattleFixture();
        var (bp, m) = Magazine(f, ammo, max);
        var b = Widget(f, "Skill Button").AddComponent<HoldButton>();
        b.bp = bp;
        b.StackName = "Peluru";
        b.FL2 = b.GetComponent<Image>();
        // The first step links the button to the magazine; the timer is set after it, so the dial
        // is read one frame after a known value.
        f.Step();
        m.Del = left;
        m.Max = max;
        f.Step();
        // The magazine's own step has taken one frame off the refill by now, or not, depending on order.
        Assert.InRange(b.FL2!.FillAmount, fill - 0.001f, fill + 0.001f);
    }

    /// <summary>
    /// Movable is played as the Idle state and Striking as Skill3.
    /// </summary>
    public enum Stance { Movable, Striking }

    [Theory]
    [InlineData(2, false, Stance.Movable, false, true)]
    [InlineData(0, false, Stance.Movable, false, false)]
    [InlineData(2, true, Stance.Movable, false, true)]
    [InlineData(2, true, Stance.Striking, false, false)]
    [InlineData(2, true, Stance.Striking, true, true)]
    [InlineData(0, true, Stance.Striking, true, false)]
    [InlineData(2, false, Stance.Striking, false, true)]
    public void A_sub_skill_button_is_usable_with_ammunition_and_a_stance(int ammo, bool withActor, Stance stance, bool anyStance, bool usable)
    {
        // The rule behind the cases: there must be ammunition, and the stance must be movable
        // unless TRBS is set or no actor is linked. With 2 shots and a linked actor, Skill3 blocks
        // the button; setting TRBS or leaving the actor out frees it, but neither helps at 0
        // shots.
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var bp = p.Fighter.AddComponent<BarragePower>();
        bp.mag.Add(new Magazine { Idetiver = "Peluru", Ammo = ammo, Max = 3, ReloadDelay = 100f, Del = 100f });
        var o = Widget(f, "Sub Skill");
        var count = f.World.Create("Count", o.Transform).AddComponent<Text>();
        var button = o.AddComponent<Button>();
        var sub = o.AddComponent<SubSkillButton>();
        sub.bp = bp;
        sub.PowerName = "Peluru";
        sub.ThisButton = button;
        sub.Amm = count;
        sub.SubKeyButton = Key.E;
        sub.TRBS = anyStance;
        // Left null in the other cases, which is how a button is set up to disregard the stance.
        if (withActor) sub.anim = p.Fighter.GetComponent<Actor>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Starts the components before the animator is forced into a state.
        f.Step();
        p.Put(stance == Stance.Movable ? "Idle" : "Skill3");
        // The button reads the stance the state machine settled on last frame.
        f.Step();

        Assert.Equal(usable, button.Interactable);
        Assert.Equal(ammo.ToString(System.Globalization.CultureInfo.InvariantCulture), count.Content);
        f.Host.Input.Press(Key.E);
        f.Step();
        f.Host.Input.Release(Key.E);
        f.Step();
        // The key is counted through the button's own onClick, so a disabled button must block the
        // key as well as look disabled.
        Assert.Equal(usable ? 1 : 0, clicks);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_sub_skill_button_on_a_misspelt_magazine_stays_off_and_empty()
    {
        // The names differ in the case of one letter, so this also fixes that magazine names are
        // matched case-sensitively.
        using var f = new BattleFixture();
        var bp = f.World.Create("Gunner").AddComponent<BarragePower>();
        bp.mag.Add(new Magazine { Idetiver = "Peluru", Ammo = 3, Max = 3 });
        var o = Widget(f, "Sub Skill");
        var count = f.World.Create("Count", o.Transform).AddComponent<Text>();
        // The text and the dial start with stale values, so the checks below prove that the button
        // clears them and does not merely leave them alone.
        count.Content = "9";
        var dial = o.GetComponent<Image>()!;
        dial.FillAmount = 1;
        var sub = o.AddComponent<SubSkillButton>();
        sub.bp = bp;
        sub.PowerName = "peluru";
        sub.ThisButton = o.AddComponent<Button>();
        sub.Amm = count;
        sub.CDlayer = dial;
        // Three frames, so an error raised per frame would show up as more than one.
        f.Step(3);

        var error = Assert.Single(f.Log.Errors);
        Assert.Contains("Sub Skill", error);
        Assert.Contains("'peluru'", error);
        Assert.False(sub.ThisButton.Interactable);
        Assert.Equal("", count.Content);
        Assert.Equal(0f, dial.FillAmount);
    }

    /// <summary>
    /// Builds a rotate button that turns the given fighter's aim. The spinning part is a child, so
    /// its rotation can be checked apart from the button, and the pressed colour shows on the
    /// widget's own image.
    /// </summary>
    private static AlternateJoystick Rotator(BattleFixture f, ControlRig p)
    {
        var o = Widget(f, "Rotate");
        var spin = f.World.Create("Spin", o.Transform);
        var rot = o.AddComponent<AlternateJoystick>();
        rot.Mover = p.Mv;
        rot.PressButton = Key.Q;
        rot.SubRotate = spin.Transform;
        rot.graphic = o.GetComponent<Image>();
        rot.PressColor = new Engine.Backends.Color(1, 0, 0);
        return rot;
    }

    [Fact]
    public void Three_seconds_of_the_rotate_key_turn_the_aim_sixty_degrees_and_it_stays()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var rot = Rotator(f, p);
        f.Step();

        f.Host.Input.Press(Key.Q);
        f.Seconds(3f);
        // 60 degrees in 3 s is 20 degrees per second, or 0.4 a frame, so the half-degree margin
        // allows for one frame more or less.
        Assert.InRange(p.Mv.OffsetRotation, 59.5f, 60.5f);
        Assert.Equal(rot.PressColor, rot.graphic!.Color);
        Assert.NotEqual(0f, rot.SubRotate!.LocalRotation);
        f.Host.Input.Release(Key.Q);
        f.Seconds(1f);

        // Releasing resets the button's look and its spinning part, but the aim keeps the angle it
        // was turned to.
        Assert.InRange(p.Mv.OffsetRotation, 59.5f, 60.5f);
        Assert.False(rot.Dreging);
        Assert.Equal(rot.DefaultColor, rot.graphic.Color);
        Assert.Equal(0f, rot.SubRotate.LocalRotation);
    }

    [Fact]
    public void A_key_release_does_not_end_a_touch_hold_and_disabling_ends_it()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var rot = Rotator(f, p);
        f.Step();

        // Both holds run at once, so letting go of the key leaves the pointer as the one thing
        // holding the button.
        f.Host.Input.PointerDown(WidgetCentre);
        f.Host.Input.Press(Key.Q);
        f.Step(5);
        f.Host.Input.Release(Key.Q);
        f.Step(5);
        Assert.True(rot.Dreging);
        float turned = p.Mv.OffsetRotation;
        // Ten frames at 0.4 degrees give about 4. Had the key release ended the turn after five
        // frames, it would have stopped near 2.
        Assert.True(turned > 3f, "turned " + turned);

        rot.Enabled = false;
        // Checked without a step in between: disabling must end the hold at once, while the
        // pointer is still down.
        Assert.False(rot.Dreging);
    }

    [Fact]
    public void The_movement_stick_raises_its_lists_after_moving_and_feeds_the_fighter()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var stick = (FixedJoystick)Swap(f);
        // Without this switch the stick raises neither list, as the next test shows.
        stick.Gunakan = true;
        var seen = new List<float>();
        // Both listeners note the stick's value at the moment of the event, which shows whether
        // the stick had already moved when its lists were raised.
        stick.even.AddListener(() => seen.Add(stick.Horizontal));
        stick.even1.AddListener(() => seen.Add(stick.Horizontal));
        f.StartRound();
        f.Step();
        var start = p.Position;

        p.HoldStick(1f, 0f);
        f.Seconds(0.5f);
        p.ReleaseStick();
        f.Step();

        // Touched: already pushed right; released: already centred.
        Assert.Equal(new[] { 1f, 0f }, seen);
        // The swapped stick must also drive the fighter, so the round has to be running before the
        // push.
        Assert.True(p.Position.X > start.X + 1f, "moved to " + p.Position);
    }

    [Fact]
    public void The_movement_stick_without_its_switch_raises_nothing()
    {
        // Same touch and release as with the switch on, but Gunakan is left at its default.
        using var f = new BattleFixture();
        var stick = (FixedJoystick)Swap(f);
        int raised = 0;
        stick.even.AddListener(() => raised++);
        stick.even1.AddListener(() => raised++);
        f.Step();
        f.Host.Input.PointerDown(BattleFixture.StickCentre);
        f.Step(2);
        f.Host.Input.PointerUp(BattleFixture.StickCentre);
        f.Step(2);
        Assert.Equal(0, raised);
    }

    // The fixture's plain stick swapped for the battle's own kind, at the same place.
    private static AnalogStick Swap(BattleFixture f)
    {
        // The handle is fetched before the old component is destroyed, because the new stick takes
        // it over.
        var old = f.Stick!;
        var o = old.Object;
        var handle = old.Handle;
        f.World.Destroy(old);
        // Lets the destruction finish, so the object does not carry two sticks when the new one is
        // added.
        f.Step();
        var stick = o.AddComponent<FixedJoystick>();
        stick.Handle = handle;
        return stick;
    }

    /// <summary>
    /// Puts the aim control under the fighter and the needle under the aim control, then steps once
    /// so that they start. What is returned is the state after that start, when the needle has
    /// already left its parent.
    /// </summary>
    private static (JoyMagic Magic, AnalogStick Yoy, Transform Needle) Aimer(BattleFixture f, ControlRig p)
    {
        var o = Widget(f, "Aim Stick");
        var yoy = o.AddComponent<AnalogStick>();
        var magicObject = f.World.Create("Aim Control", p.Fighter.Transform);
        var needle = f.World.Create("Needle", magicObject.Transform);
        var magic = magicObject.AddComponent<JoyMagic>();
        magic.Yoy = yoy;
        magic.Jarum = needle.Transform;
        f.Step();
        return (magic, yoy, needle.Transform);
    }

    [Fact]
    public void The_aiming_stick_steers_above_a_tenth_and_lends_its_point_for_a_moment()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        // Noted before the aim control exists, to compare with the target given back after the
        // pulse.
        var own = p.Mv.HeadTarget;
        var (magic, _, needle) = Aimer(f, p);
        // The needle has been detached at the start, so it no longer turns or moves with the
        // fighter through the hierarchy.
        Assert.Null(needle.Object.Transform.Parent);
        var rest = magic.ht!.Position;

        // A push inside a tenth of the travel steers nothing.
        f.Host.Input.PointerDown(WidgetCentre + new Vector2(4, 0));
        f.Step(2);
        Assert.Equal(rest, magic.ht.Position);

        // Straight up: 20 up and 5 along the fighter's right.
        f.Host.Input.PointerDown(WidgetCentre + new Vector2(0, -50));
        f.Step(2);
        var d = magic.ht.Position - p.Position;
        Assert.InRange(d.X, 4.9f, 5.1f);
        Assert.InRange(d.Y, 19.9f, 20.1f);
        // The needle points at the steered point: the angle of (5, 20) is about 76 degrees.
        Assert.InRange(needle.Rotation, 75f, 77f);

        // The pulse makes the aim control's point the fighter's head target for a short time; the
        // stick is moved meanwhile to show that this does not disturb it.
        magic.PUlse();
        f.Step();
        Assert.Same(magic.ht, p.Mv.HeadTarget);
        // Pulsed: the point no longer follows the stick.
        f.Host.Input.PointerDown(WidgetCentre + new Vector2(50, 0));
        f.Step(2);
        Assert.Same(magic.ht, p.Mv.HeadTarget);
        // The target was still lent three frames after the pulse; 0.3 s later the fighter's own
        // one must be back.
        f.Seconds(0.3f);
        Assert.Same(own, p.Mv.HeadTarget);
        Assert.False(magic.Pulsed);
        f.Step(2);
        d = magic.ht.Position - p.Position;
        // The stick is still pushed right, so steering resumes by itself: 20 along the push plus 5
        // along the fighter's right is 25.
        Assert.InRange(d.X, 24.9f, 25.1f);
    }

    [Fact]
    public void The_needle_goes_with_its_fighter()
    {
        // Having no parent, the needle would outlive the fighter if it were not removed along with
        // it.
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        var (_, _, needle) = Aimer(f, p);
        f.World.Destroy(p.Fighter);
        f.Step();
        Assert.False(needle.Object.IsAlive());
    }

    /// <summary>
    /// Wires toggle and component in a ring, since SetAuto is called by the toggle and the
    /// component also sets the toggle. The returned list records the values the toggle raises.
    /// </summary>
    private static (SetAutoAim Aim, Toggle Toggle, List<bool> Changes) AutoAimToggle(BattleFixture f)
    {
        var o = Widget(f, "Auto Aim");
        var toggle = o.AddComponent<Toggle>();
        var aim = o.AddComponent<SetAutoAim>();
        // Gives a known off state without raising the event, so the list of changes starts empty.
        toggle.SetIsOnWithoutNotify(false);
        // The designer binding: the toggle calls back into the same component.
        toggle.onValueChanged.Calls.Add(new EventCall { Target = aim, Method = "SetAuto", Arg = EventArgKind.Dynamic });
        var changes = new List<bool>();
        toggle.onValueChanged.AddListener(changes.Add);
        return (aim, toggle, changes);
    }

    [Fact]
    public void F_flips_auto_aim_and_the_toggle_bound_back_raises_once_per_change()
    {
        using var f = new BattleFixture();
        var p = ControlRig.Spawn(f);
        // The component reaches the fighter through the controller, so without this link just the
        // toggle would change.
        f.Controller!.player = p.Player;
        var (_, toggle, changes) = AutoAimToggle(f);
        f.Step();

        f.Host.Input.Tap(Key.F);
        f.Step();
        Assert.True(toggle.IsOn);
        Assert.True(p.Mv.AutoAim);
        f.Host.Input.Tap(Key.F);
        f.Step();
        Assert.False(toggle.IsOn);
        Assert.False(p.Mv.AutoAim);
        // A click goes the same way.
        f.Host.Input.PointerDown(WidgetCentre);
        f.Step();
        f.Host.Input.PointerUp(WidgetCentre);
        f.Step();
        Assert.True(p.Mv.AutoAim);

        // Two taps of F and one click give three entries; an echo through the binding would add
        // more.
        Assert.Equal(new[] { true, false, true }, changes);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void F_without_a_player_fighter_sets_the_toggle_only()
    {
        using var f = new BattleFixture();
        var (_, toggle, _) = AutoAimToggle(f);
        f.Step();
        f.Host.Input.Tap(Key.F);
        f.Step();
        Assert.True(toggle.IsOn);

        // Second case: the controller still refers to a fighter that has been destroyed, which
        // must be treated like having no player.
        var p = ControlRig.Spawn(f);
        f.Controller!.player = p.Player;
        f.World.Destroy(p.Fighter);
        f.Step();
        f.Host.Input.Tap(Key.F);
        f.Step();
        // The toggle went on in the first half, so this tap turns it off, again with no error.
        Assert.False(toggle.IsOn);
        Assert.Empty(f.Log.Errors);
    }
}
