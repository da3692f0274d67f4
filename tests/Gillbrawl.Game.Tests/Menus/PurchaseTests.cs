/*
 * Tests buying in the shop from the tap to what is held afterwards, and the panel that shows a
 * bundle's rewards. A PurchaseTests case builds a ShopFixture with its own offers and holdings,
 * opens the tab holding the offer, buys, and then reads the inventory, the confirmation's panels
 * and the box history. Build has to come before OpenTab, and OpenTab before Buy. RewardPanelTests
 * needs no shop: it sets up a RewardPanel in a plain GameFixture and lets one frame start it.
 */
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Menus.ShopFixture;

namespace Gillbrawl.Game.Tests.Menus;

public class PurchaseTests
{
    // Coins held, the price, coins after, food granted, the refusal panel shown.
    [Theory]
    [InlineData(150, 100, 50, 5, false)]
    [InlineData(100, 100, 0, 5, false)]
    [InlineData(99, 100, 99, 0, true)]
    [InlineData(0, 0, 0, 5, false)]
    public void Paying_takes_the_price_only_when_all_of_it_is_held(int held, int price, int after, int granted, bool refused)
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        // A price of 0 becomes an offer with no cost entries, and 0 held becomes an empty
        // inventory, so the last row tests a free offer for a player who owns nothing.
        s.Build(shop => shop.LootPakan = new[] { Offer("Cacing", items.Food, 5, price > 0 ? new[] { Price(items.Coin, price) } : Array.Empty<Loot>()) },
            holdings: held > 0 ? new[] { ((TavoItem)items.Coin, held) } : Array.Empty<(TavoItem, int)>());
        s.OpenTab(2);
        s.Buy();
        s.F.Host.Step();

        Assert.Equal(after, s.Held(items.Coin));
        Assert.Equal(granted, s.Held(items.Food));
        Assert.Equal(refused, s.Konf.TidakCukupPanel!.ActiveSelf);
        // The confirmation closes whether the purchase went through or was refused; after a
        // refusal only the not-enough panel stays up.
        Assert.False(s.Konf.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(5, 5, new[] { 5 })]
    [InlineData(1, 3, new[] { 1, 2 })]
    public void A_box_grants_an_amount_from_its_rewards_range(int min, int max, int[] allowed)
    {
        // Collects the amounts over ten seeds. Each must be allowed, and by the end each allowed
        // one must have come up, so the test fails for a stray amount and for a missing one. For 1
        // to 3 these are 1 and 2: CountMax is exclusive. When both ends are 5, the amount is 5.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 10; seed++)
        {
            using var s = new ShopFixture(seed);
            var items = s.F.Items;
            var box = TestItems.Item<KotakMisteri>("Gacha:Uji", "Test box", false);
            box.dapatkan = new List<Loot> { new() { weight = 100, array = { new() { item = items.Stone, CountMin = min, CountMax = max } } } };
            s.F.Items.Registry.registem.Add(box);
            // The player holds exactly one price, enough for a single box per seed.
            s.Build(shop => shop.LootGacha = new[] { Offer("Uji", box, 1, Price(items.Coin, 100)) }, holdings: (items.Coin, 100));
            s.OpenTab(3);
            s.Buy();
            int got = s.Held(items.Stone);
            Assert.Contains(got, allowed);
            seen.Add(got);
            Assert.Equal(1, s.Shop.GetGachaHis("Gacha:Uji"));
            // One opening is counted under the box's ID and again under today's key.
            Assert.Equal(1, s.Shop.GetGachaHis(TokoJajan.TodayKey));
            Assert.Same(box, TokoJajan.LastGachaBox);
            // The last child is the opening animation, so the reward card is the one before it.
            // Its counter must show the amount that was really granted.
            Assert.Equal(got.ToString(), s.Konf.Prent!.GetChild(s.Konf.Prent.ChildCount - 2).Object.GetComponent<RewardCard>()!.Counter!.Content);
        }
        Assert.Equal(allowed.Length, seen.Count);
    }

