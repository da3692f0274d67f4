/*
 * Runs the tournament and the champion tower from their home buttons to a booked win, and checks
 * the tournament's countdown and the cost of idle frames. Press opens things by scene path,
 * ShippedBattle.FightAndWin plays the fight and returns to the menu, and the tests then look up
 * the tournament or tower again because the scene was reloaded. Progress is compared both in the
 * running objects and in the save files. Fish have to be given before a fight, since a new player
 * cannot fill a team of three.
 */
using Gillbrawl.Engine.Hosting;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using Gillbrawl.Game.Tests.Menus;

namespace Gillbrawl.Game.Tests.Modes;

/// <summary>
/// The tournament and the tower on the shipped "Menu Awal", headless: the home button, the
/// screen, "Bertarung!", three fish on the team panel, the real battle in "Arena Laguna" (the
/// pick screen, each opponent felled once its round runs, the results panel's "Kembali"), then
/// back in the menu where it is booked.
/// </summary>
public sealed class ShippedLadderTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "gillbrawl-ladder-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost _host;

    public ShippedLadderTests() => _host = ShippedMenu.Open(_data);

    public void Dispose() => ShippedMenu.Close(_host, _data);

    private World World => _host.World;

    private static int Coins() => TavoInventory.instance!.GetCountOfItem("Duit:Koin");

    /// <summary>
    /// Splits the path at its first slash: "Canvas Menu/Tombol/Turnamen" becomes the root "Canvas
    /// Menu" and the child path "Tombol/Turnamen". A path without a slash has no second part and
    /// throws. One frame runs after the press so its effect can be read.
    /// </summary>
    private void Press(string path)
    {
        var parts = path.Split('/', 2);
        var button = World.Find("/" + parts[0])!.Transform.Find(parts[1])!.Object.GetComponent<Button>()!;
        // Checked first, so a disabled button fails here with its path and not later as a puzzling
        // missing effect.
        Assert.True(button.IsInteractable, path + " cannot be pressed");
        button.Press();
        _host.Step();
    }

    private void GiveTeam() => ShippedBattle.GiveTeam(_host);

    // A tournament drawn at noon runs 15 days; its time left counts whole days, in the player's
    // letters, and a change of language re-texts it at once.
    [Theory]
    [InlineData(14, "14H 23J 46M ", "14d 23h 46m ")]
    [InlineData(21599, "0J 1M ", "0h 1m ")]
    [InlineData(21600 - 1440 - 59, "1H 0J 59M ", "1d 0h 59m ")]
    public void The_tournament_shows_the_time_to_its_own_end_with_the_tables_units(int minutesIn, string indonesian, string english)
    {
        // Inactive objects are included, because this runs before the tournament screen has been
        // opened.
        var tour = World.FindFirst<ActiveTournament>(includeInactive: true)!;
        if (File.Exists(_data + ActiveTournament.FileName)) File.Delete(_data + ActiveTournament.FileName);
        Press("Canvas Menu/Tombol/Turnamen");
        _host.Step();
        tour.GenerateKampung();
        // 21600 minutes is 15 days of 1440. StartOn is compared with this end time, so despite its
        // name it holds when the tournament ends.
        float end = WorldCalculator.NowTime(ShippedMenu.Noon) + 21600f;
        Assert.Equal(end, tour.FightingTournament.StartOn);
        _host.Clock.Set(ShippedMenu.Noon.AddMinutes(minutesIn));
        _host.Step();
        // Moving the clock must not move the end; only the time left may change.
        Assert.Equal(end, tour.FightingTournament.StartOn);
        // With 14 minutes gone, 21586 are left: 14 days take 20160 and the other 1426 are 23 hours
        // 46 minutes. In the third case 1499 are left, giving 1 day, 0 hours and 59 minutes. Below
        // one day the day part is dropped.
        Assert.Equal(indonesian, tour.WaktuTersisaT!.Content);

        var strings = World.GetSystem<Engine.Text.StringTables>()!;
        strings.SelectLocale(strings.IndexOfLocale("en-US"));
        _host.Step();
        Assert.Equal(english, tour.WaktuTersisaT.Content);
    }

    // The team panel opened by a round or a floor: three fish against three opponents.
    private BattleData FightAndWin() => ShippedBattle.FightAndWin(_host, rounds: 3);

    /// <summary>
    /// Covers the stage's name, the reward, the counter, the save file and the ladder's buttons for
    /// one won round.
    /// </summary>
    [Fact]
    public void A_won_first_round_is_booked_once_and_the_ladder_shows_round_2()
    {
        GiveTeam();
        HomeButtons.Press(_host, "Turnamen");
        var tour = World.FindFirst<ActiveTournament>()!;
        Assert.Equal(("PialaCitarung", 1), (tour.FightingTournament.Root, tour.FightingTournament.ReachedLevel));
        Assert.All(new[] { tour.Ic1!, tour.Ic2!, tour.Ic3! }, ic => Assert.NotNull(ic.Sprite));
        Assert.Equal(4, tour.Cards.Count);
        int coins = Coins();
        // Counter 9 must go up by exactly one with the won round, so its value is kept from before
        // the fight.
        int counter = JmlhPertarungan.Count[9];

        Press("Turnamen/Layar Turnamen/Panel/InCompleteButton/Bertarung!");
        var stage = FightAndWin();
        Assert.Equal("1 PialaCitarung", stage.Name);
        Assert.True(stage.IsTournament);

        // Found again, because the battle replaced the menu scene and the earlier object went with
        // it.
        tour = World.FindFirst<ActiveTournament>()!;
        Assert.Equal(2, tour.FightingTournament.ReachedLevel);
        Assert.Equal(2, Read<TournamentBas>(ActiveTournament.FileName).ReachedLevel);
        Assert.Equal(coins + 150, Coins());
        Assert.Equal(counter + 1, JmlhPertarungan.Count[9]);
        HomeButtons.Press(_host, "Turnamen");
        _host.Step(2);
        var ladder = tour.RoundButtons.Select(b => b.GetComponent<BattleSelectionDes>()!).ToArray();
        // The ladder now shows two buttons: round 1 can no longer be pressed and has its mark on,
        // round 2 can be pressed and has none.
        Assert.Equal(new[] { (false, true), (true, false) }, ladder.Select(d => (d.tombol!.Interactable, d.ituloh!.ActiveSelf)));
        Assert.Equal("2", tour.ReachedLevelT!.Content);
        // Eleven more seconds would reveal a reward that is paid again.
        _host.RunSeconds(11f);
        Assert.Equal(coins + 150, Coins()); // once
    }

    [Fact]
    public void A_won_first_floor_climbs_to_floor_2_in_the_settings_file()
    {
        GiveTeam();
        HomeButtons.Press(_host, "Menara Juara");
        var tower = ChampionTower.CT!;
        Assert.Equal(1, tower.ctd.ReachedLevel);
        Assert.Equal("1", tower.curentsta!.Content);
        int coins = Coins();

        Press("Menara/Layar Menara/Panel/Tombol Menara/Bertarung!");
        var stage = FightAndWin();
        Assert.True(stage.IsTower);
        // Gives the tower a short time after the return to take in the win before it is read.
        _host.RunSeconds(0.3f);
        tower = ChampionTower.CT!;
        Assert.Equal(2, tower.ctd.ReachedLevel);
        // The trailing space is part of the expected stage name, so trimming it would fail the
        // test.
        Assert.Equal("2 ", tower.CurrentStage!.Name);
        // The tower's progress is stored inside the settings save, not in a file of its own.
        Assert.Equal(2, Read<PreferenceSave>(Preference.FileName).TowerData.ReachedLevel);
        Assert.Equal(coins + 100, Coins());
    }

    /// <summary>
    /// After the warm-up, 300 frames with the screen open must not allocate a single byte on the
    /// stepping thread.
    /// </summary>
    [Theory]
    [InlineData("Turnamen")]
    [InlineData("Menara Juara")]
    public void Steady_frames_with_a_screen_open_allocate_nothing(string home)
    {
        HomeButtons.Press(_host, home);
        _host.RunSeconds(1.5f); // past the prize names' localization and the first refreshes
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Reports a damaged file with the codec's reason before its value is used.
    /// </summary>
    private T Read<T>(string name)
    {
        var result = Engine.Persistence.SaveCodec.Decode<T>(File.ReadAllBytes(_data + name));
        Assert.False(result.IsDamaged, result.DamageReason);
        return result.Value!;
    }
}
