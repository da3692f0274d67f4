/*
 * Checks what RemoveItem does to the entries of an inventory, written as short text such as
 * "coin:5 food:4". Parse turns the text into entries, the inventory removes from them, and Show
 * writes the result back for comparison. The save file and the save count are compared too,
 * because a removal must not save by itself.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class RemoveTests
{
    // Entries written "id:count", in order.
    [Theory]
    [InlineData("coin:5 coin:2", 3, "coin:2 coin:2")]
    [InlineData("coin:1 coin:1", 2, "")]
    [InlineData("coin:5 coin:2", 5, "coin:2")]
    [InlineData("coin:5 coin:2", 9, "")]
    [InlineData("coin:5 food:4 coin:2", 6, "food:4 coin:1")]
    [InlineData("food:4 coin:3", 1, "food:4 coin:2")]
    [InlineData("food:4", 2, "food:4")]
    [InlineData("coin:5", 0, "coin:5")]
    public void Removal_takes_the_amount_once_from_matching_entries_in_order_dropping_those_that_reach_zero(string before, int amount, string after)
    {
        using var f = new GameFixture();
        var inv = f.Inventory(i => i.ItemOnInventory = Parse(f, before));
        // Taken before the removal, so that any write by RemoveItem would show.
        var file = File.ReadAllBytes(f.DataFolder + TavoInventory.FileName);
        int saves = f.SaveCount;

        // Taking 6 from "coin:5 food:4 coin:2" empties and drops the first entry, passes over the
        // food and takes the last 1 from the second coin entry, which leaves "food:4 coin:1".
        inv.RemoveItem(f.Items.Coin.ID, amount, DisableModifedItem: false);

        Assert.Equal(after, Show(f, inv));
        Assert.Equal(saves, f.SaveCount);
        Assert.Equal(file, File.ReadAllBytes(f.DataFolder + TavoInventory.FileName));
    }

    [Fact]
    public void Removal_with_the_disable_flag_changes_nothing()
    {
        using var f = new GameFixture();
        var inv = f.Inventory(i => i.ItemOnInventory = Parse(f, "coin:5 coin:2"));

        inv.RemoveItem(f.Items.Coin.ID, 6, DisableModifedItem: true);

        Assert.Equal("coin:5 coin:2", Show(f, inv));
    }

    /// <summary>
    /// Any name other than "coin" becomes food. The last argument differs for each entry (10, 11,
    /// 12), and an empty text gives an empty list.
    /// </summary>
    private static List<TavoItemSaveData> Parse(GameFixture f, string entries) => entries.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select((e, n) =>
        {
            var parts = e.Split(':');
            return TestItems.Entry(parts[0] == "coin" ? f.Items.Coin : f.Items.Food, int.Parse(parts[1]), 10 + n);
        })
        .ToList();

    private static string Show(GameFixture f, TavoInventory inv) =>
        string.Join(" ", inv.ItemOnInventory.Select(e => (e.ID == f.Items.Coin.ID ? "coin" : "food") + ":" + e.Count));
}
