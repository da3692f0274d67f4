using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class InventoryQuitTests
{
    /// <summary>
    /// The periodic pass raises levels in memory and saves nothing; the inventory's own save when
    /// it goes away is what carries them to the file.
    /// </summary>
    [Theory]
    [InlineData("quit")]
    [InlineData("destroyed")]
    public void Level_ups_of_the_pass_reach_the_file_when_the_inventory_goes_away(string how)
    {
        using var f = new GameFixture();
        var items = f.Items;
        f.Store.Save(TavoInventory.FileName, new List<TavoItemSaveData>
        {
            TestItems.Entry(items.Plakat, 1, 7, new Attributes("LV", "", 3), new Attributes("Experience", "", 900)),
            TestItems.Entry(items.Fame, 10, 8),
        });
        float StoredLevel() => f.ReadInventoryFile()[0].SearchVariableFloat("LV");
        var inv = f.Inventory(start: false);

        // Passes at 0 s, 5 s and 10 s: level 3 to 6, and the file still says 3.
        f.Host.RunSeconds(11f);
        Assert.Equal(6, inv.ItemOnInventory[0].SearchVariableFloat("LV"));
        Assert.Equal(3, StoredLevel());

        if (how == "quit") f.Restart();
        else
        {
            f.World.Destroy(inv.Object);
            f.Host.Step();
        }

        Assert.Equal(6, StoredLevel());
    }
}
