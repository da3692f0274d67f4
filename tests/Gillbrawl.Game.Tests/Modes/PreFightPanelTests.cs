/*
 * Exercises the panels where the player picks fish before a fight, one for a single fish and one
 * for a team, against a real menu, inventory and save file. A test builds the scene with Menu,
 * changes the inventory or the panel's flags, and shows a panel with Open. It then taps cards
 * through Display and compares the slots on screen with the fight record read back from disk.
 * Inventory and language changes reach the panels on a host step, so tests that check cards or the
 * missing-fish line step first. The index written for a pick is a position in the whole inventory
 * list, not among the fish.
 */
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Modes.VillageMenuFixture;

namespace Gillbrawl.Game.Tests.Modes;

public class PreFightPanelTests
{
    // A village menu whose two panels have their cards, start buttons and slot displays; the
    // inventory holds a coin pile first, so the fish sit at indices 1 and 2.
    private static VillageMenuFixture Menu(int trials = 0)
    {
        var f = new GameFixture(scenes: ArenaOnly());
        // Written before the first frame, when the tables load: the team panel's line in both languages.
        f.WriteStrings("id", TestItems.Strings.Append(("GillbrawlMain", "TeamNeedsFish", "Butuh {need} ikan, punya {have}")));
        f.WriteStrings("en-US", new[] { ("GillbrawlMain", "TeamNeedsFish", "Needs {need} fish, has {have}") });
        var m = new VillageMenuFixture(f);
        // The preferences are static and shared by all tests, so they are replaced here, before
        // Build runs.
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.F.Host.Clock.Set(Noon);
        m.Build(new[] { Village("Kampung A", 2) });
        m.Inventory.AddItem(m.F.Items.Coin, 10);
        m.Inventory.AddItem(m.F.Items.Plakat, 1);
        m.Inventory.AddItem(m.F.Items.Halfmoon, 1);
        // Both panels need a card template, a list to hang the cards under and a start button
        // before their first frame.
        foreach (var panel in new[] { m.One, m.Team })
        {
            panel.CupangButton = CardTemplate();
            panel.ListTranform = Child(panel.Object, "List").Transform;
            panel.FightButton = Child(panel.Object, "Bertarung").AddComponent<Button>();
        }
        m.One.PlayerName = Child(m.One.Object, "PlayerName").AddComponent<Text>();
        // The team starts as three against three. Tests for two against two set Is2VS2 on top of
        // this without clearing Is3VS3, so the smaller mode has to win when both are set.
        m.Team.Is3VS3 = true;
        m.Team.MissingFishLine = Child(m.Team.Object, "Missing Fish").AddComponent<Text>();
        for (int i = 0; i < 3; i++)
        {
            var slot = Child(m.Team.Object, "Slot " + i).AddComponent<Cupang3Button>();
            slot.Name = Child(slot.Object, "Name").AddComponent<Text>();
            slot.Lv = Child(slot.Object, "Lv").AddComponent<Text>();
            m.Team.teniga[i] = slot;
        }
        // Trial fish belong to the stage and not to the inventory. They go on the first village's
        // first slot, which is the one Open shows by default. Each is a Halfmoon underneath, so it
        // shares its character with an owned fish, and its level of 7 is what a later test reads
        // from a slot.
        var stage = m.Menu.Perdandingan[0].battle[0].battle!;
        for (int i = 0; i < trials; i++) stage.TC.Add(new TrialCharacter { Name = "Trial " + i, Level = 7, Character = m.F.Items.Halfmoon });
        return m;
    }

    /// <summary>
    /// The card is built with the constructor instead of World.Create, so it is not placed in the
    /// scene and is not counted among a list's children. Its name text is parented under the root
    /// so that the two stay one tree.
    /// </summary>
    private static SceneObject CardTemplate()
    {
        var root = new SceneObject("FishCard");
        root.AddComponent<Button>();
        var card = root.AddComponent<TavoItemDisplayInven>();
        var name = new SceneObject("Name");
        name.Transform.SetParent(root.Transform);
        card.Name = name.AddComponent<Text>();
        return root;
    }

    /// <summary>
    /// The parent must already be in a world, since the child is created through it. That is why
    /// CardTemplate parents its name text by hand.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.World!.Create(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// Hands the panel the battle together with the slot that holds it, then runs two frames so
    /// that cards, preselection and button state have settled. It does not activate the panel
    /// itself, so a test that reopens a closed panel relies on SetFight for that.
    /// </summary>
    private static void Open(VillageMenuFixture m, BattleSelection panel, int slot = 0)
    {
        var tenar = m.Menu.Perdandingan[0].battle[slot];
        panel.SetFight(tenar.battle!, tenar);
        m.F.Host.Step(2);
    }

