/*
 * Runs the inventory's periodic upkeep pass, UpdateInven, against small hand-made item lists and
 * checks what it leaves behind. Most tests put entries straight into ItemOnInventory with the
 * inventory's start skipped, call UpdateRegisteredItem, and then run the pass by hand; others let
 * the start run or let the host's clock trigger the pass. Between them they cover fish levels
 * bounded by fame, removal of empty entries, one-time set-up of achievements and amulets, the
 * five-second rhythm and the absence of allocations.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Data;

public class PassTests
{
    /// <summary>
    /// Fame and experience both bound the result. With fame 10 and 900 experience, level 3 reaches
    /// 7 after four passes and 8 after five, then stays there for twelve. Excess experience is cut
    /// to 1200 at fame 10 and to 240 at fame 2, or 120 a fame level, and to 100 without fame.
    /// Negative values end at 0, while a level of 1 with no experience is not lowered.
    /// </summary>
    [Theory]
    // fame level (-1: no fame entry), level, experience, passes, level after, experience after
    [InlineData(-1, 3, 900, 1, 0, 100)]
    [InlineData(10, 3, 900, 1, 4, 900)]
    [InlineData(10, 3, 900, 4, 7, 900)]
    [InlineData(10, 3, 900, 5, 8, 900)]
    [InlineData(10, 3, 900, 12, 8, 900)]
    [InlineData(10, 3, 5000, 1, 4, 1200)]
    [InlineData(2, 5, 5000, 3, 2, 240)]
    [InlineData(1, 1, 0, 2, 1, 0)]
    [InlineData(10, -2, -5, 1, 0, 0)]
    [InlineData(0, 0, 101, 1, 0, 100)]
    public void The_pass_keeps_a_fish_within_the_fame_level_and_raises_it_one_level_a_pass(int fame, int level, int experience, int passes, int levelAfter, int experienceAfter)
    {
        using var f = new GameFixture();
        var fish = TestItems.Entry(f.Items.Plakat, 1, 7, new Attributes("LV", "", level), new Attributes("Experience", "", experience));
        var inv = f.Inventory(start: false);
        inv.ItemOnInventory = new List<TavoItemSaveData> { fish };
        if (fame >= 0) inv.ItemOnInventory.Add(TestItems.Entry(f.Items.Fame, fame, 8));
        inv.UpdateRegisteredItem();

        for (int p = 0; p < passes; p++) inv.UpdateInven();

        Assert.Equal((levelAfter, experienceAfter), ((int)fish.SearchVariableFloat("LV"), (int)fish.SearchVariableFloat("Experience")));
    }

    /// <summary>
    /// The 500 experience shows which fame counts: fame 2 already cuts to 240 in the table above,
    /// so fame 1 from the first entry could not leave 500 standing.
    /// </summary>
    [Fact]
    public void Every_value_named_LV_rises_together_and_fame_is_read_from_the_last_fame_entry()
    {
        using var f = new GameFixture();
        var fish = TestItems.Entry(f.Items.Plakat, 1, 7, new Attributes("LV", "", 1), new Attributes("Experience", "", 500), new Attributes("LV", "", 0));
        var inv = f.Inventory(start: false);
        inv.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Fame, 1, 8), fish, TestItems.Entry(f.Items.Fame, 5, 9) };
        inv.UpdateRegisteredItem();

        inv.UpdateInven();

        Assert.Equal(new[] { 2f, 500f, 1f }, fish.Modifer.Select(m => m.Quantity));
    }

    /// <summary>
    /// Counts of 0, 0 and -2 stand next to each other because a forward walk that removes by index
    /// would skip the neighbour of each removed entry. The entry with an unknown ID has a count of
    /// 1, so it stays, with no item linked.
    /// </summary>
    [Fact]
    public void The_pass_drops_empty_entries_even_side_by_side_and_relinks_the_rest_by_ID()
    {
        using var f = new GameFixture();
        var items = f.Items;
        var inv = f.Inventory(start: false);
        inv.ItemOnInventory = new List<TavoItemSaveData>
        {
            TestItems.Entry(items.Coin, 5, 1),
            TestItems.Entry(items.Food, 0, 2),
            TestItems.Entry(items.Food, 0, 3),
            TestItems.Entry(items.Stone, -2, 4),
            new() { ID = "Gone:Item", Count = 1, RegisterID = 5 },
            TestItems.Entry(items.Plakat, 1, 6),
        };
        inv.UpdateRegisteredItem();

        inv.UpdateInven();

        Assert.Equal(new[] { 1, 5, 6 }, inv.ItemOnInventory.Select(e => e.RegisterID));
        Assert.Same(items.Coin, inv.ItemOnInventory[0].item);
        Assert.Null(inv.ItemOnInventory[1].item);
        Assert.Same(items.Plakat, inv.ItemOnInventory[2].item);
    }

    /// <summary>
    /// Exact equality on the values catches a second set-up, which would add them twice or reset
    /// them, and Single catches a second registration with the runtime.
    /// </summary>
    [Fact]
    public void A_new_achievement_entry_is_set_up_once_even_though_its_set_up_runs_the_pass_again()
    {
        using var f = new GameFixture();
        var runtime = f.World.Create("Achievements").AddComponent<AchievementRuntime>();
        var inv = f.Inventory();
        inv.AddItem(f.Items.Quest, 1);
        var entry = inv.ItemOnInventory[^1];

        for (int p = 0; p < 3; p++) inv.UpdateInven();

        Assert.Equal(new[] { ("Progress", 0f), ("Required", 1f), ("Started", 1f) }, entry.Modifer.Select(m => (m.Name, m.Quantity)));
        Assert.Same(entry, Assert.Single(runtime.acv));
    }

    /// <summary>
    /// The coin is there to show that an ordinary item is not listed; three passes show that the
    /// amulet is not listed again.
    /// </summary>
    [Fact]
    public void Amulet_entries_go_to_the_scenes_amulet_screen_once()
    {
        using var f = new GameFixture();
        f.World.Create("Amulets").AddComponent<AzimatLister>();
        var inv = f.Inventory();
        inv.AddItem(f.Items.AmuletAttack, 1);
        inv.AddItem(f.Items.Coin, 1);

        for (int p = 0; p < 3; p++) inv.UpdateInven();

        Assert.Same(inv.ItemOnInventory.Single(e => e.ID == f.Items.AmuletAttack.ID), Assert.Single(AzimatLister.AzimatInInven));
    }

    [Fact]
    public void The_pass_runs_on_the_first_frame_and_then_every_five_seconds()
    {
        using var f = new GameFixture();
        // A second start: the file is there, so the start itself runs no pass.
        var items = f.Items;
        var fish = TestItems.Entry(items.Plakat, 1, 7, new Attributes("LV", "", 3), new Attributes("Experience", "", 900));
        f.Store.Save(TavoInventory.FileName, new List<TavoItemSaveData> { fish, TestItems.Entry(items.Fame, 10, 8) });
        var inv = f.Inventory(start: false);
        // Looks the entry up on each call, since the list is filled from the store when the
        // inventory starts.
        float Level() => inv.ItemOnInventory[0].SearchVariableFloat("LV");

        f.Host.Step();
        Assert.Equal(4, Level());
        // The checks stand on both sides of the interval: 4.9 seconds after the first frame the
        // level is still 4, at 5.1 it is 5.
        f.Host.RunSeconds(4.9f);
        Assert.Equal(4, Level());
        f.Host.RunSeconds(0.2f);
        Assert.Equal(5, Level());
        f.Host.RunSeconds(5f);
        Assert.Equal(6, Level());
    }

    /// <summary>
    /// Level 8 with 900 experience and fame 10 is where the table above stops rising, so these
    /// passes have nothing left to change.
    /// </summary>
    [Fact]
    public void A_settled_pass_allocates_nothing()
    {
        using var f = new GameFixture();
        var items = f.Items;
        var inv = f.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData>
        {
            TestItems.Entry(items.Plakat, 1, 7, new Attributes("LV", "", 8), new Attributes("Experience", "", 900)),
            TestItems.Entry(items.Fame, 10, 8),
            TestItems.Entry(items.Coin, 500, 9),
            TestItems.Entry(items.AmuletAttack, 1, 10, new Attributes("ATK", "/", 1.5f)),
        });
        f.World.Create("Amulets").AddComponent<AzimatLister>();
        // One pass and three frames come before the measurement so that one-time work, such as
        // listing the amulet, is not counted.
        inv.UpdateInven();
        f.Host.Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int p = 0; p < 100; p++) inv.UpdateInven();
        // Read before the assertion, which may allocate by itself. The counter covers this thread
        // only, so tests running in parallel do not disturb it.
        long afterPasses = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, afterPasses - before);
    }
}
