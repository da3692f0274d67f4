/*
 * Instantiating an object with an inventory has to copy its entries, their values and their amulet
 * lists deeply, so that a change in the copy cannot reach the template, while the item assets stay
 * shared references.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class CopyTests
{
    [Fact]
    public void A_copied_inventory_gets_its_own_entries_and_values_but_shares_the_item_assets()
    {
        using var f = new GameFixture();
        var template = new SceneObject("Battle inventory");
        var inv = template.AddComponent<TavoInventory>();
        var entry = TestItems.Entry(f.Items.Plakat, 1, 5, new Attributes("LV", "", 2));
        // Set by hand so that there is an asset reference whose sharing can be checked.
        entry.item = f.Items.Plakat;
        inv.ItemOnInventory.Add(entry);

        var copy = f.World.Instantiate(template).GetComponent<TavoInventory>()!;

        var copied = Assert.Single(copy.ItemOnInventory);
        Assert.NotSame(entry, copied);
        Assert.NotSame(entry.Modifer, copied.Modifer);
        Assert.NotSame(entry.Modifer[0], copied.Modifer[0]);
        Assert.NotSame(entry.AzimatSave, copied.AzimatSave);
        Assert.Same(f.Items.Plakat, copied.item);
        Assert.Equal(Stored.Of(entry), Stored.Of(copied));
    }
}
