/*
 * Checks that a mission screen with thirty rows, its badge and the fame widget allocates no
 * managed memory once it has settled. ThirtyRows registers the mission kinds, writes the saved
 * counters, builds the rig and adds the widgets, all without stepping a frame. The test then
 * starts that scene, lets it run through its first passes, and only after that measures two
 * stretches: stepped frames, and inventory passes called directly. Kinds must be registered before
 * the inventory starts.
 */
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class MissionAllocationTests
{
    // Thirty rows over every kind, some completed and waiting, the badge, the fame widget and a shop.
    private static MissionRig ThirtyRows()
    {
        var r = new MissionRig();
        var progress = TestItems.Item<TavoItem>("Database:FameProgress", "Progress", stack: true);
        // Kind registers the missions it makes; this plain item is not made through it, so it is
        // added by hand before Build.
        r.Items.Registry.registem.Add(progress);
        var kinds = new List<Achievement>();
        // Four turns of seven kinds make 28 missions, and the two added after the loop bring them
        // to 30.
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            kinds.Add(r.Kind<GachaAcv>("Misi:Kotak" + n, k => { k.GachaSpesifik = n % 2 == 0 ? "" : "Gacha:Kotak"; k.GachaCount = n; }, 1 + n % 3, MissionRig.Reward(r.Items.Coin, 10)));
            kinds.Add(r.Kind<JmlhPertarunganAcv>("Misi:Tarung" + n, k => { k.Dex = n; k.ItemCount = 1; }, 2, MissionRig.Reward(progress, 5)));
            kinds.Add(r.Kind<JmlhPertarunganAcv>("Misi:Menara" + n, k => { k.PuncakPetarungk = true; k.ItemCount = n; }, 2));
            kinds.Add(r.Kind<JmlItemSpesifik>("Misi:Ikan" + n, k => k.ItemCount = n, 3));
            kinds.Add(r.Kind<ItemCountAcv>("Misi:Koin" + n, k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = n * 3; }, 3, MissionRig.Reward(r.Items.Food, 1)));
            kinds.Add(r.Kind<ReachFameAcv>("Misi:Tenar" + n, k => { k.itemid = TavoInventory.FameID; k.Count = n; }, 4));
            kinds.Add(r.Kind<SlayEnemyAcv>("Misi:Tahap" + n, k => { k.Root = MissionRig.Village; k.Level = 1 + n % 2; }, 5));
        }
        kinds.Add(r.Kind<BeriPakanAcv>("Misi:Makan", k => k.PakanReq = 5, 4));
        kinds.Add(r.Kind<Achievement>("Misi:Dasar"));
        // Slot 1 holds 2 and the other slots 0, which puts Misi:Tarung1 (Dex 1, goal 1) past its
        // goal.
        r.F.Store.Save(JmlhPertarungan.FileName, new List<int>(new int[JmlhPertarungan.Slots]) { [1] = 2 });
        r.F.Store.Save(Game.Menus.TokoJajan.HistoryFile, new[] { new FloatString("Gacha:Kotak", 2, 0) });
        // Missions take register ids 1 to 30, clear of the 90 to 93 given to the items below.
        var start = kinds.Select((k, i) => MissionRig.Record(k, i + 1)).ToList();
        start.Add(TestItems.Entry(r.Items.Coin, 5, 90));
        start.Add(TestItems.Entry(r.Items.Fame, 2, 91));
        start.Add(TestItems.Entry(progress, 10, 92));
        start.Add(TestItems.Entry(r.Items.Plakat, 1, 93, new Attributes("LV", "", 1), new Attributes("Experience", "", 0)));
        r.Build(shop: true, start: start.ToArray());
        // Stage levels count from 1, so index 0 is level 1, the stage Misi:Tahap0 and Misi:Tahap2
        // ask for (1 + n % 2).
        r.Menu.Perdandingan[0].battle[0].Completed = true;
        // CT is static and outlives this world, so the rig's Dispose sets it back to null.
        ChampionTower.CT = r.World.Create("Tower").AddComponent<ChampionTower>();
        r.World.Create(BeriPakanAcv.MarkerName);

        var home = r.World.Create("Misi");
        var watch = home.AddComponent<ActiveJikaMisiKomplit>();
        (watch.objs, watch.trmp) = (r.World.Create("Badge", home.Transform), r.Rows);
        var fame = r.World.Create("Fame").AddComponent<FameDisplay>();
        (fame.Fame, fame.FameProg) = (r.Items.Fame, progress);
        fame.FameText = r.World.Create("FameText", fame.Transform).AddComponent<Text>();
        fame.FameProggText = r.World.Create("FameProggText", fame.Transform).AddComponent<Text>();
        fame.val = r.World.Create("val", fame.Transform).AddComponent<Image>();
        return r;
    }

    [Fact]
    public void The_screens_frames_with_thirty_rows_the_badge_and_the_fame_widget_allocate_nothing_and_neither_does_a_settled_pass()
    {
        using var r = ThirtyRows();
        r.Start();
        // Two whole pass intervals go by before measuring, so the cost of building rows and first
        // texts stays out of the numbers.
        r.F.Host.RunSeconds(TavoInventory.PassInterval * 2 + 1);
        // These three checks keep the measurement meaningful: a screen without rows, badge or
        // claimable mission could allocate nothing for the wrong reason.
        Assert.Equal(30, r.LiveRows().Count);
        Assert.True(r.World.Find("Badge")!.ActiveSelf);
        Assert.Contains(r.LiveRows(), row => row.RewardButton!.Interactable);

        // The counter covers the current thread only and never falls, so a difference of zero
        // means nothing was allocated in between, even if a collection ran.
        long before = GC.GetAllocatedBytesForCurrentThread();
        r.F.Host.Step(400); // more than one pass every five seconds
        long frames = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) r.Inventory.UpdateInven();
        long passes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Comparing both numbers as one tuple makes a failure show frames and passes together.
        Assert.Equal((0L, 0L), (frames, passes));
    }
}
