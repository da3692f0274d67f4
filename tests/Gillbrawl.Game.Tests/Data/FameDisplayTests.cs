/*
 * Checks the widget that shows the fame level and its progress, buys a level with progress and
 * refills the village stamina. Rig prepares a menu world on top of MissionRig: Build seeds the
 * inventory and wires the widget, and Start then sets it running. In its frames the widget binds
 * the inventory's fame entry to the static FameDisplay.Fames, or makes one if there is none, and
 * trades progress for a level once it exceeds the requirement. The stamina follows a second later,
 * so the tests step frames or seconds before they look.
 */
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class FameDisplayTests
{
    private sealed class Rig : IDisposable
    {
        public readonly MissionRig R = new();
        public readonly TavoItem Progress = TestItems.Item<TavoItem>("Database:FameProgress", "Progress", stack: true);
        public FameDisplay Widget = null!;
        public BattleKampung? Menu;

        public TestItems Items => R.Items;

        /// <summary>The main menu with the widget after the inventory; a village menu with 2 of 5 stamina unless told not to.</summary>
        public Rig Build(int fame, int progress, bool village = true, Action<FameDisplay>? setup = null)
        {
            // Registered before the inventory is built, because the inventory takes the registry's
            // items early and would not find this one by ID later.
            Items.Registry.registem.Add(Progress);
            var start = new List<TavoItemSaveData>();
            // Zero leaves the entry out entirely instead of adding one with count 0, which gives
            // the cases without a fame entry.
            if (fame > 0) start.Add(TestItems.Entry(Items.Fame, fame, 1));
            if (progress > 0) start.Add(TestItems.Entry(Progress, progress, 2));
            R.Build(list: false, start: start.ToArray());
            if (village)
            {
                Menu = R.Menu;
                (Menu.Hakku, Menu.HakPermainan) = (2, 5);
                BattleKampung.instance = Menu;
            }
            var o = R.World.Create("Fame");
            Widget = o.AddComponent<FameDisplay>();
            Widget.FameText = R.World.Create("FameText", o.Transform).AddComponent<Text>();
            Widget.FameProggText = R.World.Create("FameProggText", o.Transform).AddComponent<Text>();
            Widget.val = R.World.Create("val", o.Transform).AddComponent<Image>();
            (Widget.Fame, Widget.FameProg) = (Items.Fame, Progress);
            // Runs last so that a test can clear what was wired above, before the widget has had
            // its first frame.
            setup?.Invoke(Widget);
            return this;
        }

        public int Count(TavoItem item) => R.Inventory.GetCountOfItem(item.ID);

        public void Dispose() => R.Dispose();
    }

    /// <summary>
    /// At level 1 the requirement is 125: 126 buys level 2, leaves 1 and raises the requirement to
    /// 225, while exactly 125 buys nothing. At level 100 the 131300 is still spent, leaving 8700,
    /// and the stamina is refilled, but the level stays at 100.
    /// </summary>
    [Theory]
    // fame, progress, fame after the first frame, progress after, progress text, stamina refilled
    [InlineData(1, 126, 2, 1, "1/225", true)]
    [InlineData(1, 125, 1, 125, "125/125", false)]
    [InlineData(100, 140000, 100, 140000 - 131300, "8700/131300", true)]
    public void Progress_above_the_requirement_buys_one_level_and_the_stamina_fills_a_second_later(int fame, int progress, int fameAfter, int progressAfter, string text, bool refilled)
    {
        using var rig = new Rig().Build(fame, progress);
        rig.R.Start();
        rig.R.F.Host.Step();

        Assert.Equal((fameAfter, progressAfter), (rig.Count(rig.Items.Fame), rig.Count(rig.Progress)));
        Assert.Equal((Text.Invariant(fameAfter), text), (rig.Widget.FameText!.Content, rig.Widget.FameProggText!.Content));
        Assert.Equal(progressAfter / WorldCalculator.GetFameUpReq(fameAfter), rig.Widget.val!.FillAmount, 4);
        Assert.Same(rig.R.Entry(rig.Items.Fame.ID), FameDisplay.Fames);
        // The two runs bracket the one-second delay: nothing has changed just before it, and the
        // refill is done just after.
        rig.R.F.Host.RunSeconds(0.9f);
        Assert.Equal(2, rig.Menu!.Hakku);
        rig.R.F.Host.RunSeconds(0.2f);
        Assert.Equal(refilled ? 5 : 2, rig.Menu.Hakku);
    }

    [Fact]
    public void Without_a_fame_entry_the_widget_makes_one_and_binds_it_the_next_frame_and_the_shop_reads_it()
    {
        using var rig = new Rig().Build(fame: 0, progress: 10);
        rig.R.Start();
        Assert.Equal(1, rig.Count(rig.Items.Fame));
        // Until the entry is bound, Fames is a blank record and not null, so readers get an empty
        // ID in this first moment.
        Assert.Equal("", FameDisplay.Fames.ID);
        rig.R.F.Host.Step();

        Assert.Same(rig.R.Entry(rig.Items.Fame.ID), FameDisplay.Fames);
        Assert.Equal(1, rig.Count(rig.Items.Fame));
        Assert.Equal(("1", "10/125"), (rig.Widget.FameText!.Content, rig.Widget.FameProggText!.Content));
        // Fames is the inventory's own entry, so a change to its count shows at once in Level,
        // without another frame.
        FameDisplay.Fames.Count = 4;
        Assert.Equal(4, FameDisplay.Level());
    }

    [Fact]
    public void A_fame_level_from_an_earlier_visit_is_dropped_when_the_new_inventory_has_none()
    {
        using var rig = new Rig().Build(fame: 0, progress: 10);
        // The field is static and outlives a scene; this level 7 entry plays the leftover, which
        // must give way to a newly made entry of level 1.
        FameDisplay.Fames = TestItems.Entry(rig.Items.Fame, 7, 99);
        rig.R.Start();
        rig.R.F.Host.Step();
        Assert.Same(rig.R.Entry(rig.Items.Fame.ID), FameDisplay.Fames);
        Assert.Equal(1, FameDisplay.Level());
    }

    /// <summary>
    /// Without a village menu the level is still bought, 126 becoming level 2 with 1 left, and only
    /// the refill has no target. Without either item nothing is bought and all 126 remain.
    /// </summary>
    [Theory]
    [InlineData("no village menu", "no village menu", 2, 1)]
    [InlineData("no progress item", "progress item (FameProg) is not set", 1, 126)]
    [InlineData("no fame item", "fame item (Fame) is not set", 1, 126)]
    public void A_missing_piece_is_said_once_and_the_rest_works(string piece, string said, int fameAfter, int progressAfter)
    {
        using var rig = new Rig().Build(1, 126, village: piece != "no village menu", setup: w =>
        {
            if (piece == "no progress item") w.FameProg = null;
            if (piece == "no fame item") w.Fame = null;
        });
        rig.R.Start();
        // Several frames are run so that a warning repeated on each frame would be counted more
        // than once.
        rig.R.F.Host.Step(5);

        Assert.Equal(1, rig.R.F.Log.Warnings.Count(w => w.Contains(said)));
        Assert.Empty(rig.R.F.Log.Errors);
        Assert.Equal((fameAfter, progressAfter), (rig.Count(rig.Items.Fame), rig.Count(rig.Progress)));
    }

    [Fact]
    public void Before_any_inventory_the_widget_waits_with_one_warning_and_binds_once_one_is_up()
    {
        using var rig = new Rig();
        var o = rig.R.World.Create("Fame");
        var widget = o.AddComponent<FameDisplay>();
        // The progress text and the bar stay unset, and the empty error log at the end shows that
        // the widget copes without them.
        widget.FameText = rig.R.World.Create("FameText", o.Transform).AddComponent<Text>();
        (widget.Fame, widget.FameProg) = (rig.Items.Fame, rig.Progress);
        rig.R.F.Host.Step(3);
        Assert.Single(rig.R.F.Log.Warnings, w => w.Contains("no inventory is published yet"));

        // The inventory appears only after the widget has been waiting, so binding has to be
        // retried in later frames and not just at the start.
        rig.R.F.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(rig.Items.Fame, 3, 1) });
        rig.R.F.Host.Step();
        Assert.Equal("3", widget.FameText.Content);
        Assert.Empty(rig.R.F.Log.Errors);
    }
}
