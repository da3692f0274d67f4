/*
 * Plays the shop of the shipped menu scene from the player's side: open it from home, choose a
 * tab, press a card, buy and confirm. Start builds a host with a fixed clock over the test's save
 * folder; the constructor calls it, and the purchase test calls it again to imitate a restart. Buy
 * carries out the three presses of a purchase, and the tests then look at the inventory, the save
 * file, the purchase counters or the bytes allocated per frame.
 */
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>The shop of the shipped "Menu Awal", headless, as a new player finds it.</summary>
public sealed class ShippedShopTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-shop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the purchase test disposes this host and puts a second one in its
    /// place; Dispose closes whichever is current.
    /// </summary>
    private HeadlessHost _host;

    public ShippedShopTests() => _host = Start();

    /// <summary>
    /// The world is configured from the library before the scene is loaded, and two frames run
    /// before a test touches it. The clock is fixed at noon, so results do not depend on when the
    /// tests run. The data folder is the same on each call, so a second call finds what the first
    /// one saved.
    /// </summary>
    private HeadlessHost Start()
    {
        var folder = ContentLibrary.FindContentFolder();
        var library = new ContentLibrary(folder, new ContentTypes().Add(typeof(TavoItem).Assembly));
        var host = new HeadlessHost(scenes: library, dataFolder: _data, contentFolder: folder, localNow: new DateTime(2026, 3, 10, 12, 0, 0));
        library.ConfigureWorld(host.World);
        Assert.True(host.World.LoadSceneNow("Menu Awal"));
        host.Step(2);
        return host;
    }

    public void Dispose()
    {
        ShippedMenu.Close(_host, _data);
    }

    /// <summary>
    /// Read from the static on each use instead of being kept in a field, since a restart replaces
    /// the world under the test.
    /// </summary>
    private TokoJajan Shop => TokoJajan.Instances!;
    private TavoInventory Inventory => TavoInventory.instance!;

    // "/Root/Child/...": the root by name, then the path below it.
    private SceneObject At(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = _host.World.Find("/" + parts[0])!;
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.Object;
    }

    private void Press(string path) => At(path).GetComponent<Button>()!.Press();

    /// <summary>
    /// Looks among the cards listed now and throws if none matches, so the tab that sells the goods
    /// must be open.
    /// </summary>
    private SceneObject Card(string id) => Shop.Cards.First(c => c.GetComponent<TavoItemDisplayInven>()!.item!.ID == id);

    /// <summary>
    /// Presses the card, Beli in the detail and Beli on the confirmation, with a frame after each
    /// press. It does not check that the purchase succeeded; a refused one also returns normally.
    /// </summary>
    private void Buy(string id)
    {
        Card(id).GetComponent<Button>()!.Press();
        _host.Step();
        Press("/Canvas Toko/Rincian/Beli");
        _host.Step();
        Press("/Canvas Konfirmasi/Konfirmasi/Kertas/Beli");
        _host.Step();
    }

    [Fact]
    public void A_new_player_buys_the_plakat_with_5000_coins_and_keeps_it_after_a_restart()
    {
        HomeButtons.Press(_host, "Toko");
        _host.Step();
        Assert.True(At("/Canvas Toko")!.ActiveInHierarchy);
        // Counted beforehand, so that the checks below hold even if the new player already owns
        // this fish.
        int before = Inventory.ItemOnInventory.Count(e => e.ID == "Cupang:Plakat");
        // Adds the difference, so the balance is exactly 5000: with 200 coins held it would add
        // 4800.
        Inventory.AddItem(Inventory.SearchItemByID("Duit:Koin"), 5000 - Inventory.GetCountOfItem("Duit:Koin"));
        // No card has been pressed yet, and until then Beli stays blocked.
        Assert.False(At("/Canvas Toko/Rincian/Beli")!.GetComponent<Button>()!.Interactable);

        Buy("Cupang:Plakat");
        Assert.Equal(0, Inventory.GetCountOfItem("Duit:Koin"));
        // The balance is now 0, so this second attempt is refused. The count of before + 1 further
        // down shows that it added no fish.
        Buy("Cupang:Plakat");
        Assert.True(At("/Canvas Konfirmasi/TidakCukupPanel")!.ActiveSelf);
        _host.Step();

        // The file is read while the first host is still running, so the purchase itself must have
        // led to the save, not the shutdown.
        var stored = SaveCodecRead();
        Assert.Equal(before + 1, stored.Count(e => e.ID == "Cupang:Plakat"));
        _host.Dispose();
        _host = Start();
        Assert.Equal(before + 1, TavoInventory.instance!.ItemOnInventory.Count(e => e.ID == "Cupang:Plakat"));
    }

    private List<TavoItemSaveData> SaveCodecRead()
    {
        // A damaged file fails on the next line with its reason, before its Value is used.
        var result = Engine.Persistence.SaveCodec.Decode<List<TavoItemSaveData>>(File.ReadAllBytes(_data + TavoInventory.FileName));
        Assert.False(result.IsDamaged, result.DamageReason);
        return result.Value!;
    }

    [Fact]
    public void A_box_opens_under_its_animation_and_the_sponsor_box_opens_through_the_local_break()
    {
        HomeButtons.Press(_host, "Toko");
        _host.Step();
        Press("/Canvas Toko/Tab/Tab Kotak");
        _host.Step();
        Inventory.AddItem(Inventory.SearchItemByID("Duit:Koin"), 1000);
        int coins = Inventory.GetCountOfItem("Duit:Koin");
        Buy("Gacha:Kotak");
        // Directly after the purchase the animation and the result card exist together: the reward
        // does not wait for the burst to end.
        Assert.NotNull(_host.World.FindFirst<BoxBurst>());
        Assert.NotNull(At("/Canvas Konfirmasi/Hasil")!.GetComponentInChildren<Gillbrawl.Game.Modes.RewardCard>());
        // 2.2 seconds outlast the burst, which must then be gone.
        _host.RunSeconds(2.2f);
        Assert.Null(_host.World.FindFirst<BoxBurst>());
        Assert.Equal(1, Shop.GetGachaHis("Gacha:Kotak"));

        Buy("Gacha:KotakSponsor");
        var panel = _host.World.FindFirst<SponsorBreak>();
        Assert.NotNull(panel);
        // 5.5 seconds are enough for the break to grant its reward; the two further frames below
        // come before the counters are read.
        _host.RunSeconds(5.5f);
        Assert.True(panel!.RewardEarned);
        _host.Step(2);
        Assert.Equal(1, Shop.GetGachaHis("DailyAdsGacha"));
        Assert.Equal(1, Shop.GetGachaHis("Gacha:KotakSponsor"));
        // Today's counter covers both boxes, 1 + 1 = 2, while the sponsor counter above stands at
        // 1.
        Assert.Equal(2, Shop.GetGachaHis(TokoJajan.TodayKey));
        _ = coins;
    }

    [Fact]
    public void The_limited_tab_of_a_new_player_holds_one_deal_from_the_coupon_and_the_fixed_offers()
    {
        HomeButtons.Press(_host, "Toko");
        _host.Step();
        Press("/Canvas Toko/Tab/Tab Terbatas");
        _host.Step(2);
        Assert.Equal(1, Inventory.GetCountOfItem("Kunci:KuponPasar"));
        // The fixed offers are filtered out by these conditions, leaving the one deal that the
        // single coupon allows.
        Assert.Single(Shop.LootTerbatas, o => o.IsDaily && o.Loot?.ID != TokoJajan.InfoID && o.Label.StartsWith("Harian"));
        Assert.Equal(2, Shop.Cards.Count);
        Assert.True(At("/Canvas Toko/Rincian/Terbatas")!.ActiveSelf);
        Assert.StartsWith("Sisa: ", At("/Canvas Toko/Rincian/Terbatas/Sisa")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Steady_frames_of_the_open_limited_tab_and_of_a_sponsor_break_allocate_nothing()
    {
        HomeButtons.Press(_host, "Toko");
        _host.Step();
        Press("/Canvas Toko/Tab/Tab Terbatas");
        _host.RunSeconds(3.5f); // past the relists after the start and the cards' first refresh
        Assert.NotEmpty(Shop.Cards);
        // Selecting a card fills the detail, so its texts are part of the measured frames too.
        Card(Shop.LootTerbatas[0].Loot!.ID).GetComponent<Button>()!.Press();
        _host.Step(2);

        // The counter covers the current thread alone, so the measurement relies on Step doing its
        // work on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Press("/Canvas Toko/Tab/Tab Kotak");
        _host.Step();
        Buy("Gacha:KotakSponsor");
        // Five frames pass before the second measurement, so that opening the break is not
        // counted. The check below makes sure it is still open.
        _host.Step(5);
        Assert.NotNull(_host.World.FindFirst<SponsorBreak>());
        before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
