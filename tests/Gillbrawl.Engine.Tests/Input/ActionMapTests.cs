/*
 * Tests input action maps: named actions bound to device controls, grouped in maps that are
 * enabled separately, and held by a set attached to the input system. A typical test enables a
 * map, changes the simulated device and steps the host, because presses are noticed only when a
 * frame samples the device. Actions perform on the change from up to down, before components run
 * their frame step. Other tests cover sets sharing one device, faulty listeners and faulty data,
 * control names, and sampling without allocation.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Tests.Input;

/// <summary>
/// Shares a collection with the other allocation tests, so they do not run in parallel with this
/// class.
/// </summary>
[Collection(Support.AllocationCollection.Name)]
public class ActionMapTests
{
    /// <summary>
    /// Keeps the whole context of each call, so tests can check the control, value and time as well
    /// as the count.
    /// </summary>
    private sealed class Recorder
    {
        public readonly List<InputActionContext> Calls = new();
        public void On(InputActionContext c) => Calls.Add(c);
    }

    [Theory]
    [InlineData("Attack", GamepadButton.West)]
    [InlineData("Skill1", GamepadButton.East)]
    [InlineData("Skill2", GamepadButton.South)]
    [InlineData("Skill3", GamepadButton.North)]
    public void Battle_actions_perform_once_per_press_of_their_own_button(string action, GamepadButton button)
    {
        using var host = new HeadlessHost();
        using var set = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var battle = set["Battle"];
        // Every action in the map gets its own recorder, so a press that leaks into another action
        // is caught too.
        var recorders = new Dictionary<string, Recorder>();
        foreach (var a in battle.Actions)
        {
            var r = new Recorder();
            recorders[a.Name] = r;
            a.Performed += r.On;
        }
        battle.Enable();
        // One frame with the button up gives the map a state to compare the press with.
        host.Step();

        host.Input.Press(button);
        // Frame 1 was idle. The button is held in frames 2 to 41, is up in 42 to 44 and goes down
        // again in 45, so two presses are expected despite the 40 held frames.
        host.Step(40);
        host.Input.Release(button);
        host.Step(3);
        host.Input.Press(button);
        host.Step();

        foreach (var (name, r) in recorders)
            Assert.Equal(name == action ? 2 : 0, r.Calls.Count);
        var first = recorders[action].Calls[0];
        Assert.Equal(action, first.ActionName);
        Assert.Equal("Battle", first.MapName);
        Assert.Equal(InputControl.Of(button), first.Control);
        Assert.Equal(1f, first.Value);
        // Pressed before frame 2 and again before frame 45; a frame's time counts its own length.
        Assert.Equal(2f / 64, first.Time, 5);
        Assert.Equal(45f / 64, recorders[action].Calls[1].Time, 5);
    }

    [Fact]
    public void Performed_runs_before_the_frame_steps_of_the_same_frame()
    {
        using var host = new HeadlessHost();
        using var set = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var attack = set["Battle"]["Attack"];
        var reader = host.World.Create("reader").AddComponent<FrameReader>();
        reader.Action = attack;
        int performedFrame = 0;
        attack.Performed += _ => performedFrame = host.World.Time.FrameCount;
        set["Battle"].Enable();
        host.Step(2);
        host.Input.Press(GamepadButton.West);
        host.Step();
        Assert.Equal(3, performedFrame);
        // The component sees the flag in the same frame 3 in which the listener ran, which holds
        // only if input is sampled before frame steps.
        Assert.Equal(new[] { 3 }, reader.SeenFrames);
        host.Step(5);
        // The button is still held after five more frames, and the flag must not come up again.
        Assert.Equal(new[] { 3 }, reader.SeenFrames);
    }

    /// <summary>
    /// Polls the action from a frame step instead of listening. Action must be set before the first
    /// frame, since OnFrame uses it without a null check.
    /// </summary>
    private sealed class FrameReader : Component
    {
        public InputAction? Action;
        public List<int> SeenFrames = new();
        protected internal override void OnFrame()
        {
            if (Action!.WasPerformedThisFrame) SeenFrames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_disabled_map_performs_nothing()
    {
        using var host = new HeadlessHost();
        using var set = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var r = new Recorder();
        var attack = set["Battle"]["Attack"];
        attack.Performed += r.On;

        // Never enabled.
        host.Input.Press(GamepadButton.West);
        host.Step(3);
        host.Input.Release(GamepadButton.West);
        host.Step();
        Assert.Empty(r.Calls);
        Assert.False(set["Battle"].Enabled);

        // Enabled, pressed, then disabled: the next presses do nothing.
        set["Battle"].Enable();
        host.Input.Press(GamepadButton.West);
        host.Step();
        Assert.Single(r.Calls);
        set["Battle"].Disable();
        // Disabling clears the pressed state at once, without waiting for a frame, although the
        // button is still down.
        Assert.False(attack.IsPressed);
        host.Input.Release(GamepadButton.West);
        // A frame must see the release, or the next press would be no change from the device's
        // point of view and the test would prove nothing.
        host.Step();
        host.Input.Press(GamepadButton.West);
        host.Step(3);
        Assert.Single(r.Calls);
    }

    [Fact]
    public void A_button_held_while_the_map_is_enabled_is_not_a_press()
    {
        using var host = new HeadlessHost();
        using var set = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var r = new Recorder();
        set["Battle"]["Skill3"].Performed += r.On;
        host.Input.Press(GamepadButton.North);
        // The button is already down for two frames before the map is enabled.
        host.Step(2);
        set["Battle"].Enable();
        host.Step(5);
        Assert.Empty(r.Calls);
        // The held state is known even though no press was performed, so polling and events differ
        // here on purpose.
        Assert.True(set["Battle"]["Skill3"].IsPressed);
        host.Input.Release(GamepadButton.North);
        // After a release that a frame has seen, the next press counts as usual.
        host.Step();
        host.Input.Press(GamepadButton.North);
        host.Step();
        Assert.Single(r.Calls);
    }

    [Fact]
    public void Two_sets_are_independent_and_fed_from_the_same_device()
    {
        using var host = new HeadlessHost();
        using var a = InputActionMaps.CreateBattleMaps(host.Host.Input);
        // Has no using, because the test disposes this set itself halfway through.
        var b = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var ra = new Recorder();
        var rb = new Recorder();
        a["Battle"]["Skill1"].Performed += ra.On;
        b["Battle"]["Skill1"].Performed += rb.On;
        a["Battle"].Enable();
        Assert.False(b["Battle"].Enabled);

        host.Input.Press(GamepadButton.East);
        host.Step();
        host.Input.Release(GamepadButton.East);
        host.Step();
        Assert.Single(ra.Calls);
        Assert.Empty(rb.Calls);
        Assert.Same(a["Battle"]["Skill1"], ra.Calls[0].Action);

        b["Battle"].Enable();
        host.Input.Press(GamepadButton.East);
        host.Step(4);
        // Set a has heard both presses and b only the one made after it was enabled. Holding for
        // four frames adds nothing.
        Assert.Equal(2, ra.Calls.Count);
        Assert.Single(rb.Calls);
        Assert.Same(b["Battle"]["Skill1"], rb.Calls[0].Action);

        // A disposed set stops listening; the other goes on.
        b.Dispose();
        Assert.Equal(1, host.Host.Input.AttachedSetCount);
        host.Input.Release(GamepadButton.East);
        host.Step();
        host.Input.Press(GamepadButton.East);
        host.Step();
        // The third press reaches a alone; b stays at 1 after its disposal.
        Assert.Equal(3, ra.Calls.Count);
        Assert.Single(rb.Calls);
    }

    [Fact]
    public void A_set_disposed_by_a_listener_does_not_stop_the_others_this_frame()
    {
        using var host = new HeadlessHost();
        var first = InputActionMaps.CreateBattleMaps(host.Host.Input);
        using var second = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var r = new Recorder();
        // Disposing detaches the set while the input system is going through its sets, and the
        // second set must still get its turn in this frame.
        first["Battle"]["Attack"].Performed += _ => first.Dispose();
        second["Battle"]["Attack"].Performed += r.On;
        // Enabling the set enables its maps, so no map has to be named.
        first.Enable();
        second.Enable();
        host.Input.Press(GamepadButton.West);
        host.Step();
        Assert.Single(r.Calls);
        Assert.False(first.IsAttached);
        Assert.Equal(1, host.Host.Input.AttachedSetCount);
    }

    [Fact]
    public void A_faulty_listener_is_logged_and_the_others_still_run()
    {
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        using var set = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var r = new Recorder();
        var attack = set["Battle"]["Attack"];
        attack.Performed += _ => throw new InvalidOperationException("boom");
        attack.Performed += r.On;
        set["Battle"]["Skill1"].Performed += r.On;
        set.Enable();
        host.Input.Press(GamepadButton.West);
        host.Input.Press(GamepadButton.East);
        host.Step();
        // The throwing listener stops neither the next listener on Attack nor the Skill1 action
        // performed in the same frame.
        Assert.Equal(new[] { "Attack", "Skill1" }, r.Calls.Select(c => c.ActionName));
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Movement_map_is_declared_on_the_left_stick_in_scheme_ctx_and_starts_disabled()
    {
        using var host = new HeadlessHost();
        using var set = InputActionMaps.CreateBattleMaps(host.Host.Input);
        var movement = set["Movement"];
        Assert.False(movement.Enabled);
        Assert.Equal(new[] { "Horizontal", "Vertical" }, movement.Actions.Select(a => a.Name));
        Assert.Equal(new[] { "ctx" }, set.ControlSchemes);
        var h = movement["Horizontal"];
        Assert.Equal(InputActionKind.Value, h.Kind);
        Assert.Equal(InputControl.Of(StickAxis.LeftStickX), h.Bindings[0].Control);
        Assert.Equal("ctx", h.Bindings[0].Scheme);

        var values = new List<float>();
        movement["Vertical"].Performed += c => values.Add(c.Value);
        // The map is still disabled, so moving the stick must not produce a value.
        host.Input.SetLeftStick(new Vector2(0, 0.4f));
        host.Step();
        Assert.Empty(values);

        movement.Enable();
        host.Input.SetLeftStick(new Vector2(0, 0.6f));
        // The stick stays at 0.6 for three frames but is reported once: a value action performs on
        // change, not per frame.
        host.Step(3);
        host.Input.SetLeftStick(new Vector2(0, -0.25f));
        host.Step();
        host.Input.SetLeftStick(Vector2.Zero);
        host.Step();
        // Returning to zero is not performed, so there are two entries, but the action's current
        // value does drop to 0.
        Assert.Equal(new[] { 0.6f, -0.25f }, values);
        Assert.Equal(0f, movement["Vertical"].Value);

        // Another scheme filters the ctx bindings out.
        set.ActiveScheme = "keyboard";
        host.Input.SetLeftStick(new Vector2(0, 1f));
        host.Step();
        // The full deflection is ignored under the other scheme, so the two earlier values remain
        // the only ones.
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void Maps_from_data_report_faults_by_field_and_keep_the_good_parts()
    {
        // Holds three faults among good parts: an unknown control name, a binding whose scheme the
        // asset does not declare, and a second action called Confirm. Each should be reported by
        // its field path, while the rest is still built.
        var asset = new InputActionAsset
        {
            ContentPath = "input/Actions.json",
            Maps =
            {
                new InputActionMapData
                {
                    Name = "Menu",
                    Actions =
                    {
                        new InputActionData { Name = "Confirm", Bindings = { new InputBindingData { Control = "Gamepad/Wst" }, new InputBindingData { Control = "Keyboard/Enter" } } },
                        new InputActionData { Name = "Back", Bindings = { new InputBindingData { Control = "Keyboard/Escape", Scheme = "pad" } } },
                        new InputActionData { Name = "Confirm", Bindings = { new InputBindingData { Control = "Keyboard/Space" } } },
                    },
                },
            },
        };
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        using var set = new InputActionSet(asset, host.Host.Input);
        var errors = log.Errors;
        Assert.Contains(errors, e => e.Contains("input/Actions.json: Maps[0].Actions[0].Bindings[0].Control") && e.Contains("'Gamepad/Wst'"));
        Assert.Contains(errors, e => e.Contains("input/Actions.json: Maps[0].Actions[1].Bindings[0].Scheme"));
        Assert.Contains(errors, e => e.Contains("input/Actions.json: Maps[0].Actions[2].Name"));
        Assert.Equal(3, errors.Count);

        var menu = set["Menu"];
        // The duplicate action is dropped and the first one kept. Back stays in the map although
        // its binding had a fault.
        Assert.Equal(new[] { "Confirm", "Back" }, menu.Actions.Select(a => a.Name));
        var r = new Recorder();
        menu["Confirm"].Performed += r.On;
        menu.Enable();
        host.Input.Press(Key.Space);
        host.Step();
        // Space was bound only by the dropped duplicate, so it must not reach the Confirm that was
        // kept.
        Assert.Empty(r.Calls);
        host.Input.Press(Key.Enter);
        host.Step();
        // Enter works, so a bad first binding does not take the good second one with it.
        Assert.Single(r.Calls);
        Assert.Equal(InputControl.Of(Key.Enter), r.Calls[0].Control);
    }

    /// <summary>
    /// Names must match in case, and a number in place of a key name is refused, as is None. Mouse
    /// buttons are the exception that goes by number, where 2 is accepted and 3 is not.
    /// </summary>
    [Theory]
    [InlineData("Keyboard/J", true)]
    [InlineData("Gamepad/West", true)]
    [InlineData("Gamepad/LeftStickY", true)]
    [InlineData("Mouse/2", true)]
    [InlineData("Mouse/3", false)]
    [InlineData("Keyboard/74", false)]
    [InlineData("Keyboard/None", false)]
    [InlineData("keyboard/J", false)]
    [InlineData("Gamepad/", false)]
    [InlineData("West", false)]
    [InlineData("", false)]
    public void Control_texts_parse_and_round_trip(string text, bool valid)
    {
        Assert.Equal(valid, InputControl.TryParse(text, out var control));
        // Writing a parsed control must give back the same text, so saved bindings survive loading
        // and saving.
        if (valid) Assert.Equal(text, control.ToString());
    }

    [Fact]
    public void Sampling_with_enabled_maps_allocates_nothing_per_frame()
    {
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        using var a = InputActionMaps.CreateBattleMaps(input);
        using var b = InputActionMaps.CreateBattleMaps(input);
        var r = new Counter();
        a["Battle"]["Attack"].Performed += r.On;
        // Both delegates are created here, outside the measured part.
        b["Battle"]["Attack"].Performed += r.On;
        a.Enable();
        b.Enable();
        host.Step(2);
        // One pass to warm up, then the steady state: a press every other frame, two sets listening.
        Frames(host, 20);
        r.Count = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(host, 200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Of 200 frames every other one is a press, which makes 100, and two listening sets double
        // that to 200.
        Assert.Equal(200, r.Count);

        static void Frames(HeadlessHost host, int n)
        {
            // Even steps press and odd ones release. With an even n the button ends up released,
            // so the next run starts with a real press and the count is exact.
            for (int i = 0; i < n; i++)
            {
                if (i % 2 == 0) host.Input.Press(GamepadButton.West);
                else host.Input.Release(GamepadButton.West);
                // Calls the sampling step directly, so the measurement leaves out the rest of a
                // host frame.
                host.Host.Input.BeginFrame(host.World);
            }
        }
    }

    /// <summary>
    /// Counts instead of recording, because a growing list of contexts would itself allocate during
    /// the measurement.
    /// </summary>
    private sealed class Counter
    {
        public int Count;
        public void On(InputActionContext c) => Count++;
    }
}