    /// <summary>
    /// Reads the file anew on each call, so a check sees what was really saved and not an object
    /// the panel still holds.
    /// </summary>
    private static Batel Written(VillageMenuFixture m) => m.F.Read<Batel>(FightBaten.FileName);

    /// <summary>
    /// Counts the log line of a successful save, whichever file was saved, so only the difference
    /// between two readings means anything.
    /// </summary>
    private static int Writes(VillageMenuFixture m) => m.F.Log.Infos.Count(i => i == SaveStore.GameDataSavedText);

    /// <summary>
    /// This is the live list: removing from it changes the inventory directly, and the indices of
    /// later entries move down at once.
    /// </summary>
    private static List<TavoItemSaveData> Entries(VillageMenuFixture m) => m.Inventory.ItemOnInventory;

    [Fact]
    public void A_one_fish_panel_preselects_the_first_owned_fish_with_its_index_and_allows_the_start()
    {
        using var m = Menu();
        Open(m, m.One);

        // The coin pile gets no card, which leaves two cards for three entries.
        Assert.Equal(2, m.One.InstancedButton.Count);
        var written = Written(m);
        // Plakat is the first card but the second inventory entry, so the record holds 1 and not
        // 0.
        Assert.Equal((1, "Cupang:Plakat"), (written.integer, written.CupangName!.ID));
        Assert.Same(Entries(m)[1], m.One.selected);
        Assert.Same(m.One.selected, m.Launcher.io!.CupangName);
        Assert.True(m.One.FightButton!.Interactable);

        m.One.InstancedButton[1].Display(); // a tap on the second card picks it
        Assert.Equal(Entries(m)[2].Name, m.One.PlayerName!.Content);
        Assert.Equal((2, "Cupang:Halfmoon"), (Written(m).integer, Written(m).CupangName!.ID));
    }

    [Fact]
    public void Without_an_owned_fish_nothing_is_preselected_and_the_start_stays_off()
    {
        using var m = Menu();
        Entries(m).RemoveAll(e => e.item is CupangCharacter);
        Open(m, m.One);
        Assert.Empty(m.One.InstancedButton);
        Assert.Null(m.One.selected);
        Assert.False(m.One.FightButton!.Interactable);
        // With no pick there is nothing to record, so not even an empty file may appear.
        Assert.False(m.F.Exists(FightBaten.FileName));
    }

    [Fact]
    public void A_trial_pick_stores_no_inventory_index()
    {
        using var m = Menu(trials: 1);
        Open(m, m.One);
        var trial = Assert.Single(m.One.Tral);
        Assert.Equal(Batel.NoEntry, trial.getfrom);
        trial.Display();
        var written = Written(m);
        // The trial mark in FavoriteIndex tells a lent fish from an owned one. With no index
        // stored, OwnedPick finds no inventory entry for it.
        Assert.Equal((Batel.NoEntry, TrialCharacter.TrialMark), (written.integer, written.CupangName!.FavoriteIndex));
        Assert.Null(written.OwnedPick(Entries(m)));
    }

    [Fact]
    public void Closing_and_reopening_a_panel_with_three_trial_fish_shows_three_trial_cards()
    {
        using var m = Menu(trials: 3);
        Open(m, m.One);
        Assert.Equal(3, m.One.Tral.Count);
        // Closing drops the trial cards on the next frame but keeps the two owned ones. Reopening
        // then adds three again: 2 + 3 = 5 children, where leftovers would have given 8.
        m.One.Object.SetActive(false);
        m.F.Host.Step();
        Assert.Empty(m.One.Tral);
        Assert.Equal(2, m.One.ListTranform!.ChildCount);
        Open(m, m.One);
        Assert.Equal(3, m.One.Tral.Count);
        Assert.Equal(5, m.One.ListTranform!.ChildCount);
    }

