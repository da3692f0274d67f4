using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

/// <summary>
/// The fame level caps a fish: its level at the fame level, its experience at that level's
/// requirement. The bag's detail shows what the inventory's pass leaves, and names the cap once
/// the fish's level has reached it.
/// </summary>
public class BagLevelCapTests
{
    private static BagFixture Bag(int fame, bool hint = true)
    {
        var b = new BagFixture { FameLevel = fame };
        var cap = new List<(string, string, string)> { ("GillbrawlMain", InventoryDisplay.LevelCapKey, "Batas level: Ketenaran") };
        var capEn = new List<(string, string, string)> { ("GillbrawlMain", InventoryDisplay.LevelCapKey, "Level cap: Fame") };
        if (hint)
        {
            cap.Add(("GillbrawlMain", InventoryDisplay.LevelCapHintKey, "Tambah ketenaran untuk menaikkannya."));
            capEn.Add(("GillbrawlMain", InventoryDisplay.LevelCapHintKey, "More fame raises it."));
        }
        b.F.WriteStrings("id", TestItems.Strings.Concat(cap));
        b.F.WriteStrings("en-US", capEn);
        return b;
    }

    private static void Feed(BagFixture b, CupangFood food)
    {
        b.Feeding.Object.SetActive(true);
        b.F.Host.Step();
        b.Feeding.newpar!.Children.Select(c => c.Object.GetComponent<PangananButton>()!).First(p => p.Pakan == food).OnClick();
        b.Feeding.BeroPakan();
    }

    private static (string Level, string Experience, string Cap) Lines(BagFixture b) =>
        (b.Shown("LevelCount"), b.Shown("ExpCount"), b.Shown("LevelCap"));

    // A level above the fame level is brought down to it by the pass before the bag shows it.
    [Theory]
    [InlineData(1, 1, 0, "id", "Level 1", "0/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya.")]
    [InlineData(1, 1, 0, "en-US", "Level 1", "0/165", "Level cap: Fame 1. More fame raises it.")]
    [InlineData(1, 3, 500, "id", "Level 1", "165/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya.")]
    [InlineData(5, 2, 10, "id", "Level 2", "10/240", "")]
    [InlineData(10, 10, 1200, "en-US", "Level 10", "1200/1200", "Level cap: Fame 10. More fame raises it.")]
    public void A_fish_at_its_fame_level_names_the_cap_and_one_below_it_shows_none(int fame, int level, int experience, string locale, string levelLine, string experienceLine, string cap)
    {
        using var b = Bag(fame);
        var fish = b.Fish(b.F.Items.Plakat, 11, level, experience);
        b.Build(holdings: fish);
        var strings = b.F.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale(locale)));
        b.Bag.ShowInfo(fish);
        Assert.Equal((levelLine, experienceLine, cap), Lines(b));
    }

    // Tables without the hint still name the cap.
    [Theory]
    [InlineData("id", "Batas level: Ketenaran 3")]
    [InlineData("en-US", "Level cap: Fame 3")]
    public void Without_the_hint_entry_the_line_names_the_cap_alone(string locale, string cap)
    {
        using var b = Bag(3, hint: false);
        var fish = b.Fish(b.F.Items.Plakat, 11, 3, 0);
        b.Build(holdings: fish);
        var strings = b.F.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale(locale)));
        b.Bag.ShowInfo(fish);
        Assert.Equal(cap, b.Shown("LevelCap"));
    }

    [Fact]
    public void An_entry_that_is_no_fish_shows_no_cap()
    {
        using var b = Bag(1);
        var fish = b.Fish(b.F.Items.Plakat, 11, 1);
        var coins = TestItems.Entry(b.F.Items.Coin, 50);
        b.Build(holdings: new[] { fish, coins });
        b.Bag.ShowInfo(fish);
        Assert.NotEqual("", b.Shown("LevelCap"));
        b.Bag.ShowInfo(coins);
        b.F.Host.Step(2);
        Assert.Equal("", b.Shown("LevelCap"));
    }

    // Kutu Air gives 60: from 150 that is 210, and the cap of fame 1 keeps 165 of it. (A food
    // that appends a value the fish lacks runs the pass as it is added; Kutu Air appends none.)
    [Fact]
    public void A_meal_past_the_cap_shows_the_experience_the_pass_keeps_in_the_tap_itself()
    {
        using var b = Bag(1);
        var fish = b.Fish(b.F.Items.Plakat, 11, 1, 150);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 2) });
        b.Bag.ShowInfo(fish);
        Assert.Equal(("Level 1", "150/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya."), Lines(b));

        Feed(b, b.Kutu);
        Assert.Equal(165, fish.SearchVariableFloat("Experience"));
        Assert.Equal(("Level 1", "165/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya."), Lines(b));
        b.F.Host.Step();
        b.Pass();
        Assert.Equal(("Level 1", "165/165", "Batas level: Ketenaran 1. Tambah ketenaran untuk menaikkannya."), Lines(b));
    }

    // 900 experience (a battle's, written in place) with fame 6: the pass cuts it to level 6's
    // requirement, 640, and raises the fish a level a pass up to 6; a new fame level lifts the cap.
    [Fact]
    public void The_shown_lines_follow_the_pass_and_the_fame_level_without_a_new_tap()
    {
        using var b = Bag(6);
        var fish = b.Fish(b.F.Items.Plakat, 11, 3, 0);
        b.Build(holdings: fish);
        b.Bag.ShowInfo(fish);
        Assert.Equal(("Level 3", "0/325", ""), Lines(b));
        fish.SetOveride("Experience", 900);
        b.Pass();
        Assert.Equal(("Level 4", "640/420", ""), Lines(b));
        b.Pass();
        Assert.Equal(("Level 5", "640/525", ""), Lines(b));
        b.Pass();
        Assert.Equal(("Level 6", "640/640", "Batas level: Ketenaran 6. Tambah ketenaran untuk menaikkannya."), Lines(b));

        b.Inventory.AddItem(b.F.Items.Fame, 1);
        b.F.Host.Step();
        Assert.Equal(7, b.Inventory.FameLevel);
        Assert.Equal(("Level 6", "640/640", ""), Lines(b));
    }
}
