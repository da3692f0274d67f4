/*
 * Runs widgets as a player meets them: each test builds a small tree with UIFixture, steps the
 * headless host, sends pointer or key input, and checks values, events and screen geometry.
 * Drop-downs, input fields and a slider come first, then sprites shown inside the UI, a canvas
 * placed in the world, and the cursor flags. Points are written in canvas units with y up and
 * turned over by UIFixture.Screen, while rectangles read back from drawing have y down. Listeners
 * collect what was raised, so missing and surplus events both fail.
 */
using System.Numerics;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Input;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Engine.Tests.UI;

using Text = Gillbrawl.Engine.UI.Text;

public class WidgetBehaviourTests
{
    [Fact]
    public void A_dropdown_opens_on_top_and_an_item_click_selects_and_closes()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "dd", 100, 500, 300, 50);
        rt.With<Image>();
        var dd = rt.With<Dropdown>();
        dd.ItemHeight = 50;
        dd.Options.AddRange(new[] { "Indonesia", "English", "Jawa" });
        // Covers 300 to 450 upward, right where the open list will hang, so a click that fell
        // through the list would be counted here.
        var below = UIFixture.Button(canvas, "below", 100, 300, 300, 150);
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        var seen = new List<int>();
        dd.onValueChanged.AddListener(seen.Add);
        host.Step();

        UIFixture.Click(host, UIFixture.Screen(250, 525));
        Assert.True(dd.IsExpanded);
        // The list hangs under the drop-down: 6 padding + rows of 50 (48 high, 2 apart).
        var items = dd.ListObject!.GetComponentsInChildren<Button>();
        // One button for each option, in the list the drop-down made itself as no template is set.
        Assert.Equal(3, items.Count);
        // The list starts at 500. Less 6 of padding and the first row's 50, the second row begins
        // at 444, and 24 more is its middle: 420, which selects index 1, "English". That point
        // also lies over the button below.
        UIFixture.Click(host, UIFixture.Screen(250, 500 - 6 - 50 - 24));
        Assert.False(dd.IsExpanded);
        Assert.Equal(1, dd.Value);
        Assert.Equal(new[] { 1 }, seen);
        Assert.Equal(0, belowClicks);

        // A press beside the open list only closes it.
        UIFixture.Click(host, UIFixture.Screen(250, 525));
        // The first click opens the list again and this one lands on empty canvas. Closing that
        // way keeps the value and raises nothing, so the list of seen values still has its single
        // entry.
        UIFixture.Click(host, UIFixture.Screen(900, 100));
        Assert.False(dd.IsExpanded);
        Assert.Equal(new[] { 1 }, seen);
    }

    [Fact]
    public void A_dropdown_builds_its_list_from_the_designer_template()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "dd", 100, 500, 300, 50);
        rt.With<Image>();
        // Placed 200 under the drop-down's lower edge and 200 high, so its top touches that edge.
        // The item sits at 160 with a height of 40, flush with the template's top.
        var template = UIFixture.Rect(rt, "Template", 0, -200, 300, 200);
        template.With<Image>();
        var itemRt = UIFixture.Rect(template, "Item", 0, 160, 300, 40);
        var toggle = itemRt.With<Toggle>();
        itemRt.With<Image>();
        var label = UIFixture.Rect(itemRt, "Label", 0, 0, 300, 40).With<Text>();
        // The template is a pattern to copy and stays inactive. The last check makes sure that
        // opening the list did not switch it on.
        template.Object.SetActive(false);
        var dd = rt.With<Dropdown>();
        dd.Template = template;
        dd.ItemText = label;
        dd.Options.AddRange(new[] { "30", "60", "120" });
        // Set before the list exists, so the toggles built later have to pick up the chosen row
        // from the value: third on, others off.
        dd.SetValueWithoutNotify(2);
        host.Step();
        // Opens the list from code instead of by a click. The frame after it comes before any row
        // is read or clicked.
        dd.Show();
        host.Step();
        var texts = dd.ListObject!.GetComponentsInChildren<Text>();
        Assert.Equal(new[] { "30", "60", "120" }, texts.ConvertAll(t => t.Content));
        var toggles = dd.ListObject.GetComponentsInChildren<Toggle>();
        Assert.Equal(new[] { false, false, true }, toggles.ConvertAll(t => t.IsOn));
        // The second item sits one item lower; clicking it selects "60".
        UIFixture.Click(host, UIFixture.Screen(250, 500 - 40 - 20));
        // The click was at 440, the middle of the second row: rows are 40 high, so the first spans
        // 460 to 500 and the second 420 to 460.
        Assert.Equal(1, dd.Value);
        Assert.False(template.Object.ActiveSelf);
    }

    /// <summary>
    /// Follows one edit from focus to Enter. After "Ab" and Backspace the text is "PelindorA"; Left
    /// puts the caret before the A, so the underscore goes in between.
    /// </summary>
    [Fact]
    public void An_input_field_takes_focus_typing_and_ends_the_edit_on_enter()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "name", 100, 100, 400, 60);
        rt.With<Image>();
        var field = rt.With<InputField>();
        field.TextComponent = UIFixture.Rect(rt, "text", 0, 0, 400, 60).With<Text>();
        field.SetTextWithoutNotify("Pelindor");
        var ended = new List<string>();
        var changes = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        field.onValueChanged.AddListener(changes.Add);
        host.Step();

        host.Input.Type("x"); // not focused yet: ignored
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 130));
        Assert.True(field.IsFocused);
        host.Input.Type("Ab");
        host.Step();
        host.Input.Press(Key.Backspace);
        host.Step();
        host.Input.Release(Key.Backspace);
        // Letting go of one key and pressing the next share a frame here, so the field must tell
        // the keys apart and not wait for an idle frame.
        host.Input.Press(Key.Left);
        host.Step();
        host.Input.Release(Key.Left);
        host.Input.Type("_");
        host.Step();
        Assert.Equal("Pelindor_A", field.Text);
        Assert.Equal("Pelindor_A", field.TextComponent.Content);
        host.Input.Press(Key.Enter);
        host.Step();
        host.Input.Release(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Pelindor_A" }, ended);
        // Four entries for five inputs: two letters, the Backspace and the underscore. Moving the
        // caret changes no text and raises nothing.
        Assert.Equal(new[] { "PelindorA", "PelindorAb", "PelindorA", "Pelindor_A" }, changes);
    }

    /// <summary>
    /// No TextComponent is set, so typing and ending an edit must work without a label to draw
    /// into.
    /// </summary>
    [Fact]
    public void An_input_field_ends_its_edit_when_the_player_presses_elsewhere()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "name", 100, 100, 400, 60);
        rt.With<Image>();
        var field = rt.With<InputField>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 130));
        host.Input.Type("Nemo");
        host.Step();
        // Empty canvas is enough to end the edit: nothing has to be under the pointer to take the
        // focus over. The event comes once, with the text typed so far.
        UIFixture.Click(host, UIFixture.Screen(1000, 600));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "Nemo" }, ended);
    }

    /// <summary>
    /// The same click is made twice, first with ReadOnly on and then off. The second one taking
    /// focus shows that the first was refused because of the flag and not because it missed.
    /// </summary>
    [Fact]
    public void A_read_only_input_field_takes_no_focus()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "name", 100, 100, 400, 60);
        rt.With<Image>();
        var field = rt.With<InputField>();
        field.ReadOnly = true;
        host.Step();
        UIFixture.Click(host, UIFixture.Screen(200, 130));
        host.Input.Type("x");
        host.Step();
        Assert.False(field.IsFocused);
        Assert.Equal("", field.Text);
        field.ReadOnly = false;
        UIFixture.Click(host, UIFixture.Screen(200, 130));
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void A_slider_follows_a_press_and_drag_along_it()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.Canvas(host);
        var rt = UIFixture.Rect(canvas, "volume", 100, 100, 400, 40);
        rt.With<Image>();
        var fill = UIFixture.Rect(rt, "fill", 0, 0, 0, 0);
        // Anchors at the parent's two corners with no extra size make the fill stretch over the
        // whole slider, so its width can be read as a share of 400.
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        var slider = rt.With<Slider>();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        host.Step();
        // The slider runs from 100 to 500, so a press at 200 is (200 - 100) / 400 = 0.25 of the
        // way. The press alone sets the value, before any drag.
        UIFixture.Press(host, UIFixture.Screen(200, 120));
        Assert.Equal(0.25f, slider.Value, 4);
        // The pointer leaves the slider both sideways and upward, yet the drag goes on and the
        // value stops at 1. Letting go at the same point adds no third event.
        UIFixture.MoveTo(host, UIFixture.Screen(900, 400)); // beyond the end
        UIFixture.Release(host, UIFixture.Screen(900, 400));
        Assert.Equal(new[] { 0.25f, 1f }, seen);
        Assert.Equal(400, fill.Width, 3);
    }

    [Fact]
    public void Sprites_under_a_world_view_draw_in_the_ui_and_not_in_the_world()
    {
        using var host = new HeadlessHost();
        // The file goes into the host's data folder, so the host has to exist first. 100 by 50
        // pixels at 100 per unit make a picture of 1 by 0.5 units.
        var pic = new Picture { File = UIFixture.WritePng(host.DataFolder, "fish.png", 100, 50), PixelsPerUnit = 100 };
        var cam = host.World.Create("Camera");
        cam.AddComponent<Camera>();
        var world = host.World.Create("in world");
        world.AddComponent<SpriteRenderer>().Sprite = pic;
        var canvas = UIFixture.Canvas(host);
        var panel = UIFixture.Rect(canvas, "model", 0, 0, 0, 0);
        // The pivot of one half puts the panel's centre, not its corner, at (700, 400). The model
        // is placed from that centre.
        panel.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(700, 400), new Vector2(200, 200));
        var view = panel.With<UIWorldView>();
        view.PixelsPerUnit = 100;
        var model = host.World.Create("fish", panel.Transform);
        model.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        model.Transform.LocalScale = new Vector3(-2, 2, 1);
        model.AddComponent<SpriteRenderer>().Sprite = pic;
        host.Step();
        var sprites = host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Sprite);
        Assert.Equal(2, sprites.Count);
        // The world sprite first, at the screen centre; then the model at the panel's centre
        // (canvas 700, 400 = screen 700, 320) moved half a unit right, twice as big and mirrored.
        Assert.Equal(new Vector2(640, 360), new Vector2(sprites[0].Rect.X, sprites[0].Rect.Y));
        var m = sprites[1].Sprite;
        // X and Y give the centre: 700 plus half a unit at 100 pixels is 750. The size is 1 by 0.5
        // units, times 100 pixels, times the scale of 2. The minus sign in the scale turns into
        // FlipX and leaves the width positive.
        Assert.Equal(new RectF(750, 320, 200, 100), m.Dest);
        Assert.True(m.FlipX);
        Assert.Equal(0, m.Rotation, 3);

        // Hiding the panel must take its model along, leaving just the sprite that stands in the
        // world.
        panel.Object.SetActive(false);
        host.Step();
        Assert.Single(host.Draw.LastFrame.FindAll(c => c.Kind == DrawKind.Sprite));
    }

    [Fact]
    public void A_world_canvas_follows_its_object_through_the_camera()
    {
        using var host = new HeadlessHost();
        var cam = host.World.Create("Camera");
        // The size is half the view's height: 720 / (2 * 3.6) = 100.
        cam.AddComponent<Camera>().OrthographicSize = 3.6f; // 100 pixels per unit on 720
        var fighter = host.World.Create("fighter");
        fighter.Transform.Position = new Vector3(2, 1, 0);
        var hud = host.World.Create("hud", fighter.Transform);
        hud.Transform.LocalPosition = new Vector3(0, 1, 0);
        var c = hud.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.WorldSpace;
        // 0.01 world units per canvas unit, times 100 pixels per world unit, gives the one pixel
        // used below.
        c.WorldScale = 0.01f;
        var root = hud.GetComponent<RectTransform>()!;
        root.SizeDelta = new Vector2(100, 20);
        var icon = UIFixture.Rect(root, "icon", 0, 0, 20, 20);
        icon.With<Image>();
        host.Step();
        // Pivot (centre) at world (2, 2): screen (840, 160); one canvas unit is one pixel.
        UIFixture.AssertRect(new RectF(790, 150, 20, 20), icon.ScreenRect);
        // The canvas hangs one unit above the fighter, so its centre moves to world (0, 1), which
        // is screen (640, 260). Half of its 100 by 20 size to the left and up gives the icon's
        // corner, (590, 250). The icon itself is untouched; a frame is enough to carry it along.
        fighter.Transform.Position = new Vector3(0, 0, 0);
        host.Step();
        UIFixture.AssertRect(new RectF(590, 250, 20, 20), icon.ScreenRect);
    }

    /// <summary>
    /// No frame is stepped between setting and checking, so the flags have to reach the window at
    /// once.
    /// </summary>
    [Fact]
    public void Cursor_requests_reach_the_window()
    {
        using var host = new HeadlessHost();
        host.Host.UI.CursorLocked = true;
        host.Host.UI.CursorVisible = false;
        Assert.True(host.Window.CursorLocked);
        Assert.False(host.Window.CursorVisible);
    }
}
