/*
 * Checks what the shop changes in held items, files and counters: selling fish, the purchase
 * history and the currency bars. Each test builds its own ShopFixture, prepares holdings or files,
 * runs frames with Host.Step where screen components have to start, and then acts on the shop or
 * the inventory. The fish tests go through the static InventoryDisplay.IDss: ShowInfo picks the
 * fish, and SellIkan then sells the picked one. The history tests also look at the file in the
 * data folder, so they check what was stored and not just what the shop remembers.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using static Gillbrawl.Game.Tests.Menus.ShopFixture;

namespace Gillbrawl.Game.Tests.Menus;

public class FishSaleTests
{
    /// <summary>
    /// Each fish is a holding of its own with amount 1, so tests count fish by counting entries:
    /// Menu(4) gives four Plakat entries and one Fame entry of 5. The step at the end lets the
    /// screen start, and the tests use InventoryDisplay.IDss right after it.
    /// </summary>
    private static ShopFixture Menu(int fish)
    {
        var s = new ShopFixture();
        var items = s.F.Items;
        var holdings = Enumerable.Range(0, fish).Select(_ => ((TavoItem)items.Plakat, 1)).Append((items.Fame, 5)).ToArray();
        s.Build(holdings: holdings);
        var screen = s.F.World.Create("Inventory screen").AddComponent<InventoryDisplay>();
        s.F.World.Create("Pages").AddComponent<PartionManager>();
        s.F.Host.Step();
        return s;
    }

    [Fact]
    public void Four_fish_sell_at_the_truncated_price_and_three_are_refused()
    {
        using var s = Menu(4);
        var fish = s.Inventory.ItemOnInventory.First(e => e.ID == s.F.Items.Plakat.ID);
        // No Coin is held at the start, so the 2755 checked below is the whole price paid for this
        // entry's own LV of 2.555.
        fish.SetOveride("LV", 2.555f);
        InventoryDisplay.IDss!.ShowInfo(fish);
        s.Shop.SellIkan();

        Assert.Equal(2755, s.Held(s.F.Items.Coin));
        Assert.DoesNotContain(fish, s.Inventory.ItemOnInventory);
        Assert.False(s.Shop.FailSell!.ActiveSelf);

        // Three fish are left now, so the same call is refused: FailSell shows and the count stays
        // at 3.
        InventoryDisplay.IDss.ShowInfo(s.Inventory.ItemOnInventory.First(e => e.ID == s.F.Items.Plakat.ID));
        s.Shop.SellIkan();
        Assert.True(s.Shop.FailSell.ActiveSelf);
        Assert.Equal(3, s.Inventory.ItemOnInventory.Count(e => e.ID == s.F.Items.Plakat.ID));
    }

    [Fact]
    public void A_second_tap_or_no_selection_sells_nothing()
    {
        using var s = Menu(6);
        s.Shop.SellIkan();
        Assert.Equal(0, s.Held(s.F.Items.Coin));

        InventoryDisplay.IDss!.ShowInfo(s.Inventory.ItemOnInventory.First(e => e.ID == s.F.Items.Plakat.ID));
        s.Shop.SellIkan();
        int paid = s.Held(s.F.Items.Coin);
        // The placeholder shown after the sale is selected now: a second tap sells nothing.
        s.Shop.SellIkan();
        Assert.Equal(paid, s.Held(s.F.Items.Coin));
        // Five fish are left, more than the four from which a sale still goes through, so it is
        // the missing selection that stops the second tap and not the lower limit.
        Assert.Equal(5, s.Inventory.ItemOnInventory.Count(e => e.ID == s.F.Items.Plakat.ID));
    }

    [Fact]
    public void A_sold_fish_frees_its_amulets_on_the_live_entries_too()
    {
        using var s = Menu(4);
        s.Give(s.F.Items.AmuletPercent, 1);
        var amulet = s.Inventory.ItemOnInventory.Last(e => e.ID == s.F.Items.AmuletPercent.ID);
        var fish = s.Inventory.ItemOnInventory.First(e => e.ID == s.F.Items.Plakat.ID);
        // The link is held on both sides: the fish keeps the amulet's RegisterID, and the amulet's
        // User keeps the fish's. A User left in place after the sale would tie the amulet to a
        // fish that is gone.
        fish.AzimatSave[0] = amulet.RegisterID;
        amulet.SetOveride("User", fish.RegisterID);
        // After a re-entry the amulet list may hold an older copy of the entry.
        AzimatLister.AzimatInInven.Clear();
        // This entry has the live amulet's RegisterID but is a separate object with its own User
        // value, so clearing one does not clear the other. Both must read 0 after the sale.
        var stale = TestItems.Entry(s.F.Items.AmuletPercent, 1, amulet.RegisterID, new Attributes("User", "", fish.RegisterID));
        AzimatLister.AzimatInInven.Add(stale);

        InventoryDisplay.IDss!.ShowInfo(fish);
        s.Shop.SellIkan();

        Assert.Equal(0f, amulet.SearchVariableFloat("User"));
        Assert.Equal(0f, stale.SearchVariableFloat("User"));
    }
}

public class ShopHistoryFileTests
{
    [Fact]
    public void Removing_an_absent_key_writes_nothing_and_the_total_counts_every_key()
    {
        using var s = new ShopFixture();
        s.Build();
        s.Shop.AddGachaHis("Gacha:Kotak");
        s.Shop.AddGachaHis(TokoJajan.TodayKey);
        s.Shop.AddGachaHis("Harian0");
        var before = File.GetLastWriteTimeUtc(s.F.DataFolder + TokoJajan.HistoryFile);
        var bytes = File.ReadAllBytes(s.F.DataFolder + TokoJajan.HistoryFile);
        // Moving the stamp back an hour makes any rewrite visible, even one made within the same
        // clock tick. Comparing bytes alone would miss a rewrite of the same records.
        File.SetLastWriteTimeUtc(s.F.DataFolder + TokoJajan.HistoryFile, before.AddHours(-1));

        s.Shop.RemoveGachaHis("Tidak Ada");

        Assert.Equal(before.AddHours(-1), File.GetLastWriteTimeUtc(s.F.DataFolder + TokoJajan.HistoryFile));
        Assert.Equal(bytes, File.ReadAllBytes(s.F.DataFolder + TokoJajan.HistoryFile));
        Assert.Equal(3, s.Shop.TotalGacha());
        s.Shop.RemoveGachaHis("Harian0");
        Assert.Equal(2, s.F.Read<FloatString[]>(TokoJajan.HistoryFile).Length);
    }

    [Fact]
    public void Without_a_settings_file_a_box_bought_keeps_the_old_counts()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        // Stored before Build so that the shop finds it. The one purchase uses up all 10 coins and
        // raises 9 to 10, while Lama, which is not on offer, must keep its 4 when the file is
        // written again.
        s.F.Store.Save(TokoJajan.HistoryFile, new[] { new FloatString("Gacha:Kotak", 9, 0), new FloatString("Lama", 4, 0) });
        s.Build(shop => shop.LootGacha = new[] { Offer("Kotak", items.Box, 1, Price(items.Coin, 10)) }, holdings: (items.Coin, 10));
        s.OpenTab(3);
        s.Buy();

        var stored = s.F.Read<FloatString[]>(TokoJajan.HistoryFile);
        Assert.Equal(10, stored.First(r => r.str == "Gacha:Kotak").Iv);
        Assert.Equal(4, stored.First(r => r.str == "Lama").Iv);
    }

    [Fact]
    public void A_damaged_history_file_is_set_aside_and_reported_and_the_history_starts_empty()
    {
        using var s = new ShopFixture();
        File.WriteAllBytes(s.F.DataFolder + TokoJajan.HistoryFile, new byte[] { 1, 2, 3, 4, 5 });
        s.Build();

        Assert.Equal(0, s.Shop.GetGachaHis("Gacha:Kotak"));
        Assert.Contains(s.F.Store.Incidents, i => i.Name == TokoJajan.HistoryFile && i.Kind == SaveIncidentKind.SetAside);
        // The first record after the damage must give a readable file with just that record.
        s.Shop.AddGachaHis("Gacha:Kotak");
        Assert.Single(s.F.Read<FloatString[]>(TokoJajan.HistoryFile));
    }
}

public class CurrencyCounterTests
{
    [Fact]
    public void Currencies_get_counters_in_the_shops_bars_the_main_one_first_and_an_emptied_one_loses_its_counter()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        // The main currency goes to DuitCounterPos and the Gem to DuitCounterPosSub. The Plakat is
        // no currency, so three holdings give two counters.
        items.Coin.IsMain = true;
        s.Build(holdings: new[] { ((TavoItem)items.Coin, 100), (s.Gem, 5), (items.Plakat, 1) });
        s.Shop.DuitCounterPos = s.F.World.Create("Koin").Transform;
        s.Shop.DuitCounterPosSub = s.F.World.Create("Lain").Transform;
        var counter = s.F.World.Create("Counter");
        counter.SetActive(false);
        counter.AddComponent<TavoItemDisplayInven>().ssss = true;
        var screen = s.F.World.Create("Screen").AddComponent<InventoryDisplay>();
        screen.Button2 = counter;
        s.F.Host.Step();

        Assert.Equal(1, s.Shop.DuitCounterPos.ChildCount);
        Assert.Equal(1, s.Shop.DuitCounterPosSub.ChildCount);
        Assert.Equal(new[] { items.Coin.ID, s.Gem.ID }, screen.InstancedButton.Select(b => b.item!.ID).Order());
        // Counters are made once: the next grant and pass add none.
        s.Give(items.Coin, 5);
        Assert.Equal(2, screen.InstancedButton.Count);

        // Taking all 5 empties the Gem entry; its counter is checked after two more frames, and
        // the Coin counter must survive.
        s.Inventory.RemoveItem(s.Gem.ID, 5, false);
        s.F.Host.Step(2);
        Assert.Single(screen.InstancedButton);
        Assert.Equal(0, s.Shop.DuitCounterPosSub.ChildCount);
    }

    [Fact]
    public void With_no_counters_made_the_flags_left_from_the_file_are_cleared_so_the_entries_get_counters_again()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(holdings: (items.Coin, 100));
        s.Shop.DuitCounterPos = s.F.World.Create("Koin").Transform;
        s.Shop.DuitCounterPosSub = s.F.World.Create("Lain").Transform;
        // The flags claim that counters exist although this new screen has made none. Believing
        // them would leave Coin without a counter, so the update must end with exactly one.
        foreach (var entry in s.Inventory.ItemOnInventory) entry.UIGenerateME = true;
        var counter = s.F.World.Create("Counter");
        counter.SetActive(false);
        counter.AddComponent<TavoItemDisplayInven>();
        var screen = s.F.World.Create("Screen").AddComponent<InventoryDisplay>();
        screen.Button2 = counter;
        s.F.Host.Step();

        screen.UpdateNewObject();

        Assert.Single(screen.InstancedButton);
        Assert.Equal(items.Coin.ID, screen.InstancedButton[0].item!.ID);
    }
}
