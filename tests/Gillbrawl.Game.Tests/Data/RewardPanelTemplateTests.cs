/*
 * Presses the "Ambil" button of the shipped reward panel and checks the coins, the closing of the
 * panel and its list. The template comes from the real content folder, while the inventory and the
 * coin item belong to the test fixture.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class RewardPanelTemplateTests
{
    // The shipped panel: "Ambil" grants its list and closes; after a claim (DonGenRewat) it only closes.
    [Theory]
    [InlineData(false, 105)]
    [InlineData(true, 5)]
    public void Ambil_grants_the_list_once_unless_the_rewards_were_granted_already(bool granted, int coinsAfter)
    {
        using var f = new GameFixture();
        var library = new ContentLibrary(ContentLibrary.FindContentFolder(), new ContentTypes().Add(typeof(TavoItem).Assembly));
        var template = library.LoadTemplate("templates/ui/RewardPanel");
        var inventory = f.Inventory(i => i.ItemOnInventory = new List<TavoItemSaveData> { TestItems.Entry(f.Items.Coin, 5, 1) });
        var o = f.World.Instantiate(template, f.World.Create("Canvas").Transform);
        var panel = o.GetComponent<RewardPanel>()!;
        // The flag and the list are set before the first step, so the panel has both when it
        // starts.
        panel.DonGenRewat = granted;
        panel.item = new Loot { array = { new() { item = f.Items.Coin, CountMin = 100 } } };
        f.Host.Step();

        var take = o.Transform.Find("Kertas/Ambil")!.Object.GetComponent<Button>()!;
        take.Press();
        f.Host.Step();

        // 5 coins plus the list's 100 make 105; with the flag set the 5 stay as they are.
        Assert.Equal(coinsAfter, inventory.GetCountOfItem(f.Items.Coin.ID));
        Assert.False(panel.IsAlive());
        // The single reward is listed in both cases, even when nothing is granted.
        Assert.Equal(1, panel.RewardHold!.ChildCount);
    }
}
