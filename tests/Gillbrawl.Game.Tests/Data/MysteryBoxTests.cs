/*
 * Tests how a mystery box picks its reward: a guarantee tied to the number of boxes opened before,
 * then a draw by tier weight, then an even draw within the tier. Most tests pass the random source
 * and the opened count to GetRandomItem, or a fixed weight point to Choose, so results repeat. The
 * last one uses the overload without arguments, which takes the count from the shop on the
 * inventory's object.
 */
using Gillbrawl.Engine.Core;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Tests.Data;

public class MysteryBoxTests
{
    /// <summary>
    /// The same item serves every reward in the boxes built here, so tests tell rewards apart by
    /// Label.
    /// </summary>
    private static readonly TavoItem Plain = TestItems.Item<TavoItem>("T:Plain", "plain", false);

    /// <summary>A box whose first tier takes every weighted draw and whose other tiers (weight 0) can only come by guarantee.</summary>
    private static KotakMisteri Box(int resetion, params int[] guaranteeTiers)
    {
        var box = TestItems.Item<KotakMisteri>("Gacha:Test", "box", false);
        box.ResetionPT = resetion;
        box.dapatkan.Add(new Loot { weight = 100, array = { new() { item = Plain, Label = "weighted" } } });
        for (int t = 0; t < guaranteeTiers.Length; t++)
            box.dapatkan.Add(new Loot { weight = 0, PtReq = guaranteeTiers[t], array = { new() { item = Plain, Label = "tier " + (t + 1) } } });
        return box;
    }

    /// <summary>
    /// A tier is due when its number, less the full blocks already opened, equals opened + 1. With
    /// blocks of 70 and 79 opened, one block is full, so 81 - 1 = 80 is due and 80 - 1 = 79 is not.
    /// If two tiers are due the later one wins, and a block size of zero or below takes nothing
    /// off.
    /// </summary>
    [Theory]
    // block size, guarantee numbers of tiers 1.., boxes opened before, label drawn
    [InlineData(70, new[] { 10 }, 9, "tier 1")]
    [InlineData(70, new[] { 10 }, 8, "weighted")]
    [InlineData(70, new[] { 10 }, 10, "weighted")]
    [InlineData(70, new[] { 1 }, 0, "tier 1")]
    [InlineData(70, new[] { 0 }, 0, "weighted")]
    [InlineData(70, new[] { 5, 5 }, 4, "tier 2")]
    [InlineData(70, new[] { 5, 12 }, 4, "tier 1")]
    [InlineData(70, new[] { 81 }, 79, "tier 1")]
    [InlineData(70, new[] { 80 }, 79, "weighted")]
    [InlineData(70, new[] { 152 }, 149, "tier 1")]
    [InlineData(0, new[] { 10 }, 9, "tier 1")]
    [InlineData(-3, new[] { 10 }, 9, "tier 1")]
    public void The_guarantee_gives_a_tiers_reward_at_its_number_less_the_block_count(int resetion, int[] tiers, int openedBefore, string label)
    {
        // Twenty seeds must agree, which shows the outcome rests on the count and not on a lucky
        // draw.
        for (int seed = 0; seed < 20; seed++)
            Assert.Equal(label, Box(resetion, tiers).GetRandomItem(new GameRandom(seed), openedBefore).Label);
    }

    [Fact]
    public void A_tier_guaranteed_at_ten_fires_for_the_tenth_box_and_never_again()
    {
        var box = Box(70, 10);
        var random = new GameRandom(5);
        var hits = Enumerable.Range(0, 1000).Where(b => box.GetRandomItem(random, b).Label == "tier 1").ToArray();
        // The count is of boxes opened before, so 9 means the tenth box. Later blocks only lower
        // the number, to 9 after 70 boxes, while the next box is already the 71st.
        Assert.Equal(new[] { 9 }, hits);
    }