    [Fact]
    public void A_pick_takes_the_index_its_fish_has_now_and_a_card_whose_fish_left_goes()
    {
        using var m = Menu();
        Open(m, m.One);
        Entries(m).RemoveAt(0); // the coins go: the fish move up
        // No frame runs between the removal and the tap, so the index must be looked up at the
        // tap. Halfmoon was at 2 when its card was made and is at 1 now.
        m.One.InstancedButton[1].Display();
        Assert.Equal(1, Written(m).integer);
        Assert.Equal("Cupang:Halfmoon", Entries(m)[Written(m).integer].ID);

        var plakat = Entries(m)[0];
        Entries(m).RemoveAt(0); // sold
        // A card whose entry has left the inventory is removed on the next frame, from the list of
        // buttons and from the scene.
        m.F.Host.Step();
        var card = Assert.Single(m.One.InstancedButton);
        Assert.Same(Entries(m)[0], card.item);
        Assert.Equal(1, m.One.ListTranform!.ChildCount);
        Assert.DoesNotContain(m.One.InstancedButton, b => ReferenceEquals(b.item, plakat));
    }

    [Fact]
    public void A_fish_gained_after_both_panels_were_shown_reaches_both()
    {
        using var m = Menu();
        Open(m, m.One);
        m.One.Object.SetActive(false);
        Open(m, m.Team);
        m.Team.Object.SetActive(false);
        m.F.Host.Step();
        // Both panels have already built their cards and are closed when this fish arrives. Each
        // must notice it separately: a mark set by the first panel to show it must not keep it
        // from the second.
        var naga = TestItems.Fish("Cupang:Naga", "Naga", StatusEffectGlobalVarialbe.Rarity.Epic);
        m.F.Items.Registry.registem.Add(naga);
        m.Inventory.AddItem(naga, 1);
        Assert.Equal("Cupang:Naga", Entries(m)[^1].ID);

        Open(m, m.One);
        Open(m, m.Team);
        Assert.Equal(3, m.One.InstancedButton.Count);
        Assert.Equal(3, m.Team.InstancedButton.Count);
        Assert.True(Entries(m)[^1].UIGenerateME2);
    }

    [Fact]
    public void A_new_run_with_every_card_flag_saved_builds_every_card_at_once()
    {
        using var m = Menu();
        // The flag is stored with the inventory entry, so after a restart it can be true while no
        // card object exists yet. The panel must not take it as proof that a card is there.
        foreach (var e in Entries(m)) e.UIGenerateME2 = true;
        var tenar = m.Menu.Perdandingan[0].battle[0];
        m.One.SetFight(tenar.battle!, tenar);
        // One frame instead of the two in Open, because all cards have to appear in the first.
        m.F.Host.Step();
        Assert.Equal(2, m.One.InstancedButton.Count);
        Assert.Equal(1, Written(m).integer);
    }

    // The team table: each row is a script of adds (owned fish by index, "t" the trial fish) and
    // removes ("-k"), then the slots shown, the indices written and whether the start is allowed.
    [Theory]
    [InlineData(false, "1", "Plakat,Belum,Belum", "1,-1,-1", false)]
    [InlineData(false, "1 2", "Plakat,Halfmoon,Belum", "1,2,-1", false)]
    [InlineData(false, "1 2 t", "Plakat,Halfmoon,Trial", "1,2,-1", true)]
    [InlineData(false, "1 1", "Plakat,Belum,Belum", "1,-1,-1", false)]
    [InlineData(false, "1 2 t -0 2", "Belum,Halfmoon,Trial", "1,2,-1", false)]
    [InlineData(false, "1 2 -0 t", "Trial,Halfmoon,Belum", "-1,2,-1", false)]
    [InlineData(true, "1 2", "Plakat,Halfmoon,Belum", "1,2,-1", true)]
    [InlineData(true, "1 2 t", "Plakat,Halfmoon,Belum", "1,2,-1", true)]
    [InlineData(true, "1", "Plakat,Belum,Belum", "1,-1,-1", false)]
    public void Team_picks_fill_the_first_empty_slot_and_write_each_slots_index(bool twoVsTwo, string script, string shown, string indices, bool pressable)
    {
        using var m = Menu(trials: 1);
        // Set before Open, so the panel is first shown in the right mode.
        m.Team.Is2VS2 = twoVsTwo;
        Open(m, m.Team);
        var trial = Assert.Single(m.Team.Tral);
        // In "1 2 -0 t" Plakat and Halfmoon fill slots 0 and 1, the removal empties slot 0 and the
        // trial fish lands there, giving -1,2,-1. In "1 2 t -0 2" the last tap is a duplicate, and
        // neither it nor the removal writes, so the file keeps 1,2,-1 while slot 0 is empty.
        foreach (var step in script.Split(' '))
        {
            // The number after the dash is a slot, while a plain number is an inventory index.
            // Cards start at 0 and the fish at 1, hence the minus one below.
            if (step.StartsWith('-')) m.Team.RemoveWan(int.Parse(step[1..]));
            else if (step == "t") trial.Display();
            else m.Team.InstancedButton[int.Parse(step) - 1].Display();
        }
        m.F.Host.Step();

        // The trial fish is recognised by reference before names are compared, because its
        // character is also a Halfmoon.
        string Shown(int i) => m.Team.teniga[i]!.Name!.Content is var n && n == BattleSelection.EmptySlotName ? "Belum"
            : ReferenceEquals(m.Team.Terpilih3[i], trial.item) ? "Trial" : n == Entries(m)[1].Name ? "Plakat" : n == Entries(m)[2].Name ? "Halfmoon" : n;
        // An empty slot is judged by the pick itself. A filled slot that still shows the empty
        // text also comes out as "Belum" and fails its row.
        Assert.Equal(shown, string.Join(",", Enumerable.Range(0, 3).Select(i => m.Team.Terpilih3[i] == null ? "Belum" : Shown(i))));
        Assert.Equal(indices, string.Join(",", Written(m).AllCupang));
        // The button follows the slots on screen and not the saved record, which may still list a
        // removed fish.
        Assert.Equal(pressable, m.Team.FightButton!.Interactable);
        Assert.Equal(!twoVsTwo, m.Team.teniga[2]!.Object.ActiveSelf);
    }

