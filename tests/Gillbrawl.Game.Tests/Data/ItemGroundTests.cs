/*
 * Picks up an ItemGround that is given no inventory, so the grant has to find the scene's own, and
 * checks the count in memory and in the file. The host is stepped before the destroyed state of
 * the pickup is read.
 */
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Data;

public class ItemGroundTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Picking_up_an_item_grants_it_through_the_scenes_inventory(bool destroyOnGrip)
    {
        using var f = new GameFixture();
        var inv = f.Inventory();
        var ground = f.World.Create("Pickup").AddComponent<ItemGround>();
        ground.item = f.Items.Food;
        ground.count = 4;
        ground.DestroyOnGrip = destroyOnGrip;

        ground.Interact(f.World.Create("Player").AddComponent<Interactor>());
        f.Host.Step();

        Assert.Equal(4, inv.GetCountOfItem(f.Items.Food.ID));
        Assert.Equal(4, f.ReadInventoryFile().Single(e => e.ID == f.Items.Food.ID).Count);
        Assert.Equal(destroyOnGrip, ground.Object.IsDestroyed);
    }
}
