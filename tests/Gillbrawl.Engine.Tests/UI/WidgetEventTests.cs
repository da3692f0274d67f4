/*
 * Pins down when widgets raise their events if values are set from code. The slider, toggle and
 * drop-down tests share one pattern: set a starting value silently, add a listener, assign the
 * property, then compare the value and the number of events. The button tests cover the
 * interactable flag for clicks, for Press and for the tint, and the last test covers two toggles
 * in a group. Frames are stepped just where pointer input or fading needs them.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

public class WidgetEventTests
{
    /// <summary>
    /// The slider keeps its default range, which these rows show to be 0 to 1. The value is limited
    /// before it is compared with the current one: 5 set on a slider at 1 becomes 1 and raises
    /// nothing, while from 0.5 it is a real change. NaN would fail any comparison, so its row makes
    /// sure that it ends as 0.
    /// </summary>
    public static TheoryData<string, float, float, float, int> SliderCases => new()
    {
        // name, initial value, set value, value read back, events raised
        { "changed", 0.2f, 0.7f, 0.7f, 1 },
        { "equal", 1f, 1f, 1f, 0 },
        { "clamped above to the current value", 1f, 5f, 1f, 0 },
        { "clamped above to a new value", 0.5f, 5f, 1f, 1 },
        { "clamped below", 0.5f, -3f, 0f, 1 },
        { "NaN reads as the minimum", 0.5f, float.NaN, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(SliderCases))]
    public void Slider_set_from_code_raises_only_on_change(string name, float initial, float set, float expected, int events)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var slider = UIFixture.Rect(canvas, "slider", 0, 0, 200, 20).With<Slider>();
        // Set silently and before the listener is added, so the starting value cannot be counted
        // as an event.
        slider.SetValueWithoutNotify(initial);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.Value = set;
        Assert.True(expected == slider.Value, name + ": value " + slider.Value);
        Assert.Equal(events, seen.Count);
        // The event must carry the limited value, not the one assigned: setting 5 reports 1.
        if (events > 0) Assert.Equal(expected, seen[0]);
    }

    /// <summary>
    /// 3.2 rounds to 3, which is the current value, so nothing is raised. 3.6 rounds to 4 and
    /// raises once. Comparing before rounding would give an event for both.
    /// </summary>
    [Fact]
    public void Slider_whole_numbers_round_before_comparing()
    {
        using var host = new HeadlessHost();
        var slider = UIFixture.Rect(UIFixture.Canvas(host), "s", 0, 0, 200, 20).With<Slider>();
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.SetValueWithoutNotify(3);
        int events = 0;
        slider.onValueChanged.AddListener(_ => events++);
        slider.Value = 3.2f;
        Assert.Equal(0, events);
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        Assert.Equal(1, events);
    }

    [Theory]
    [InlineData(true, true, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void Toggle_set_from_code_raises_only_on_change(bool initial, bool set, int events)
    {
        using var host = new HeadlessHost();
        var toggle = UIFixture.Rect(UIFixture.Canvas(host), "t", 0, 0, 40, 40).With<Toggle>();
        toggle.SetIsOnWithoutNotify(initial);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        toggle.IsOn = set;
        Assert.Equal(set, toggle.IsOn);
        Assert.Equal(events, seen.Count);
    }

    /// <summary>
    /// Three options make 0 to 2 valid, and 3 is the first index past the end. Unlike the slider,
    /// which moves to its nearest limit, the drop-down ignores a value out of range: 99 leaves it
    /// at 1 instead of going to 2.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2, 1)]
    [InlineData(1, 1, 1, 0)]
    [InlineData(1, -1, 1, 0)] // an option text matching nothing gives -1: nothing changes
    [InlineData(1, 3, 1, 0)]
    [InlineData(1, 99, 1, 0)]
    public void Dropdown_set_from_code_raises_only_on_change_within_options(int initial, int set, int expected, int events)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "dd", 0, 0, 200, 40);
        var caption = UIFixture.Rect(rt, "caption", 0, 0, 200, 40).With<Text>();
        var dd = rt.With<Dropdown>();
        dd.CaptionText = caption;
        dd.Options.AddRange(new[] { "30", "60", "120" });
        dd.SetValueWithoutNotify(initial);
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        dd.Value = set;
        Assert.Equal(expected, dd.Value);
        Assert.Equal(events, seen.Count);
        // The caption must match the value in the rows without an event too, where it still reads
        // "60" from the silent start.
        Assert.Equal(dd.Options[expected], caption.Content);
    }

    [Fact]
    public void Without_notify_variants_change_the_value_silently()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var slider = UIFixture.Rect(canvas, "s", 0, 0, 200, 20).With<Slider>();
        var toggle = UIFixture.Rect(canvas, "t", 0, 30, 40, 40).With<Toggle>();
        var dd = UIFixture.Rect(canvas, "d", 0, 80, 200, 40).With<Dropdown>();
        // Options come before the value, since index 1 is out of range for an empty list.
        dd.Options.AddRange(new[] { "a", "b" });
        int events = 0;
        slider.onValueChanged.AddListener(_ => events++);
        toggle.onValueChanged.AddListener(_ => events++);
        dd.onValueChanged.AddListener(_ => events++);
        slider.SetValueWithoutNotify(0.4f);
        toggle.SetIsOnWithoutNotify(false);
        dd.SetValueWithoutNotify(1);
        // One tuple checks the three values together with the shared counter, so a silent setter
        // that did nothing would fail as well as one that raised.
        Assert.Equal((0.4f, false, 1, 0), (slider.Value, toggle.IsOn, dd.Value, events));
    }

    /// <summary>
    /// Two ways in are tried, a pointer click and a call to Press, hence twice the expected count.
    /// Both have to respect Interactable.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_button_clicks_only_while_interactable(bool interactable, int clicks)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var button = UIFixture.Button(canvas, "b", 100, 100, 200, 100);
        button.Interactable = interactable;
        int count = 0;
        button.onClick.AddListener(() => count++);
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        button.Press();
        Assert.Equal(clicks * 2, count);
    }

    /// <summary>
    /// Both buttons cover the same area, and the one made later lies on top. Being disabled does
    /// not let the click through to the one beneath.
    /// </summary>
    [Fact]
    public void A_non_interactable_button_shows_its_disabled_tint_and_still_blocks()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var under = UIFixture.Button(canvas, "under", 100, 100, 200, 100);
        var over = UIFixture.Button(canvas, "over", 100, 100, 200, 100);
        over.Interactable = false;
        int clicks = 0;
        under.onClick.AddListener(() => clicks++);
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        Assert.Equal(0, clicks);
        host.RunSeconds(over.Colors.FadeDuration); // the tint fades on real time
        // Compared after the full fade time, when the drawn colour must have arrived at the
        // disabled tint and not be somewhere on the way.
        Assert.Equal(over.Colors.Disabled, over.TargetGraphic!.DrawColor);
    }

    [Fact]
    public void A_toggle_group_keeps_one_on()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var group = canvas.With<ToggleGroup>();
        var a = UIFixture.Rect(canvas, "a", 0, 0, 40, 40).With<Toggle>();
        var b = UIFixture.Rect(canvas, "b", 50, 0, 40, 40).With<Toggle>();
        a.SetIsOnWithoutNotify(true);
        b.SetIsOnWithoutNotify(false);
        a.Group = group;
        b.Group = group;
        // The groups are assigned to toggles that are already enabled. Switching each off and on
        // makes it come up again with its group in place, before any listener is added.
        a.Enabled = false;
        a.Enabled = true;
        b.Enabled = false;
        b.Enabled = true;
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("a" + v));
        b.onValueChanged.AddListener(v => changes.Add("b" + v));
        b.IsOn = true;
        // Turning b on turns a off, and both report it. The order is part of the check: a's event
        // comes before b's.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes);
        b.IsOn = false; // the last one on stays on
        Assert.True(b.IsOn);
    }
}