    [Fact]
    public void A_duplicate_or_a_full_team_writes_nothing_and_removing_writes_nothing()
    {
        using var m = Menu(trials: 1);
        Open(m, m.Team);
        m.Team.InstancedButton[0].Display();
        m.Team.InstancedButton[1].Display();
        m.Team.Tral[0].Display();
        // The team is full at this point, so the next tap on Plakat is refused both as a duplicate
        // and for lack of room.
        int writes = Writes(m);
        m.Team.InstancedButton[0].Display();
        m.Team.RemoveWan(1);
        Assert.Equal(writes, Writes(m));
        // Halfmoon was in slot 1, which the removal has just emptied, so this pick is accepted and
        // makes exactly one write.
        m.Team.InstancedButton[1].Display();
        Assert.Equal(writes + 1, Writes(m));

        // A third owned fish is not yet in the team, so its refusal can only come from the team
        // being full. The frame below gives it its card.
        var extra = TestItems.Fish("Cupang:Naga", "Naga", StatusEffectGlobalVarialbe.Rarity.Epic);
        m.F.Items.Registry.registem.Add(extra);
        m.Inventory.AddItem(extra, 1);
        m.F.Host.Step();
        m.Team.InstancedButton[2].Display(); // the team is full
        Assert.Equal(writes + 1, Writes(m));
        Assert.Equal("LV 7", m.Team.teniga[2]!.Lv!.Content);
    }

    [Fact]
    public void The_team_record_names_its_first_filled_slot_and_two_against_two_drops_a_third_pick()
    {
        using var m = Menu(trials: 1);
        Open(m, m.Team);
        // The trial fish goes first on purpose: the record's single-fish fields copy slot 0, so
        // they carry the trial mark and no index although two owned fish follow.
        m.Team.Tral[0].Display();
        m.Team.InstancedButton[0].Display();
        m.Team.InstancedButton[1].Display();
        var three = Written(m);
        Assert.Equal((TrialCharacter.TrialMark, Batel.NoEntry), (three.CupangName!.FavoriteIndex, three.integer));
        Assert.Null(m.Team.selected);

        // The mode changes while the panel is closed, and the next Open shows the team with two
        // slots.
        m.Team.Object.SetActive(false);
        m.Team.RetSet(1);
        Open(m, m.Team);
        m.Team.RemoveWan(0);
        m.Team.InstancedButton[1].Display(); // Halfmoon is in slot 2 already: nothing
        m.Team.InstancedButton[0].Display(); // Plakat into slot 0? it is in slot 1: nothing either
        m.Team.ResetAll();
        // After the reset Halfmoon takes slot 0 and Plakat slot 1. The indices therefore follow
        // the order of picking, 2 before 1, and not the inventory's order.
        m.Team.InstancedButton[1].Display();
        m.Team.InstancedButton[0].Display();
        var two = Written(m);
        Assert.Equal("2,1,-1", string.Join(",", two.AllCupang));
        Assert.Null(two.Anopang[2]);
        Assert.Equal(("Cupang:Halfmoon", 2), (two.CupangName!.ID, two.integer));
        Assert.NotSame(m.Team.Terpilih3, two.Anopang);
    }

