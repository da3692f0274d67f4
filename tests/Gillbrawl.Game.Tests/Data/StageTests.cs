/*
 * Checks when a BattleData stage may be entered, how it survives storage, and how a trial fish is
 * made. Arrage is run on a small Village whose slots share one stage, with conditions added by
 * letter, and may swap the stage in the tested slot. The storage tests turn a stage into
 * BattleDataSerialized and rebuild it, which needs an inventory to find items by id and a pool of
 * templates to find fish by name. The last tests realize a TrialCharacter into an inventory entry.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class StageTests
{
    /// <summary>A village of three slots; the stage under test sits in slot <c>order</c>.</summary>
    private sealed class Village
    {
        public readonly BattleData Stage = Asset.Create<BattleData>("Tested");
        public readonly BattleData Swapped = Asset.Create<BattleData>("Swapped");
        public readonly BattleData SwappedToo = Asset.Create<BattleData>("SwappedToo");
        public readonly Kampung[] Villages;

        public Village()
        {
            Villages = new[]
            {
                new Kampung { Name = "Other" },
                new Kampung { Name = "Kampung Uji", battle = new[] { new Tenar(), new Tenar(), new Tenar() } },
            };
            // The slots all start with the same stage, so a swap is visible as a different asset
            // in the tested slot alone.
            foreach (var slot in Villages[1].battle) slot.battle = Stage;
        }

        public Tenar Slot(int i) => Villages[1].battle[i];
    }

    // Conditions by letter: D disabled, N next transition, O older-to-unlock, K needs the key (held),
    // L needs the lock item (not held), A alternative whose first held item is the key, a
    // alternative without any held item.
    private static FightCondition Condition(char c, Village v, TestItems items)
    {
        // Made here and never added to the inventory, so a condition asking for it finds nothing
        // held.
        var notHeld = TestItems.Item<Key>("Kunci:Peti", "Chest key", true);
        return c switch
        {
            'D' => Asset.Create<DisabledCampaign>(),
            'N' => Asset.Create<NextTransition>(),
            'O' => Asset.Create<OlderToUnlock>(),
            'K' => new NeedItemToUnlock { req = items.Stone },
            'L' => new NeedItemToUnlock { req = notHeld },
            'A' => new AlternaternateBattleData
            {
                alter = { new() { item = notHeld, Dat = v.SwappedToo }, new() { item = items.Stone, Dat = v.Swapped }, new() { item = items.Coin, Dat = v.SwappedToo } },
            },
            'a' => new AlternaternateBattleData { alter = { new() { item = notHeld, Dat = v.SwappedToo } } },
            _ => throw new ArgumentException(c.ToString()),
        };
    }

    /// <summary>
    /// Columns are the condition letters, the slot under test, the slot marked completed (-1 for
    /// none), the expected answer and the asset expected in the slot afterwards. A swap made before
    /// a refusal stays: "AD" answers false and still leaves "Swapped" behind.
    /// </summary>
    [Theory]
    [InlineData("", 1, -1, true, "Tested")]
    [InlineData("N", 1, -1, true, "Tested")]
    [InlineData("D", 0, -1, false, "Tested")]
    [InlineData("DA", 1, -1, false, "Tested")] // the refusal ends the test: no swap
    [InlineData("AD", 1, -1, false, "Swapped")] // asked first, so the swap happens
    [InlineData("A", 1, -1, true, "Swapped")] // the first alternative whose item is held
    [InlineData("a", 1, -1, true, "Tested")]
    [InlineData("K", 1, -1, true, "Tested")]
    [InlineData("L", 1, -1, false, "Tested")]
    [InlineData("KL", 1, -1, false, "Tested")]
    [InlineData("O", 0, -1, true, "Tested")] // the village's first stage
    [InlineData("O", 1, -1, false, "Tested")]
    [InlineData("O", 1, 0, true, "Tested")] // the stage before is completed
    [InlineData("O", 2, 0, false, "Tested")] // only the one right before counts
    [InlineData("NOK", 2, 1, true, "Tested")]
    public void Arrage_asks_every_condition_in_order_until_one_refuses(string conditions, int order, int completedSlot, bool open, string slotStage)
    {
        using var f = new GameFixture();
        var inventory = f.Inventory();
        // Stone and coin are both held, so "A" has two alternatives that fit. The stone's comes
        // first in the list and gives "Swapped"; the coin's would give "SwappedToo".
        inventory.AddItem(f.Items.Stone, 1);
        inventory.AddItem(f.Items.Coin, 1);
        var v = new Village();
        foreach (char c in conditions) v.Stage.fc.Add(Condition(c, v, f.Items));
        if (completedSlot >= 0) v.Slot(completedSlot).Completed = true;

        Assert.Equal(open, v.Stage.Arrage(null, null, v.Villages, order, 1));
        // BattleData has a Name of its own beside the asset's; the cast reads the asset's, which
        // tells the three stages apart.
        Assert.Equal(slotStage, ((Asset)v.Slot(order).battle!).Name);
    }

    /// <summary>
    /// The name must match exactly, including case. Slot 2 is asked with no stage completed, so the
    /// ordinary rule would refuse and only the name can open it.
    /// </summary>
    [Theory]
    [InlineData("ReefPilot", "ReefPilot", true)]
    [InlineData("reefpilot", "ReefPilot", false)]
    [InlineData("Pelindor", "ReefPilot", false)]
    [InlineData("Tester", "Tester", true)]
    [InlineData("", "", false)] // an empty name opens nothing
    public void OlderToUnlock_opens_every_stage_for_its_name(string playerName, string openForName, bool open)
    {
        using var f = new GameFixture();
        var settings = f.World.Create("Settings").AddComponent<Preference>();
        settings.pref.Name = playerName;
        f.Host.Step();
        var v = new Village();
        v.Stage.fc.Add(new OlderToUnlock { OpenForName = openForName });

        Assert.Equal(open, v.Stage.Arrage(null, null, v.Villages, 2, 1));
    }

    [Fact]
    public void Arrage_outside_the_villages_and_without_an_inventory_does_not_fail()
    {
        using var f = new GameFixture();
        var v = new Village();
        // The swap condition stands first so that it is asked while the world has no inventory;
        // the refusal comes from a condition after it.
        v.Stage.fc.Add(new AlternaternateBattleData { alter = { new() { item = f.Items.Stone, Dat = v.Swapped } } });
        v.Stage.fc.Add(Asset.Create<OlderToUnlock>());
        v.Stage.fc.Add(new NeedItemToUnlock { req = f.Items.Stone });

        Assert.False(v.Stage.Arrage(null, null, v.Villages, 1, 1));
        // With no villages at all, the slot and village numbers point at nothing; the answer must
        // be a plain refusal, not an exception.
        Assert.False(v.Stage.Arrage(null, null, null, 5, 9));
    }

    [Fact]
    public void Arrage_allocates_nothing_once_warmed_up()
    {
        using var f = new GameFixture();
        var inventory = f.Inventory();
        inventory.AddItem(f.Items.Stone, 1);
        var v = new Village();
        foreach (char c in "NOKA") v.Stage.fc.Add(Condition(c, v, f.Items));
        // One call before measuring keeps one-off costs, such as first-use setup, out of the
        // count.
        v.Stage.Arrage(null, null, v.Villages, 1, 1);

        // This counter covers the current thread only, so tests running in parallel do not add to
        // it. A single allocation in any of the 100 calls makes the difference non-zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) v.Stage.Arrage(null, null, v.Villages, 1, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void BatchRename_names_the_stage_after_its_asset()
    {
        var stage = Asset.Create<BattleData>("Kampung1_3");
        DesignerCommands.Run(stage, "BatchRename");
        Assert.Equal("Stage Kampung1_3", stage.Name);
    }

    // ---- stored form -----------------------------------------------------------------------

    private static SceneObject Template(string name) => new(name);

    /// <summary>
    /// Builds a stage with most stored fields set. The asset name "Turnamen 3" and the stage name
    /// "Babak 3" differ on purpose, so a test can tell which one was kept, and fish 1 has no
    /// amulets, so the usedfor numbers have a gap.
    /// </summary>
    private static BattleData Generated(TestItems items, SceneObject enemy, params SceneObject[] table)
    {
        var stage = Asset.Create<BattleData>("Turnamen 3");
        stage.Name = "Babak 3";
        stage.Deskripsi = "Lawan tiga ikan.";
        stage.Scene = "Arena Turnamen";
        stage.CupangLevel = 14;
        stage.ExperienceOfWin = 450;
        stage.ExperienceOfLose = 90;
        stage.mode = BattleData.GameMode.Vs3;
        stage.Enemy = enemy;
        stage.EnemyTable = table.ToList();
        stage.RewardWinFirst = new List<Loot> { new() { item = items.Coin, CountMin = 500, CountMax = 600 }, new() { item = items.Stone, CountMin = 3 } };
        stage.RewardWin = new List<Loot> { new() { item = items.Coin, CountMin = 120 } };
        stage.EnemyAzimat = new List<EnemyAzimat>
        {
            new() { usedfor = 0, Azimat = { items.AmuletMixed } },
            new() { usedfor = 2, Azimat = { items.AmuletAttack, items.AmuletPercent } },
        };
        return stage;
    }

    /// <summary>
    /// Flattens a stage into one line so that two can be compared at once. Templates, items and
    /// amulets appear by name or id, not by reference. CountMax is left out because rebuilding does
    /// not keep it.
    /// </summary>
    private static string Shape(BattleData s) => string.Join(" | ",
        s.Scene, s.Name, ((Asset)s).Name, s.Deskripsi, s.CupangLevel, s.ExperienceOfWin, s.ExperienceOfLose, s.mode, s.Enemy?.Name,
        string.Join(",", s.EnemyTable.Select(t => t.Name)),
        string.Join(",", s.EnemyAzimat.Select(e => e.usedfor + ":" + string.Join("+", e.Azimat.Select(a => a.ID)))),
        string.Join(",", s.RewardWinFirst.Select(l => l.item!.ID + "x" + l.CountMin)),
        string.Join(",", s.RewardWin.Select(l => l.item!.ID + "x" + l.CountMin)));

    [Fact]
    public void A_stage_goes_through_the_settings_file_and_comes_back_equal()
    {
        using var f = new GameFixture();
        f.Inventory();
        var naga = Template("Naga");
        var preman = Template("Preman");
        var halfmoon = Template("Halfmoon");
        var pool = new List<SceneObject> { naga, preman, halfmoon };
        var stage = Generated(f.Items, preman, naga, preman, halfmoon);

        var record = new PreferenceSave { bossOfTheDay = BattleDataSerialized.Serialize(stage) };
        f.Store.Save(Preference.FileName, record);
        // The restart and the new inventory make the rebuild work from the file and the item
        // registry, not from objects left over in memory.
        f.Restart();
        f.Inventory();
        Assert.True(f.Store.TryLoad<PreferenceSave>(Preference.FileName, out var loaded));
        var stored = loaded!.bossOfTheDay!;
        var rebuilt = stored.CreateFromThis(pool);

        // The stored mod reads StoryMode although the stage was Vs3, yet the shapes below agree on
        // the mode. The rebuilt mode therefore does not come from mod.
        Assert.Equal(BattleData.GameMode.StoryMode, stored.mod);
        // The asset name is not stored: the rebuilt asset is called after the stage's own name, so
        // "Turnamen 3" is expected to come back as "Babak 3".
        Assert.Equal(Shape(stage).Replace("Turnamen 3", "Babak 3"), Shape(rebuilt));
        // The upper count is lost in storage. The first coin reward went in with 600 and comes
        // back with 1000, like the others.
        Assert.All(rebuilt.RewardWinFirst.Concat(rebuilt.RewardWin), l => Assert.Equal(1000, l.CountMax));
        Assert.True(rebuilt.IsTournament);
        Assert.False(rebuilt.IsTower);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void Two_templates_sharing_a_name_both_join_the_table_and_the_later_one_is_the_enemy()
    {
        using var f = new GameFixture();
        f.Inventory();
        var first = Template("Preman");
        var second = Template("Preman");
        var naga = Template("Naga");
        var stage = Generated(f.Items, first, naga, first);

        // Only names are stored, so both "Preman" templates fit the one stored "Preman". The table
        // follows the stored order, Naga first, then takes the matches in pool order.
        var rebuilt = BattleDataSerialized.Serialize(stage).CreateFromThis(new List<SceneObject> { first, naga, second });

        Assert.Same(second, rebuilt.Enemy);
        Assert.Equal(new[] { naga, first, second }, rebuilt.EnemyTable);
    }

    [Fact]
    public void A_stage_without_its_enemy_or_reward_items_still_stores_and_says_what_is_missing()
    {
        using var f = new GameFixture();
        f.Inventory();
        var stage = Generated(f.Items, null!, Template("Naga"));
        // Together with the missing enemy and the reward without an item this makes three gaps,
        // matching the three errors counted below.
        stage.EnemyTable.Add(null!);
        stage.RewardWin.Add(new Loot { item = null, CountMin = 4 });

        var stored = BattleDataSerialized.Serialize(stage);

        Assert.Equal("", stored.EnemyName);
        // A gap is stored as an empty string and keeps its place, so the names stay in line with
        // any list read beside them.
        Assert.Equal(new[] { "Naga", "" }, stored.ListCharacter);
        Assert.Equal(new[] { "Duit:Koin", "" }, stored.LootArrage1);
        Assert.Equal(3, f.Log.Errors.Count);
        Assert.Contains(f.Log.Errors, e => e.Contains("'Turnamen 3'") && e.Contains("Enemy"));

        var rebuilt = stored.CreateFromThis(new List<SceneObject>());
        Assert.Null(rebuilt.Enemy);
        // The reward stored with an empty id is dropped on rebuilding; the coin reward remains.
        Assert.Single(rebuilt.RewardWin);
    }

    [Fact]
    public void Rewards_and_amulets_the_registry_lacks_are_left_out_on_rebuilding()
    {
        using var f = new GameFixture();
        f.Inventory();
        var stored = new BattleDataSerialized
        {
            Name = "Bos",
            LootArrage = { "Duit:Koin", "Hilang:Barang", "Bahan:Batu" },
            LootCount = { 5, 6, 7 },
            sea = { new SerializedEnemyAzimat { forCharacter = 1, Jimat = { "Azimat:Taring", "Duit:Koin", "Hilang:Azimat", "Azimat:Sisik" } } },
        };

        var rebuilt = stored.CreateFromThis(new List<SceneObject>());

        Assert.Equal(new[] { ("Duit:Koin", 5), ("Bahan:Batu", 7) }, rebuilt.RewardWinFirst.Select(l => (l.item!.ID, l.CountMin)));
        Assert.Contains(f.Log.Errors, e => e.Contains("'Hilang:Barang'"));
        var amulets = Assert.Single(rebuilt.EnemyAzimat);
        Assert.Equal(1, amulets.usedfor);
        Assert.Equal(new[] { "Azimat:Taring", "Azimat:Sisik" }, amulets.Azimat.Select(a => a.ID)); // a coin is no amulet
    }

    // ---- trial fish ------------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a fish template without "LV" gets it appended
    public void A_trial_fish_is_a_marked_entry_at_its_level_with_its_loaned_amulets(bool templateHasLevel)
    {
        using var f = new GameFixture();
        var inventory = f.Inventory();
        var fish = f.Items.Halfmoon;
        // Without this variable on the template, Realize has to add the level itself; the checks
        // below are the same for both cases.
        if (!templateHasLevel) fish.Variable.RemoveAll(v => v.Name == "LV");
        // Karang gives HP + 100 flat, Taring ATK / 1 of the level-scaled attack; neither is activated.
        var trial = new TrialCharacter { Name = "Pinjaman", Level = 20, Character = fish, UsedAzimat = { f.Items.AmuletMixed, f.Items.AmuletAttack } };
        int entries = inventory.ItemOnInventory.Count;

        var entry = trial.Realize();

        Assert.Equal(20f, entry.SearchVariableFloat("LV"));
        // Exactly one "LV" may exist: a second, appended beside the template's own, would leave
        // two levels in one entry.
        Assert.Single(entry.Modifer, m => m.Name == "LV");
        Assert.Equal(TrialCharacter.TrialMark, entry.FavoriteIndex);
        Assert.Equal((100f, 300f, 0f), (entry.SearchVariableFloat("AzimatHPBonus"), entry.SearchVariableFloat("AzimatAtkBonus"), entry.SearchVariableFloat("AzimatShdBonus")));
        Assert.Equal(1, entry.Count);
        // The entry is only lent: it is handed to the caller and must not join the player's
        // inventory, checked by the count and by the entry itself.
        Assert.Equal(entries, inventory.ItemOnInventory.Count);
        Assert.DoesNotContain(entry, inventory.ItemOnInventory);
    }

    [Fact]
    public void A_trial_fish_without_its_fish_item_says_so()
    {
        // The exception names the trial, so whoever reads it can find the record that lacks its
        // Character.
        var e = Assert.Throws<InvalidOperationException>(() => new TrialCharacter { Name = "Kosong" }.Realize());
        Assert.Contains("'Kosong'", e.Message);
    }
}
