/*
 * Plays endless battles through BattleFixture and checks what is paid when the run ends. Item and
 * Drop build the loot, a test puts it on a stage, and Run fights the wanted number of won rounds
 * and then one lost round. Run returns right after the loss, so a test has to let more time pass
 * before it reads the final cards or the stored inventory. One test follows the merging of good
 * drops, the other shows that broken drops are logged and do not block the rest.
 */
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>An endless run: rounds until the fish falls, the drops collected after each win and paid once at the end.</summary>
public class EndlessRunTests
{
    /// <summary>
    /// The id keeps its colon everywhere but in the picture's name, so stored entries can be looked
    /// up by the same id.
    /// </summary>
    private static TavoItem Item(BattleFixture f, string id)
    {
        var item = Engine.Scenes.Asset.Create<TavoItem>(id);
        item.ID = id;
        item.Name = id;
        item.AlwaysStack = true;
        item.Icons = f.Picture(id.Replace(':', '_'));
        return item;
    }

    // A drop that names its item and pays one sub-entry with a count range.
    private static Loot Drop(TavoItem item, int min, int max) => new()
    {
        item = item,
        CountMin = 1,
        CountMax = 1,
        array = { new Loot { item = item, CountMin = min, CountMax = max } },
    };

    /// <summary>Wins <paramref name="wins"/> rounds, then loses one; the enemy level of each round.</summary>
    private static List<int> Run(BattleFixture f, BattleFixture.Scene s, int wins)
    {
        var levels = new List<int>();
        // The bound is inclusive: wins: 3 plays rounds 0 to 3 and loses the last. The level is
        // read while the enemy stands in the scene, before the round is ended.
        for (int round = 0; round <= wins; round++)
        {
            f.UntilFighting(s);
            levels.Add(s.Enemy!.GetComponent<CharacterAttribution>()!.LV);
            f.EndRound(s, playerWins: round < wins);
            // The next round starts only after a pause. No wait follows the loss, so a caller can
            // look at the state before the payout.
            if (round < wins) f.Seconds(5.1f);
        }
        return levels;
    }

    [Fact]
    public void A_run_lost_in_round_4_after_three_wins_pays_its_merged_drops_once()
    {
        using var f = new BattleFixture(controller: false);
        var pellet = Item(f, "Pakan:Pelet");
        var gem = Item(f, "Duit:Permata");
        var never = Item(f, "Kunci:Peti");
        var coin = Item(f, "Duit:Koin");
        var stage = f.Stage(BattleData.GameMode.EndlessBattle);
        stage.Ordered = new List<int> { 1 };
        stage.ExperienceOfWin = 10;
        stage.ExperienceOfLose = 4;
        stage.RewardWinFirst = new List<Loot> { new() { item = coin, CountMin = 400 } };
        stage.PerRoundDrop = new List<RoundDrop>
        {
            // Chance 0 pays whenever the round allows it: after the wins raising the round to 3 and 4.
            new() { Chance = 0f, MinimalRound = 3, Barang = Drop(pellet, 2, 2) },
            // Chance 1 never pays.
            new() { Chance = 1f, MinimalRound = 0, Barang = Drop(never, 1, 1) },
        };
        // LootAt names one round where MinimalRound sets a lower limit. The gem due at 3 is paid
        // once although round 4 is reached too, and the one due at 9 is out of this run's reach.
        stage.rd = new List<RoundDrop>
        {
            new() { Chance = 0f, LootAt = 3, Barang = Drop(gem, 5, 5) },
            new() { Chance = 0f, LootAt = 9, Barang = Drop(gem, 50, 50) },
        };
        var team = f.Team(5);
        f.OwnTeam(team);
        var s = f.Battle(stage, team);

        var levels = Run(f, s, wins: 3);

        Assert.Equal(new[] { 1, 2, 3, 4 }, levels);
        Assert.Equal("Round 5", s.Banner.Content);
        // The counter stands one past the last round fought: round 4 was lost, yet it reads 5.
        Assert.Equal(5, s.C.ActiveRound);
        // Two pellet drops and one gem drop, still unmerged at this point.
        Assert.Equal(3, s.C.LevelDrop.Count);
        // The win cards came once, at the first won round, and stay hidden until the end.
        Assert.Single(BattleFixture.Cards(s.C));
        Assert.False(s.C.RewardPanel!.ActiveSelf);
        Assert.Equal(4, JmlhPertaranganStarts(f));
        // Lets the pause after the loss run out, which brings the payout.
        f.Seconds(5.1f);

        var cards = BattleFixture.Cards(s.C);
        Assert.Equal(new List<(Engine.Rendering.Picture?, string)>
        {
            (coin.Icons, "400"),
            (pellet.Icons, "4"),   // two drops merged: their counts summed
            (gem.Icons, "5"),
            (f.XpItem.Icons, "34"), // three wins and a loss
        }, cards);
        var stored = f.StoredInventory();
        Assert.Equal(4, stored.Single(e => e.ID == pellet.ID).Count);
        Assert.Equal(5, stored.Single(e => e.ID == gem.ID).Count);
        Assert.DoesNotContain(stored, e => e.ID == never.ID);
        // 3 wins at 10 and one loss at 4 make 34, stored on the fish's own item.
        Assert.Equal(34f, stored.Single(e => e.ID == f.Fish.Items[0].ID).SearchVariableFloat("Experience"));
        Assert.Same(f.LossJingle, Assert.Single(f.ResultMusic()).Clip);
        Assert.True(s.C.RewardPanel.ActiveSelf);
        Assert.Single(s.Session!.RewardWinFirst);
        Assert.Empty(f.Log.Errors);
    }

    private static int JmlhPertaranganStarts(BattleFixture f)
    {
        // The counter is read back from the saved file, so the check covers what was written and
        // not just what is in memory.
        Assert.True(GameFiles.Store(f.World).TryLoad<List<int>>(JmlhPertarungan.FileName, out var counters));
        return counters[0];
    }

    [Fact]
    public void A_drop_without_sub_entries_or_items_is_skipped_with_an_error_and_the_rest_is_paid()
    {
        using var f = new BattleFixture(controller: false);
        var pellet = Item(f, "Pakan:Pelet");
        var worm = Item(f, "Pakan:Cacing");
        var stone = Item(f, "Bahan:Batu");
        var stage = f.Stage(BattleData.GameMode.EndlessBattle);
        // Two broken drops stand before the good one, so the stone is paid only if the loop goes
        // on after each error. The pellet has no sub-entry; the worm has one, but without an item.
        stage.PerRoundDrop = new List<RoundDrop>
        {
            new() { Chance = 0f, Barang = new Loot { item = pellet, CountMin = 1 } },
            new() { Chance = 0f, Barang = new Loot { item = worm, CountMin = 1, array = { new Loot { item = null, CountMin = 3 } } } },
            new() { Chance = 0f, Barang = Drop(stone, 2, 3) },
        };
        var team = f.Team(5);
        f.OwnTeam(team);
        var s = f.Battle(stage, team);
        Run(f, s, wins: 1);
        f.Seconds(5.1f);

        Assert.Equal(2, f.Log.Errors.Count);
        Assert.Contains(f.Log.Errors, e => e.Contains("Pakan:Pelet") && e.Contains("array is empty"));
        Assert.Contains(f.Log.Errors, e => e.Contains("names no item"));
        // The range is 2 to 3 and the expected count is its lower end.
        Assert.Equal(2, f.StoredInventory().Single(e => e.ID == stone.ID).Count);
        Assert.DoesNotContain(f.StoredInventory(), e => e.ID == pellet.ID || e.ID == worm.ID);
    }
}
