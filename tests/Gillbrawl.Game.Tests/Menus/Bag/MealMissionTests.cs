/*
 * Checks that one meal, fed through the real panel, moves the care mission's progress by one,
 * although its marker outlives several inventory passes and each of them could count it again.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class MealMissionTests
{
    [Fact]
    public void A_real_meal_in_the_bag_counts_once_for_the_care_mission_however_many_passes_see_its_marker()
    {
        using var b = new BagFixture();
        var care = TestItems.Item<BeriPakanAcv>("Misi:Perawat", "Perawat Cupang", stack: false);
        // With three meals required, a single one leaves Completed at 0, so progress and
        // completion can be told apart.
        care.PakanReq = 3;
        b.F.Items.Registry.registem.Add(care);
        var fish = b.Fish(b.F.Items.Plakat, 11);
        b.Build(holdings: new[] { fish, TestItems.Entry(b.Kutu, 3), TestItems.Entry(care, 1, 50) });
        b.Bag.ShowInfo(fish);
        b.Feeding.Object.SetActive(true);
        b.F.Host.Step();
        b.Feeding.newpar!.Children.Select(c => c.Object.GetComponent<PangananButton>()!).First(p => p.Pakan == b.Kutu).OnClick();
        var record = b.Inventory.ItemOnInventory.Single(e => e.ID == care.ID);

        b.Feeding.BeroPakan();
        // The marker stands for a second: every pass in that time sees it.
        for (int i = 0; i < 3; i++) b.Pass();
        Assert.Equal(1f, record.SearchVariableFloat("Progress"));
        // Outlasts the marker, so the last pass runs without it and must leave the progress at 1.
        b.F.Host.RunSeconds(1.5f);
        b.Pass();

        Assert.Equal((1f, 0f), (record.SearchVariableFloat("Progress"), record.SearchVariableFloat("Completed")));
        Assert.Equal(1f, b.F.ReadInventoryFile().Single(e => e.ID == care.ID).SearchVariableFloat("Progress"));
    }
}
