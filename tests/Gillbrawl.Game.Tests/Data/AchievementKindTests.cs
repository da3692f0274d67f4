/*
 * Checks how achievement kinds turn the state of the game into the "Progress", "Required",
 * "Completed" and "Started" values of their inventory records. Each test makes its kinds on a
 * MissionRig, saves any files they read, calls Build with the starting entries, and then runs
 * UpdateInven, which does one pass over the inventory. The table test runs one rule per case,
 * while the others cover repeated passes, a counters file changed between passes, a bad counter
 * slot and inventories that change with the scene. The kind object outlives a scene, whereas the
 * records belong to one inventory.
 */
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

public class AchievementKindTests
{
    // One case: what the scene holds, the achievement watching it, and what the record reads
    // after one pass and after three ("Progress", "Required", "Completed").
    private sealed record Case(string Label, Func<MissionRig, Achievement> Make, (float P, float R, float C) AfterOne, float CompletedAfterThree, bool Shop = false, Action<MissionRig>? Scene = null);

    /// <summary>
    /// The lambdas run only inside the test, so building this table touches no world. The expected
    /// figures come from the test's shared setup: the shop history holds 2 and 1, so the named box
    /// reads 2 and the sum of both keys reads 3, one short of 4. Coins give 5 and fame gives 4. For
    /// the village cases Level counts from 1, so Level 2 reads battle[1], and completing battle[0]
    /// does not help it. Where the source is absent, Progress stays 0 but Required is still
    /// written.
    /// </summary>
    private static readonly Case[] Cases =
    {
        new("box: a named box", r => r.Kind<GachaAcv>("Misi:A", k => { k.GachaSpesifik = "Gacha:Kotak"; k.GachaCount = 2; }), (2, 2, 1), 3, Shop: true),
        new("box: every key counts", r => r.Kind<GachaAcv>("Misi:A", k => { k.GachaSpesifik = ""; k.GachaCount = 4; }), (3, 4, 0), 0, Shop: true),
        new("box: no shop leaves progress", r => r.Kind<GachaAcv>("Misi:A", k => k.GachaSpesifik = "Gacha:Kotak"), (0, 3, 0), 0),
        new("counters: a slot", r => r.Kind<JmlhPertarunganAcv>("Misi:A", k => { k.Dex = 8; k.ItemCount = 3; }), (3, 3, 1), 3),
        new("counters: the tower floor", r => r.Kind<JmlhPertarunganAcv>("Misi:A", k => { k.PuncakPetarungk = true; k.ItemCount = 5; }), (5, 5, 1), 3,
            Scene: r => { ChampionTower.CT = r.World.Create("Tower").AddComponent<ChampionTower>(); ChampionTower.CT.ctd.ReachedLevel = 5; }),
        new("counters: no tower leaves progress", r => r.Kind<JmlhPertarunganAcv>("Misi:A", k => { k.PuncakPetarungk = true; k.ItemCount = 5; }), (0, 5, 0), 0),
        new("fish entries", r => r.Kind<JmlItemSpesifik>("Misi:A", k => k.ItemCount = 2), (2, 2, 1), 3,
            Scene: r => { r.Inventory.ItemOnInventory.Add(TestItems.Entry(r.Items.Plakat, 1, 21)); r.Inventory.ItemOnInventory.Add(TestItems.Entry(r.Items.Halfmoon, 1, 22)); }),
        new("a coin count", r => r.Kind<ItemCountAcv>("Misi:A", k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = 3; }), (5, 3, 1), 3),
        new("feeding markers", r => r.Kind<BeriPakanAcv>("Misi:A", k => k.PakanReq = 3), (3, 3, 1), 1,
            Scene: r => { for (int i = 0; i < 3; i++) r.World.Create(BeriPakanAcv.MarkerName); }),
        new("the fame entry reached", r => r.Kind<ReachFameAcv>("Misi:A", k => { k.itemid = TavoInventory.FameID; k.Count = 4; }), (4, 4, 1), 1),
        new("the fame entry short", r => r.Kind<ReachFameAcv>("Misi:A", k => { k.itemid = TavoInventory.FameID; k.Count = 5; }), (4, 5, 0), 0),
        new("a village slot completed", r => r.Kind<SlayEnemyAcv>("Misi:A", k => { k.Root = MissionRig.Village; k.Level = 2; }), (1, 1, 1), 1,
            Scene: r => r.Menu.Perdandingan[0].battle[1].Completed = true),
        new("a village slot not completed", r => r.Kind<SlayEnemyAcv>("Misi:A", k => { k.Root = MissionRig.Village; k.Level = 2; }), (0, 1, 0), 0,
            Scene: r => r.Menu.Perdandingan[0].battle[0].Completed = true),
        new("an unknown village", r => r.Kind<SlayEnemyAcv>("Misi:A", k => { k.Root = "Kampung Lain"; k.Level = 1; }), (0, 1, 0), 0,
            Scene: r => r.Menu.Perdandingan[0].battle[0].Completed = true),
        new("too few stages", r => r.Kind<SlayEnemyAcv>("Misi:A", k => { k.Root = MissionRig.Village; k.Level = 3; }), (0, 1, 0), 0,
            Scene: r => { foreach (var s in r.Menu.Perdandingan[0].battle) s.Completed = true; }),
        new("no village menu on the list", r => r.Kind<SlayEnemyAcv>("Misi:A", k => { k.Root = MissionRig.Village; k.Level = 1; }), (0, 1, 0), 0,
            Scene: r => { r.Menu.Perdandingan[0].battle[0].Completed = true; r.List.bk = null; }),
        new("the base kind never completes", r => r.Kind<Achievement>("Misi:A"), (0, 1, 0), 0),
    };

    /// <summary>
    /// Only the labels go to the test runner, because a case holds delegates; the test finds its
    /// case again by label.
    /// </summary>
    public static TheoryData<string> All() => new(Cases.Select(c => c.Label));

    [Theory]
    [MemberData(nameof(All))]
    public void A_new_record_is_set_up_by_one_pass_and_completes_by_its_kinds_rule(string label)
    {
        // Single throws on a repeated label, so each new case needs a label of its own.
        var c = Cases.Single(x => x.Label == label);
        using var r = new MissionRig();
        var kind = c.Make(r);
        // What each source reads: the shop history, the counters file, coins and the fame level.
        r.F.Store.Save(Game.Menus.TokoJajan.HistoryFile, new[] { new FloatString("Gacha:Kotak", 2, 0), new FloatString("PadaHariIni", 1, 0) });
        // The list is first filled from an array of Slots zeros, because the index initializer can
        // only overwrite an element that already exists. Slot 8 is the one the "a slot" case
        // reads.
        var counters = new List<int>(new int[JmlhPertarungan.Slots]) { [8] = 3 };
        r.F.Store.Save(JmlhPertarungan.FileName, counters);
        // The files are saved before this call, so they are in place when the inventory is built.
        // The mission record has to come first, as it is read back from index 0 below.
        r.Build(shop: c.Shop, start: new[] { MissionRig.Record(kind, 1), TestItems.Entry(r.Items.Coin, 5, 2), TestItems.Entry(r.Items.Fame, 4, 3) });
        // Runs after Build because several scenes change the inventory, the menu or the list that
        // the rig holds, but before the first pass, so that the pass sees the change.
        c.Scene?.Invoke(r);
        var record = r.Inventory.ItemOnInventory[0];

        r.Inventory.UpdateInven();
        // Copied out now, since the two further passes change the same record.
        var afterOne = (Value("Progress"), Value("Required"), Value("Completed"));
        float started = Value("Started");
        r.Inventory.UpdateInven();
        r.Inventory.UpdateInven();

        Assert.Equal((1f, c.AfterOne), (started, afterOne));
        // Kinds that complete again on each pass reach 3 here, while the feeding and fame kinds
        // stay at 1 although their condition still holds. A kind whose condition is not met stays
        // at 0.
        Assert.Equal(c.CompletedAfterThree, Value("Completed"));
        float Value(string name) => record.SearchVariableFloat(name);
    }

    /// <summary>
    /// Two results count the passes independently: the coin mission completes once per call, and
    /// the fish gains one level per call from its start at 3. One call gives 1 and level 4, three
    /// calls give 3 and level 6. If a pass that was run again counted twice, both numbers would
    /// come out too high.
    /// </summary>
    [Theory]
    // passes (calls), "Completed" after, fish level after
    [InlineData(1, 1, 4)]
    [InlineData(3, 3, 6)]
    public void One_call_counts_once_even_when_a_new_record_makes_the_pass_run_again(int calls, int completed, int level)
    {
        using var r = new MissionRig();
        var coins = r.Kind<ItemCountAcv>("Misi:Celengan", k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = 3; });
        var fish = TestItems.Entry(r.Items.Plakat, 1, 7, new Attributes("LV", "", 3), new Attributes("Experience", "", 900));
        r.Build(start: new[] { MissionRig.Record(coins, 1), TestItems.Entry(r.Items.Coin, 5, 2), TestItems.Entry(r.Items.Fame, 10, 3), fish });

        for (int i = 0; i < calls; i++) r.Inventory.UpdateInven();

        Assert.Equal((completed, level), ((int)MissionRig.Value(r.Inventory.ItemOnInventory[0], "Completed"), (int)fish.SearchVariableFloat("LV")));
    }

    [Fact]
    public void A_counter_mission_reads_the_counters_file_again_once_another_writer_changed_it()
    {
        using var r = new MissionRig();
        var boss = r.Kind<JmlhPertarunganAcv>("Misi:Bos", k => { k.Dex = 8; k.ItemCount = 3; });
        // Slot 8 begins below the 3 that the mission needs, so the first pass records progress
        // without completing it.
        r.F.Store.Save(JmlhPertarungan.FileName, new List<int>(new int[JmlhPertarungan.Slots]) { [8] = 1 });
        r.Build(start: MissionRig.Record(boss, 1));
        var record = r.Inventory.ItemOnInventory[0];
        r.Inventory.UpdateInven();
        Assert.Equal(1f, MissionRig.Value(record, "Progress"));

        // Written straight to the store and not through JmlhPertarungan, which is what makes this
        // another writer: the pass has to notice that the file itself changed.
        r.F.Store.Save(JmlhPertarungan.FileName, new List<int>(new int[JmlhPertarungan.Slots]) { [8] = 3 });
        r.Inventory.UpdateInven();
        // Completed is 1 and not 2, because the earlier pass read 1 of 3 and did not count.
        Assert.Equal((3f, 1f), (MissionRig.Value(record, "Progress"), MissionRig.Value(record, "Completed")));

        // This run's own write keeps the counters and the file in step.
        JmlhPertarungan.Count[8] = 4;
        JmlhPertarungan.SaveGame(r.World);
        r.Inventory.UpdateInven();
        // Getting 4 shows that the pass follows the game's own save and does not stay on the 3
        // that was read from the file before it.
        Assert.Equal(4f, MissionRig.Value(record, "Progress"));
    }

    [Fact]
    public void A_counter_slot_outside_the_counters_reads_no_battles_with_one_error_and_the_entries_after_it_still_count()
    {
        using var r = new MissionRig();
        // Slots run from 0 to 11, so 12 is the first number past the end.
        var bad = r.Kind<JmlhPertarunganAcv>("Misi:Rusak", k => { k.Dex = 12; k.ItemCount = 1; });
        var coins = r.Kind<ItemCountAcv>("Misi:Celengan", k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = 3; });
        var fish = TestItems.Entry(r.Items.Plakat, 1, 7, new Attributes("LV", "", 3), new Attributes("Experience", "", 900));
        // The bad record stands first on purpose: if it broke off the pass, the coin mission and
        // the fish behind it would get nothing.
        r.Build(start: new[] { MissionRig.Record(bad, 1), MissionRig.Record(coins, 2), TestItems.Entry(r.Items.Coin, 5, 3), TestItems.Entry(r.Items.Fame, 10, 4), fish });

        for (int i = 0; i < 3; i++) r.Inventory.UpdateInven();

        Assert.Equal((0f, 0f), (MissionRig.Value(r.Entry(bad.ID), "Progress"), MissionRig.Value(r.Entry(bad.ID), "Completed")));
        Assert.Equal(3f, MissionRig.Value(r.Entry(coins.ID), "Completed"));
        // The fish starts at level 3 and gains one level in each of the three passes.
        Assert.Equal(6f, fish.SearchVariableFloat("LV"));
        // Three passes read the bad slot, yet only one error is allowed, so the message must not
        // repeat with each pass.
        Assert.Contains("Misi:Rusak", Assert.Single(r.F.Log.Errors));
        Assert.Equal("Dex: 12 is no battle counter; slots are 0 to 11", ((Engine.Content.IContentSelfCheck)bad).Validate());
    }

    [Fact]
    public void The_fame_achievement_reads_each_visits_own_fame_entry()
    {
        // The scenes hold no objects of their own, so loading one only swaps the scene, and Visit
        // then adds the inventory itself.
        using var r = new MissionRig(new GameFixture(scenes: new InlineScenes()
            .Add("Menu Awal", static () => Array.Empty<Engine.Scenes.SceneObject>())
            .Add("Arena Kampung", static () => Array.Empty<Engine.Scenes.SceneObject>())));
        var fame = r.Kind<ReachFameAcv>("Misi:Terkenal", k => { k.itemid = TavoInventory.FameID; k.Count = 3; });
        // The saved fame count of 1 is short of the 3 needed, so loading alone cannot complete the
        // mission.
        r.F.Store.Save(TavoInventory.FileName, new List<TavoItemSaveData> { MissionRig.Record(fame, 1), TestItems.Entry(r.Items.Fame, 1, 2) });

        // Menu, a battle stand-in, the menu again: each visit loads its own entries from the file.
        TavoInventory Visit(string scene)
        {
            r.World.LoadSceneNow(scene);
            var inventory = r.F.Inventory();
            r.F.Host.Step();
            return inventory;
        }
        // The results of the first two visits are dropped; they are made so that the shared kind
        // has met other inventories before the one under test.
        Visit("Menu Awal");
        Visit("Arena Kampung");
        var menu = Visit("Menu Awal");
        // Raises this visit's fame from 1 to 3, exactly the count needed. A kind still holding the
        // entry of an earlier visit would not see the change.
        menu.AddItem(r.Items.Fame, 2);
        menu.UpdateInven();

        Assert.Equal((3f, 1f), (MissionRig.Value(menu.SearchItemInInventory(fame.ID)!, "Progress"), MissionRig.Value(menu.SearchItemInInventory(fame.ID)!, "Completed")));
    }
}
