/*
 * Pins down the numbers and texts that WorldCalculator produces: the minute clock, level and fame
 * requirements, step rounding, level-raised values, sell prices, modifier bonuses, merged loot and
 * duration texts, along with what SaveAll does. Tests of plain arithmetic call the methods
 * directly and capture the log where errors matter. Those that need a clock, an item registry or
 * an inventory create a GameFixture first, because the static methods take no world as an
 * argument.
 */
using Gillbrawl.Game.Data;
using Rarity = Gillbrawl.Game.Data.StatusEffectGlobalVarialbe.Rarity;

namespace Gillbrawl.Game.Tests.Data;

public class CalculatorTests
{
    /// <summary>
    /// The value is month * 43200 + day * 1440 + hour * 60 + minute, where 43200 is thirty days of
    /// minutes. January 1 gives 43200 + 1440 = 44640. Because January 31 already counts as a
    /// thirty-first day, the next minute, February 1, reads lower: 87840 after 89279. Code that
    /// subtracts two readings has to expect such jumps at the end of a month.
    /// </summary>
    [Theory]
    [InlineData(1, 31, 23, 59, 89279)]
    [InlineData(2, 1, 0, 0, 87840)] // one minute later, 1439 back
    [InlineData(2, 28, 23, 59, 128159)]
    [InlineData(3, 1, 0, 0, 131040)] // 2881 ahead
    [InlineData(4, 30, 23, 59, 217439)]
    [InlineData(5, 1, 0, 0, 217440)] // the one month end that advances by 1
    [InlineData(12, 31, 23, 59, 564479)]
    [InlineData(1, 1, 0, 0, 44640)] // the new year falls by 519839
    public void The_minute_clock_reads_the_worlds_clock_with_thirty_day_months_and_no_year(int month, int day, int hour, int minute, float expected)
    {
        using var f = new GameFixture();
        f.Host.Clock.Set(new DateTime(2027, month, day, hour, minute, 0));

        Assert.Equal(expected, WorldCalculator.NowTime());
    }

    [Fact]
    public void The_minute_clock_follows_the_clock_as_it_moves()
    {
        using var f = new GameFixture();
        f.Host.Clock.Set(new DateTime(2026, 6, 10, 8, 0, 0));
        float before = WorldCalculator.NowTime();

        f.Host.Clock.Advance(TimeSpan.FromMinutes(95));

        // Both readings fall on the same day, so no month jump disturbs the difference. They are
        // whole numbers small enough for a float to hold exactly.
        Assert.Equal(95f, WorldCalculator.NowTime() - before);
    }

    /// <summary>
    /// The rows fit 100 + 60 * level + 5 * level * level; for level 3 that is 100 + 180 + 45 = 325.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 165)]
    [InlineData(3, 325)]
    [InlineData(7, 765)]
    [InlineData(8, 900)]
    [InlineData(10, 1200)]
    public void Level_curve(float level, float required) => Assert.Equal(required, WorldCalculator.GetLevelUpReq(level), 3);

    [Theory]
    [InlineData(1, 125)]
    [InlineData(2, 225)]
    [InlineData(10, 1925)]
    public void Fame_curve(float level, float required) => Assert.Equal(required, WorldCalculator.GetFameUpReq(level), 3);

