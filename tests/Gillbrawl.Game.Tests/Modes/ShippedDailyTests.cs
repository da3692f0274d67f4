/*
 * Tests how the menu draws a boss for the day and how it turns the day over while it stays open.
 * The first test begins without saves and checks the draw, then moves the clock past a day. The
 * second writes the settings and day file before opening the host, so that Raja Sungai is already
 * drawn, then wins that fight and crosses the day boundary. The static instances belong to the
 * loaded menu, so they are read again after the battle. Saved state is checked by decoding the
 * files themselves.
 */
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>The daily reset of the shipped "Menu Awal".</summary>
public sealed class ShippedDailyTests : IDisposable
{
    /// <summary>
    /// The order matters as well as the names, because the first test compares this list in
    /// sequence with the scene's RandomBoss.
    /// </summary>
    private static readonly string[] Bosses = { "Bos_RajaSungai", "Bos_RatuKarang", "Bos_PremanKuat", "Bos_JagoanSerit", "Bos_JagoanOmbak" };
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-daily-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts capturing before a host is opened, so messages logged during the menu's start are
    /// counted too.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    /// <summary>
    /// Releases only the log capture. The hosts are closed in each test's finally block, because
    /// the second test must write its files before it opens one.
    /// </summary>
    public void Dispose() => _log.Dispose();

    [Fact]
    public void The_first_start_draws_one_of_the_five_bosses_onto_the_boss_slot_and_a_day_later_draws_again()
    {
        var host = ShippedMenu.Open(_data);
        try
        {
            var daily = DailyMission.dm!;
            var boss = daily.BossOnHisDay!;
            var prefs = Preference.prefs!;
            // The draw is random, so the test accepts any of the five names and elsewhere checks
            // what must be true of whichever came up.
            Assert.Contains(prefs.bossOfTheDay!.Name, new[] { "Raja Sungai", "Ratu Karang", "Preman Kuat", "Jagoan Serit", "Jagoan Ombak" });
            Assert.Equal(Bosses.Length, daily.RandomBoss.Length);
            Assert.Equal(Bosses, daily.RandomBoss.Select(s => s.ContentPath.Replace("stages/", "")).ToArray());
            Assert.False(string.IsNullOrEmpty(boss.OpponentName));
            Assert.True(boss.IsDaily && boss.IsTournament && boss.PenamaanKhusus);
            // The plate's slot holds the same object as the daily mission, so the stage fought
            // from the plate is the one drawn.
            Assert.Same(boss, daily.des!.iniapa!.battle);
            Assert.Equal("BossButton", daily.des.Object.Name);
            Assert.NotNull(boss.Music);
            Assert.NotNull(boss.Bg);
            Assert.Equal(daily.GeneratedName, prefs.BossName);
            // A tap on the plate shows the drawn boss's card text, which says a win counts for the tournament.
            daily.des.IMListening();
            host.Step(2);
            Assert.Contains("babak turnamen", BattleKampung.instance!.Deskripsi!.Content);
            float anchor = WorldCalculator.NowTime(ShippedMenu.Noon);
            // The day file holds three numbers. After a first start they are the time of that
            // start followed by two zeros.
            Assert.Equal(new[] { anchor, 0f, 0f }, SaveCodec.Decode<float[]>(File.ReadAllBytes(_data + DailyMission.FileName)).Value);

            // A day later with the menu open: the day is processed again.
            host.Clock.Set(ShippedMenu.Noon.AddMinutes(1441));
            host.Step(2);
            // The first number stays at the original start while the other two go from 0 to 1, so
            // days are counted from a fixed anchor.
            Assert.Equal(new[] { anchor, 1f, 1f }, SaveCodec.Decode<float[]>(File.ReadAllBytes(_data + DailyMission.FileName)).Value);
            Assert.Equal(0, SaveCodec.Decode<List<int>>(File.ReadAllBytes(_data + JmlhPertarungan.FileName)).Value![11]);
            // One message for the first start and one for the day after.
            Assert.Equal(2, _log.Infos.Count(m => m == DailyMission.NewDayText));
            // A first start finds no save files (the store says so); the daily reset itself reports nothing.
            Assert.DoesNotContain(_log.Errors, e => e.Contains("DailyMission") || e.Contains(DailyMission.FileName));
        }
        finally { ShippedMenu.Close(host, _data); }
    }