    [Fact]
    public void A_box_shows_its_card_under_the_animation_which_is_gone_after_two_seconds()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(shop => shop.LootGacha = new[] { Offer("Kotak", items.Box, 1, Price(items.Coin, 1000)) }, holdings: (items.Coin, 1000));
        s.OpenTab(3);
        s.Buy();
        s.F.Host.Step();
        // The card comes first and the animation after it, so the animation is drawn on top until
        // it is removed.
        Assert.Equal(2, s.Konf.Prent!.ChildCount);
        Assert.True(s.Konf.Prent.GetChild(0).Object.ActiveSelf);
        s.F.Host.RunSeconds(2.1f);
        Assert.Equal(1, s.Konf.Prent.ChildCount);
        Assert.NotNull(s.Konf.Prent.GetChild(0).Object.GetComponent<RewardCard>());
    }

    [Fact]
    public void A_daily_box_counts_under_its_label_its_box_and_today()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(holdings: (items.Coin, 1000));
        s.Shop.LootTerbatas = new List<ShopLoot> { new() { Label = "KotakHarian", Loot = items.Box, MaxLimitedPurchase = 3, IsDaily = true, Cost = new[] { Price(items.Coin, 700) } } };
        s.OpenTab(4);
        s.Buy();

        // The offer's label, the box's ID and today's key are three separate counters, and one
        // purchase raises each of them.
        Assert.Equal((1, 1, 1), (s.Shop.GetGachaHis("KotakHarian"), s.Shop.GetGachaHis("Gacha:Kotak"), s.Shop.GetGachaHis(TokoJajan.TodayKey)));
        // The total adds up the counters and not the purchases: 1 + 1 + 1 = 3 for a single box.
        Assert.Equal(3, s.Shop.TotalGacha());
    }

    [Fact]
    public void A_box_that_cannot_be_opened_takes_nothing()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        var broken = TestItems.Item<KotakMisteri>("Gacha:Rusak", "Broken", false);
        // A tier with no rewards to draw (content the check would refuse) fails the draw.
        broken.dapatkan = new List<Loot> { new() { weight = 100 } };
        s.F.Items.Registry.registem.Add(broken);
        s.Build(shop => shop.LootGacha = new[] { Offer("Rusak", broken, 1, Price(items.Coin, 100)) }, holdings: (items.Coin, 100));
        s.OpenTab(3);
        s.Buy();

        // A failed draw must leave no half-made purchase: the full price is still held, nothing is
        // counted and no last box is set. LastGachaBox is static, so the final check also relies
        // on no box being left over from an earlier test.
        Assert.Equal(100, s.Held(items.Coin));
        Assert.True(s.Konf.GagalPanel!.ActiveSelf);
        Assert.Equal(0, s.Shop.TotalGacha());
        Assert.Null(TokoJajan.LastGachaBox);
    }

    [Fact]
    public void The_tenth_box_of_a_kind_gives_its_guaranteed_reward()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(shop => shop.LootGacha = new[] { Offer("Kotak", items.Box, 1, Price(items.Coin, 1)) }, holdings: (items.Coin, 100));
        s.OpenTab(3);
        // Nine boxes bring the counter to one short of the guarantee. Each costs 1 of the 100
        // coins, so money does not run out.
        for (int i = 0; i < 9; i++) s.Buy();
        // Earlier boxes may have given this fish by chance, so the test compares the entries
        // before and after the tenth box instead of expecting exactly one.
        int before = s.Inventory.ItemOnInventory.Count(e => e.ID == items.Halfmoon.ID);
        s.Buy();
        Assert.Equal(before + 1, s.Inventory.ItemOnInventory.Count(e => e.ID == items.Halfmoon.ID));
    }

    [Fact]
    public void Cancelling_leaves_the_three_files_byte_identical()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(shop => shop.LootGacha = new[] { Offer("Kotak", items.Box, 1, Price(items.Coin, 100)) }, holdings: (items.Coin, 500));
        // The history entry and the saved settings put content into the files, so an unwanted
        // write would show up as changed bytes.
        s.Shop.AddGachaHis("Gacha:Kotak");
        s.Settings.SaveGame();
        s.OpenTab(3);
        var files = new[] { TavoInventory.FileName, Preference.FileName, TokoJajan.HistoryFile };
        var before = files.Select(n => File.ReadAllBytes(s.F.DataFolder + n)).ToList();

        // The steps are done one at a time because the test has to stop at the open confirmation;
        // Terima(0) then answers it with a refusal.
        s.Tap(0);
        s.Shop.Purpace();
        Assert.True(s.Konf.Object.ActiveSelf);
        s.Konf.Terima(0);
        s.F.Host.Step();

        Assert.False(s.Konf.Object.ActiveSelf);
        for (int i = 0; i < files.Length; i++) Assert.Equal(before[i], File.ReadAllBytes(s.F.DataFolder + files[i]));
    }

    [Fact]
    public void A_bought_bundle_is_granted_once_and_its_panel_grants_nothing_more()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        var panel = s.F.World.Create("MultiRewardPanel");
        // Switched off before the component is added, so the panel does not start until the
        // purchase shows it.
        panel.SetActive(false);
        panel.AddComponent<RewardPanel>();
        var ok = s.F.World.Create("OK", panel.Transform).AddComponent<Button>();
        s.Build(shop =>
        {
            shop.LootSpecial = new[] { new ShopLoot { Label = "Pemula", Loot = items.Bundle, FameReq = 0, MaxLimitedPurchase = 1, IsSpecial = true, Cost = new[] { Price(items.Coin, 500) } } };
            s.Inventory.MultiRewardPanel = panel;
        }, holdings: new[] { ((TavoItem)items.Coin, 500), (items.Fame, 1) });
        s.OpenTab(5);
        s.Buy();
        s.F.Host.Step();
        var shown = s.F.World.FindFirst<RewardPanel>()!;
        // The purchase has already granted the bundle, so the panel is only for show; the press on
        // its button below must add nothing.
        Assert.True(shown.DonGenRewat);
        shown.GetComponentInChildren<Button>()!.Press();

        // The 500 coins paid come back as the bundle's own 500, so 500 remain. A second grant from
        // the panel would make it 1000 coins and 10 food.
        Assert.Equal(500, s.Held(items.Coin));
        Assert.Equal(5, s.Held(items.Food));
        Assert.Equal(1, Preference.prefs!.GetBuyAmount("Pemula"));
    }
}

