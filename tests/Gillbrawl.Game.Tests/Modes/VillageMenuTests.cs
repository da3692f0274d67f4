/*
 * Drives the village menu through its public calls and checks what a player would see: paging,
 * village and stage locks, the stage card, panels, launches and translated texts. Tests get their
 * menu from Paged for a large village with page keys, from OneStage for small villages in one
 * mode, or straight from the fixture. The usual path is to set the static preferences, build, tap
 * a stage button or call the menu, step a frame where the result is due on the next one, and
 * compare. Where no step stands between call and check, the call itself must have done the work.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Modes.VillageMenuFixture;

namespace Gillbrawl.Game.Tests.Modes;

public class VillageMenuTests
{
    /// <summary>
    /// Opens a menu on the 120-slot village by default. The first heldKeys of the two keys go into
    /// the inventory: 0 gives none, 1 the key "Kunci:Hal2", 2 both. The order of PartAcessItem is
    /// the order of the pages they open.
    /// </summary>
    private static VillageMenuFixture Paged(int heldKeys, string lastVillage = "Besar", int lastRow = 0, GameFixture? f = null)
    {
        var keys = new TavoItem[] { KeyItem("Kunci:Hal2"), KeyItem("Kunci:Hal3") };
        var big = Village("Besar", 120);
        big.PartAcessItem = keys;
        var m = new VillageMenuFixture(f);
        // Has to come before Build, which keeps existing preferences and then runs the frame in
        // which the menu chooses its village and page.
        Preference.prefs = new PreferenceSave { LastKampung = lastVillage, LastRow = lastRow };
        m.F.Host.Clock.Set(Noon);
        return m.Build(new[] { Village("Kecil", 3), big }, held: keys.Take(heldKeys).ToArray());
    }

    /// <summary>
    /// Both ends are included: Numbers(1, 20) yields 20 - 1 + 1 = 20 strings, "1" to "20".
    /// </summary>
    private static string[] Numbers(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => i.ToString()).ToArray();

    /// <summary>
    /// The number on a button restarts on each page while Order runs through the village. With 50
    /// to a page, slot 100 is the first on the third page and shows "1", and 120 slots leave 20 for
    /// that page.
    /// </summary>
    [Fact]
    public void A_120_slot_village_pages_50_50_20_each_page_numbered_from_1()
    {
        using var m = Paged(heldKeys: 2);
        var pages = new List<(string[] Numbers, int[] Orders, string Label, bool Up)>();
        for (int p = 0; p < 3; p++)
        {
            // The first pass moves nowhere, so page 0 is recorded as the menu opened it.
            if (p > 0) m.Menu.DownRow();
            m.F.Host.Step();
            var page = m.Page();
            pages.Add((page.Select(b => b.Number).ToArray(), page.Select(b => b.Order).ToArray(), m.Menu.partOfKampung!.Content, m.Menu.UpButton!.Interactable));
        }
        Assert.Equal(Numbers(1, 50), pages[0].Numbers);
        Assert.Equal(Numbers(1, 50), pages[1].Numbers);
        Assert.Equal(Numbers(1, 20), pages[2].Numbers);
        Assert.Equal(Enumerable.Range(0, 50), pages[0].Orders);
        Assert.Equal(Enumerable.Range(50, 50), pages[1].Orders);
        Assert.Equal(Enumerable.Range(100, 20), pages[2].Orders);
        Assert.Equal(new[] { "1", "2", "3" }, pages.Select(p => p.Label));
        Assert.Equal(new[] { false, true, true }, pages.Select(p => p.Up));
        // Two steps up lead from row 2 back to row 0. No frame runs before the check, so UpRow
        // itself has to refresh the label and the up button.
        m.Menu.UpRow();
        m.Menu.UpRow();
        Assert.Equal((0, "1", false), (m.Menu.Row, m.Menu.partOfKampung!.Content, m.Menu.UpButton!.Interactable));
    }

    /// <summary>
    /// Entry p tells whether the down button is open after p moves. With one key, page 0 opens to
    /// page 1, but page 1 stays shut because the second key is missing. With both keys the last
    /// entry is still false, since no page follows the third.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { false, false, false })]
    [InlineData(1, new[] { true, false, false })]
    [InlineData(2, new[] { true, true, false })]
    public void Paging_forward_needs_the_key_of_each_further_page(int heldKeys, bool[] downOpenOnPages)
    {
        using var m = Paged(heldKeys);
        var open = new List<bool>();
        for (int p = 0; p < 3; p++)
        {
            if (p > 0) m.Menu.DownRow();
            m.F.Host.Step();
            open.Add(m.Menu.DownButton!.Interactable);
        }
        Assert.Equal(downOpenOnPages, open);
    }

    /// <summary>
    /// Village and row are written to the preferences as the player moves, with no frame or exit
    /// needed, and a second menu on the same fixture then starts from them.
    /// </summary>
    [Fact]
    public void The_next_visit_reopens_the_last_village_at_its_last_page()
    {
        using var f = new GameFixture();
        using (var m = Paged(heldKeys: 2, lastVillage: "Kecil", f: f))
        {
            m.Menu.GantiKampung("Besar");
            m.Menu.DownRow();
            m.Menu.DownRow();
            Assert.Equal(("Besar", 2), (Preference.prefs!.LastKampung, Preference.prefs.LastRow));
            // Holds on to the object so that the same preferences can be put back after the
            // restart.
            var remembered = Preference.prefs;
            f.Restart();
            Preference.prefs = remembered; // the settings component's file carries these across runs
            m.F.Host.Clock.Set(Noon);
            // The second menu shares f, which the outer using disposes, so it needs no disposal of
            // its own.
            var again = new VillageMenuFixture(f).Build(new[] { Village("Kecil", 3), BigWithKeys() });
            Assert.Equal(("Besar", 2), (again.Menu.YangSedangDiperhatikan, again.Menu.Row));
            Assert.Equal(Enumerable.Range(100, 20), again.Page().Select(b => b.Order));
        }
    }

    /// <summary>
    /// Makes fresh objects with the same ids, as a second run would, so nothing can depend on the
    /// key instances of the first menu.
    /// </summary>
    private static Kampung BigWithKeys()
    {
        var big = Village("Besar", 120);
        big.PartAcessItem = new TavoItem[] { KeyItem("Kunci:Hal2"), KeyItem("Kunci:Hal3") };
        return big;
    }

    /// <summary>
    /// The last page of 120 slots is row (120 - 1) / 50 = 2, holding 20 buttons. The remembered row
    /// times 50 would not fit in an int, so the cut has to come before such a product. No keys are
    /// held here, so reopening at a remembered page does not ask for them.
    /// </summary>
    [Fact]
    public void A_remembered_page_beyond_the_village_is_cut_to_its_last_page()
    {
        using var m = Paged(heldKeys: 0, lastRow: 1_000_000_000);
        Assert.Equal(2, m.Menu.Row);
        Assert.Equal("3", m.Menu.partOfKampung!.Content);
        Assert.Equal(20, m.Page().Length);
    }

    /// <summary>
    /// Covers three cases side by side: a pass that is held, a pass that is not, and a village
    /// without a pass, which counts as open.
    /// </summary>
    [Fact]
    public void A_locked_village_shows_question_marks_and_the_locked_picture_while_the_others_work()
    {
        var held = Pass("Kampung:A");
        var notHeld = Pass("Kampung:B");
        using var m = new VillageMenuFixture();
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.Build(new[] { Village("Kampung A", 3, held), Village("Kampung B", 2, notHeld), Village("Kampung C", 1) }, held: new TavoItem[] { held });

        Assert.Equal(new[] { "Kampung A", "???", "Kampung C" }, Enumerable.Range(0, 3).Select(m.VillageLabel));
        Assert.Equal(new[] { true, false, true }, Enumerable.Range(0, 3).Select(i => m.Menu.Perdandingan[i].MyButton!.Interactable));
        Assert.Same(m.Locked, m.VillagePicture(1));
        Assert.Same(m.Menu.Perdandingan[0].PenampakanKampung, m.VillagePicture(0));
        Assert.Equal("Kampung A", m.VillageButton(0).Name);
        // The object name of a locked button must not reveal the village either, not just its
        // label.
        Assert.NotEqual("Kampung B", m.VillageButton(1).Name);
        Assert.Equal("Kampung A", m.VillageButton(0).GetComponent<KampungSel>()!.AIDI);

        // Its button's click shows the village named by the button.
        m.VillageButton(2).GetComponent<KampungSel>()!.Click();
        Assert.Equal("Kampung C", m.Menu.YangSedangDiperhatikan);
        Assert.Single(m.Page());
    }

    /// <summary>
    /// The village must stay locked over several frames and then open one frame after the pass
    /// arrives. The final count of 2 shows that the existing button was updated and no second one
    /// added.
    /// </summary>
    [Fact]
    public void A_pass_granted_after_the_start_opens_its_village_the_next_frame()
    {
        var pass = Pass("Kampung:B");
        using var m = new VillageMenuFixture();
        m.Build(new[] { Village("Kampung A", 3), Village("Kampung B", 2, pass) });
        m.F.Host.Step(3);
        Assert.Equal("???", m.VillageLabel(1));

        m.Inventory.AddItem(pass, 1);
        m.F.Host.Step();
        Assert.Equal("Kampung B", m.VillageLabel(1));
        Assert.True(m.Menu.Perdandingan[1].MyButton!.Interactable);
        Assert.Same(m.Menu.Perdandingan[1].PenampakanKampung, m.VillagePicture(1));
        Assert.Equal(2, m.VillageButtonCount);
    }

    /// <summary>
    /// One condition object is shared by the four stages. At first just slot 0 is open; completing
    /// it opens slot 1 and leaves 2 and 3 shut, so a win reaches one stage further and not the
    /// whole row.
    /// </summary>
    [Fact]
    public void Stage_locks_follow_the_unlock_conditions_and_a_win_opens_the_next_stage_the_next_frame()
    {
        var older = Asset.Create<OlderToUnlock>();
        older.OpenForName = "";
        using var m = new VillageMenuFixture();
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.Build(new[] { Village("Kampung A", 4, conditions: older) });
        Assert.Equal(new[] { true, false, false, false }, m.Page().Select(b => b.Open));

        m.Menu.Perdandingan[0].battle[0].Completed = true;
        m.F.Host.Step();
        Assert.Equal(new[] { true, true, false, false }, m.Page().Select(b => b.Open));
        m.F.Host.Step();
        // ituloh marks the locked stages, so it is the reverse of the open flags: off for slots 0
        // and 1, on for 2 and 3.
        Assert.Equal(new[] { false, false, true, true }, m.Menu.BattleBut.Select(b => b.ituloh!.ActiveSelf));
    }

    /// <summary>
    /// Without an inventory the menu waits: no buttons, Crited false and Hakku at 5. In the frame
    /// after the inventory appears it builds both buttons, and Hakku becomes 2, the second value in
    /// the saved file.
    /// </summary>
    [Fact]
    public void A_deferred_start_builds_the_village_buttons_once_and_reads_the_stamina_file_once()
    {
        using var f = new GameFixture();
        f.Host.Clock.Set(Noon);
        f.Store.Save(BattleKampung.FileName, new[] { WorldCalculator.NowTime(Noon) + 5, 2f, 5f });
        var m = new VillageMenuFixture(f).Build(new[] { Village("Kampung A", 3), Village("Kampung B", 2) }, inventory: false);
        f.Host.Step(3);
        Assert.Equal((0, false, 5), (m.VillageButtonCount, m.Menu.Crited, m.Menu.Hakku));

        m.Inventory = f.Inventory();
        f.Host.Step();
        Assert.Equal((2, true, 2), (m.VillageButtonCount, m.Menu.Crited, m.Menu.Hakku));
        // Drops Hakku from 2 to 1. If a later frame read the file again it would return to 2, and
        // if it built again there would be more than two buttons.
        m.Menu.ConsumeStamina();
        f.Host.Step(5);
        Assert.Equal((2, 1), (m.VillageButtonCount, m.Menu.Hakku));
    }

    /// <summary>
    /// Slot 1 belongs to another village by its Root and gets no button. The remaining slots 0, 2
    /// and 3 are numbered 1, 2, 3 without a gap, while Order keeps the index in the battle array.
    /// Position in BattleBut and index in battle therefore differ from here on: BattleBut[1] stands
    /// for battle[2].
    /// </summary>
    [Fact]
    public void A_slot_of_another_village_leaves_the_other_buttons_numbered_and_placed_right_and_the_check_names_it()
    {
        var village = Village("Kampung A", 4);
        village.battle[1].Root = "Kampung Lain";
        using var m = new VillageMenuFixture();
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.Build(new[] { village });
        Assert.Equal(new[] { ("1", 0), ("2", 2), ("3", 3) }, m.Page().Select(b => (b.Number, b.Order)));
        Assert.Same(village.battle[2], m.Menu.BattleBut[1].iniapa);

        var problems = new List<string>();
        // The check reports by its return value and by adding to the list, and each message starts
        // with the path of the field concerned.
        Assert.False(m.Menu.Check(problems));
        var problem = Assert.Single(problems);
        Assert.StartsWith("Perdandingan[0].battle[1].Root:", problem);
    }

    // ---- the stage card and the hand-over --------------------------------------------------

    private static VillageMenuFixture OneStage(BattleData.GameMode mode, GameFixture? f = null)
    {
        // The default fixture knows the arena scene, which tests that launch a stage need. Tests
        // that pass their own fixture, to supply string tables, stop before a launch.
        var m = new VillageMenuFixture(f ?? new GameFixture(scenes: VillageMenuFixture.ArenaOnly()));
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.F.Host.Clock.Set(Noon);
        return m.Build(new[] { Village("Kampung A", 2, mode: mode), Village("Kampung B", 1) });
    }

    /// <summary>
    /// The mode picks the way on and stamina decides between panel and notice. Battle and
    /// EndlessBattle use the single panel, Vs3, Raid and Vs2 the team panel. StoryMode, Adventure
    /// and Taruhan skip both and load at once, even at stamina 0. Vs2 at 0 still sets Is2VS2 but
    /// does not mark the slot as started.
    /// </summary>
    [Theory]
    [InlineData(BattleData.GameMode.Battle, 1, "one", false, false, false)]
    [InlineData(BattleData.GameMode.EndlessBattle, 1, "one", false, false, false)]
    [InlineData(BattleData.GameMode.Battle, 0, "one notice", false, false, false)]
    [InlineData(BattleData.GameMode.EndlessBattle, 0, "one notice", false, false, false)]
    [InlineData(BattleData.GameMode.Vs3, 1, "team", false, true, false)]
    [InlineData(BattleData.GameMode.Raid, 1, "team", false, true, false)]
    [InlineData(BattleData.GameMode.Vs2, 1, "team", true, true, false)]
    [InlineData(BattleData.GameMode.Vs2, 0, "team notice", true, false, false)]
    [InlineData(BattleData.GameMode.Vs3, 0, "team notice", false, false, false)]
    [InlineData(BattleData.GameMode.StoryMode, 0, "none", false, false, true)]
    [InlineData(BattleData.GameMode.Adventure, 1, "none", false, false, true)]
    [InlineData(BattleData.GameMode.Taruhan, 0, "none", false, false, true)]
    public void Confirming_a_stage_opens_the_panel_of_its_mode_or_its_notice_or_loads_it(BattleData.GameMode mode, int stamina, string shown, bool twoVsTwo, bool started, bool loaded)
    {
        using var m = OneStage(mode);
        m.Menu.BattleBut[0].IMListening();
        // The tap has already filled the carrier. Clearing it proves that the confirmation hands
        // the stage over by itself, or leaves the carrier empty when a notice is shown.
        m.Carrier.nextbattle = null;
        m.Menu.Hakku = stamina;
        m.Menu.SelectAct();

        // Panels are tested before notices, so a notice counts only when neither panel is open.
        string actual = m.One.Object.ActiveSelf ? "one" : m.Team.Object.ActiveSelf ? "team"
            : m.One.Notif!.ActiveSelf ? "one notice" : m.Team.Notif!.ActiveSelf ? "team notice" : "none";
        Assert.Equal(shown, actual);
        Assert.Equal(twoVsTwo, m.Team.Is2VS2);
        var slot = m.Menu.Perdandingan[0].battle[0];
        Assert.Equal(started, slot.Started);
        bool handed = !shown.Contains("notice");
        Assert.Equal(handed ? slot.battle : null, m.Carrier.nextbattle);
        if (handed) Assert.Same(slot, m.Carrier.kampung);
        Assert.Equal(loaded, FightBaten.LastScene == "Arena Kampung");
    }

    /// <summary>
    /// Taruhan has no label of its own, so the text already on the card stays. The second button is
    /// tapped so that a card filled from the first slot would be noticed.
    /// </summary>
    [Theory]
    [InlineData(BattleData.GameMode.StoryMode, "StoryMode")]
    [InlineData(BattleData.GameMode.Battle, "Battle")]
    [InlineData(BattleData.GameMode.Adventure, "Adventure")]
    [InlineData(BattleData.GameMode.EndlessBattle, "Endless")]
    [InlineData(BattleData.GameMode.Raid, "Raid")]
    [InlineData(BattleData.GameMode.Vs3, "3 Vs 3")]
    [InlineData(BattleData.GameMode.Vs2, "2 Vs 2")]
    [InlineData(BattleData.GameMode.Taruhan, "as it was")]
    public void A_tap_shows_the_stage_card_with_its_mode_label(BattleData.GameMode mode, string label)
    {
        using var m = OneStage(mode);
        m.Menu.StoryType!.Content = "as it was";
        m.Menu.BattleBut[1].IMListening();
        var slot = m.Menu.Perdandingan[0].battle[1];
        Assert.Equal((label, "Kampung A 2", "Stage text 2"), (m.Menu.StoryType.Content, m.Menu.Level!.Content, m.Menu.Deskripsi!.Content));
        Assert.Same(slot, m.Menu.SelectedAct);
        Assert.Same(slot.battle, m.Carrier.nextbattle);
    }

    /// <summary>
    /// The enemy count changes the label and key when it is above zero and below the size of the
    /// team: Vs3 with 2 enemies gives "3 Vs 2" and ModeVs3_2. An empty table falls back to the full
    /// size, and EndlessBattle and Raid keep their label with one enemy.
    /// </summary>
    [Theory]
    // mode, enemies in the table, the card's label and its key in the string table
    [InlineData(BattleData.GameMode.Vs3, 3, "3 Vs 3", "ModeVs3")]
    [InlineData(BattleData.GameMode.Vs3, 1, "3 Vs 1", "ModeVs3_1")]
    [InlineData(BattleData.GameMode.Vs3, 2, "3 Vs 2", "ModeVs3_2")]
    [InlineData(BattleData.GameMode.Vs2, 2, "2 Vs 2", "ModeVs2")]
    [InlineData(BattleData.GameMode.Vs2, 1, "2 Vs 1", "ModeVs2_1")]
    [InlineData(BattleData.GameMode.Vs3, 0, "3 Vs 3", "ModeVs3")]
    [InlineData(BattleData.GameMode.EndlessBattle, 1, "Endless", "ModeEndlessBattle")]
    [InlineData(BattleData.GameMode.Raid, 1, "Raid", "ModeRaid")]
    public void A_team_stage_labels_its_mode_by_the_sizes_it_is_fought_at(BattleData.GameMode mode, int enemies, string label, string key)
    {
        var stage = Engine.Scenes.Asset.Create<BattleData>("Uji");
        stage.mode = mode;
        stage.EnemyTable = Enumerable.Range(0, enemies).Select(i => new Engine.Scenes.SceneObject("Musuh " + i)).ToList();
        Assert.Equal((label, key), (BattleSelectionDes.ModeLabel(stage), BattleSelectionDes.ModeKey(stage)));
    }

    /// <summary>
    /// The string table is named after the village. The village's name is the key of its title, and
    /// the stage's asset name, such as "Kampung A_1", the key of its description.
    /// </summary>
    [Fact]
    public void A_tap_highlights_only_its_button_and_takes_the_village_tables_description_in_both_locales()
    {
        using var f = new GameFixture();
        f.WriteStrings("id", new[] { ("Kampung A", "Kampung A", "Desa A"), ("Kampung A", "Kampung A_1", "Teks tahap satu") });
        f.WriteStrings("en-US", new[] { ("Kampung A", "Kampung A", "Village A"), ("Kampung A", "Kampung A_1", "Stage one text") });
        // The restart comes after the files are written, so that the new run starts with them in
        // place.
        f.Restart();
        using var m = OneStage(BattleData.GameMode.Battle, f);
        m.F.Host.Step();
        Assert.Equal("Desa A", m.Menu.NamaKampung!.Content);

        m.Menu.BattleBut[0].IMListening();
        Assert.Equal("Teks tahap satu", m.Menu.Deskripsi!.Content);
        m.Menu.BattleBut[1].IMListening(); // no entry: the stage's own text
        Assert.Equal("Stage text 2", m.Menu.Deskripsi.Content);
        Assert.Equal(new[] { false, true }, m.Menu.BattleBut.Select(b => b.itulohd!.ActiveSelf));

        var strings = f.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));
        m.Menu.BattleBut[0].IMListening();
        Assert.Equal("Stage one text", m.Menu.Deskripsi.Content);
        // Choosing the village again and stepping brings its title in the new language.
        m.Menu.GantiKampung("Kampung A");
        m.F.Host.Step(2);
        Assert.Equal("Village A", m.Menu.NamaKampung.Content);
    }

    /// <summary>
    /// Each text comes from a different entry: the title and description from the village's table,
    /// the stage name from StageName under its Name "Kampung A 1", and the mode from GillbrawlMain
    /// under its mode key.
    /// </summary>
    [Fact]
    public void Switching_the_language_re_texts_the_village_title_and_the_open_card_name_description_and_mode()
    {
        using var f = new GameFixture();
        // The shared test strings are kept and the four entries added, since this call supplies
        // the "id" texts for the run.
        f.WriteStrings("id", TestItems.Strings.Concat(new[]
        {
            ("Kampung A", "Kampung A", "Desa A"), ("Kampung A", "Kampung A_1", "Teks tahap satu"),
            ("StageName", "Kampung A 1", "Tahap Satu"), ("GillbrawlMain", "ModeVs3", "3 Lawan 3"),
        }));
        f.WriteStrings("en-US", new[]
        {
            ("Kampung A", "Kampung A", "Village A"), ("Kampung A", "Kampung A_1", "Stage one text"),
            ("StageName", "Kampung A 1", "Stage One"), ("GillbrawlMain", "ModeVs3", "3 Vs 3"),
        });
        f.Restart();
        using var m = OneStage(BattleData.GameMode.Vs3, f);
        m.F.Host.Step();
        m.Menu.BattleBut[0].IMListening();
        (string, string, string, string) Shown() => (m.Menu.NamaKampung!.Content, m.Menu.Level!.Content, m.Menu.Deskripsi!.Content, m.Menu.StoryType!.Content);
        Assert.Equal(("Desa A", "Tahap Satu", "Teks tahap satu", "3 Lawan 3"), Shown());

        // No tap and no frame: the change itself re-texts what is on show.
        var strings = f.World.GetSystem<StringTables>()!;
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("en-US")));
        Assert.Equal(("Village A", "Stage One", "Stage one text", "3 Vs 3"), Shown());
        Assert.True(strings.SelectLocale(strings.IndexOfLocale("id")));
        Assert.Equal(("Desa A", "Tahap Satu", "Teks tahap satu", "3 Lawan 3"), Shown());

        // A stage without entries keeps its own name and text in either language.
        m.Menu.BattleBut[1].IMListening();
        // The mode label is still translated, because its key belongs to the mode and not to the
        // stage.
        Assert.Equal(("Desa A", "Kampung A 2", "Stage text 2", "3 Lawan 3"), Shown());
    }

    /// <summary>
    /// The requirement is checked before the tap does anything else, so card, selection, carrier
    /// and highlight stay untouched. Holding exactly 20 of 20 is enough to pass.
    /// </summary>
    [Fact]
    public void An_unmet_fame_requirement_shows_its_notice_and_changes_nothing_else()
    {
        using var m = OneStage(BattleData.GameMode.Battle);
        var button = m.Menu.BattleBut[0];
        button.RequireFame = true;
        button.ReqItemID = TavoInventory.FameID;
        button.FameReq = 20;
        m.Menu.Deskripsi!.Content = "before";
        button.IMListening();
        Assert.True(button.FameFail!.ActiveSelf);
        Assert.Equal(("before", (Tenar?)null, (BattleData?)null, false), (m.Menu.Deskripsi.Content, m.Menu.SelectedAct, m.Carrier.nextbattle, button.itulohd!.ActiveSelf));

        m.Inventory.AddItem(m.F.Items.Fame, 20);
        button.IMListening();
        Assert.Same(m.Menu.Perdandingan[0].battle[0], m.Menu.SelectedAct);
    }

    /// <summary>
    /// The switch comes at 0.5 seconds and the check 2 seconds later, so a title that was still on
    /// its way for the first village would have had time to overwrite the new one.
    /// </summary>
    [Fact]
    public void A_village_tapped_in_the_first_second_keeps_its_own_title()
    {
        using var f = new GameFixture();
        f.WriteStrings("id", new[] { ("Kampung A", "Kampung A", "Desa A"), ("Kampung B", "Kampung B", "Desa B") });
        f.Restart();
        using var m = OneStage(BattleData.GameMode.Battle, f);
        f.Host.RunSeconds(0.5f);
        m.Menu.GantiKampung("Kampung B");
        f.Host.RunSeconds(2f);
        Assert.Equal("Desa B", m.Menu.NamaKampung!.Content);
    }

    /// <summary>
    /// With no stamina file the menu starts at 5, so a launch that spends leaves 4. Spending also
    /// sets the next reload to 10 past the current ToTalTime.
    /// </summary>
    [Theory]
    [InlineData(true, 4)]
    [InlineData(false, 5)]
    public void A_launch_spends_one_stamina_only_when_told_to(bool spend, int left)
    {
        using var m = OneStage(BattleData.GameMode.Battle);
        m.Launcher.ConsumeStamina = spend;
        m.Launcher.LoadScene("Arena Kampung");
        Assert.Equal((left, "Arena Kampung"), (m.Menu.Hakku, FightBaten.LastScene));
        if (spend) Assert.Equal(m.Menu.ToTalTime + 10, m.Menu.NextHakReload);
    }

    // Each row: an empty reference; the call warns once and leaves the menu as it was.
    [Theory]
    [InlineData("confirm before any tap")]
    [InlineData("slot without a stage")]
    [InlineData("button without a menu above")]
    [InlineData("panel not set")]
    public void Empty_references_warn_once_and_change_nothing(string row)
    {
        using var m = OneStage(BattleData.GameMode.Battle);
        // Prepare runs its setup while the switch is evaluated, before the warnings are counted,
        // so warnings raised by the setup do not distort the result.
        Action call = row switch
        {
            "confirm before any tap" => m.Menu.SelectAct,
            "slot without a stage" => Prepare(() => m.Menu.BattleBut[0].iniapa!.battle = null, m.Menu.BattleBut[0].IMListening),
            "button without a menu above" => Prepare(() => m.Menu.BattleBut[0].Object.Reparent(null), m.Menu.BattleBut[0].IMListening),
            _ => Prepare(() => { m.Menu.SelectedAct = m.Menu.Perdandingan[0].battle[0]; m.Menu.selector = null; }, m.Menu.SelectAct),
        };
        m.Menu.Deskripsi!.Content = "before";
        int warnings = m.F.Log.Warnings.Count;
        call();
        // The second call must stay silent: two calls may add one warning in total.
        call();
        Assert.Equal(warnings + 1, m.F.Log.Warnings.Count);
        Assert.Equal("before", m.Menu.Deskripsi.Content);
        Assert.Null(m.Carrier.nextbattle);
        Assert.False(m.One.Object.ActiveSelf || m.One.Notif!.ActiveSelf || m.Team.Object.ActiveSelf);
        // A fresh fixture has no saved files and logs that text as an error, so it is the one
        // error let through.
        Assert.DoesNotContain(m.F.Log.Errors, e => e != Engine.Persistence.SaveStore.NoSaveDataText);
    }

    /// <summary>
    /// The call delegate is bound to its button or menu before setup runs, because arguments are
    /// evaluated first. A button detached by the setup is therefore still the one that gets tapped.
    /// </summary>
    private static Action Prepare(Action setup, Action call)
    {
        setup();
        return call;
    }
}
