/*
 * Opens a crowded bag with its panels and countdown running, lets it settle, then measures the
 * managed memory that 400 further frames allocate and expects exactly zero. The texts are checked
 * between settling and measuring, so a panel that never opened cannot pass as a quiet one.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus.Bag;

public class BagAllocationTests
{
    /// <summary>
    /// The counter belongs to the calling thread, so allocations by tests running on other threads
    /// do not disturb the result.
    /// </summary>
    private static long Allocated(BagFixture b, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        b.F.Host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // 200 fish in 10 favourite groups, 50 amulets, one worn and waiting in the chosen slot, the
    // full notice counting down: after the first refreshes, frames (and the inventory's pass,
    // every 5 s) allocate nothing.
    [Fact]
    public void A_bag_of_200_fish_with_the_amulet_panel_and_the_countdown_open_allocates_nothing_in_steady_frames()
    {
        using var b = new BagFixture();
        var holdings = new List<TavoItemSaveData>();
        for (int i = 0; i < 200; i++)
        {
            var fish = b.Fish(i % 2 == 0 ? b.F.Items.Plakat : b.F.Items.Halfmoon, 1000 + i, 3);
            // The index runs from 0 to -9, which gives ten groups of 20 fish, the 10 counted
            // below.
            fish.FavoriteIndex = -(i % 10);
            holdings.Add(fish);
        }
        for (int i = 0; i < 50; i++) holdings.Add(b.Amulet(b.F.Items.AmuletPercent, 5000 + i, new Attributes("HP", "%", 10)));
        b.Build(holdings: holdings.ToArray());
        var lister = b.Bag.ButtonHolder!.Object.AddComponent<CupangLister>();
        b.Bag.ButtonHolder.Object.AddComponent<VerticalLayoutGroup>();
        var group = new SceneObject("Group");
        group.AddComponent<ContentSizeFitter>();
        group.AddComponent<VerticalLayoutGroup>();
        lister.Cupar = group;
        b.Pass();
        b.Bag.ShowInfo(holdings[0]);
        b.Amulets.SelectSomeOne(0);
        // The fish take indexes 0 to 199, so 200 is the first amulet.
        b.Amulets.SelectSelectorButton(holdings[200]);
        b.Amulets.SetSelectedAzimat();
        // The clock counts minutes: 600 ahead is the ten hours read below as "10J 0M ".
        holdings[0].SetOveride("TerakhirMakan", b.Now + 600);
        b.FullNotice.SetActive(true);
        // Warm-up: the first refreshes build rows and texts and do allocate, so they must be over
        // before the measurement.
        b.F.Host.Step(400);
        Assert.Equal(10, b.Bag.ButtonHolder.Children.Count(c => c.Object.GetComponent<ContentSizeFitter>() != null));
        Assert.Equal("Aktif Dalam 15 Menit", b.Shown("Delay"));
        Assert.Equal("10J 0M ", b.Shown("Countdown"));

        Assert.Equal(0, Allocated(b, 400));
    }
}