    [Fact]
    public void The_boss_saved_for_today_is_fought_from_its_plate_and_won_then_a_day_later_the_day_turns()
    {
        // A player who started earlier today, when Raja Sungai was drawn: the settings hold the
        // boss, the day file says today is processed.
        float anchor = WorldCalculator.NowTime(ShippedMenu.Noon);
        // The folder must exist first, since File.WriteAllBytes does not create it.
        Directory.CreateDirectory(_data);
        var content = new Engine.Content.ContentLibrary(Engine.Content.ContentLibrary.FindContentFolder(), new Engine.Content.ContentTypes().Add(typeof(TavoItem).Assembly));
        var saved = BattleDataSerialized.Serialize(content.Load<BattleData>("stages/Bos_RajaSungai"));
        File.WriteAllBytes(_data + Preference.FileName, SaveCodec.Encode(new PreferenceSave { BossName = "Arwana The Perkasa", bossOfTheDay = saved }));
        // Same values as a first start leaves behind, so the menu must take today as done and keep
        // the saved boss.
        File.WriteAllBytes(_data + DailyMission.FileName, SaveCodec.Encode(new[] { anchor, 0f, 0f }));

        var host = ShippedMenu.Open(_data);
        try
        {
            var world = host.World;
            var daily = DailyMission.dm!;
            var boss = daily.BossOnHisDay!;
            Assert.Equal(("Raja Sungai", "Raja Sungai"), (boss.Name, boss.OpponentName));
            // No new-day message means that the boss checked above came from the settings and not
            // from a fresh draw.
            Assert.Equal(0, _log.Infos.Count(m => m == DailyMission.NewDayText));

            // The plate and the card of the day's boss, in both locales.
            HomeButtons.Press(host, "Kampung");
            host.RunSeconds(1.2f);
            var screen = world.Find("/Kampung")!.Transform.Find("Layar Kampung")!;
            string Shown(string path) => screen.Find(path)!.Object.GetComponent<Text>()!.Content;
            var strings = world.GetSystem<StringTables>()!;
            // English comes first and Indonesian last, so the rest of the test runs in locale 0.
            foreach (var (locale, label, title, mode, description) in new[]
            {
                (1, "Boss of the Day", "River King", "3 Vs 1", "The River King has come to the palace. A win also counts as your current tournament round."),
                (0, "Bos Hari Ini", "Raja Sungai", "3 Lawan 1", "Raja Sungai datang ke istana. Menang juga dihitung sebagai babak turnamenmu saat ini."),
            })
            {
                Assert.True(strings.SelectLocale(locale));
                host.RunSeconds(1.1f); // the labels follow the language within a second
                Assert.Equal(label, Shown("KampungHolder/BossButton/Label"));
                daily.des!.tombol!.Press();
                host.Step();
                Assert.Equal((title, mode, description), (Shown("Kartu/Level"), Shown("Kartu/Pita/StoryType"), Shown("Kartu/Deskripsi")));
            }

            // "Mulai" opens the team panel; the fight before the palace, won.
            ShippedBattle.GiveTeam(host);
            var inventory = TavoInventory.instance!;
            // Baselines for the booking, read before the fight; the inventory is fetched again
            // afterwards because the menu scene is reloaded.
            int coins = inventory.GetCountOfItem("Duit:Koin"), boxes = inventory.GetCountOfItem("Gacha:Kotak");
            int dailyWins = JmlhPertarungan.Count[GameManager.DailyWinsCounter];
            int round = world.FindFirst<ActiveTournament>()!.FightingTournament.ReachedLevel;
            screen.Find("Kartu/Mulai")!.Object.GetComponent<Button>()!.Press();
            host.Step();
            // One round, because the boss stands alone against the team of three.
            var fought = ShippedBattle.FightAndWin(host, rounds: 1);
            Assert.True(fought.IsDaily && fought.IsTournament);
            Assert.Same(boss.Bg, fought.Bg);

            inventory = TavoInventory.instance!;
            var counts = Read<List<int>>(JmlhPertarungan.FileName);
            // One win is booked in two places: the daily wins counter here and the tournament's
            // reached level below, each up by one.
            Assert.Equal(dailyWins + 1, counts[GameManager.DailyWinsCounter]);
            Assert.Equal(round + 1, world.FindFirst<ActiveTournament>()!.FightingTournament.ReachedLevel);
            // Read from the file as well as from the running tournament, so the new level is known
            // to be saved.
            Assert.Equal(round + 1, Read<TournamentBas>(ActiveTournament.FileName).ReachedLevel);
            Assert.Equal((coins + 400, boxes + 1), (inventory.GetCountOfItem("Duit:Koin"), inventory.GetCountOfItem("Gacha:Kotak")));
            // The win pays out, yet the daily slot is not marked as completed.
            Assert.False(DailyMission.dm!.des!.iniapa!.Completed);
            host.RunSeconds(11f);
            Assert.Equal((coins + 400, boxes + 1), (inventory.GetCountOfItem("Duit:Koin"), inventory.GetCountOfItem("Gacha:Kotak"))); // once

            // Some of today's counters and a claimed daily mission, then the menu stays open past
            // the day boundary.
            daily = DailyMission.dm!;
            // Set to values other than zero so that the day's reset is visible: after it counters
            // 6 and 11 must be 0, while the daily wins counter keeps its value.
            JmlhPertarungan.Count[6] = 2;
            JmlhPertarungan.Count[11] = 3;
            JmlhPertarungan.SaveGame(world);
            // ToArray looks the records up now. Left lazy, the query would run again after the day
            // turned and return the new records instead of the old ones.
            var old = daily.acv.Select(a => inventory.SearchItemInInventory(a.ID)!).ToArray();
            Assert.Equal(3, old.Length);
            // Pairs each record with its achievement by position and marks it complete, so there
            // is a claim for the new day to clear.
            foreach (var (record, achievement) in old.Zip(daily.acv)) achievement.Complete(record);
            var before = Preference.prefs!.bossOfTheDay;

            host.Clock.Set(ShippedMenu.Noon.AddMinutes(1441));
            host.Step(2);
            // One message only: the start was silent, so this is the day turning.
            Assert.Equal(1, _log.Infos.Count(m => m == DailyMission.NewDayText));
            Assert.Equal(new[] { anchor, 1f, 1f }, Read<float[]>(DailyMission.FileName));
            counts = Read<List<int>>(JmlhPertarungan.FileName);
            Assert.Equal((0, 0, dailyWins + 1), (counts[6], counts[11], counts[GameManager.DailyWinsCounter]));
            foreach (var (record, achievement) in old.Zip(daily.acv))
            {
                var fresh = inventory.SearchItemInInventory(achievement.ID)!;
                // The day must replace the record with a new one, with a count of 1 and no claim,
                // rather than edit the old one.
                Assert.NotSame(record, fresh);
                Assert.Equal(1, fresh.Count);
                Assert.False(Achievement.IsClaimed(fresh), achievement.ID + " kept its claim");
            }
            var drawn = Preference.prefs!.bossOfTheDay!;
            // Compared by reference and not by name, since the random draw may pick the same boss
            // again.
            Assert.NotSame(before, drawn);
            // The drawn boss's level is the player's fame times 2.5 with the fraction cut off:
            // fame 3 gives 7.5, so level 7.
            Assert.Equal((int)MathF.Truncate(inventory.GetCountOfItem(DailyMission.FameID) * 2.5f), drawn.CreateFromThis(daily.enem).CupangLevel);
            Assert.Same(daily.BossOnHisDay, daily.des!.iniapa!.battle);
            Assert.True(daily.BossOnHisDay!.IsDaily);
            Assert.DoesNotContain(_log.Errors, e => e.Contains("DailyMission") || e.Contains(DailyMission.FileName));
        }
        finally { ShippedMenu.Close(host, _data); }
    }

    /// <summary>
    /// Decodes a file from the save folder and fails with the codec's own reason if it is damaged,
    /// so a broken save is not mistaken for a wrong value.
    /// </summary>
    private T Read<T>(string name)
    {
        var result = SaveCodec.Decode<T>(File.ReadAllBytes(_data + name));
        Assert.False(result.IsDamaged, result.DamageReason);
        return result.Value!;
    }
}
