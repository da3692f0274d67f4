/*
 * Checks how DailyMission decides from its saved day record and the clock whether a start is a new
 * day, and what it then resets, draws and saves. The record is three floats: the anchor minute,
 * the days counted since it, and the days already processed; a count above the processed number
 * makes a new day. Apart from the content check, the tests go through Open, which sets the clock,
 * seeds files, builds the components and steps the host once. Results are then read back from the
 * stored files, the log and static state such as Preference.prefs. Restart followed by a second
 * Open plays a later run over the same files.
 */
using System.Text.RegularExpressions;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Rendering;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class DailyMissionTests
{
    // 14 March, 10:00 on the minute clock: the fixture's clock.
    private static readonly DateTime Start0 = new(2026, 3, 14, 10, 0, 0);
    /// <summary>
    /// Static fields initialise in textual order, so this has to stay below Start0; above it, the
    /// anchor would be computed from a default DateTime.
    /// </summary>
    private static readonly float T0 = WorldCalculator.NowTime(Start0);

    // Settings, inventory, shop and the daily reset, in the menu's order; the clock set first.
    private static DailyMission Open(GameFixture f, DateTime now, float[]? saved = null, Action<DailyMission>? setup = null,
        Action<TavoInventory>? inventory = null, bool shop = true, PreferenceSave? settings = null)
    {
        // The clock and files must be in place before the step, because that is when the
        // components start and read them. A null record or settings writes nothing, so after a
        // Restart the files of the previous run are what gets loaded.
        f.Host.Clock.Set(now);
        if (saved != null) f.Store.Save(DailyMission.FileName, saved);
        if (settings != null) f.Store.Save(Preference.FileName, settings);
        f.World.Create("Settings").AddComponent<Preference>();
        f.Inventory(inventory, start: false);
        if (shop) f.World.Create("Shop").AddComponent<TokoJajan>();
        var daily = DailyKit.Add(f.World, setup);
        f.Host.Step();
        return daily;
    }

    /// <summary>
    /// Counts the log lines that equal the new-day text, so one start that catches up on several
    /// days still counts as one. The figure is cumulative for the fixture: tests compare it with a
    /// running total.
    /// </summary>
    private static int NewDays(GameFixture f) => f.Log.Infos.Count(m => m == DailyMission.NewDayText);

    private static float[] DayFile(GameFixture f) => f.Read<float[]>(DailyMission.FileName);

    /// <summary>
    /// The count is whole days of 1440 minutes since the anchor. For "three days away" 3 * 1440 + 5
    /// = 4325 minutes give 3, which is above the processed 0, so one new day runs and processed
    /// jumps straight to 3. At a start, exactly 2 * 1440 minutes already count as day 2. In the
    /// last case -3 is below 2, so the record begins again at the current minute without a new day.
    /// </summary>
    public static TheoryData<string, float[]?, double, float[], int> DayTable => new()
    {
        // case, saved record, minutes after the fixture's start, stored record, new days processed
        { "no file", null, 0, new[] { T0, 0f, 0f }, 1 },
        { "23 hours on", new[] { T0, 0f, 0f }, 23 * 60, new[] { T0, 0f, 0f }, 0 },
        { "three days away", new[] { T0, 0f, 0f }, 3 * 1440 + 5, new[] { T0, 3f, 3f }, 1 },
        { "a day processed, the next one begun", new[] { T0, 1f, 1f }, 2 * 1440, new[] { T0, 2f, 2f }, 1 },
        { "saved count below processed: the anchor moves, nothing processed", new[] { T0 - 5000f, -3f, 2f }, 0, new[] { T0, 0f, 0f }, 0 },
    };

    [Theory]
    [MemberData(nameof(DayTable))]
    public void The_day_record_decides_a_new_day(string name, float[]? saved, double minutes, float[] stored, int newDays)
    {
        using var f = new GameFixture();
        var daily = Open(f, Start0.AddMinutes(minutes), saved);

        // The floats are compared exactly, and the case name goes into the message because the
        // bare arrays would not tell which row failed.
        Assert.True(stored.SequenceEqual(DayFile(f)), name + ": stored " + string.Join(",", DayFile(f)));
        Assert.Equal(newDays, NewDays(f));
        Assert.Same(daily, DailyMission.dm);
        // Holds for the rows without a new day too: no settings were saved, so a boss has to be
        // drawn even when nothing else of the day is processed.
        Assert.True(daily.BossOnHisDay!.IsDaily);
    }

    /// <summary>
    /// Only 90 minutes pass between the anchor and the first start, yet the minute number drops at
    /// the turn of the year, so the day count comes out negative. That start stores the negative
    /// count and keeps the anchor; the next one finds it below the processed 0 and re-anchors, as
    /// in the last row of DayTable. Neither may hand out a new day.
    /// </summary>
    [Fact]
    public void The_clock_falling_back_at_the_years_turn_keeps_the_day_and_the_next_start_moves_the_anchor()
    {
        using var f = new GameFixture();
        var eve = new DateTime(2026, 12, 31, 23, 0, 0);
        float anchor = WorldCalculator.NowTime(eve);
        var newYear = new DateTime(2027, 1, 1, 0, 30, 0);
        Open(f, newYear, new[] { anchor, 0f, 0f });

        var first = DayFile(f);
        Assert.Equal(anchor, first[0]);
        Assert.True(first[1] < 0, "the count is negative");
        Assert.Equal(0, NewDays(f));

        f.Restart();
        // No record is passed here, so this start reads the negative count the first one stored.
        // Passing one would skip the very state under test.
        Open(f, newYear.AddMinutes(10));
        Assert.Equal(new[] { WorldCalculator.NowTime(newYear.AddMinutes(10)), 0f, 0f }, DayFile(f));
        Assert.Equal(0, NewDays(f));
    }

    /// <summary>
    /// Each row breaks one rule of the record: the numbers must be finite, there must be three of
    /// them, and the anchor may not be negative.
    /// </summary>
    public static TheoryData<string, float[]> BadRecords => new()
    {
        { "a NaN anchor", new[] { float.NaN, 0f, 0f } },
        { "an infinite count", new[] { T0, float.PositiveInfinity, 0f } },
        { "two numbers", new[] { T0, 0f } },
        { "a negative anchor", new[] { -10f, 0f, 0f } },
    };

    /// <summary>
    /// Such a record is treated like a missing file: the store reports it as set aside, a new day
    /// runs, and the anchor becomes the current minute, T0 + 30, instead of anything taken from the
    /// bad numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_day_record_that_cannot_be_used_is_set_aside_and_the_start_is_a_new_day(string name, float[] record)
    {
        using var f = new GameFixture();
        var daily = Open(f, Start0.AddMinutes(30), record);

        Assert.Contains(f.Store.Incidents, i => i.Kind == SaveIncidentKind.SetAside && i.Name == DailyMission.FileName);
        Assert.True(daily.NoSaveData, name);
        Assert.Equal(1, NewDays(f));
        Assert.Equal(new[] { T0 + 30f, 0f, 0f }, DayFile(f));
    }

    /// <summary>
    /// An open menu waits one minute longer than a start does: 1440 minutes after the anchor
    /// nothing happens, at 1441 the day runs. The anchor stays at T0 and only the two counts rise,
    /// so the next boundary is 2881, not 1441 after the last run. Several frames are stepped at a
    /// time so that a repeat on a later frame would show in the count.
    /// </summary>
    [Fact]
    public void The_menu_open_across_the_boundary_runs_again_a_minute_past_it_and_next_a_day_later()
    {
        using var f = new GameFixture();
        Open(f, Start0);
        Assert.Equal(1, NewDays(f));

        f.Host.Clock.Set(Start0.AddMinutes(1440));
        f.Host.Step(3);
        Assert.Equal(1, NewDays(f));
        f.Host.Clock.Set(Start0.AddMinutes(1441));
        f.Host.Step(3);
        Assert.Equal(2, NewDays(f));
        Assert.Equal(new[] { T0, 1f, 1f }, DayFile(f));

        f.Host.Clock.Set(Start0.AddMinutes(2880));
        f.Host.Step(3);
        Assert.Equal(2, NewDays(f));
        f.Host.Clock.Set(Start0.AddMinutes(2881));
        f.Host.Step();
        Assert.Equal(3, NewDays(f));
    }

    [Fact]
    public void A_boundary_rerun_keeps_the_live_settings_so_a_new_name_stays()
    {
        using var f = new GameFixture();
        Open(f, Start0);
        // The new name is set on the live record and not saved by the test. A rerun that loaded
        // the settings file again would replace this object and lose the name, hence the check for
        // the same reference.
        var record = Preference.prefs!;
        record.Name = "Baru";

        f.Host.Clock.Set(Start0.AddMinutes(1441));
        f.Host.Step();

        Assert.Equal(2, NewDays(f));
        Assert.Same(record, Preference.prefs);
        Assert.Equal("Baru", Preference.prefs!.Name);
    }

    [Fact]
    public void A_new_day_clears_todays_counters_reissues_the_daily_missions_and_draws_the_boss_at_the_fame_level()
    {
        using var f = new GameFixture();
        // Slot i holds i + 1, so no slot starts at zero and each value is distinct. A slot cleared
        // by mistake, or values shifted by one, would both show.
        var counts = Enumerable.Range(1, JmlhPertarungan.Slots).ToList();
        f.Store.Save(JmlhPertarungan.FileName, counts);
        TavoItemSaveData? oldMission = null;
        var daily = Open(f, Start0, setup: d => d.acv = new[] { f.Items.Quest }, inventory: inv =>
        {
            inv.ItemOnInventory.Add(TavoItemSaveData.MakeFromRawItem(f.Items.Fame, 9));
        });
        Assert.Equal(1, NewDays(f));

        var stored = f.Read<List<int>>(JmlhPertarungan.FileName);
        // Only slots 6 and 11 are today's counters: slot 6 goes from 7 to 0, while slot 5 keeps
        // its 6.
        for (int i = 0; i < JmlhPertarungan.Slots; i++)
            Assert.Equal(i is 6 or 11 ? 0 : i + 1, stored[i]);

        var inventory = TavoInventory.FindLive()!;
        Assert.Equal(9, inventory.GetCountOfItem(TavoInventory.FameID));
        // Kept so that the next day's entry can be compared by reference; the old and the new
        // mission share one ID, so the ID alone could not prove a replacement.
        oldMission = inventory.SearchItemInInventory(f.Items.Quest.ID);
        Assert.Single(inventory.ItemOnInventory, e => e.ID == f.Items.Quest.ID);

        var prefs = Preference.prefs!;
        // The level follows from the 9 fame put into the inventory before the start; changing that
        // count changes this expectation.
        Assert.Equal(22, prefs.bossOfTheDay!.CupangLevel);
        Assert.Equal(daily.GeneratedName, prefs.BossName);
        Assert.Equal("RajaUji", prefs.bossOfTheDay.EnemyName);
        Assert.NotNull(prefs.DailyLimitedItem);

        // The next day hands out a fresh record of the mission in place of the old one.
        f.Host.Clock.Set(Start0.AddMinutes(1441));
        f.Host.Step();
        var fresh = Assert.Single(inventory.ItemOnInventory, e => e.ID == f.Items.Quest.ID);
        Assert.NotSame(oldMission, fresh);
        Assert.Equal(1, fresh.Count);
    }

    public static TheoryData<string> UnreadableCounters => new() { "no counters file", "a damaged counters file" };

    /// <summary>
    /// With no readable file, the counters in memory are the only ones left. The new day must clear
    /// slots 6 and 11 in that live list and save it; starting from an empty list instead would wipe
    /// the other slots, which is why both the file and the live list are checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableCounters))]
    public void A_new_day_over_an_unreadable_counters_file_clears_todays_counters_in_the_live_list_it_saves(string name)
    {
        using var f = new GameFixture();
        // A string stored where a list of integers is expected stands for damage; the other case
        // writes no file at all.
        if (name == "a damaged counters file") f.Store.Save(JmlhPertarungan.FileName, "not a list");
        // This run's counters, as battles earlier in it left them.
        for (int i = 0; i < JmlhPertarungan.Slots; i++) JmlhPertarungan.Count[i] = i + 1;

        Open(f, Start0);

        Assert.Equal(1, NewDays(f));
        var stored = f.Read<List<int>>(JmlhPertarungan.FileName);
        for (int i = 0; i < JmlhPertarungan.Slots; i++)
        {
            int expected = i is 6 or 11 ? 0 : i + 1;
            Assert.True(expected == stored[i], name + ": slot " + i + " stored " + stored[i]);
            Assert.Equal(expected, JmlhPertarungan.Count[i]);
        }
    }

    /// <summary>
    /// A boss is saved as plain data, so a later start on the same day has to rebuild it from the
    /// stage pool. The saved level is changed to 31 between the runs, a value the draw did not
    /// give, so finding 31 again proves the boss came from the file and was not drawn anew.
    /// </summary>
    [Fact]
    public void A_same_day_start_rebuilds_the_saved_boss_as_a_daily_tournament_fight_on_the_boss_button()
    {
        using var f = new GameFixture();
        var music = new AudioClip();
        var bg = new Picture();
        Open(f, Start0);
        var saved = Preference.prefs!;
        saved.bossOfTheDay!.CupangLevel = 31;
        f.Store.Save(Preference.FileName, saved);
        var counts = f.Read<List<int>>(JmlhPertarungan.FileName);
        // The first start has no day file and so logs a new day. The total is taken here because
        // the second start must leave it unchanged, not bring it to zero.
        int newDays = NewDays(f);

        f.Restart();
        var daily = Open(f, Start0.AddHours(5), setup: d => (d.Musics, d.Background) = (music, bg));

        Assert.Equal(newDays, NewDays(f));
        var boss = daily.BossOnHisDay!;
        Assert.Equal(31, boss.CupangLevel);
        Assert.Equal("RajaUji", Assert.Single(boss.EnemyTable).Name);
        // The stage's enemy and the single entry of its table must be one object, not two built
        // from the same template.
        Assert.Same(boss.Enemy, boss.EnemyTable[0]);
        Assert.Equal("Raja Uji", boss.OpponentName);
        Assert.True(boss.PenamaanKhusus && boss.IsDaily && boss.IsTournament);
        Assert.Same(music, boss.Music);
        Assert.Same(bg, boss.Bg);
        Assert.Same(boss, daily.des!.iniapa!.battle);
        Assert.Equal(counts, f.Read<List<int>>(JmlhPertarungan.FileName));
    }

    public static TheoryData<string> MissingSavedBoss => new() { "no saved boss", "its enemy left the pool" };

    /// <summary>
    /// Covers a gap in the settings on a day already processed. The boss is drawn and put on the
    /// button, but the counters, the day record and the new-day log must stay as they were, and the
    /// gap is not reported as an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingSavedBoss))]
    public void A_same_day_start_without_a_usable_saved_boss_draws_one_and_nothing_else_of_a_new_day(string name)
    {
        using var f = new GameFixture();
        // The limited items are an empty list and not null, so the boss is the only thing missing
        // from these settings.
        var settings = new PreferenceSave { DailyLimitedItem = new List<FloatString>() };
        // The pool built by DailyKit has only RajaUji, so this saved enemy name matches nothing
        // and the boss cannot be rebuilt.
        if (name != "no saved boss")
            settings.bossOfTheDay = new BattleDataSerialized { EnemyName = "IkanHilang", Name = "Bos Lama", mode = BattleData.GameMode.Vs3 };
        var counts = Enumerable.Range(1, JmlhPertarungan.Slots).ToList();
        f.Store.Save(JmlhPertarungan.FileName, counts);

        var daily = Open(f, Start0.AddHours(2), new[] { T0, 0f, 0f }, settings: settings);

        Assert.Equal(0, NewDays(f));
        Assert.Equal("RajaUji", Preference.prefs!.bossOfTheDay!.EnemyName);
        Assert.Same(daily.BossOnHisDay, daily.des!.iniapa!.battle);
        Assert.True(daily.BossOnHisDay!.IsDaily);
        Assert.Equal(counts, f.Read<List<int>>(JmlhPertarungan.FileName));
        Assert.Equal(new[] { T0, 0f, 0f }, DayFile(f));
        Assert.Empty(f.Log.Errors);
    }

    public static TheoryData<string, string> MissingParts => new()
    {
        // case, a word of its one error
        { "no shop", "no shop" },
        { "RandomBoss empty", "RandomBoss is empty" },
        { "des unset", "des is not set" },
        { "des without a slot", "has no slot" },
        { "a stage without Enemy", "has no Enemy" },
        { "an empty name list", "NamingTitle is empty" },
    };

    /// <summary>
    /// A scene that lacks one part must not stop the daily start: the problem is logged, and the
    /// day record is still written. Without that write, the next start would count as a new day
    /// again.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingParts))]
    public void A_missing_part_logs_one_error_and_the_start_still_saves_the_day(string name, string error)
    {
        using var f = new GameFixture(seed: 3);
        // "no shop" changes nothing on the component and falls to the default arm; it works
        // through the shop argument of Open instead.
        Action<DailyMission> setup = name switch
        {
            "RandomBoss empty" => d => d.RandomBoss = Array.Empty<BattleData>(),
            "des unset" => d => d.des = null,
            "des without a slot" => d => d.des!.iniapa = null,
            "a stage without Enemy" => d => d.RandomBoss = new[] { DailyKit.Stage("Bos Kosong", null) },
            "an empty name list" => d => (d.NamingTitle, d.NamingPalace, d.NamingWithoutTitle) = (Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>()),
            _ => _ => { },
        };
        Open(f, Start0, setup: setup, shop: name != "no shop");

        Assert.Contains(f.Log.Errors, e => e.Contains(error));
        Assert.Equal(new[] { T0, 0f, 0f }, DayFile(f));
        Assert.Equal(1, NewDays(f));
        Assert.Equal(0, f.Read<List<int>>(JmlhPertarungan.FileName)[11]);
    }

    public static TheoryData<string, string?> ContentCases => new()
    {
        { "complete", null },
        { "no boss stages", "RandomBoss: no boss stages" },
        { "a stage without Enemy", "has no Enemy" },
        { "an enemy without LocalName", "has no LocalName" },
        { "a story stage", "not a round mode" },
        { "two enemies of one name", "named 'RajaUji' too" },
        { "no whole names", "NamingWithoutTitle: empty" },
        { "no titles", "NamingTitle: empty" },
    };

    /// <summary>
    /// Validate returns null for good content and otherwise a text that names the problem. It is
    /// called on a component made with new, so it needs no world and no start.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentCases))]
    public void The_content_check_refuses_bosses_that_cannot_be_rebuilt_or_counted_and_empty_name_lists(string name, string? problem)
    {
        // The valid base uses two different round modes, Vs3 and EndlessBattle, so the "complete"
        // case also shows that both are accepted.
        var d = new DailyMission
        {
            RandomBoss = new[] { DailyKit.Stage("Bos A", DailyKit.Enemy("RajaUji")), DailyKit.Stage("Bos B", DailyKit.Enemy("RatuUji"), BattleData.GameMode.EndlessBattle) },
            Naming = new[] { "Arwana" }, NamingTitle = new[] { "Perkasa" }, NamingPalace = new[] { "Rawa Kelam" }, NamingWithoutTitle = new[] { "Ratu Lumpur" },
        };
        // Each case spoils exactly one thing in the valid base; "complete" matches none and leaves
        // it untouched.
        switch (name)
        {
            case "no boss stages": d.RandomBoss = Array.Empty<BattleData>(); break;
            case "a stage without Enemy": d.RandomBoss[1].Enemy = null; break;
            case "an enemy without LocalName": d.RandomBoss[1] = DailyKit.Stage("Bos C", DailyKit.Enemy("RatuUji", "")); break;
            case "a story stage": d.RandomBoss[1].mode = BattleData.GameMode.StoryMode; break;
            // A saved boss is found again by its enemy's object name, so two stages sharing a name
            // could not be told apart.
            case "two enemies of one name": d.RandomBoss[1] = DailyKit.Stage("Bos D", DailyKit.Enemy("RajaUji")); break;
            case "no whole names": d.NamingWithoutTitle = Array.Empty<string>(); break;
            case "no titles": d.NamingTitle = Array.Empty<string>(); break;
        }

        var found = d.Validate();
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// Two entries in each list give 2 x 2 names with "The", 2 x 2 with "Of" and 2 whole names, 10
    /// in total. The three forms are equally likely, so 600 draws give about 200 each; the spread
    /// is about 11.5, which leaves the range of 150 to 250 more than four spreads wide on either
    /// side. The seed makes the draws repeatable.
    /// </summary>
    [Fact]
    public void Boss_names_come_in_all_three_forms_with_the_exact_joining_words()
    {
        using var f = new GameFixture(seed: 11);
        var daily = Open(f, Start0, setup: d =>
        {
            d.Naming = new[] { "Arwana", "Gurami" };
            d.NamingTitle = new[] { "Perkasa", "Tak Terkalahkan" };
            d.NamingPalace = new[] { "Istana Karang", "Teluk Biru" };
            d.NamingWithoutTitle = new[] { "Si Sirip Besi", "Ratu Lumpur" };
        });
        var forms = new int[3];
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var name = daily.GenerateName();
            Assert.Equal(name, daily.GeneratedName);
            seen.Add(name);
            if (Regex.IsMatch(name, "^(Arwana|Gurami) The (Perkasa|Tak Terkalahkan)$")) forms[0]++;
            else if (Regex.IsMatch(name, "^(Arwana|Gurami) Of (Istana Karang|Teluk Biru)$")) forms[1]++;
            else if (name is "Si Sirip Besi" or "Ratu Lumpur") forms[2]++;
            else Assert.Fail("not a boss name: " + name);
        }
        Assert.All(forms, n => Assert.InRange(n, 150, 250));
        Assert.Equal(10, seen.Count);
    }

    /// <summary>
    /// The first start is on the anchor's own day and must keep all four keys. The second is 1441
    /// minutes on, so the count of 1 exceeds the processed 0 and the three daily keys go, while
    /// "Kotak Misteri" keeps its 5.
    /// </summary>
    [Fact]
    public void A_new_day_clears_the_shops_daily_keys_and_keeps_the_rest_and_a_same_day_start_keeps_them_all()
    {
        using var f = new GameFixture();
        var history = new[] { new FloatString("DailyAdsGacha", 2, 0), new FloatString("Kotak Misteri", 5, 0), new FloatString("DailyAds", 1, 0), new FloatString(TokoJajan.TodayKey, 3, 0) };
        f.Store.Save(TokoJajan.HistoryFile, history);
        Open(f, Start0, new[] { T0, 0f, 0f });
        Assert.Equal(history.Select(h => h.str), f.Read<FloatString[]>(TokoJajan.HistoryFile).Select(h => h.str));

        f.Restart();
        Open(f, Start0.AddMinutes(1441), new[] { T0, 0f, 0f });
        var kept = f.Read<FloatString[]>(TokoJajan.HistoryFile);
        Assert.Equal(("Kotak Misteri", 5), Assert.Single(kept.Select(h => (h.str, h.Iv))));
        Assert.NotNull(Preference.prefs!.DailyLimitedItem);
    }

    /// <summary>
    /// Saving keeps the previous file as a backup. Had a file been written twice during the start,
    /// its backup would hold the first of those writes, so a backup equal to the bytes from before
    /// the start proves a single write.
    /// </summary>
    [Fact]
    public void A_new_day_writes_each_of_its_files_once_so_each_last_good_copy_is_the_file_from_before_the_start()
    {
        using var f = new GameFixture();
        // With two missions, an inventory saved once per reissued mission would be written twice
        // and fail the backup check; a single mission would not reveal it.
        var second = TestItems.Item<Achievement>("Misi:Kedua", "Second", false);
        f.Store.Save(TokoJajan.HistoryFile, new[] { new FloatString("DailyAdsGacha", 2, 0), new FloatString("Kotak Misteri", 5, 0), new FloatString("DailyAds", 1, 0), new FloatString(TokoJajan.TodayKey, 3, 0) });
        f.Store.Save(JmlhPertarungan.FileName, Enumerable.Range(1, JmlhPertarungan.Slots).ToList());
        f.Store.Save(TavoInventory.FileName, new List<TavoItemSaveData> { TestItems.Entry(f.Items.Fame, 2, 11), TestItems.Entry(f.Items.Quest, 1, 12), TestItems.Entry(second, 1, 13) });
        f.Store.Save(Preference.FileName, new PreferenceSave { Name = "Sari" });
        f.Store.Save(DailyMission.FileName, new[] { T0, 0f, 0f });
        string[] files = { TokoJajan.HistoryFile, JmlhPertarungan.FileName, TavoInventory.FileName, Preference.FileName, DailyMission.FileName };
        var before = files.Select(n => File.ReadAllBytes(f.Store.PathOf(n))).ToArray();

        Open(f, Start0.AddMinutes(1441), setup: d => d.acv = new[] { f.Items.Quest, second });

        Assert.Equal(1, NewDays(f));
        for (int i = 0; i < files.Length; i++)
        {
            var path = f.Store.PathOf(files[i]);
            // The file itself must have changed, or an untouched file with an older backup could
            // be mistaken for one write.
            Assert.NotEqual(before[i], File.ReadAllBytes(path));
            Assert.True(before[i].AsSpan().SequenceEqual(File.ReadAllBytes(path + SaveStore.BackupSuffix)), files[i] + ": its copy is not the file from before the start");
        }
        Assert.Equal(("Kotak Misteri", 5), Assert.Single(f.Read<FloatString[]>(TokoJajan.HistoryFile).Select(h => (h.str, h.Iv))));
        var inventory = f.Read<List<TavoItemSaveData>>(TavoInventory.FileName);
        Assert.Equal(new[] { TavoInventory.FameID, f.Items.Quest.ID, second.ID }.Order(), inventory.Select(e => e.ID).Order());
        // 12 and 13 are the register IDs of the seeded missions; their absence shows that both
        // were replaced by new entries, although the item IDs are the same.
        Assert.DoesNotContain(inventory, e => e.RegisterID is 12 or 13);
        Assert.Equal(new[] { T0, 1f, 1f }, DayFile(f));
    }

    [Fact]
    public void The_frame_step_between_boundaries_allocates_nothing()
    {
        using var f = new GameFixture();
        var daily = Open(f, Start0);
        f.Host.Step(5);
        // OnFrame is private and found by name, so renaming it breaks this test at run time, not
        // at compile time. Binding it to a delegate once keeps reflection out of the measured
        // loop.
        var run = typeof(DailyMission).GetMethod("OnFrame", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(daily);
        // One call before measuring, so that first-call costs are not counted against the loop.
        run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, NewDays(f));
    }
}
