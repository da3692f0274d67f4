using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>The daily reset of the shipped "Menu Awal".</summary>
public sealed class ShippedDailyTests : IDisposable
{
    private static readonly string[] Bosses = { "Bos_RajaSungai", "Bos_RatuKarang", "Bos_PremanKuat", "Bos_JagoanSerit", "Bos_JagoanOmbak" };
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-daily-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = Log.Capture();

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
            Assert.Contains(prefs.bossOfTheDay!.Name, new[] { "Raja Sungai", "Ratu Karang", "Preman Kuat", "Jagoan Serit", "Jagoan Ombak" });
            Assert.Equal(Bosses.Length, daily.RandomBoss.Length);
            Assert.Equal(Bosses, daily.RandomBoss.Select(s => s.ContentPath.Replace("stages/", "")).ToArray());
            Assert.False(string.IsNullOrEmpty(boss.OpponentName));
            Assert.True(boss.IsDaily && boss.IsTournament && boss.PenamaanKhusus);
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
            Assert.Equal(new[] { anchor, 0f, 0f }, SaveCodec.Decode<float[]>(File.ReadAllBytes(_data + DailyMission.FileName)).Value);

            // A day later with the menu open: the day is processed again.
            host.Clock.Set(ShippedMenu.Noon.AddMinutes(1441));
            host.Step(2);
            Assert.Equal(new[] { anchor, 1f, 1f }, SaveCodec.Decode<float[]>(File.ReadAllBytes(_data + DailyMission.FileName)).Value);
            Assert.Equal(0, SaveCodec.Decode<List<int>>(File.ReadAllBytes(_data + JmlhPertarungan.FileName)).Value![11]);
            Assert.Equal(2, _log.Infos.Count(m => m == DailyMission.NewDayText));
            // A first start finds no save files (the store says so); the daily reset itself reports nothing.
            Assert.DoesNotContain(_log.Errors, e => e.Contains("DailyMission") || e.Contains(DailyMission.FileName));
        }
        finally { ShippedMenu.Close(host, _data); }
    }
}
