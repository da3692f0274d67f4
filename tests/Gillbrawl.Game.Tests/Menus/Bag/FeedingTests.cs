/*
 * Checks feeding a fish from the bag: how long a meal fills it, what a food adds, which foods are
 * offered, and what happens when no food or no fish is chosen. A test builds a BagFixture with its
 * holdings, selects an entry through Bag.ShowInfo, and then goes through Open or Feed. Opening the
 * panel acts on the selected entry, so ShowInfo has to come first. The outcome is read from the
 * fish's own values, the inventory counts, the saved file, and which of the panel and the "full"
 * notice is active. Times are in minutes, and tests move the clock themselves.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class FeedingTests
{
    /// <summary>
    /// Buttons marked for destruction are skipped, so a list rebuilt in the same frame does not
    /// count its old buttons.
    /// </summary>
    private static List<string> Foods(BagFixture b) =>
        b.Feeding.newpar!.Children.Where(c => !c.Object.IsDestroying()).Select(c => c.Object.Name).ToList();

    /// <summary>
    /// Activating the panel is a request, not a result: with a full fish, or no fish selected, it
    /// is inactive again afterwards, so callers check ActiveSelf themselves.
    /// </summary>
    private static void Open(BagFixture b)
    {
        b.Feeding.Object.SetActive(true);
        b.F.Host.Step();
    }

    /// <summary>
    /// Clicking the food's button makes the choice and BeroPakan then spends it on the selected
    /// fish. First throws if the food is not on offer, so a fish that is still full or a food that
    /// has run out fails here.
    /// </summary>
    private static void Feed(BagFixture b, CupangFood food)
    {
        Open(b);
        var button = b.Feeding.newpar!.Children.Select(c => c.Object.GetComponent<PangananButton>()!).First(p => p.Pakan == food);
        button.OnClick();
        b.Feeding.BeroPakan();
        b.F.Host.Step();
    }

    [Fact]
    public void A_meal_fills_the_fish_for_1199_minutes_and_the_foods_come_back_at_that_minute()
    {
        using var b = new BagFixture();
        var fish = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 3) });
        b.Bag.ShowInfo(fish);
        // Taken before the meal, because the stored value is the minute at which the fish is
        // hungry again: the meal's minute plus 1199.
        float fed = b.Now;
        Feed(b, b.Kutu);
        Assert.Equal(fed + 1199, fish.SearchVariableFloat("TerakhirMakan"));
        Assert.False(b.Feeding.Object.ActiveSelf);
        // Reading the file shows that the meal was saved without the test asking for it.
        Assert.Equal(1199 + fed, b.F.ReadInventoryFile().Single(e => e.RegisterID == 11).SearchVariableFloat("TerakhirMakan"));

        // One minute short of the end: 1199 - 1198 leaves 1, shown below as "0J 1M " with its
        // trailing space.
        b.At(1198);
        Open(b);
        Assert.True(b.FullNotice.ActiveSelf);
        Assert.False(b.Feeding.Object.ActiveSelf);
        b.F.Host.Step();
        Assert.Equal("0J 1M ", b.Texts["Countdown"].Content);

        // The notice is put away by hand so that the next opening starts without it.
        b.FullNotice.SetActive(false);
        // The boundary itself counts as hungry: at exactly 1199 the panel stays open.
        b.At(1199);
        Open(b);
        Assert.True(b.Feeding.Object.ActiveSelf);
        Assert.Equal(new[] { "Pakan:Kutu" }, Foods(b));
    }

    [Fact]
    public void A_food_adds_its_values_appending_missing_ones_and_the_last_one_is_not_offered_again()
    {
        using var b = new BagFixture();
        // The last argument is the starting experience, so the 310 below is these 10 plus 300 from
        // the food.
        var fish = b.Fish(b.F.Items.Plakat, 11, 1, 10);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Artemia, 1), TestItems.Entry(b.Kutu, 2) });
        b.Bag.ShowInfo(fish);
        Feed(b, b.Artemia);
        Assert.Equal(310, fish.SearchVariableFloat("Experience"));
        Assert.Equal(20, fish.SearchVariableFloat("ShieldBNS"));
        Assert.Equal(0, b.Inventory.GetCountOfItem("Pakan:Artemia"));

        // The fish must be hungry again, or the panel would close and there would be no list to
        // compare.
        b.At(1199);
        Open(b);
        Assert.Equal(new[] { "Pakan:Kutu" }, Foods(b));
        // The detail shows the fish again after the meal: its own shield bonus.
        Assert.Equal("+(20)", b.Shown("ShieldBns"));
    }

    [Fact]
    public void A_meal_with_no_food_chosen_still_fills_the_fish_but_changes_no_count_or_value()
    {
        using var b = new BagFixture();
        var fish = b.Fish(b.F.Items.Plakat, 11, 1, 10);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 2) });
        b.Bag.ShowInfo(fish);
        Open(b);
        // No button was clicked, so there is no food to take from the holdings, yet the full time
        // is still written.
        b.Feeding.BeroPakan();
        b.F.Host.Step();
        Assert.Equal(b.Now + 1199, fish.SearchVariableFloat("TerakhirMakan"));
        Assert.Equal(10, fish.SearchVariableFloat("Experience"));
        Assert.Equal(2, b.Inventory.GetCountOfItem("Pakan:Kutu"));
        Assert.False(b.Feeding.Object.ActiveSelf);
    }

    [Fact]
    public void Two_fish_are_full_on_their_own()
    {
        using var b = new BagFixture();
        var plakat = b.Fish(b.F.Items.Plakat, 11);
        var halfmoon = b.Fish(b.F.Items.Halfmoon, 12);
        b.Build(holdings: new[] { plakat, halfmoon, TestItems.Entry(b.Kutu, 5) });
        b.Bag.ShowInfo(plakat);
        Feed(b, b.Kutu);
        b.Bag.ShowInfo(halfmoon);
        Open(b);
        Assert.True(b.Feeding.Object.ActiveSelf);
        Assert.False(b.FullNotice.ActiveSelf);
        // The full time belongs to the fish's own entry, so the first fish's meal leaves this one
        // at 0.
        Assert.Equal(0, halfmoon.SearchVariableFloat("TerakhirMakan"));
        Assert.Equal(60, plakat.SearchVariableFloat("Experience"));
    }

    // A full time set before the clock stepped back would last a day or a year: a wait longer than a meal's is over.
    [Theory]
    [InlineData(1, 31, 23, 59, 2, 1, 0, 5, true)]
    [InlineData(12, 31, 23, 59, 1, 1, 0, 5, true)]
    [InlineData(1, 31, 12, 0, 1, 31, 23, 59, false)]
    [InlineData(4, 30, 23, 59, 5, 1, 0, 5, false)]
    public void A_full_time_made_before_the_clock_fell_back_is_over(int month, int day, int hour, int minute, int laterMonth, int laterDay, int laterHour, int laterMinute, bool opens)
    {
        using var b = new BagFixture();
        var fish = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 2) });
        b.Bag.ShowInfo(fish);
        // The meal is eaten at the row's first time and the panel reopened at its second. In the
        // third row 719 minutes pass, from 12:00 to 23:59, so 480 of the 1199 remain and the
        // notice shows. Rows one, two and four all span six real minutes, but the first two expect
        // an open panel, because there the remaining wait comes out longer than a meal can give.
        b.F.Host.Clock.Set(new DateTime(2026, month, day, hour, minute, 0));
        Feed(b, b.Kutu);
        // The year moves on just for the December row, whose second time is in January.
        b.F.Host.Clock.Set(new DateTime(month == 12 ? 2027 : 2026, laterMonth, laterDay, laterHour, laterMinute, 0));
        Open(b);
        Assert.Equal(opens, b.Feeding.Object.ActiveSelf);
        Assert.Equal(!opens, b.FullNotice.ActiveSelf);
    }

    [Fact]
    public void The_food_name_comes_from_the_main_table_else_the_item_and_the_feed_button_waits_for_a_choice()
    {
        using var b = new BagFixture();
        // Kutu gets a name and description in the main table and Artemia does not, so one list
        // exercises both the table and the fallback to the item's own texts.
        b.F.WriteStrings("id", TestItems.Strings.Append(("GillbrawlMain", "Pakan:Kutu", "Kutu Air Segar")).Append(("GillbrawlMain", "Pakan:KutuDesc", "Kecil tapi bergizi.")));
        var fish = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 2), TestItems.Entry(b.Artemia, 4) });
        b.Bag.ShowInfo(fish);
        Open(b);
        Assert.False(b.Feeding.BuyBut!.Interactable);
        var buttons = b.Feeding.newpar!.Children.Select(c => c.Object.GetComponent<PangananButton>()!).ToList();
        buttons.Single(p => p.Pakan == b.Kutu).OnClick();
        b.F.Host.Step();
        Assert.True(b.Feeding.BuyBut.Interactable);
        Assert.Equal(("Kutu Air Segar", "Kecil tapi bergizi.", "2"), (b.Shown("FoodName"), b.Shown("FoodDescription"), b.Shown("Sisa")));
        buttons.Single(p => p.Pakan == b.Artemia).OnClick();
        // No frame runs between this click and the reading, so the click itself has to refresh the
        // texts.
        Assert.Equal(("Artemia", "Artemia (own description)", "4"), (b.Shown("FoodName"), b.Shown("FoodDescription"), b.Shown("Sisa")));
    }

    // Counts the meal markers it finds when the pass sets it up, as the feeding mission does.
    private sealed class MealCounter : Achievement
    {
        /// <summary>
        /// Grows with every pass that sees a marker, so the test sets it to zero before a pass it
        /// wants to measure.
        /// </summary>
        public int Seen;

        /// <summary>
        /// Markers are looked for among the direct children of the inventory's object, by name,
        /// leaving out those already destroyed.
        /// </summary>
        public override void Init(TavoItemSaveData dat)
        {
            base.Init(dat);
            var inventory = TavoInventory.instance!;
            for (int i = 0; i < inventory.Transform.ChildCount; i++)
            {
                var child = inventory.Transform.GetChild(i).Object;
                if (child.Name == BeriPanganan.MealMarker && !child.IsDestroyed) Seen++;
            }
        }
    }

    [Fact]
    public void A_meal_leaves_one_marker_for_a_second_and_raises_the_hook_once()
    {
        using var b = new BagFixture();
        var counter = TestItems.Item<MealCounter>("Misi:Makan", "Feed", false);
        b.F.Items.Registry.registem.Add(counter);
        var fish = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 2), TestItems.Entry(counter, 1) });
        int raised = 0;
        // Subscribed before the meal, since a hook raised earlier would be missed.
        b.Hub.OnFeedFish += () => raised++;
        b.Bag.ShowInfo(fish);
        Feed(b, b.Kutu);
        // Passes during the meal may already have counted the marker; from zero, the next pass
        // alone decides the number.
        counter.Seen = 0;
        b.Inventory.UpdateInven();
        Assert.Equal(1, counter.Seen);
        Assert.Equal(1, raised);
        // Just over the second for which the marker stands, so the following pass must find none.
        b.F.Host.RunSeconds(1.1f);
        counter.Seen = 0;
        b.Inventory.UpdateInven();
        Assert.Equal(0, counter.Seen);
    }

    [Fact]
    public void Feeding_without_a_fish_selected_changes_nothing_and_warns_once()
    {
        using var b = new BagFixture();
        var coins = TestItems.Entry(b.F.Items.Coin, 50);
        b.Build(holdings: new[] { coins, TestItems.Entry(b.Kutu, 2) });
        // Tried once with nothing selected and once with coins selected, which are not a fish.
        // Both are refused, and the two tries together leave a single warning in the log.
        b.Feeding.BeroPakan();
        b.Bag.ShowInfo(coins);
        b.Feeding.BeroPakan();
        Open(b);
        Assert.False(b.Feeding.Object.ActiveSelf);
        Assert.Null(coins.SearchAttribute("TerakhirMakan"));
        // A meal marker would be a child of the inventory, so zero children means that no meal was
        // announced.
        Assert.Equal(0, b.Inventory.Transform.ChildCount);
        Assert.Single(b.F.Log.Warnings, w => w.Contains("nothing to feed"));
    }
}
