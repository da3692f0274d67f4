using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Tests.UI;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.Input;

using Text = Gillbrawl.Engine.UI.Text;

/// <summary>Presses the device queued between two frames: a tap released before the frame still counts, each tap once.</summary>
public class QueuedPressTests
{
    /// <summary>What one frame does to Backspace before it runs: "tap" queues a press already released, "hold"/"let go" change what is held.</summary>
    private static void Apply(ScriptedInput input, string step)
    {
        foreach (var part in step.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (part)
            {
                case "tap": input.Tap(Key.Backspace); break;
                case "hold": input.Press(Key.Backspace); break;
                case "letgo": input.Release(Key.Backspace); break;
                case "-": break;
                default: throw new ArgumentException(part);
            }
        }
    }

    // Per frame: the step, then presses counted, held, came up.
    public static TheoryData<string[], int[], bool[], bool[]> Sequences => new()
    {
        // A tap inside one frame: pressed and held for that frame, up the next.
        { new[] { "tap", "-", "-" }, new[] { 1, 0, 0 }, new[] { true, false, false }, new[] { false, true, false } },
        // Three taps inside one frame are three presses.
        { new[] { "tap tap tap", "-" }, new[] { 3, 0 }, new[] { true, false }, new[] { false, true } },
        // A plain hold is one press however long it lasts.
        { new[] { "hold", "-", "letgo", "-" }, new[] { 1, 0, 0, 0 }, new[] { true, true, false, false }, new[] { false, false, true, false } },
        // Let go and pressed again between two frames while held: a new press, no release seen.
        { new[] { "hold", "tap", "-", "letgo" }, new[] { 1, 1, 0, 0 }, new[] { true, true, true, false }, new[] { false, false, false, true } },
        // The press queued and the key still down (how the desktop reports a normal press) counts once.
        { new[] { "hold tap", "letgo", "-" }, new[] { 1, 0, 0 }, new[] { true, false, false }, new[] { false, true, false } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Queued_presses_count_in_the_frame_they_came_in(string[] steps, int[] presses, bool[] held, bool[] up)
    {
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        for (int f = 0; f < steps.Length; f++)
        {
            Apply(host.Input, steps[f]);
            host.Step();
            string at = "frame " + f + " (" + steps[f] + ")";
            Assert.True(presses[f] == input.GetKeyPressCount(Key.Backspace), at + ": presses " + input.GetKeyPressCount(Key.Backspace));
            Assert.True((presses[f] > 0) == input.GetKeyDown(Key.Backspace), at + ": down");
            Assert.True(held[f] == input.GetKey(Key.Backspace), at + ": held");
            Assert.True(up[f] == input.GetKeyUp(Key.Backspace), at + ": up");
            Assert.Equal(0, input.GetKeyPressCount(Key.Delete));
        }
    }

    [Fact]
    public void A_tap_presses_the_named_button_and_performs_the_action_bound_to_its_key_once()
    {
        using var host = new HeadlessHost();
        var input = host.Host.Input;
        var asset = new InputActionAsset
        {
            Maps = { new InputActionMapData { Name = "Menu", Actions = { new InputActionData { Name = "Confirm", Bindings = { new InputBindingData { Control = "Keyboard/Enter" } } } } } },
        };
        using var set = new InputActionSet(asset, input);
        var confirm = set["Menu"]["Confirm"];
        int performed = 0;
        confirm.Performed += _ => performed++;
        set["Menu"].Enable();
        Assert.True(input.TryGetButtonKey("Attack", out var buttonKey));
        host.Step();

        host.Input.Tap(Key.Enter);
        host.Input.Tap(buttonKey);
        host.Step();
        Assert.Equal(1, performed);
        Assert.True(input.GetButtonDown("Attack"));
        host.Step();
        Assert.False(input.GetButtonDown("Attack"));
        Assert.True(input.GetButtonUp("Attack"));
        host.Step(3);
        Assert.Equal(1, performed);

        // Held, let go and pressed again between two frames: the named button goes down again.
        host.Input.Press(buttonKey);
        host.Step();
        host.Input.Tap(buttonKey);
        host.Step();
        Assert.True(input.GetButtonDown("Attack"));
    }

    [Fact]
    public void Twelve_quick_backspaces_inside_one_frame_delete_twelve_characters()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "name", 100, 100, 400, 60);
        rt.With<Image>();
        var field = rt.With<InputField>();
        field.TextComponent = UIFixture.Rect(rt, "text", 0, 0, 400, 60).With<Text>();
        field.SetTextWithoutNotify("Pelindor Samudra");
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 130));
        Assert.True(field.IsFocused);

        for (int i = 0; i < 12; i++) host.Input.Tap(Key.Backspace);
        host.Step();
        Assert.Equal("Peli", field.Text);
        host.Step(10);
        Assert.Equal("Peli", field.Text);

        // Typed and tapped Enter inside one frame: the text lands, then the edit ends.
        host.Input.Type("n");
        host.Input.Tap(Key.Enter);
        host.Step();
        Assert.Equal("Pelin", field.Text);
        Assert.False(field.IsFocused);
    }
}
