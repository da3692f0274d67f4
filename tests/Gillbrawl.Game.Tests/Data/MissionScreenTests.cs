/*
 * Tests the mission screen from inventory pass to claimed reward, on a scene built by MissionRig.
 * Most tests register kinds, call Build with a starting list of records and items, then either
 * call UpdateInven for single passes or Start and Step for whole frames. Passes write progress
 * into the records, the list makes rows from them, and pressing a row's button pays the reward and
 * opens a panel. Tests about saved state restart the fixture and build a second rig over it.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Data;

/// <summary>
/// The rig's fixture owns the world, the item registry and the saved files, so a second rig made
/// over the same fixture shares them and is not disposed separately.
/// </summary>
public class MissionScreenTests
{
    // 5 coins held, a mission for 3, rewarding 200 coins and 60 fame progress.
    private static (MissionRig Rig, ItemCountAcv Kind, TavoItem Progress) CoinMission(GameFixture? f = null)
    {
        var r = new MissionRig(f);
        var progress = r.Extra.Count > 0 ? r.Extra[0] : TestItems.Item<TavoItem>("Database:FameProgress", "Progress", stack: true);
        if (!r.Items.Registry.registem.Contains(progress)) r.Items.Registry.registem.Add(progress);
        // A coin mission already in the registry of the given fixture is used again rather than
        // registered twice under one id.
        var kind = r.Items.Registry.registem.OfType<ItemCountAcv>().FirstOrDefault()
            ?? r.Kind<ItemCountAcv>("Misi:Celengan", k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = 3; }, 3, MissionRig.Reward(r.Items.Coin, 200), MissionRig.Reward(progress, 60));
        return (r, kind, progress);
    }

    [Fact]
    public void A_met_count_mission_counts_each_pass_and_one_claim_grants_once_even_pressed_twice_in_a_frame()
    {
        var (r, kind, progress) = CoinMission();
        // Here the underscore is a real variable, not a discard: it disposes the rig when the test
        // ends.
        using var _ = r;
        r.Build(start: new[] { MissionRig.Record(kind, 1), TestItems.Entry(r.Items.Coin, 5, 2) });
        var record = r.Inventory.ItemOnInventory[0];
        // No frame has run yet, so the passes are exactly these three. With 5 coins against a goal
        // of 3 each one finds the goal met and adds 1 to Completed.
        for (int i = 0; i < 3; i++) r.Inventory.UpdateInven();
        Assert.Equal(3f, MissionRig.Value(record, "Completed"));

        r.Start();
        var row = r.Row(kind.ID);
        Assert.True(row.RewardButton!.Interactable);
        row.RewardButton.Press();
        // A claimed row stays alive until its frame ends, so the second press still reaches the
        // button and must pay nothing.
        row.RewardButton.Press();

        // 5 coins held plus 200 is 205; a double grant would show 405 coins and 120 progress.
        Assert.Equal((205, 60), (r.Inventory.GetCountOfItem(r.Items.Coin.ID), r.Inventory.GetCountOfItem(progress.ID)));
        Assert.Equal(1f, MissionRig.Value(record, "Claimed"));
        var panel = Assert.Single(r.Panels());
        Assert.True(panel.DonGenRewat);
        // The panel lists the rewards in the order of the mission's Reward list, with the amounts
        // granted.
        Assert.Equal(new[] { (r.Items.Coin.ID, 200), (progress.ID, 60) }, panel.item!.array.Select(l => (l.item!.ID, l.CountMin)));

        r.F.Host.Step(2);
        // The panel shows the grant: a card each; its button only closes it.
        Assert.Equal(2, panel.RewardHold!.ChildCount);
        panel.GetComponentInChildren<Engine.UI.Button>()!.Press();
        // The coins were paid at the claim, so closing the panel must leave the count at 205.
        Assert.Equal(205, r.Inventory.GetCountOfItem(r.Items.Coin.ID));
        r.Inventory.UpdateInven();
        r.F.Host.Step();
        Assert.Empty(r.LiveRows());
        // Claiming removes the row but not the record: the list still tracks the very same object,
        // so its Claimed mark persists.
        Assert.Same(record, Assert.Single(r.List.acv));
    }

    [Fact]
    public void A_claim_reaches_the_file_with_its_rewards_so_quitting_with_the_panel_open_loses_nothing()
    {
        var (r, kind, progress) = CoinMission();
        using var _ = r;
        r.Build(start: new[] { MissionRig.Record(kind, 1), TestItems.Entry(r.Items.Coin, 5, 2) }).Start();
        r.F.Host.Step();
        r.Row(kind.ID).RewardButton!.Press();
        Assert.Single(r.Panels());

        // The panel is still open here, so whatever the next run finds was written by the claim
        // itself.
        r.F.Restart();
        // Build gets no starting list, so the coins, the progress and the Claimed mark can only
        // come from the file.
        var again = new MissionRig(r.F).Build().Start();
        again.F.Host.Step(2);

        Assert.Equal((205, 60), (again.Inventory.GetCountOfItem(r.Items.Coin.ID), again.Inventory.GetCountOfItem(progress.ID)));
        Assert.Equal(1f, MissionRig.Value(again.Entry(kind.ID), "Claimed"));
        // A record loaded as claimed must not get a row again.
        Assert.Empty(again.LiveRows());
    }

    [Fact]
    public void Rows_gather_in_groups_named_by_weight_in_rising_order()
    {
        using var r = new MissionRig();
        var kinds = new Achievement[]
        {
            r.Kind<Achievement>("Misi:Dua", weight: 2),
            r.Kind<Achievement>("Misi:Satu", weight: 1),
            r.Kind<Achievement>("Misi:Satu2", weight: 1),
            r.Kind<Achievement>("Misi:Pertiga", weight: 1f / 3f),
        };
        // The starting list puts weight 2 first and the third last, so the expected order can only
        // come from sorting. Rows of equal weight keep their order in the list.
        r.Build(start: kinds.Select((k, i) => MissionRig.Record(k, i + 1)).ToArray()).Start();
        r.F.Host.Step(2);

        var groups = r.Rows.Children.Select(g => g.Object.Name + ": " + string.Join(", ", g.Children.Select(c => c.Object.GetComponent<HoverAchievement>()!.dat!.ID)));
        // The group name is the weight with seven significant digits; the default .NET text of
        // this float would be 0.33333334.
        Assert.Equal(new[] { "0.3333333: Misi:Pertiga", "1: Misi:Satu, Misi:Satu2", "2: Misi:Dua" }, groups);
    }

    [Fact]
    public void Rows_show_their_texts_in_the_players_language_and_keep_the_assets_where_the_tables_have_none()
    {
        var f = new GameFixture();
        f.WriteStrings("id", TestItems.Strings.Concat(new[] { ("GillbrawlMain", "Misi:Celengan", "Celengan Penuh"), ("GillbrawlMain", "Misi:CelenganDesc", "Kumpulkan koin.") }));
        f.WriteStrings("en-US", new[] { ("GillbrawlMain", "Misi:Celengan", "Full Piggy Bank"), ("GillbrawlMain", "Misi:CelenganDesc", "Collect coins.") });
        // The restart comes after both tables are written and before the rig is made, so the new
        // world starts with them in place.
        f.Restart();
        using var r = new MissionRig(f);
        var coins = r.Kind<ItemCountAcv>("Misi:Celengan", k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = 10; });
        var plain = r.Kind<Achievement>("Misi:Polos");
        // Shown looks the row up on each call, so it works whether a language change rewrites the
        // row or replaces it.
        r.Build(start: new[] { MissionRig.Record(coins, 1), MissionRig.Record(plain, 2), TestItems.Entry(r.Items.Coin, 5, 3) }).Start();
        (string, string, string) Shown(string id)
        {
            var row = r.Row(id);
            return (row.Name!.Content, row.Desc!.Content, row.Proggress!.Content);
        }

        r.F.Host.Step(2);
        Assert.Equal(("Celengan Penuh", "Kumpulkan koin.", "5/10"), Shown(coins.ID));
        // Misi:Polos has no table entry, so the name and description on the asset appear, and they
        // must survive the change of language below.
        Assert.Equal(("Misi:Polos name", "Misi:Polos name (own description)", "0/1"), Shown(plain.ID));

        var strings = r.World.GetSystem<StringTables>()!;
        strings.SelectLocale(strings.IndexOfLocale("en-US"));
        // One frame is enough for rows already on screen to follow the new language, with no
        // inventory pass called here.
        r.F.Host.Step();
        Assert.Equal(("Full Piggy Bank", "Collect coins.", "5/10"), Shown(coins.ID));
        Assert.Equal(("Misi:Polos name", "Misi:Polos name (own description)", "0/1"), Shown(plain.ID));
    }

    [Theory]
    [InlineData(5, "3/3")] // past the goal: shown at the goal, counted on
    [InlineData(3, "3/3")]
    [InlineData(2, "2/3")]
    public void A_rows_count_is_shown_up_to_its_goal_while_the_entry_keeps_the_count(int coins, string shown)
    {
        var (r, kind, _) = CoinMission();
        using var __ = r;
        r.Build(start: new[] { MissionRig.Record(kind, 1), TestItems.Entry(r.Items.Coin, coins, 2) }).Start();
        r.F.Host.Step(2);
        Assert.Equal(shown, r.Row(kind.ID).Proggress!.Content);
        // With 5 coins the text stops at 3/3 while Progress in the record stays 5; the cap belongs
        // to the display only.
        Assert.Equal(coins, MissionRig.Value(r.Entry(kind.ID), "Progress"));
    }

    [Fact]
    public void The_badge_shows_while_a_completed_mission_waits_even_with_the_list_closed_and_goes_once_all_are_claimed()
    {
        var (r, kind, _) = CoinMission();
        using var __ = r;
        var plain = r.Kind<Achievement>("Misi:Polos");
        r.Build(start: new[] { MissionRig.Record(kind, 1), MissionRig.Record(plain, 2), TestItems.Entry(r.Items.Coin, 5, 3) });
        var screen = r.Rows.Parent!.Object;
        // The list is closed before the first frame, so the badge cannot depend on the screen
        // having been shown once.
        screen.SetActive(false);
        var button = r.World.Create("Misi");
        var badge = r.World.Create("Badge", button.Transform);
        // The watcher sits on the button, outside the closed screen, so it keeps running while the
        // list is inactive; the badge it switches is a child of that button.
        var watch = button.AddComponent<ActiveJikaMisiKomplit>();
        (watch.objs, watch.trmp) = (badge, r.Rows);
        r.Start();
        r.F.Host.Step();
        Assert.True(badge.ActiveSelf);

        screen.SetActive(true);
        r.F.Host.Step();
        r.Row(kind.ID).RewardButton!.Press();
        // Closed again in the frame of the claim, so the badge has to go out without the list
        // being open.
        screen.SetActive(false);
        r.F.Host.Step(2);
        // Misi:Polos still has an unclaimed record, but it is not completed, so it does not hold
        // the badge up.
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void Feedings_count_once_per_marker_and_the_seed_is_drawn_once_and_kept_in_the_file()
    {
        using var r = new MissionRig();
        var care = r.Kind<BeriPakanAcv>("Misi:Perawat", k => k.PakanReq = 5);
        r.Build(start: MissionRig.Record(care, 1));
        for (int i = 0; i < 3; i++) r.World.Create(BeriPakanAcv.MarkerName);

        r.Inventory.UpdateInven();
        // The second pass meets the same three markers and must not count them again: Progress
        // stays 3, not 6, and no second Seed is added.
        r.Inventory.UpdateInven();
        var record = r.Inventory.ItemOnInventory[0];
        float seed = MissionRig.Value(record, "Seed");
        Assert.Equal(3f, MissionRig.Value(record, "Progress"));
        Assert.Equal(1, record.Modifer.Count(m => m.Name == "Seed"));
        r.Start();
        r.F.Restart();

        // A new run: the old markers are gone, one new feeding.
        var again = new MissionRig(r.F).Build();
        // Created before Start, so the first frame already finds it. The loaded 3 plus this one
        // makes 4, however many passes see it.
        var marker = again.World.Create(BeriPakanAcv.MarkerName);
        again.Start();
        again.Inventory.UpdateInven();
        var loaded = again.Entry(care.ID);
        Assert.Equal((seed, 4f), (MissionRig.Value(loaded, "Seed"), MissionRig.Value(loaded, "Progress")));
        // A counted marker carries one child named after the seed, written in the invariant
        // culture so the name does not change with the machine's language.
        Assert.Equal(seed.ToString(System.Globalization.CultureInfo.InvariantCulture), Assert.Single(marker.Transform.Children).Object.Name);
    }

    // A missing piece: one warning however many passes or frames, and the rest goes on.
    [Theory]
    // the piece, what the warning says, how many say it (one per asset or screen concerned)
    [InlineData("no published inventory", "no inventory is published", 2)]
    [InlineData("no village menu for a stage", "no village menu (bk)", 1)]
    [InlineData("no row template", "no row template", 1)]
    [InlineData("no group template", "no group template", 1)]
    public void A_missing_piece_is_said_once_and_that_step_alone_is_skipped(string piece, string said, int sayers)
    {
        using var r = new MissionRig();
        var coins = r.Kind<ItemCountAcv>("Misi:Celengan", k => { k.ItemID = r.Items.Coin.ID; k.ItemCount = 3; });
        var stage = r.Kind<SlayEnemyAcv>("Misi:Tahap", k => { k.Root = MissionRig.Village; k.Level = 1; });
        r.Build(villageMenu: piece != "no village menu for a stage", start: new[] { MissionRig.Record(coins, 1), MissionRig.Record(stage, 2), TestItems.Entry(r.Items.Coin, 5, 3) });
        // Templates are taken away after Build, which sets them, and before Start, so the first
        // frame already meets the gap.
        if (piece == "no row template") r.List.Achievement = null;
        if (piece == "no group template") r.List.AcvPar = null;
        r.Start();
        r.F.Host.Step(3);
        for (int i = 0; i < 3; i++)
        {
            if (piece == "no published inventory")
            {
                // Init is called directly on both kinds, bypassing the inventory pass. Each kind
                // warns once over the three rounds, which makes the two sayers of this case.
                TavoInventory.instance = null;
                coins.Init(r.Entry(coins.ID));
                stage.Init(r.Entry(stage.ID));
            }
            else r.Inventory.UpdateInven();
        }

        Assert.Equal(sayers, r.F.Log.Warnings.Count(w => w.Contains(said)));
        Assert.Empty(r.F.Log.Errors);
        // The coin mission still counts, and the rows stand wherever they could be made.
        Assert.True(MissionRig.Value(r.Entry(coins.ID), "Completed") >= 3f);
        // Only the row template is vital to a row: without a group template both rows are still
        // made.
        Assert.Equal(piece == "no row template" ? 0 : 2, r.LiveRows().Count);
    }
}
