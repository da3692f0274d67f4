/*
 * Checks which widget receives presses, releases, clicks, drags and wheel turns when widgets
 * overlap, are masked or are switched off. Tests place widgets by canvas coordinates, run a frame
 * so that they are laid out, then drive the pointer through UIFixture, whose Screen call converts
 * a canvas point to a screen point. Results are read from click counters or from Probe, which logs
 * its events in order. The order of that log matters as much as its content.
 */
using System.Numerics;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Records the pointer events it gets, the way a hold button would use them.</summary>
    private sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Events = new();
        public bool Held;
        public int HeldFrames;

        public void OnPointerDown(PointerEventData e)
        {
            Events.Add("down");
            Held = true;
        }

        public void OnPointerUp(PointerEventData e)
        {
            // The release can arrive while the pointer is elsewhere, so the log records whether it
            // was still over this widget.
            Events.Add(e.IsOver(this) ? "up inside" : "up outside");
            Held = false;
        }

        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");

        protected internal override void OnFrame()
        {
            // Counts frames between press and release, so a lost release would show as a count
            // that keeps growing.
            if (Held) HeldFrames++;
        }
    }

    [Fact]
    public void The_topmost_widget_takes_the_press()
    {
        using var host = new HeadlessHost();
        var low = UIFixture.Canvas(host, "low", sortOrder: 0);
        var high = UIFixture.Canvas(host, "high", sortOrder: 5);
        // Created first but sorted above: the high canvas's button wins over the low canvas's two.
        var a = UIFixture.Button(low, "a", 100, 100, 200, 100);
        var b = UIFixture.Button(low, "b", 150, 100, 200, 100);
        var c = UIFixture.Button(high, "c", 250, 100, 200, 100);
        var clicks = new List<string>();
        a.onClick.AddListener(() => clicks.Add("a"));
        b.onClick.AddListener(() => clicks.Add("b"));
        c.onClick.AddListener(() => clicks.Add("c"));
        // Across, a spans 100 to 300, b 150 to 350 and c 250 to 450 at the same height, so the x
        // of each click below decides which of them compete.
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(120, 150)); // only a
        UIFixture.Click(host, UIFixture.Screen(200, 150)); // a and b: the later sibling
        UIFixture.Click(host, UIFixture.Screen(300, 150)); // b and c: the higher canvas
        Assert.Equal(new[] { "a", "b", "c" }, clicks);
    }

    [Fact]
    public void The_release_goes_to_the_pressed_widget_after_leaving_it_without_a_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "hold", 100, 100, 100, 100);
        rt.With<Image>();
        var probe = rt.With<Probe>();
        var other = UIFixture.Button(canvas, "other", 600, 100, 100, 100);
        int otherClicks = 0;
        other.onClick.AddListener(() => otherClicks++);
        host.Step();

        UIFixture.Press(host, UIFixture.Screen(150, 150));
        UIFixture.MoveTo(host, UIFixture.Screen(650, 150)); // held, over the other button
        host.Step(3);
        Assert.True(probe.Held);
        UIFixture.Release(host, UIFixture.Screen(650, 150));

        // The pressed widget keeps the pointer until release: it still gets the up after its exit,
        // but no click follows because the release was outside.
        Assert.Equal(new[] { "enter", "down", "exit", "up outside" }, probe.Events);
        // Three of the frames are the explicit step while held; the other two pass during the
        // fixture's press and move.
        Assert.Equal(5, probe.HeldFrames);
        // A click needs press and release on the same widget, so a release over the other button
        // must not trigger it.
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void Leaving_and_coming_back_before_the_release_still_clicks()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "p", 100, 100, 100, 100);
        rt.With<Image>();
        var probe = rt.With<Probe>();
        host.Step();
        UIFixture.Press(host, UIFixture.Screen(150, 150));
        UIFixture.MoveTo(host, UIFixture.Screen(400, 400));
        UIFixture.MoveTo(host, UIFixture.Screen(160, 150));
        UIFixture.Release(host, UIFixture.Screen(160, 150));
        // Leaving does not cancel the press. What counts is where the release happens, and the
        // click comes after the up.
        Assert.Equal(new[] { "enter", "down", "exit", "enter", "up inside", "click" }, probe.Events);
    }

    [Fact]
    public void A_modal_panel_blocks_what_lies_beneath()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var button = UIFixture.Button(canvas, "menu button", 100, 100, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Added after the button and as large as the screen, so it lies on top. Its half
        // transparent colour makes no difference to blocking.
        var panel = UIFixture.Rect(canvas, "modal", 0, 0, 1280, 720);
        panel.With<Image>().Color = new Gillbrawl.Engine.Backends.Color(0, 0, 0, 0.5f);
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        Assert.Equal(0, clicks);

        panel.Object.SetActive(false);
        // The same point is clicked three times, so the panel's state is the sole thing that
        // decides whether the count moves.
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        Assert.Equal(1, clicks);

        // A graphic that is no raycast target lets presses through.
        panel.Object.SetActive(true);
        // The panel is active and drawn again here, so this separates being visible from being
        // hit.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_disabled_canvas_is_not_hit_and_its_components_keep_running()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "p", 100, 100, 100, 100);
        rt.With<Image>();
        var probe = rt.With<Probe>();
        host.Step();
        canvas.GetComponent<Canvas>()!.Enabled = false;
        UIFixture.Press(host, UIFixture.Screen(150, 150));
        Assert.Empty(probe.Events);
        // Disabling the canvas stops its drawing as well as its hits.
        Assert.Empty(host.Draw.LastFrame);
        // Set by hand because no press can reach the probe now; the frame count then shows that
        // OnFrame still runs.
        probe.Held = true;
        host.Step(2);
        Assert.Equal(2, probe.HeldFrames);
    }

    [Fact]
    public void Presses_work_while_game_time_is_stopped()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var button = UIFixture.Button(canvas, "b", 100, 100, 200, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // With game time at a standstill the click must still go through, as a paused game's menu
        // would need.
        host.World.Time.TimeScale = 0;
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_masked_child_outside_its_viewport_is_not_hit()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var viewport = UIFixture.Rect(canvas, "viewport", 100, 100, 200, 200);
        viewport.With<RectMask>();
        var inside = UIFixture.Button(viewport, "inside", 0, 0, 200, 100);
        // Children are placed relative to the viewport, so this button spans y 350 to 450 on the
        // canvas while the viewport ends at 300.
        var outside = UIFixture.Button(viewport, "outside", 0, 250, 200, 100); // above the viewport
        var behind = UIFixture.Button(canvas, "behind", 100, 340, 200, 40);
        // Moved beneath the viewport in draw order. At (200, 360) both buttons overlap, and this
        // one can win only if the mask rules the other out.
        behind.Transform.SetAsFirstSibling();
        var clicks = new List<string>();
        inside.onClick.AddListener(() => clicks.Add("inside"));
        outside.onClick.AddListener(() => clicks.Add("outside"));
        behind.onClick.AddListener(() => clicks.Add("behind"));
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 150));
        UIFixture.Click(host, UIFixture.Screen(200, 360));
        Assert.Equal(new[] { "inside", "behind" }, clicks);
    }

    [Fact]
    public void Dragging_a_list_by_its_button_scrolls_and_releases_the_button_without_a_click()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var view = UIFixture.Rect(canvas, "view", 100, 100, 300, 200);
        view.With<Image>();
        view.With<RectMask>();
        var scroll = view.With<ScrollRect>();
        var content = UIFixture.Rect(view, "content", 0, -400, 300, 600); // top at the view's top
        scroll.Content = content;
        // In canvas terms the row spans y 200 to 300: the view's 100, the content's -400 and its
        // own 500 add up to 200. The press at y 250 lands in its middle.
        var button = UIFixture.Button(content, "row", 0, 500, 300, 100);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        var start = UIFixture.Screen(200, 250);
        UIFixture.Press(host, start);
        Assert.True(button.IsPointerDown);
        UIFixture.MoveTo(host, start + new Vector2(0, -60)); // drag upwards on screen: content moves up
        // The pointer is still held here. Once the drag takes over, the button lets go at once
        // instead of waiting for the release.
        Assert.False(button.IsPointerDown);
        UIFixture.Release(host, start + new Vector2(0, -60));
        Assert.Equal(0, clicks);
        // Moving 60 pixels up the screen lifts the content by 60, from -400 to -340.
        Assert.Equal(-340, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_within_bounds()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var view = UIFixture.Rect(canvas, "view", 100, 100, 300, 200);
        view.With<Image>();
        var scroll = view.With<ScrollRect>();
        scroll.ScrollSensitivity = 50;
        var content = UIFixture.Rect(view, "content", 0, -400, 300, 600);
        scroll.Content = content;
        // The wheel goes to the list under the pointer, so the pointer has to be inside the view
        // before scrolling.
        host.Input.MovePointer(UIFixture.Screen(200, 200));
        host.Input.Scroll(-1); // towards the player: see further down
        host.Step();
        // One notch at a sensitivity of 50 moves the content up by 50.
        Assert.Equal(-350, content.AnchoredPosition.Y, 3);
        // The content can travel 600 - 200 = 400, with 1 at the top and 0 at the bottom, so 50
        // down reads 1 - 50 / 400 = 0.875.
        Assert.Equal(0.875f, scroll.VerticalNormalizedPosition, 3);
        // Twenty notches would be 1000 units, far beyond the travel, so the position must stop at
        // 0, and at -400 on the way back.
        host.Input.Scroll(-20);
        host.Step();
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        host.Input.Scroll(20);
        host.Step();
        Assert.Equal(-400, content.AnchoredPosition.Y, 3);
    }
}