public class RewardPanelTests
{
    [Fact]
    public void A_panel_shows_a_card_per_reward_in_order_and_each_press_grants_them_all()
    {
        using var f = new GameFixture();
        var inventory = f.Inventory();
        var template = f.World.Create("Card");
        // The card is only a pattern for the ones the panel makes, so it is kept switched off.
        template.SetActive(false);
        var card = template.AddComponent<RewardCard>();
        card.Counter = f.World.Create("N", template.Transform).AddComponent<Text>();
        var panelObject = f.World.Create("Panel");
        var panel = panelObject.AddComponent<RewardPanel>();
        panel.RewardCards = template;
        panel.RewardHold = f.World.Create("Hold", panelObject.Transform).Transform;
        var button = f.World.Create("OK", panelObject.Transform).AddComponent<Button>();
        // Only CountMin is set, and that exact amount is expected on the cards and in the
        // inventory.
        panel.item = new Loot { array = { new() { item = f.Items.Coin, CountMin = 10 }, new() { item = f.Items.Food, CountMin = 2 }, new() { item = f.Items.Stone, CountMin = 7 } } };
        // The panel builds its cards and connects its button when it starts, so it needs a frame
        // after its fields are set.
        f.Host.Step();

        Assert.Equal(new[] { "10", "2", "7" }, panel.RewardHold.Children.Select(c => c.Object.GetComponent<RewardCard>()!.Counter!.Content));
        button.Press();
        Assert.Equal((10, 2, 7), (inventory.GetCountOfItem(f.Items.Coin.ID), inventory.GetCountOfItem(f.Items.Food.ID), inventory.GetCountOfItem(f.Items.Stone.ID)));
        // Raising act runs the same grant as the button. The bundle is given again in full, taking
        // the coins from 10 to 20.
        panel.act.Raise();
        Assert.Equal(20, inventory.GetCountOfItem(f.Items.Coin.ID));
    }

    [Fact]
    public void A_panel_without_a_bundle_shows_nothing_and_grants_nothing_and_a_shown_only_panel_leaves_its_button_unwired()
    {
        using var f = new GameFixture();
        var inventory = f.Inventory();
        var empty = f.World.Create("Empty").AddComponent<RewardPanel>();
        var emptyButton = f.World.Create("OK", empty.Object.Transform).AddComponent<Button>();
        var shownOnly = f.World.Create("Shown").AddComponent<RewardPanel>();
        shownOnly.DonGenRewat = true;
        shownOnly.item = new Loot { array = { new() { item = f.Items.Coin, CountMin = 10 } } };
        var shownButton = f.World.Create("OK", shownOnly.Object.Transform).AddComponent<Button>();
        f.Host.Step();

        emptyButton.Press();
        shownButton.Press();
        Assert.Equal(0, inventory.GetCountOfItem(f.Items.Coin.ID));
        // The shown-only panel adds no listener at all, while the panel without a bundle does
        // connect its button, whose press then finds nothing to grant.
        Assert.Equal(0, shownButton.onClick.ListenerCount);
        Assert.Equal(1, emptyButton.onClick.ListenerCount);
    }
}
