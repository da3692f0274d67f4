/*
 * Exercises the menu widgets one behaviour at a time: layout, display, panels, buttons and sound.
 * A test builds its own GameFixture, creates objects in its world, fills in the widget's public
 * fields, then either advances frames with Host.Step and RunSeconds or calls the widget's method
 * directly, and reads the resulting transforms, images, texts or logs. Frame counts and durations
 * are part of what is tested, since several widgets act a frame late, after a delay or by a fixed
 * amount per frame. Changing a step count therefore changes the meaning of the assertion after it.
 */
using System.Numerics;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Skills;

namespace Gillbrawl.Game.Tests.Menus;

public class WidgetTests
{
    /// <summary>
    /// Returns the RectTransform rather than its object, so callers reach the object through
    /// rt.Object. The size is set here because the layout tests compare against exact widths and
    /// heights.
    /// </summary>
    private static RectTransform Rect(GameFixture f, string name, Transform? parent = null, float w = 100, float h = 100)
    {
        var rt = f.World.Create(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    // ---- layout --------------------------------------------------------------------------------

    [Theory]
    [InlineData(2000, 1000, 300f, 1.5f)]
    [InlineData(2400, 1000, 300f, 1.5f)]
    [InlineData(1920, 1080, 40f, 1f)]
    public void The_title_moves_and_grows_on_screens_two_to_one_and_wider_and_goes_back_on_narrower(int w, int h, float y, float scale)
    {
        using var f = new GameFixture();
        var rt = Rect(f, "Title");
        rt.AnchoredPosition = new Vector2(5, 40);
        var a = rt.Object.AddComponent<AspectRation>();
        (a.Setopos, a.ScaleAdj) = (300f, 1.5f);
        // The first frame runs at exactly 2:1, so the title has already been moved when the row's
        // own size arrives. The 1920 by 1080 row, about 1.78 to 1, thus tests the way back and not
        // merely a title left alone.
        f.Host.Draw.Width = 2000;
        f.Host.Draw.Height = 1000;
        f.Host.Step();
        (f.Host.Draw.Width, f.Host.Draw.Height) = (w, h);
        f.Host.Step();
        Assert.Equal((5f, y, scale, scale), (rt.AnchoredPosition.X, rt.AnchoredPosition.Y, rt.LocalScale.X, rt.LocalScale.Y));
        // Old keeps the vertical position and scale from before the move, 40 and 1, in every row;
        // going back depends on these surviving the wide frame. The horizontal 5 is never altered.
        Assert.Equal(new Vector2(40f, 1f), a.Old);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(4, -2f)]
    [InlineData(5, -2f)]
    public void A_centred_row_is_padded_left_by_half_its_children_rounded_toward_zero(int children, float padding)
    {
        using var f = new GameFixture();
        var row = Rect(f, "Row");
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        // A starting value of 7 shows that the widget overwrites the padding instead of adding to
        // it: with no children the result is 0. Five children give -2, since half of five is cut
        // to 2 before the sign matters.
        group.Padding.Left = 7;
        for (int i = 0; i < children; i++) Rect(f, "Cell " + i, row.Transform);
        row.Object.AddComponent<CentralPadding>().grup = group;
        f.Host.Step();
        Assert.Equal(padding, group.Padding.Left);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 150f)]
    public void A_row_of_square_cells_is_as_wide_as_its_height_times_its_children(int children, float width)
    {
        using var f = new GameFixture();
        var row = Rect(f, "Row", w: 999, h: 50);
        for (int i = 0; i < children; i++) Rect(f, "Cell " + i, row.Transform);
        row.Object.AddComponent<ContentSizeLiter>();
        f.Host.Step();
        // The first frame must leave the width alone; the new size arrives on the second. With
        // three cells and a height of 50 that is 3 x 50 = 150, and an empty row shrinks to 0.
        Assert.Equal(new Vector2(999, 50), row.SizeDelta);
        f.Host.Step();
        Assert.Equal(new Vector2(width, 50), row.SizeDelta);
    }

    [Theory]
    [InlineData(false, new[] { "3", "7", "10" })]
    [InlineData(true, new[] { "10", "7", "3" })]
    public void Marked_children_are_ordered_by_their_numbers(bool reverse, string[] order)
    {
        using var f = new GameFixture();
        var list = f.World.Create("List");
        var sorter = list.AddComponent<Persaingan6Raja>();
        sorter.Reverse = reverse;
        // Created out of order, and with 10 among them because sorting as text would put "10"
        // before "3". The Raja component is the mark that makes a child count.
        foreach (var n in new[] { "3", "10", "7" }) f.World.Create(n, list.Transform).AddComponent<Raja>();
        f.Host.Step();
        Assert.Equal(order, list.Transform.Children.Select(c => c.Object.Name));
        // The sorter also exposes the parsed numbers, in the same order as the children, so
        // reversing must affect both.
        Assert.Equal(order.Select(float.Parse), sorter.Namae);
    }

    [Fact]
    public void Squares_take_the_parents_or_their_own_side_and_the_parents_only_after_the_delay()
    {
        using var f = new GameFixture();
        var parent = Rect(f, "Parent", w: 300, h: 120);
        var byParent = Rect(f, "By parent", parent.Transform, 10, 10);
        var sq = byParent.Object.AddComponent<SBPH>();
        // The delay of 0.5 s falls between the two checks, at 0.4 s and about 0.6 s, so the square
        // is seen both before and after it resizes.
        sq.DLY = 0.5f;
        var byWidth = Rect(f, "By width", parent.Transform, 10, 10);
        // With Hei off the side comes from the parent's width, 300; left at its default, the other
        // square takes the parent's height, 120.
        byWidth.Object.AddComponent<SBPH>().Hei = false;
        var own = Rect(f, "Own", w: 80, h: 30);
        own.Object.AddComponent<SMH>();

        f.Host.RunSeconds(0.4f);
        Assert.Equal(new Vector2(10, 10), byParent.SizeDelta);
        Assert.Equal(new Vector2(300, 300), byWidth.SizeDelta);
        // SMH ignores any parent and makes the 80 by 30 rectangle a square of its own height.
        Assert.Equal(new Vector2(30, 30), own.SizeDelta);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(new Vector2(120, 120), byParent.SizeDelta);
    }

    [Fact]
    public void A_flipping_object_turns_only_when_its_tilt_reaches_the_limit()
    {
        using var f = new GameFixture();
        var o = f.World.Create("Fish");
        var flip = o.AddComponent<FlipObject>();
        f.Host.Step();
        f.Host.SetAxis("Horizontal", -1);
        // The tilt changes by 5 degrees a frame: 17 frames reach -85, one short of the limit, and
        // the 18th reaches -90, where the scale and facing change together.
        f.Host.Step(17);
        Assert.Equal((-85f, 1f, true), (flip.CurrentAngle, o.Transform.LocalScale.X, flip.isFacingRight));
        f.Host.Step();
        Assert.Equal((-90f, -1f, false), (flip.CurrentAngle, o.Transform.LocalScale.X, flip.isFacingRight));
        // Holding the axis keeps the angle at -90 and must not turn the object again on each
        // further frame.
        f.Host.Step(10);
        Assert.Equal((-90f, -1f), (flip.CurrentAngle, o.Transform.LocalScale.X));

        // Back the other way: no turn on the way, one at the other limit.
        f.Host.SetAxis("Horizontal", 1);
        // From -90, 35 frames of +5 give 85, with the object still mirrored. The 36th reaches 90
        // and turns it, and the remaining four change nothing.
        f.Host.Step(35);
        Assert.Equal((85f, -1f), (flip.CurrentAngle, o.Transform.LocalScale.X));
        f.Host.Step(5);
        Assert.Equal((90f, 1f, true), (flip.CurrentAngle, o.Transform.LocalScale.X, flip.isFacingRight));
        Assert.Equal(90f, o.Transform.LocalRotation);
    }

    [Fact]
    public void A_mirrored_layout_keeps_its_sliders_reading_the_normal_way()
    {
        using var f = new GameFixture();
        var row = Rect(f, "Row");
        var slider = Rect(f, "Bar", row.Transform);
        slider.Object.AddComponent<Slider>();
        row.Object.AddComponent<ReversionLayoutGroup>();
        f.Host.Step();
        Assert.Equal(new Vector2(-1, 1), row.LocalScale);
        // The slider gets its own -1 on top of the row's, and the two cancel out: -1 x -1 = 1, so
        // its fill still runs the normal way on screen.
        Assert.Equal(new Vector2(-1, 1), slider.LocalScale);
    }

    // ---- display -------------------------------------------------------------------------------

    [Fact]
    public void Display_widgets_copy_fill_text_and_colour_and_show_covers()
    {
        using var f = new GameFixture();
        var source = f.World.Create("Source").AddComponent<Image>();
        source.FillAmount = 0.3f;
        var copy = f.World.Create("Copy").AddComponent<Image>();
        copy.Object.AddComponent<CulikFillAmount>().dua = source;

        var from = f.World.Create("Name").AddComponent<Text>();
        from.Content = "Budi";
        from.Color = new Color(1f, 0f, 0f);
        var to = f.World.Create("Shown").AddComponent<Text>();
        // Text2 sits on the text it writes to: ini is the target, lain the source, Awalan the
        // prefix. SekalianKolor makes the colour follow as well as the words.
        var t2 = to.Object.AddComponent<Text2>();
        (t2.ini, t2.lain, t2.Awalan, t2.SekalianKolor) = (to, from, "Lv ", true);

        var button = f.World.Create("Mulai").AddComponent<Button>();
        var cover = f.World.Create("Cover");
        button.Object.AddComponent<HilangkanItamItamnyo>().obj = cover;

        var holder = f.World.Create("Holder");
        var badge = f.World.Create("Badge");
        holder.AddComponent<ActiveWhen>().obj = badge;
        // ActiveWhen shows its badge by looking for an active child carrying delue. The marked
        // child starts switched off, so the badge must be hidden after the first frame.
        var marked = f.World.Create("Marked", holder.Transform);
        marked.AddComponent<delue>();
        marked.SetActive(false);

        f.Host.Step();
        Assert.Equal(0.3f, copy.FillAmount);
        Assert.Equal(("Lv Budi", from.Color), (to.Content, to.Color));
        Assert.False(cover.ActiveSelf);
        Assert.False(badge.ActiveSelf);

        // Changing the sources after the first frame proves that the widgets keep following them
        // rather than reading them once: the cover appears when the button stops being
        // interactable, and the prefix is applied to the new name without piling up.
        button.Interactable = false;
        marked.SetActive(true);
        from.Content = "Sari";
        f.Host.Step();
        Assert.True(cover.ActiveSelf);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("Lv Sari", to.Content);
    }

    [Fact]
    public void A_timer_bar_is_full_at_its_time_and_its_alpha_keeps_rising()
    {
        using var f = new GameFixture();
        var bar = f.World.Create("Bar").AddComponent<Image>();
        var glow = f.World.Create("Glow").AddComponent<Image>();
        glow.Color = new Color(0.2f, 0.4f, 0.6f, 0f);
        var timer = bar.Object.AddComponent<FillWithSecond>();
        (timer.mage, timer.subalp) = (bar, glow);
        f.Host.RunSeconds(10f);
        // Half full at 10 s and full at 20 s, using the timer's default duration since none is set
        // here.
        Assert.Equal(0.5f, bar.FillAmount, 0.01f);
        f.Host.RunSeconds(10f);
        Assert.Equal(1f, bar.FillAmount, 0.001f);
        f.Host.RunSeconds(10f);
        // Alpha grows at the same rate but without a ceiling, so 30 s out of 20 gives 1.5. Red,
        // green and blue must keep their starting values.
        Assert.Equal(1.5f, glow.Color.A, 0.01f);
        Assert.Equal((0.2f, 0.4f, 0.6f), (glow.Color.R, glow.Color.G, glow.Color.B));
    }

    [Fact]
    public void The_fame_calculator_gives_the_whole_part_of_the_requirement()
    {
        using var f = new GameFixture();
        var calc = f.World.Create("Calc").AddComponent<CalculatorFame>();
        calc.In = 1.5f;
        f.Host.Step();
        Assert.Equal((int)WorldCalculator.GetFameUpReq(1.5f), calc.Hasil);
        // The literal pins the formula itself; the comparison above would still pass if
        // GetFameUpReq changed, because both sides would move together.
        Assert.Equal(171, calc.Hasil);
    }

    // ---- panels --------------------------------------------------------------------------------

    [Fact]
    public void A_title_card_shows_once_a_run_and_again_after_a_restart()
    {
        using var f = new GameFixture();
        // One asset is shared by the cards and remembers that a card was shown, which is how a
        // later card knows to hide.
        var shared = Gillbrawl.Engine.Scenes.Asset.Create<StartHide>("TitleShown");
        // Each call makes a new card and runs one frame, so the result already reflects the
        // widget's decision.
        SceneObject Card()
        {
            var card = f.World.Create("Card");
            card.AddComponent<HideWhenSame>().sh = shared;
            f.Host.Step();
            return card;
        }
        Assert.True(Card().ActiveSelf);
        Assert.False(Card().ActiveSelf);
        Assert.False(Card().ActiveSelf);
        var always = f.World.Create("Always");
        // With funciti set, the card stays visible although the shared asset already says it was
        // shown.
        var h = always.AddComponent<HideWhenSame>();
        (h.sh, h.funciti) = (shared, true);
        f.Host.Step();
        Assert.True(always.ActiveSelf);

        f.Restart();
        // The restart must clear the flag on this same asset instance; otherwise the title would
        // stay hidden for the next run.
        Assert.False(shared.Starid);
        Assert.True(Card().ActiveSelf);
    }

    [Fact]
    public void A_notice_is_kept_last_among_its_siblings()
    {
        using var f = new GameFixture();
        var canvas = Rect(f, "Canvas");
        var notice = Rect(f, "Notice", canvas.Transform);
        notice.Object.AddComponent<LastSibling>().panelRectTransform = notice;
        f.Host.Step();
        // The new panel is added after the notice and so lands behind it in the child order; the
        // next frame must move the notice back to the end.
        Rect(f, "Later panel", canvas.Transform);
        f.Host.Step();
        Assert.Equal(new[] { "Later panel", "Notice" }, canvas.Transform.Children.Select(c => c.Object.Name));
    }

    [Fact]
    public void A_plain_dropdown_opens_and_closes_and_a_menu_opener_shows_the_chosen_menu_only()
    {
        using var f = new GameFixture();
        var button = f.World.Create("Open").AddComponent<Button>();
        var list = f.World.Create("List");
        var overlay = f.World.Create("Overlay");
        list.SetActive(false);
        overlay.SetActive(false);
        var fake = f.World.Create("Fake").AddComponent<FakeDropOption>();
        (fake.Button, fake.ListObj, fake.Overlay) = (button, list, overlay);
        // The press below goes through the button alone, so the widget must have attached itself
        // to it by the end of this frame.
        f.Host.Step();
        button.Press();
        Assert.Equal((true, true, false), (list.ActiveSelf, overlay.ActiveSelf, button.Object.ActiveSelf));
        fake.DeShow();
        Assert.Equal((false, false, true), (list.ActiveSelf, overlay.ActiveSelf, button.Object.ActiveSelf));

        var d = f.World.Create("Menus").AddComponent<Dropdown>();
        d.Options.AddRange(new[] { "a", "b", "c" });
        var menus = new[] { f.World.Create("A"), f.World.Create("B") };
        foreach (var m in menus) m.SetActive(false);
        var opener = d.Object.AddComponent<DropdownMenuOpener>();
        opener.MenuObj = menus.ToList<SceneObject?>();
        d.Value = 1;
        opener.OpenMenu();
        Assert.Equal(new[] { false, true }, menus.Select(m => m.ActiveSelf));
        // Choice 2 is a valid option but only two menus exist. The menu shown for choice 1 must
        // stay open rather than be closed with nothing to replace it.
        d.Value = 2;
        opener.OpenMenu();
        Assert.Equal(new[] { false, true }, menus.Select(m => m.ActiveSelf));
    }

    // ---- buttons and sound ---------------------------------------------------------------------

    [Fact]
    public void A_grant_button_adds_on_every_press_and_the_inventory_saves()
    {
        using var f = new GameFixture();
        var inventory = f.Inventory();
        var grant = f.World.Create("Grant").AddComponent<DPTinBarang>();
        (grant.Item, grant.Count) = (f.Items.Stone, 3);
        // Counted after the setup, so saves made while building the inventory do not satisfy the
        // check below.
        int saves = f.SaveCount;
        grant.Get();
        grant.Get();
        // Two presses of 3 give 6. The sum allows for the item being spread over several entries,
        // while the file check requires one entry holding all 6.
        Assert.Equal(6, inventory.ItemOnInventory.Where(e => e.ID == f.Items.Stone.ID).Sum(e => e.Count));
        Assert.True(f.SaveCount >= saves + 2);
        Assert.Contains(f.ReadInventoryFile(), e => e.ID == f.Items.Stone.ID && e.Count == 6);
    }

    [Fact]
    public void A_reward_button_makes_a_panel_under_its_place_with_the_chosen_entry()
    {
        using var f = new GameFixture();
        // Built outside the world, as a template: GetReward must place a copy under rewardP and
        // leave this one's item null.
        var template = new SceneObject("Reward Panel");
        template.AddComponent<RewardPanel>();
        var place = f.World.Create("Panels");
        var b = f.World.Create("Claim").AddComponent<AddItemButton>();
        var rewards = new List<Loot> { new() { Label = "first" }, new() { Label = "second" } };
        (b.rewardPanel, b.rewardP, b.Reward) = (template, place.Transform, rewards);
        b.GetReward(1);
        var made = Assert.Single(place.Transform.Children).Object;
        Assert.Same(rewards[1], made.GetComponent<RewardPanel>()!.item);
        Assert.Null(template.GetComponent<RewardPanel>()!.item);
    }

    [Fact]
    public void A_launched_sound_outlives_its_button_on_an_object_that_goes_after_the_clip()
    {
        using var f = new GameFixture();
        var clip = Gillbrawl.Engine.Scenes.Asset.Create<AudioClip>("click");
        clip.Length = 0.5f;
        var button = f.World.Create("Button");
        button.Transform.Position = new Vector3(2, 1, 0);
        var launcher = button.AddComponent<audioLauncher>();
        f.Host.Step();
        // The clip plays on a separate object at the button's position, which is why destroying
        // the button right afterwards does not cut it off.
        launcher.PlayAudio(clip);
        f.World.Destroy(button);
        f.Host.Step();
        var player = f.World.FindFirst<AudioSource>()!;
        Assert.Equal((new Vector3(2, 1, 0), 1f), (player.Transform.Position, player.Volume));
        Assert.Same(clip, player.Clip);
        // The clip lasts 0.5 s: the player must still exist after a little over 0.4 s and be gone
        // after a further 0.2 s.
        f.Host.RunSeconds(0.4f);
        Assert.NotNull(f.World.FindFirst<AudioSource>());
        f.Host.RunSeconds(0.2f);
        Assert.Null(f.World.FindFirst<AudioSource>());
    }

    [Fact]
    public void Only_sources_without_a_group_are_routed_to_the_effects_and_the_music_fades_in_to_its_ceiling()
    {
        using var f = new GameFixture();
        var click = f.World.Create("Click").AddComponent<AudioSource>();
        var music = f.World.Create("Music").AddComponent<AudioSource>();
        music.Output = AudioGroup.Music;
        music.Volume = 0f;
        var fade = music.Object.AddComponent<FadeIInAudio>();
        fade.Maximo = 0.8f;
        // Starting at -0.5 delays the audible part. The level rises by 1 a second, so it is 0.5
        // after one second, and the 1.5 due after two is held to the ceiling of 0.8.
        fade.SetQuali(-0.5f);
        // The click source has no group and gets Effects; the music source already has one and
        // must keep it.
        f.World.Create("Router").AddComponent<GantikanSegalaSelainLagu>().grop = AudioGroup.Effects;
        f.Host.RunSeconds(1f);
        Assert.Equal((AudioGroup.Effects, AudioGroup.Music), (click.Output, music.Output));
        Assert.Equal(0.5f, music.Volume, 0.02f);
        f.Host.RunSeconds(1f);
        Assert.Equal(0.8f, music.Volume);
    }

    [Theory]
    [InlineData("https://openfontlicense.org", true)]
    [InlineData("http://example.com/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void A_link_button_opens_only_web_addresses(string address, bool opened)
    {
        using var f = new GameFixture();
        var link = f.World.Create("Licence").AddComponent<LinkButton>();
        link.LinkName = address;
        link.OpenLink();
        // The address must reach the window exactly as typed, including the one containing a
        // space. A refused address opens nothing and logs one error, the empty one included.
        Assert.Equal(opened ? new[] { address } : Array.Empty<string>(), f.Host.Window.OpenedAddresses);
        Assert.Equal(opened ? 0 : 1, f.Log.Errors.Count);
    }
}