    // The fixture holds two fish (Plakat, Halfmoon); rows drop some and lend trial fish.
    [Theory]
    [InlineData(false, 2, 0, "Butuh 3 ikan, punya 2")]
    [InlineData(false, 0, 0, "Butuh 3 ikan, punya 0")]
    [InlineData(false, 2, 1, null)]
    [InlineData(false, 1, 1, "Butuh 3 ikan, punya 2")]
    [InlineData(true, 1, 0, "Butuh 2 ikan, punya 1")]
    [InlineData(true, 2, 0, null)]
    [InlineData(true, 0, 2, null)]
    public void The_team_panel_says_how_many_fish_the_team_lacks_counting_lent_ones(bool twoVsTwo, int owned, int trials, string? line)
    {
        // The loop below removes owned fish from the end, so a row with one owned fish keeps
        // Plakat. With one owned and one lent the panel counts 2, which is short of 3 but enough
        // for two against two.
        using var m = Menu(trials);
        while (Entries(m).Count(e => e.item is CupangCharacter) > owned) Entries(m).RemoveAt(Entries(m).FindLastIndex(e => e.item is CupangCharacter));
        m.Team.Is2VS2 = twoVsTwo;
        Open(m, m.Team);

        var shown = m.Team.MissingFishLine!;
        Assert.Equal(line != null, shown.Object.ActiveSelf);
        if (line != null) Assert.Equal(line, shown.Content);
        // The start stays off even in rows with enough fish, because the team panel preselects
        // nothing and its slots are still empty.
        Assert.False(m.Team.FightButton!.Interactable);
    }

    [Fact]
    public void The_missing_fish_line_follows_the_language_and_goes_once_the_player_has_enough()
    {
        using var m = Menu();
        Entries(m).RemoveAt(2); // Plakat alone
        Open(m, m.Team);
        var shown = m.Team.MissingFishLine!;
        Assert.Equal("Butuh 3 ikan, punya 1", shown.Content);

        var strings = m.World.GetSystem<Engine.Text.StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));
        // The text is refreshed on a frame, so the new language shows only after this step.
        m.F.Host.Step();
        Assert.Equal("Needs 3 fish, has 1", shown.Content);

        // Owned fish go from one to two here, then to three with Naga, which meets the need and
        // hides the line.
        m.Inventory.AddItem(m.F.Items.Halfmoon, 1);
        m.F.Host.Step(2);
        Assert.Equal("Needs 3 fish, has 2", shown.Content);
        var naga = TestItems.Fish("Cupang:Naga", "Naga", StatusEffectGlobalVarialbe.Rarity.Epic);
        m.F.Items.Registry.registem.Add(naga);
        m.Inventory.AddItem(naga, 1);
        m.F.Host.Step(2);
        Assert.False(shown.Object.ActiveSelf);

        // The one-fish panel has no such line to show, and its own start is not held back.
        Open(m, m.One);
        Assert.True(m.One.FightButton!.Interactable);
    }

    /// <summary>
    /// The placeholders may stand in either order, and an entry without them comes through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Butuh {need} ikan, punya {have}", 3, 1, "Butuh 3 ikan, punya 1")]
    [InlineData("{have}/{need} ikan", 2, 0, "0/2 ikan")]
    [InlineData("Tanpa angka", 3, 1, "Tanpa angka")]
    public void The_line_puts_both_counts_into_its_entry(string entry, int need, int have, string expected)
        => Assert.Equal(expected, BattleSelection.MissingFishText(entry, need, have));

    [Fact]
    public void A_pick_with_no_launcher_is_reported_and_the_panel_goes_on()
    {
        using var m = Menu();
        // The launcher is gone before the panel opens, so the preselection itself runs into the
        // missing launcher. The pick must still be kept in the panel and the start allowed.
        m.World.Destroy(m.Launcher.Object);
        m.F.Host.Step();
        Open(m, m.One);
        Assert.Contains(m.F.Log.Errors, e => e.Contains("no launcher"));
        Assert.Same(Entries(m)[1], m.One.selected);
        Assert.True(m.One.FightButton!.Interactable);
    }
}
