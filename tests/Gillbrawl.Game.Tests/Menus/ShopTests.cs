/*
 * Checks the shop's rules on the small menu of ShopFixture: the daily roll and its saving, the
 * tabs with their cards and limits, and the validation of the catalogues. A test usually passes
 * its offers to Build, rolls or opens a tab, buys, and reads the shop, the inventory, the log or
 * the saved preferences. ShopFixtureRestart builds a second shop over the same files to check what
 * survives a restart. The catalogue checks need no running menu and call Validate on a bare
 * component.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Menus.ShopFixture;

namespace Gillbrawl.Game.Tests.Menus;

/// <summary>
/// The tests here share the offers of Pool and call RegenerateDailyLimitedItem themselves, so the
/// moment of each roll is known.
/// </summary>
public class ShopRollTests
{
    // A pool of six offers, one fixed offer.
    private static void Pool(ShopFixture s, TokoJajan shop)
    {
        // The two keys decide how much is drawn: FullKey stands for several deals, OneKey for a
        // single one. Count and price differ per offer, so Harian3 is 13 Food for 403 coins, and a
        // mixed-up offer would be noticed.
        var items = s.F.Items;
        shop.LimitedReq = s.FullKey;
        shop.LimitedReq1 = s.OneKey;
        shop.LootTerbatasWaktu = Enumerable.Range(0, 6).Select(i => new ShopLoot
        {
            Label = "Harian" + i, Loot = items.Food, Count = 10 + i, MinimalPurchaseForLimited = 1, MaxLimitedPurchase = 4,
            Cost = new[] { Price(items.Coin, 400 + i) },
        }).ToArray();
        // Fixed offers that follow the drawn ones in the stock. The information entry gets no
        // card.
        shop.LootTerbatasWaktuPasti = new[] { Offer("Info", s.Info), Offer("DailyAds", s.AdvertPack) };
    }

    [Theory]
    [InlineData("market card", true, false, 4, 5)]
    [InlineData("market coupon", false, true, 1, 1)]
    [InlineData("both", true, true, 4, 5)]
    [InlineData("neither", false, false, 0, 0)]
    public void The_daily_roll_follows_what_the_player_holds(string row, bool card, bool coupon, int fewest, int most)
    {
        // The roll is random, so the bounds are tried with twelve seeds, each with a fixture of
        // its own that is disposed at the end of its pass.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var s = new ShopFixture(seed);
            var holdings = new List<(TavoItem, int)>();
            if (card) holdings.Add((s.FullKey, 1));
            if (coupon) holdings.Add((s.OneKey, 1));
            s.Build(shop => Pool(s, shop), holdings: holdings.ToArray());

            s.Shop.RegenerateDailyLimitedItem();

            var daily = s.Shop.LootTerbatas.Where(o => o.IsDaily).ToList();
            // With both keys the range is the same as with the card alone: the coupon adds nothing
            // to it.
            Assert.InRange(daily.Count, fewest, most);
            // No offer may be drawn twice in one roll.
            Assert.Equal(daily.Count, daily.Select(o => o.Label).Distinct().Count());
            // The pool gives 1 as the minimum and 4 as the maximum, yet the rolled cap ends at 3:
            // the upper bound is exclusive.
            Assert.All(daily, o => Assert.InRange(o.MaxLimitedPurchase, 1, 3));
            // Skipping the drawn offers leaves the fixed ones, which proves that they stand behind
            // the draw, in catalogue order and not marked as daily. This holds without a key as
            // well.
            Assert.Equal(new[] { "Info", "DailyAds" }, s.Shop.LootTerbatas.Skip(daily.Count).Select(o => o.Label));
            // The roll writes the stock to the preferences file at once, in the same order.
            Assert.Equal(s.Shop.LootTerbatas.Select(o => o.Label), s.F.Read<PreferenceSave>(Preference.FileName).DailyLimitedItem!.Select(r => r.str));
            _ = row;
        }
    }

    [Fact]
    public void A_pool_smaller_than_the_draw_gives_the_whole_pool_once()
    {
        using var s = new ShopFixture();
        s.Build(shop =>
        {
            Pool(s, shop);
            // Three offers are fewer than the four or five the card would draw.
            shop.LootTerbatasWaktu = shop.LootTerbatasWaktu.Take(3).ToArray();
        }, holdings: (s.FullKey, 1));

        s.Shop.RegenerateDailyLimitedItem();

        // Sorted by label, because the order of the draw is random.
        Assert.Equal(new[] { "Harian0", "Harian1", "Harian2" }, s.Shop.LootTerbatas.Where(o => o.IsDaily).Select(o => o.Label).OrderBy(l => l));
        Assert.Single(s.F.Log.Warnings, w => w.Contains("fewer than"));
    }

    [Fact]
    public void The_expiry_is_the_end_of_the_game_day_or_of_the_clock_day_without_a_daily_reset()
    {
        using var s = new ShopFixture();
        s.Build(shop => Pool(s, shop), holdings: (s.OneKey, 1));
        // Game time counts in minutes, 1440 to a day.
        float now = WorldCalculator.NowTime(s.F.Host.Clock.LocalNow);

        s.Shop.RegenerateDailyLimitedItem();
        // The second roll is there for the warning: it must appear once, not once per roll.
        s.Shop.RegenerateDailyLimitedItem();
        // Without a daily mission the day is cut from the clock. A time of 2900 lies in day 2,
        // which began at 2880, so the offers would end at 4320.
        Assert.Equal(MathF.Floor(now / 1440f) * 1440f + 24 * 60, s.Shop.LootTerbatas[0].LimitedTimeNow);
        Assert.Single(s.F.Log.Warnings, w => w.Contains("day anchor"));

        var daily = s.F.World.Create("Daily").AddComponent<DailyMission>();
        DailyMission.dm = daily;
        // With a daily mission the first value is the starting minute and the second counts days
        // from it: 1000 + 3 * 1440 + 1440 = 6760.
        daily.SaveablePath = new[] { 1000f, 3f, 0f };
        s.Shop.RegenerateDailyLimitedItem();
        Assert.Equal(1000f + 3 * 1440f + 24 * 60, s.Shop.LootTerbatas[0].LimitedTimeNow);
    }

    [Fact]
    public void A_new_roll_clears_the_old_offers_counts_and_a_missing_stock_reads_as_none()
    {
        using var s = new ShopFixture();
        s.Build(shop => Pool(s, shop), holdings: (s.OneKey, 1));
        // No stock has been recorded before the first roll, so that roll has to cope with null.
        Assert.Null(Preference.prefs!.DailyLimitedItem);
        s.Shop.RegenerateDailyLimitedItem();
        string old = s.Shop.LootTerbatas[0].Label;
        s.Shop.AddGachaHis(old);
        // A counter that does not belong to the daily stock, as a control: the new roll must leave
        // it alone.
        s.Shop.AddGachaHis("Gacha:Kotak");

        s.Shop.RegenerateDailyLimitedItem();

        // The pool is small enough for the same label to be drawn again; its count has to be 0 in
        // that case too.
        Assert.Equal(0, s.Shop.GetGachaHis(old));
        Assert.Equal(1, s.Shop.GetGachaHis("Gacha:Kotak"));
    }

    [Fact]
    public void A_restart_restores_the_days_stock_and_an_unknown_label_gets_no_card()
    {
        using var s = new ShopFixture();
        s.Build(shop => Pool(s, shop), holdings: (s.FullKey, 1));
        s.Shop.RegenerateDailyLimitedItem();
        // Tuples compare value by value, so each offer is checked in full. An offer without a
        // price is noted as -1.
        var before = s.Shop.LootTerbatas.Select(o => (o.Label, o.MaxLimitedPurchase, o.LimitedTimeNow, o.Loot, o.Count, o.Cost.Length > 0 ? o.Cost[0].CountMin : -1)).ToList();
        // This label is in neither catalogue. It is saved as the last entry, so the restarted shop
        // meets it while restoring.
        Preference.prefs!.DailyLimitedItem!.Add(new FloatString("Hilang", 2, 5));
        s.Settings.SaveGame();

        s.F.Restart();
        var t = new ShopFixtureRestart(s);
        var shop = t.Shop;

        var after = shop.LootTerbatas.Select(o => (o.Label, o.MaxLimitedPurchase, o.LimitedTimeNow, o.Loot, o.Count, o.Cost.Length > 0 ? o.Cost[0].CountMin : -1)).ToList();
        // The unknown entry comes last, so taking before.Count leaves it out of the comparison.
        Assert.Equal(before, after.Take(before.Count));
        // After a restart the fixed offers carry the daily mark as well, unlike directly after a
        // roll.
        Assert.True(shop.LootTerbatas.All(o => o.IsDaily));
        // The information entry and the unknown label get no card. With four deals drawn, that
        // leaves those four and DailyAds, five in all.
        Assert.Equal(before.Count(b => b.Label != "Info"), shop.LootTerbatas.Count(o => shop.HasCard(TokoJajan.ShopBarang.Terbatas, o)));
        // The unknown label stays in the stock, as an offer without goods.
        Assert.Null(shop.LootTerbatas[^1].Loot);
    }
}

/// <summary>The same menu built again over the files of a restarted run.</summary>
internal sealed class ShopFixtureRestart
{
    public readonly TokoJajan Shop;

    /// <summary>
    /// Expects the host to have been restarted already. The catalogues are taken from the old shop
    /// before the first frame, because the save identifies offers by label and the goods and prices
    /// have to come from there. Step and LoadGame follow in the same order as in ShopFixture.Build.
    /// </summary>
    public ShopFixtureRestart(ShopFixture s)
    {
        var settings = s.F.World.Create("Settings").AddComponent<Preference>();
        var inventory = s.F.Inventory(start: false);
        Shop = inventory.Object.AddComponent<TokoJajan>();
        Shop.LootTerbatasWaktu = s.Shop.LootTerbatasWaktu;
        Shop.LootTerbatasWaktuPasti = s.Shop.LootTerbatasWaktuPasti;
        s.F.Host.Step();
        settings.LoadGame();
    }
}

/// <summary>
/// These tests open tabs the way the tab buttons do and follow an offer from its card through the
/// purchase to the lists and counters.
/// </summary>
public class ShopTabTests
{
    [Fact]
    public void A_tab_shows_its_first_offer_whether_it_has_one_entry_none_or_an_information_card()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(shop =>
        {
            shop.LootIkan = new[] { Offer("Plakat", items.Plakat, 1, Price(items.Coin, 5000)) };
            shop.LootPakan = Array.Empty<ShopLoot>();
            shop.LootTerbatasWaktuPasti = new[] { Offer("Info", s.Info), Offer("DailyAds", s.AdvertPack) };
        });

        s.OpenTab(1);
        // Opening a tab selects its first offer for the detail, but buying stays blocked until the
        // player taps a card.
        Assert.Same(s.Shop.LootIkan[0], s.Shop.LastClick);
        Assert.Equal(0, s.Shop.NowSelecting);
        Assert.False(s.Shop.BuyButton!.Interactable);
        s.Tap(0);
        Assert.True(s.Shop.BuyButton.Interactable);

        s.OpenTab(2);
        // An empty tab must also drop the selection of the previous one, or the fish could still
        // be bought from here.
        Assert.Null(s.Shop.LastClick);
        Assert.True(s.Shop.EmptyNotice!.ActiveSelf);
        Assert.False(s.Shop.BuyButton.Interactable);
        Assert.Empty(s.Shop.Cards);

        // No key and no pool are set, so the stock consists of the two fixed offers.
        s.Shop.RegenerateDailyLimitedItem();
        s.OpenTab(4);
        Assert.False(s.Shop.EmptyNotice.ActiveSelf);
        // The information entry stands first and is shown in the detail, while the selection moves
        // on to DailyAds, which has the only card.
        Assert.Equal(TokoJajan.InfoID, s.Shop.disp!.item!.ID);
        Assert.Equal("DailyAds", s.Shop.LastClick!.Label);
        Assert.False(s.Shop.BuyButton.Interactable);
        Assert.Single(s.Shop.Cards);
    }

    [Fact]
    public void A_daily_offer_counts_down_and_leaves_at_its_cap_then_the_last_one_rolls_a_new_stock_once()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(shop =>
        {
            shop.LimitedReq1 = s.OneKey;
            // Equal minimum and maximum fix the rolled cap at 3, and with a single offer in the
            // pool the next roll must bring the same one.
            shop.LootTerbatasWaktu = new[] { new ShopLoot { Label = "Cacing10", Loot = items.Food, Count = 10, MinimalPurchaseForLimited = 3, MaxLimitedPurchase = 3, Cost = new[] { Price(items.Coin, 400) } } };
        }, holdings: new[] { ((TavoItem)s.OneKey, 1), (items.Coin, 5000) });
        s.Shop.RegenerateDailyLimitedItem();
        s.OpenTab(4);
        Assert.Equal("Sisa: 3", s.Shop.LimitCounter!.Content);

        s.Buy();
        s.F.Host.Step();
        Assert.Equal("Sisa: 2", s.Shop.LimitCounter.Content);
        s.Buy();
        s.F.Host.Step();
        // An info line "0" marks a roll in the log. It is counted before the last purchase, so the
        // difference below shows the rolls which that purchase caused.
        int rollsBefore = s.F.Log.Infos.Count(m => m == "0");
        // The third purchase reaches the cap: the offer leaves, the stock is empty, and a new roll
        // follows within the two frames below.
        s.Buy();
        s.F.Host.Step();
        s.F.Host.Step();

        // Three purchases of 10 Food at 400 coins each: 30 Food gained and 1200 coins spent.
        Assert.Equal(30, s.Held(items.Food));
        Assert.Equal(5000 - 1200, s.Held(items.Coin));
        // The sold-out stock was rolled again once, the new copy counting from 0.
        Assert.Equal(rollsBefore + 1, s.F.Log.Infos.Count(m => m == "0"));
        Assert.Equal("Sisa: 3", s.Shop.LimitCounter.Content);
        Assert.Single(s.Shop.Cards);
    }

    [Fact]
    public void A_daily_offer_already_at_its_cap_is_refused_and_removed()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        s.Build(holdings: (items.Coin, 1000));
        var offer = new ShopLoot { Label = "Lewat", Loot = items.Food, Count = 1, MaxLimitedPurchase = 1, IsDaily = true, Cost = new[] { Price(items.Coin, 100) } };
        // The stock is set by hand, past the roll. The second offer keeps it from being empty once
        // the first is removed, so no new roll gets in the way.
        s.Shop.LootTerbatas = new List<ShopLoot> { offer, Offer("Lain", items.Stone) };
        // Two recorded purchases against a cap of 1 put the offer beyond its limit, not just at
        // it.
        s.Shop.AddGachaHis("Lewat");
        s.Shop.AddGachaHis("Lewat");
        s.OpenTab(4);
        s.Buy();

        Assert.Equal(1000, s.Held(items.Coin));
        Assert.Equal(0, s.Held(items.Food));
        Assert.DoesNotContain(offer, s.Shop.LootTerbatas);
        // The removal is saved too, so a restart would not bring the offer back.
        Assert.Equal(new[] { "Lain" }, s.F.Read<PreferenceSave>(Preference.FileName).DailyLimitedItem!.Select(r => r.str));
    }

    [Fact]
    public void The_special_tab_needs_fame_above_the_offer_and_hides_sold_out_and_hidden_goods()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        // Its fame requirement is 0, so nothing but the Hidden flag can keep it off the list.
        var hidden = TestItems.Fish("Cupang:Varnok", "Varnok", StatusEffectGlobalVarialbe.Rarity.Legendary);
        hidden.Hidden = true;
        s.Build(shop =>
        {
            shop.LootSpecial = new[]
            {
                new ShopLoot { Label = "Sama", Loot = items.Food, FameReq = 3, MaxLimitedPurchase = 1, IsSpecial = true },
                new ShopLoot { Label = "Bawah", Loot = items.Stone, FameReq = 2, MaxLimitedPurchase = 1, IsSpecial = true },
                new ShopLoot { Label = "Varnok", Loot = hidden, FameReq = 0, MaxLimitedPurchase = 1, IsSpecial = true },
            };
        }, holdings: (items.Fame, 3));

        s.OpenTab(5);
        // With a fame of 3 the offer asking for 3 is left out and the one asking for 2 is listed.
        // The index is the place in the catalogue, hence 1 for the single card.
        Assert.Equal(new[] { 1 }, s.Cards().Select(c => c.index));
        // A card at exactly its fame requirement is open.
        var gate = s.Shop.Cards[0].GetComponent<ShopCard>()!;
        // The tab does not list this offer, so it is handed to an existing card to test the card's
        // own limit, which lets equal fame through.
        gate.loot = s.Shop.LootSpecial[0];
        gate.SlowUpdate();
        Assert.True(s.Shop.Cards[0].GetComponent<Engine.UI.Button>()!.Interactable);

        // Nothing recorded: nothing is sold out; once one is recorded, a bought-out offer leaves.
        s.Buy();
        // The purchase follows the card's index and is recorded for "Bawah", although the gate was
        // pointed at another offer above.
        Assert.Equal(1, Preference.prefs!.GetBuyAmount("Bawah"));
        s.OpenTab(5);
        // "Bawah" has reached its cap of 1, and the other two are still filtered out.
        Assert.Empty(s.Shop.Cards);
    }

    [Fact]
    public void An_unpayable_special_offer_is_not_used_up()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        // The price is 50 gems and the player holds none, while the fame of 1 is enough for the
        // offer to be listed.
        s.Build(shop => shop.LootSpecial = new[] { new ShopLoot { Label = "Mahal", Loot = items.Food, FameReq = 0, MaxLimitedPurchase = 1, IsSpecial = true, Cost = new[] { Price(s.Gem, 50) } } },
            holdings: (items.Fame, 1));
        s.OpenTab(5);
        s.Buy();
        // The cap is 1, so a refused attempt that counted as a purchase would already have closed
        // the offer.
        s.Buy();

        Assert.True(s.Konf.TidakCukupPanel!.ActiveSelf);
        Assert.Equal(0, Preference.prefs!.GetBuyAmount("Mahal"));
        s.OpenTab(5);
        Assert.Single(s.Shop.Cards);
    }

    [Fact]
    public void A_card_below_its_fame_is_greyed_and_blocked_unless_the_player_has_the_open_name()
    {
        using var s = new ShopFixture();
        var items = s.F.Items;
        // The fish tab is listed on starting, so the card can be read without opening a tab.
        s.Build(shop => shop.LootIkan = new[] { new ShopLoot { Label = "Halfmoon", Loot = items.Halfmoon, FameReq = 2 } }, holdings: (items.Fame, 1));
        var card = s.Shop.Cards[0];
        var button = card.GetComponent<Engine.UI.Button>()!;
        var gate = card.GetComponent<ShopCard>()!;
        // Called directly, so the check does not depend on how many frames pass between two
        // updates.
        gate.SlowUpdate();
        Assert.False(button.Interactable);

        // This name opens the card although the fame is still 1.
        Preference.prefs!.Name = ShopCard.OpenName;
        gate.SlowUpdate();
        Assert.True(button.Interactable);

        Preference.prefs.Name = "Budi";
        // The name is an ordinary one again, so it is the fame that opens the card now: 1 + 1 = 2,
        // exactly what the offer asks for.
        s.Give(items.Fame, 1);
        gate.SlowUpdate();
        Assert.True(button.Interactable);
        // Without a fame widget the fame level is the fame item's count.
        Assert.Equal(2, FameDisplay.Level());
    }
}

/// <summary>
/// Validate works on the catalogue arrays alone, so a component on a bare object is enough: no
/// world, no frames.
/// </summary>
public class ShopCatalogueCheckTests
{
    // The fault, and the field the check names.
    [Theory]
    [InlineData("duplicate", "LootPakan[0].Label: 'Sama' is used by another offer")]
    [InlineData("today", "LootPakan[0].Label: 'PadaHariIni' is the key of today's boxes")]
    [InlineData("box id", "LootPakan[0].Label: 'Gacha:Kotak' is a box's ID")]
    [InlineData("no goods", "LootPakan[0].Loot: every offer needs goods")]
    [InlineData("sound", null)]
    public void The_catalogues_labels_are_checked(string row, string? problem)
    {
        var items = new TestItems();
        var shop = new Engine.Scenes.SceneObject("Shop").AddComponent<TokoJajan>();
        // The fish and the box stay the same in every row and are what the feed offer collides
        // with. The box's label differs from its ID, so the "box id" row tests the ID of the
        // goods, not a repeated label.
        shop.LootIkan = new[] { Offer("Sama", items.Plakat) };
        shop.LootGacha = new[] { Offer("KotakMisteri", items.Box) };
        shop.LootPakan = new[]
        {
            row switch
            {
                "duplicate" => Offer("Sama", items.Food),
                "today" => Offer(TokoJajan.TodayKey, items.Food),
                "box id" => Offer("Gacha:Kotak", items.Food),
                "no goods" => new ShopLoot { Label = "Kosong" },
                _ => Offer("Cacing", items.Food),
            },
        };

        // Validate returns null for sound catalogues, otherwise a text that begins with the array,
        // position and field at fault.
        var found = shop.Validate();

        if (problem == null) Assert.Null(found);
        else Assert.StartsWith(problem, found);
    }
}