    /// <summary>
    /// The weights are 80, 18 and 2, and a tier's upper bound belongs to it. For 98.5, taking off
    /// 80 leaves 18.5, taking off 18 leaves 0.5, and the third tier covers that. 100.5 still has
    /// 0.5 left after the last tier, so nothing is chosen.
    /// </summary>
    [Theory]
    // weight point, tier chosen (-1: none)
    [InlineData(0f, 0)]
    [InlineData(80f, 0)]
    [InlineData(80.5f, 1)]
    [InlineData(98f, 1)]
    [InlineData(98.5f, 2)]
    [InlineData(100f, 2)]
    [InlineData(100.5f, -1)]
    public void The_weighted_walk_takes_the_first_tier_whose_weight_covers_what_is_left(float a, int tier)
    {
        var items = new TestItems();
        var box = items.Box;
        // No box number equals -1, so the guarantee cannot step in ahead of the walk.
        box.dapatkan[2].PtReq = -1;
        if (tier < 0)
        {
            var e = Assert.Throws<InvalidOperationException>(() => box.Choose(a, 0, new GameRandom(1)));
            Assert.Equal("Reward generation failed!", e.Message);
            return;
        }
        Assert.Same(box.dapatkan[tier].array[0], box.Choose(a, 0, new GameRandom(1)));
    }

    [Fact]
    public void Weighted_draws_follow_the_weights()
    {
        var items = new TestItems();
        var box = items.Box;
        var random = new GameRandom(11);
        var counts = new int[3];
        const int draws = 20_000;
        for (int n = 0; n < draws; n++)
        {
            // With 500 boxes opened the guarantee is long past, so the weights alone decide.
            var reward = box.GetRandomItem(random, 500);
            counts[box.dapatkan.FindIndex(t => t.array.Contains(reward))]++;
        }
        // The bands lie around 0.80, 0.18 and 0.02, wide against the scatter of 20,000 draws, and
        // the fixed seed repeats the same draws on each run.
        Assert.InRange(counts[0] / (double)draws, 0.78, 0.82);
        Assert.InRange(counts[1] / (double)draws, 0.165, 0.195);
        Assert.InRange(counts[2] / (double)draws, 0.013, 0.027);
    }

    [Fact]
    public void Rewards_are_drawn_evenly_within_a_tier()
    {
        var box = TestItems.Item<KotakMisteri>("Gacha:Even", "box", false);
        box.dapatkan.Add(new Loot { weight = 1, array = { new() { Label = "a", item = Plain }, new() { Label = "b", item = Plain }, new() { Label = "c", item = Plain } } });
        var random = new GameRandom(2);
        var counts = Enumerable.Range(0, 9000).Select(_ => box.GetRandomItem(random, 0).Label).GroupBy(l => l).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { "a", "b", "c" }, counts.Keys.Order());
        // An even split is 3000 each; the band allows a tenth either way.
        Assert.All(counts.Values, c => Assert.InRange(c, 2700, 3300));
    }

    [Fact]
    public void An_empty_box_fails_to_generate_a_reward()
    {
        var box = TestItems.Item<KotakMisteri>("Gacha:Empty", "box", false);
        // With no tiers the walk has nothing to choose and ends in the same exception as a point
        // past the total weight.
        var e = Assert.Throws<InvalidOperationException>(() => box.GetRandomItem(new GameRandom(1), 0));
        Assert.Equal("Reward generation failed!", e.Message);
    }

    [Fact]
    public void The_box_counts_earlier_boxes_from_the_shop_on_the_inventorys_object()
    {
        using var f = new GameFixture();
        var inv = f.Inventory();
        var shop = inv.Object.AddComponent<TokoJajan>();
        var box = f.Items.Box;
        var guaranteed = box.dapatkan[2].array[0];

        shop.fs.Add(new FloatString(box.ID, 9, 0));
        // Twenty draws in a row give the guaranteed reward, so drawing does not raise the shop's
        // count by itself.
        Assert.All(Enumerable.Range(0, 20), _ => Assert.Same(guaranteed, box.GetRandomItem()));

        shop.fs[0].Iv = 10;
        // At 10 the guarantee is over. These draws take no seed, but fifty in a row from a tier of
        // weight 2 in 100 is practically impossible.
        Assert.Contains(Enumerable.Range(0, 50).Select(_ => box.GetRandomItem()), r => r != guaranteed);
    }
}
