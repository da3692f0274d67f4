/*
 * Checks how named buttons and axes are read through a headless host. Each test follows the same
 * path: change the scripted device through host.Input or the host's own helpers, call Step to run
 * a frame, then read the engine's input system at host.Host.Input. Device changes are asserted
 * only after a Step, so the order of change, step and read matters. Default bindings apply unless
 * a test calls SetBindings, and tests about bad names or bad bindings also capture the log to
 * check what was reported.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Logging;

namespace Gillbrawl.Engine.Tests.Input;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, so classes carrying this
/// collection name take turns.
/// </summary>
[Collection(Support.AllocationCollection.Name)]
public class NamedInputTests
{
    // Keys held, left stick, then the axis values read with the default bindings.
    public static TheoryData<Key[], float, float, float, float> AxisCases => new()
    {
        { new Key[0], 0f, 0f, 0f, 0f },
        { new[] { Key.Right }, 0f, 0f, 1f, 0f },
        { new[] { Key.A }, 0f, 0f, -1f, 0f },
        { new[] { Key.W }, 0f, 0f, 0f, 1f },
        { new[] { Key.Down }, 0f, 0f, 0f, -1f },
        { new[] { Key.Left, Key.Right }, 0f, 0f, 0f, 0f },
        { new[] { Key.A, Key.Right }, 0f, 0f, 0f, 0f },
        { new[] { Key.W, Key.S, Key.D }, 0f, 0f, 1f, 0f },
        { new[] { Key.D, Key.D }, 0f, 0f, 1f, 0f },
        // Sticks are sign-thresholded at 0.5, never scaled.
        { new Key[0], 0.3f, -0.3f, 0f, 0f },
        { new Key[0], 0.5f, -0.5f, 0f, 0f },
        { new Key[0], 0.51f, -0.8f, 1f, -1f },
        { new Key[0], -1f, 1f, -1f, 1f },
        // Keys first; the stick decides only when the keys give 0.
        { new[] { Key.Left }, 0.9f, 0f, -1f, 0f },
        { new[] { Key.Left, Key.Right }, 0.9f, 0f, 1f, 0f },
        { new[] { Key.Up }, 0f, -0.9f, 0f, 1f },
        { new Key[0], float.NaN, 3f, 0f, 1f },
    };

    /// <summary>
    /// Opposite keys cancel before the stick is asked: Left and Right held with the stick at 0.9
    /// give keys 0, then 0.9 &gt; 0.5, so the axis reads 1. The threshold is strict, as exactly 0.5
    /// still reads 0. NaN compares false with everything and so reads 0, while a stick value of 3
    /// still gives only 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Axes_read_raw_from_keys_and_left_stick(Key[] keys, float stickX, float stickY, float horizontal, float vertical)
    {
        using var host = new HeadlessHost();
        foreach (var k in keys) host.Input.Press(k);
        host.Input.SetLeftStick(new Vector2(stickX, stickY));
        host.Step();
        Assert.Equal(horizontal, host.Host.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, host.Host.Input.GetAxisRaw("Vertical"));
    }

    [Theory]
    [InlineData(Key.J, "Attack")]
    [InlineData(Key.K, "Skill1")]
    [InlineData(Key.L, "Skill2")]
    [InlineData(Key.I, "Skill3")]
    [InlineData(Key.Tab, "Inventory")]
    [InlineData(Key.Escape, "Pause")]
    public void Default_keys_press_only_their_own_button(Key key, string name)
    {
        string[] all = { "Attack", "Skill1", "Skill2", "Skill3", "Inventory", "Pause" };
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        host.Input.Press(key);
        host.Step();
        // Checking all six names, not just the expected one, catches a key that is bound to two
        // buttons.
        foreach (var n in all)
        {
            Assert.Equal(n == name, input.GetButton(n));
            Assert.Equal(n == name, input.GetButtonDown(n));
        }
        // Nothing changes on the device before this frame, so the button must stay held while its
        // down edge, which lasts one frame, is gone. The up edge is checked the same way after the
        // release.
        host.Step();
        Assert.True(input.GetButton(name));
        Assert.False(input.GetButtonDown(name));
        host.Input.Release(key);
        host.Step();
        Assert.False(input.GetButton(name));
        Assert.True(input.GetButtonUp(name));
        host.Step();
        Assert.False(input.GetButtonUp(name));
    }

    [Fact]
    public void A_button_with_two_keys_goes_down_once_while_either_is_held()
    {
        var bindings = new InputBindings { Buttons = { new ButtonBinding { Name = "Attack", Keys = { Key.J, Key.Space }, GamepadButtons = { GamepadButton.West } } } };
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        input.SetBindings(bindings);
        host.Input.Press(Key.J);
        host.Step();
        Assert.True(input.GetButtonDown("Attack"));
        // Space goes down and J comes up between the same two frames, so at each Step at least one
        // bound control is held. The button's state is the union of its controls, and swapping one
        // for another must give neither a down nor an up edge.
        host.Input.Press(Key.Space);
        host.Input.Release(Key.J);
        host.Step();
        Assert.True(input.GetButton("Attack"));
        Assert.False(input.GetButtonDown("Attack"));
        Assert.False(input.GetButtonUp("Attack"));
        host.Input.Release(Key.Space);
        // The same handover from keyboard to gamepad: both kinds of control feed one held state.
        host.Input.Press(GamepadButton.West);
        host.Step();
        Assert.True(input.GetButton("Attack"));
        Assert.False(input.GetButtonDown("Attack"));
    }

    [Fact]
    public void Unknown_names_read_zero_and_warn_once_per_name()
    {
        // Capture starts before the host is built and, as usings unwind in reverse order, ends
        // after the host is disposed.
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        host.Input.Press(Key.J);
        host.Step();
        for (int i = 0; i < 3; i++)
        {
            // J is held and bound to the real "Attack", so a lookup that tolerated the misspelling
            // would return true here.
            Assert.False(input.GetButton("Atack"));
            Assert.False(input.GetButtonDown("Atack"));
            Assert.Equal(0f, input.GetAxisRaw("Horizontl"));
        }
        // An axis is not a button and the other way round.
        Assert.False(input.GetButton("Horizontal"));
        Assert.Equal(0f, input.GetAxisRaw("Attack"));
        var warnings = log.Warnings;
        // The four are 'Atack', 'Horizontl', "Horizontal" read as a button and "Attack" read as an
        // axis. The loop reads 'Atack' six times through two methods yet adds one warning, so
        // GetButton and GetButtonDown share the record of names already warned about.
        Assert.Equal(4, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'Atack'"));
        Assert.Single(warnings, w => w.Contains("'Horizontl'"));
    }

    [Fact]
    public void Faulty_bindings_are_reported_by_field_and_the_rest_still_works()
    {
        // Four faults in one set: an undefined key value, an empty name, a repeated name and a
        // threshold of 2. Each sits next to something valid, so the test can tell dropping the
        // faulty part from dropping the whole binding.
        var bindings = new InputBindings
        {
            ContentPath = "input/Bindings.json",
            Buttons =
            {
                new ButtonBinding { Name = "Attack", Keys = { (Key)9999, Key.J } },
                new ButtonBinding { Name = "", Keys = { Key.K } },
                new ButtonBinding { Name = "Attack", Keys = { Key.L } },
            },
            Axes = { new AxisBinding { Name = "Horizontal", PositiveKeys = { Key.D }, NegativeKeys = { Key.A }, Stick = StickAxis.LeftStickX, StickThreshold = 2f } },
        };
        using var log = Log.Capture();
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        input.SetBindings(bindings);
        // Read before any Step, so the faults have to be reported by SetBindings itself and not on
        // first use.
        var errors = log.Errors;
        Assert.Contains(errors, e => e.Contains("input/Bindings.json: Buttons[0].Keys[0]"));
        Assert.Contains(errors, e => e.Contains("input/Bindings.json: Buttons[1].Name"));
        Assert.Contains(errors, e => e.Contains("input/Bindings.json: Buttons[2].Name") && e.Contains("'Attack'"));
        Assert.Contains(errors, e => e.Contains("input/Bindings.json: Axes[0].StickThreshold"));

        host.Input.Press(Key.J);
        host.Input.Press(Key.L);
        // 0.7 lies above the fallback of 0.5 but below the faulty 2, so the axis reads 1 only if
        // the threshold was replaced. Neither A nor D is held, which leaves the decision to the
        // stick.
        host.Input.SetLeftStick(new Vector2(0.7f, 0));
        host.Step();
        Assert.True(input.GetButton("Attack"));
        // L stays down on purpose: if the duplicate entry had been merged into the first, "Attack"
        // would still be held after this release.
        host.Input.Release(Key.J);
        host.Step();
        // The duplicate's L is not part of "Attack".
        Assert.False(input.GetButton("Attack"));
        // The faulty threshold falls back to 0.5.
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Host_helpers_press_named_buttons_and_axes()
    {
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        host.PressButton("Skill2");
        host.SetAxis("Vertical", -1);
        host.Step();
        Assert.True(input.GetButtonDown("Skill2"));
        Assert.Equal(-1f, input.GetAxisRaw("Vertical"));
        host.ReleaseButton("Skill2");
        // Goes straight from -1 to 1 without passing 0. The new value must replace the old one,
        // because opposite inputs left held together would cancel to 0.
        host.SetAxis("Vertical", 1);
        host.Step();
        Assert.True(input.GetButtonUp("Skill2"));
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
        host.SetAxis("Vertical", 0);
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        // Pressing a name with no button behind it throws, unlike reading one, which gives false
        // and a warning. A misspelt name in a test therefore fails at once.
        Assert.Throws<InvalidOperationException>(() => host.PressButton("Jump"));
    }

    [Fact]
    public void Per_frame_named_reads_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        host.Input.Press(Key.J);
        host.Input.SetLeftStick(new Vector2(0.9f, 0.9f));
        host.Step();
        // One pass to warm up (the JIT and the name lookups), then the steady state.
        Reads(input, 10);
        // The counter covers this thread only, so allocations made on other threads do not disturb
        // the result. It must be taken after the warm-up pass, whose one-time allocations would
        // otherwise be counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var (sum, pressed) = Reads(input, 1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Each pass adds 1 + 1 from the two axes, as 0.9 is above the stick threshold, so 1000
        // passes give 2000. Only the held "Attack" counts as pressed, once per pass: 1000. These
        // totals prove that the measured reads returned live values.
        Assert.Equal(2000f, sum);
        Assert.Equal(1000, pressed);

        // A static local function cannot capture variables, so no closure can add to the measured
        // bytes.
        static (float Sum, int Pressed) Reads(InputSystem input, int n)
        {
            float sum = 0;
            int pressed = 0;
            for (int i = 0; i < n; i++)
            {
                sum += input.GetAxisRaw("Horizontal") + input.GetAxisRaw("Vertical");
                if (input.GetButton("Attack")) pressed++;
                if (input.GetButtonDown("Skill1") || input.GetButtonUp("Pause")) pressed++;
                if (input.Pointer.Held) pressed++;
            }
            return (sum, pressed);
        }
    }
}