    /// <summary>
    /// The result is the whole part of input / step, plus one, times step. 14.9 / 5 is cut to 2,
    /// giving 3 * 5 = 15, and 10 / 5 is exactly 2, so it also gives 15. Below zero the cut goes
    /// upward: -1.5 becomes -1, and one step more is 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15)] // a multiple goes one step higher
    [InlineData(11, 5, 15)]
    [InlineData(14.9f, 5, 15)]
    [InlineData(-1.5f, 1, 0)] // the whole part is cut toward zero
    [InlineData(-10, 5, -5)]
    [InlineData(0, 2.5f, 2.5f)]
    public void GetScaled_gives_the_next_step_above(float input, float step, float expected)
    {
        using var log = Engine.Logging.Log.Capture();
        Assert.Equal(expected, WorldCalculator.GetScaled(input, step), 4);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void GetScaled_with_a_step_of_0_logs_and_returns_the_input()
    {
        using var log = Engine.Logging.Log.Capture();
        Assert.Equal(7.5f, WorldCalculator.GetScaled(7.5f, 0));
        Assert.Contains(log.Errors, e => e.Contains("step is 0"));
    }

    [Fact]
    public void Flot_raises_a_value_ten_percent_per_level_and_reads_absent_values_as_0()
    {
        var fish = new TavoItemSaveData { Modifer = { new("HP", "", 5000), new("LV", "", 10) } };
        var levelless = new TavoItemSaveData { Modifer = { new("HP", "", 300) } };

        // Level 10 adds ten times 10%, which doubles 5000. An entry without "LV", as in the last
        // check, counts as level 0 and keeps its value.
        Assert.Equal(10000f, WorldCalculator.Flot(fish, "HP"), 2);
        Assert.Equal(0f, WorldCalculator.Flot(fish, "Shield"));
        Assert.Equal(300f, WorldCalculator.Flot(levelless, "HP"));
    }

    // kind: a rarity number for a fish, "coin" for a currency, "unknown" for an ID the registry lacks.
    [Theory]
    [InlineData("0", 0, 2500)]
    [InlineData("0", 3, 2800)]
    [InlineData("1", 2, 3220)]
    [InlineData("2", 1, 3620)]
    [InlineData("3", 4, 5100)]
    [InlineData("4", 10, 7000)]
    [InlineData("5", 10, 2600)]
    [InlineData("9", 10, 2600)] // a rarity beyond the list sells like VarnokOnly
    [InlineData("coin", 0, 2500)]
    [InlineData("coin", 2, 2700)]
    [InlineData("unknown", 1, 2600)]
    public void Sell_prices_by_kind_rarity_and_level(string kind, float level, float price)
    {
        using var f = new GameFixture();
        // A numeric kind is cast to Rarity without a range check, which C# allows, so "9" makes a
        // fish whose rarity has no name in the list.
        TavoItem item = kind switch
        {
            "coin" => f.Items.Coin,
            "unknown" => TestItems.Item<TavoItem>("Nothing:Here", "Nothing", false),
            _ => TestItems.Fish("Cupang:Test", "Test", (Rarity)int.Parse(kind)),
        };
        // The price depends on finding the item in the registry by its ID, so a made-up fish has
        // to be added there. The "unknown" item is left out on purpose to reach the fallback
        // price.
        if (kind != "coin" && kind != "unknown") f.Items.Registry.registem.Add(item);
        f.Inventory();
        var entry = TestItems.Entry(item, 1, 5, new Attributes("LV", "", level));

        // At rarity 0 and for coins, each level adds 100 to 2500: a level 3 fish sells for 2800
        // and a level 2 coin entry for 2700.
        Assert.Equal(price, WorldCalculator.GetSellCup(entry));
    }

    /// <summary>
    /// The result is the bonus alone and not the raised value: 20% of 500 is 100, times 2 is 1000
    /// and divided by 4 is 125. Flat scalings return the quantity and ignore the base, and a
    /// negative quantity gives a negative bonus.
    /// </summary>
    [Theory]
    [InlineData(20, "%", 500, 100)]
    [InlineData(2, "*", 500, 1000)]
    [InlineData(4, "/", 500, 125)]
    [InlineData(30, "", 500, 30)]
    [InlineData(30, "+", 500, 30)]
    [InlineData(30, "x", 500, 30)] // any other scaling is flat
    [InlineData(-10, "%", 500, -50)]
    public void ModiferResult_by_scaling(float quantity, string scaling, float baseValue, float bonus)
    {
        using var log = Engine.Logging.Log.Capture();
        Assert.Equal(bonus, WorldCalculator.ModiferResult(new Attributes("HP", scaling, quantity), baseValue), 3);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ModiferResult_dividing_by_0_gives_no_bonus_and_names_the_value()
    {
        using var log = Engine.Logging.Log.Capture();
        // Float division by 0 does not throw but gives infinity, which would spread into every sum
        // it joins, so the expected result is 0 and an error naming the value.
        Assert.Equal(0f, WorldCalculator.ModiferResult(new Attributes("ATK", "/", 0), 120));
        Assert.Contains(log.Errors, e => e.Contains("'ATK'"));
    }

    [Fact]
    public void MergeLoot_adds_counts_of_the_same_item_into_new_entries_and_leaves_the_input()
    {
        var items = new TestItems();
        var gem = TestItems.Item<TavoItem>("Duit:Permata", "Gem", true);
        var input = new List<Loot>
        {
            new() { item = items.Coin, CountMin = 5, CountMax = 9 },
            new() { item = gem, CountMin = 1 },
            new() { item = items.Coin, CountMin = 3, CountMax = 50 },
        };

        var merged = WorldCalculator.MergeLoot(input);

        // Only CountMin is summed, 5 + 3 = 8. CountMax stays that of the first coin entry, 9, and
        // the later 50 is ignored. The merged list keeps the order in which items first appear.
        Assert.Equal(new[] { ("Duit:Koin", 8, 9), ("Duit:Permata", 1, 1000) }, merged.Select(l => (l.item!.ID, l.CountMin, l.CountMax)));
        Assert.Equal(new[] { 5, 1, 3 }, input.Select(l => l.CountMin));
        Assert.DoesNotContain(merged, m => input.Contains(m));
    }

    [Fact]
    public void MergeLoot_pairs_sub_entries_by_position_and_copies_a_sub_list_without_its_repeats()
    {
        var items = new TestItems();
        Loot Sub(TavoItem? item, int count) => new() { item = item, CountMin = count };
        var input = new List<Loot>
        {
            new() { item = items.Bundle, CountMin = 1, array = { Sub(items.Coin, 1), Sub(items.Food, 2), Sub(items.Coin, 4) } },
            // Position 0 is coin on both sides (added); position 1 is stone against food (not added); 2 has no partner.
            new() { item = items.Bundle, CountMin = 2, array = { Sub(items.Coin, 10), Sub(items.Stone, 3), Sub(items.Food, 7) } },
            // No item and no sub-list: merged under "".
            new() { item = null, CountMin = 4, array = null! },
            new() { item = null, CountMin = 6 },
        };

        var merged = WorldCalculator.MergeLoot(input);

        Assert.Equal(2, merged.Count);
        Assert.Equal(3, merged[0].CountMin);
        // Copying the first sub-list drops its second coin entry, the 4, leaving coin 1 and food
        // 2. The second bundle then adds its 10 to the coin at position 0, giving 11. Its food 7
        // sits at position 2, where the copy has nothing, so it is lost and food stays 2.
        Assert.Equal(new[] { ("Duit:Koin", 11), ("Pakan:Cacing", 2) }, merged[0].array.Select(l => (l.item!.ID, l.CountMin)));
        Assert.Equal((null, 10), (merged[1].item, merged[1].CountMin));
        Assert.Empty(merged[1].array);
        // The input's own sub-entry still reads 1, so the 10 was added to a copy.
        Assert.Equal(new[] { 1, 2, 4 }, input[0].array.Select(l => l.CountMin));
    }

    /// <summary>
    /// Minutes are rounded up and negative ones become 0 before they are split. The short text
    /// drops the hours, so 90 gives "30M ". In the full text the day number starts at 1, and an
    /// exact multiple of 1440 still belongs to the day it ends: 2880 is day 2 with 24 hours, while
    /// 1441 is day 2 with 0 hours and 1 minute.
    /// </summary>
    [Theory]
    [InlineData(59.2f, "1J 0M ", "0M ", "1H 1J 0M ")] // a started minute counts as whole
    [InlineData(0.5f, "0J 1M ", "1M ", "1H 0J 1M ")]
    [InlineData(1f, "0J 1M ", "1M ", "1H 0J 1M ")]
    [InlineData(0f, "0J 0M ", "0M ", "1H 0J 0M ")]
    [InlineData(-3f, "0J 0M ", "0M ", "1H 0J 0M ")]
    [InlineData(60f, "1J 0M ", "0M ", "1H 1J 0M ")]
    [InlineData(90f, "1J 30M ", "30M ", "1H 1J 30M ")]
    [InlineData(1439f, "23J 59M ", "59M ", "1H 23J 59M ")]
    [InlineData(1440f, "24J 0M ", "0M ", "1H 24J 0M ")] // one whole day: day 1 with its 24 hours
    [InlineData(1441f, "24J 1M ", "1M ", "2H 0J 1M ")]
    [InlineData(2880f, "48J 0M ", "0M ", "2H 24J 0M ")]
    public void Duration_texts(float minutes, string hoursAndMinutes, string minutesOnly, string full)
    {
        Assert.Equal(hoursAndMinutes, WorldCalculator.WaktuMenjadiString(minutes));
        Assert.Equal(minutesOnly, WorldCalculator.WaktuMenjadiStringNJ(minutes));
        Assert.Equal(full, WorldCalculator.WaktuMenjadiStringFull(minutes));
    }

    [Fact]
    public void SaveAll_saves_the_inventory_and_says_when_there_is_no_village_progress()
    {
        using var f = new GameFixture();
        f.Inventory();
        int saves = f.SaveCount;

        WorldCalculator.SaveAll();

        // The missing village progress must not stop the inventory from being saved, and the
        // inventory is written exactly once.
        Assert.Equal(saves + 1, f.SaveCount);
        Assert.Contains(f.Log.Errors, e => e.Contains("AmankanKampung"));
    }
}
