/*
 * Follows a battle's result from the arena back to the menu, where the session object that carried
 * it pays the loot and marks the slot. Menu builds a village and a carrier while the scene name
 * still says the battle is running. A test sets the outcome and then switches that name to the
 * menu scene, which is what triggers the booking. The carrier lives on for a short or a long time
 * depending on what it booked. The last test covers the earlier half, where the carrier reads the
 * outcome from the battle controller.
 */
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Modes.VillageMenuFixture;

namespace Gillbrawl.Game.Tests.Modes;

public class ResultCarrierTests
{
    // A menu with one village of two slots, a carrier for slot 0 whose outcome is set by hand
    // (no controller is live), and the booking scene name set as the launcher does.
    private static (VillageMenuFixture M, BattleSession Carrier) Menu(Action<BattleData>? stage = null, bool tower = false, int tournamentRound = 0)
    {
        var m = new VillageMenuFixture(new GameFixture(scenes: ArenaOnly()));
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.F.Host.Clock.Set(Noon);
        m.Build(new[] { Village("Kampung A", 2) });
        // While this is not the menu scene's name nothing is booked, which gives tests time to set
        // an outcome.
        m.Inventory.SceneName = "Arena Kampung"; // the battle runs
        if (tower) m.World.Create("Tower").AddComponent<ChampionTower>();
        // The level is set before the first frame. Zero means no tournament is created at all.
        if (tournamentRound > 0) m.World.Create("Turnamen").AddComponent<ActiveTournament>().FightingTournament.ReachedLevel = tournamentRound;
        // The round the fight was started for. The booking compares it with the level the
        // tournament has reached, so level 3 counts as this round and level 4 as moved on.
        m.Carrier.Round = 3;
        var slot = m.Menu.Perdandingan[0].battle[0];
        // The stage is adjusted before it is published as the next battle and before the carrier
        // exists.
        stage?.Invoke(slot.battle!);
        m.Carrier.kampung = slot;
        m.Carrier.nextbattle = slot.battle;
        // Created after the slot is published, because the carrier picks it up during the step
        // below.
        var carrier = m.World.Create("BattleSession").AddComponent<BattleSession>();
        // A paying row grants both lists, so it expects 60 + 300 = 360 coins and 2 food.
        carrier.RewardWin = new[] { new Loot { item = m.F.Items.Coin, CountMin = 60 } };
        carrier.RewardWinFirst = new[] { new Loot { item = m.F.Items.Coin, CountMin = 300 }, new Loot { item = m.F.Items.Food, CountMin = 2 } };
        m.F.Host.Step();
        return (m, carrier);
    }

    private static int Coins(VillageMenuFixture m) => m.Inventory.GetCountOfItem(m.F.Items.Coin.ID);

    // Each row: the slot's state before, the outcome, then what is booked: coins and food
    // granted, the slot's flags, counters 6, 7 and 9, whether the progress was saved, and how
    // long the carrier stays ("0.3" or "10"). A boss of the day is a tournament-kind stage on a
    // daily slot of its own ("Bos Harian"); the battle itself counts its win in counter 8, which
    // the booking leaves alone.
    [Theory]
    [InlineData("village first win", "", "won", 360, 2, "completed", "0,0,0", true, "0.3")]
    [InlineData("village repeat win", "completed", "won", 360, 2, "completed", "0,0,0", false, "10")]
    [InlineData("village first loss", "", "lost", 0, 0, "lost", "0,0,0", true, "0.3")]
    [InlineData("village repeat loss", "lost", "lost", 0, 0, "lost", "0,0,0", false, "10")]
    [InlineData("no result", "", "", 0, 0, "", "0,0,0", false, "0.3")]
    [InlineData("won beats lost", "", "both", 360, 2, "completed", "0,0,0", true, "0.3")]
    [InlineData("tournament-kind loss", "", "lost tournament", 0, 0, "", "0,1,1", false, "0.3")]
    [InlineData("tower floor won", "", "won tower", 360, 2, "", "1,0,0", false, "0.3")]
    [InlineData("tower floor lost", "", "lost tower", 0, 0, "", "0,0,0", false, "10")]
    [InlineData("tournament round won", "", "won tournament round 3", 360, 2, "", "0,0,1", false, "0.3")]
    [InlineData("tournament moved on", "", "won tournament round 4", 0, 0, "", "0,0,0", false, "10")]
    [InlineData("tournament moved on, tower pays", "", "won tournament round 4 tower", 360, 2, "", "0,0,0", false, "10")]
    [InlineData("boss won as the round", "", "won boss round 3", 360, 2, "", "0,0,1", false, "0.3")]
    [InlineData("boss won, tournament moved on", "", "won boss round 4", 360, 2, "", "0,0,0", false, "10")]
    [InlineData("boss won, no tournament", "", "won boss", 360, 2, "", "0,0,0", false, "10")]
    [InlineData("boss lost", "", "lost boss", 0, 0, "", "0,1,1", false, "0.3")]
    public void An_outcome_is_booked_once_in_the_menu(string row, string before, string outcome, int coins, int food, string after, string counters, bool saved, string stays)
    {
        // The row name only labels the case in the test output.
        _ = row;
        // The outcome text is searched for words, so one string can combine several conditions:
        // "won tournament round 4 tower" gives a tournament stage in a menu that also has a tower.
        bool tower = outcome.Contains("tower");
        int round = outcome.Contains("round 3") ? 3 : outcome.Contains("round 4") ? 4 : 0;
        bool boss = outcome.Contains("boss");
        var (m, carrier) = Menu(stage =>
        {
            // The order matters: a row naming both tournament and tower gets a tournament stage,
            // and only the tower object beside it comes from the other word.
            if (outcome.Contains("tournament")) stage.IsTournament = true;
            else if (boss) stage.IsTournament = stage.IsDaily = true;
            else if (tower) { stage.IsTower = true; stage.AlternateNaming = true; }
        }, tower, round);
        var slot = m.Menu.Perdandingan[0].battle[0];
        // The carrier already took the village slot during Menu's step, so the launcher's
        // reference and its own are both replaced.
        if (tower) m.Carrier.kampung = carrier.kampung = new Tenar { Root = "Tower", battle = slot.battle };
        // The boss has a slot of its own that shares the stage, so a mark put on the wrong slot
        // shows up in the checks below.
        var bossSlot = new Tenar { Root = "Bos Harian", battle = slot.battle, IsDaily = true };
        if (boss) m.Carrier.kampung = carrier.kampung = bossSlot;
        slot.Completed = before == "completed";
        slot.LostAtOnce = before == "lost";
        int coinsBefore = Coins(m);
        // The counters are static and keep values from earlier tests, so they are cleared before
        // the outcome is set.
        for (int i = 0; i < JmlhPertarungan.Count.Count; i++) JmlhPertarungan.Count[i] = 0;
        carrier.Won = outcome.StartsWith("won") || outcome == "both";
        carrier.Lose = outcome.StartsWith("lost") || outcome == "both";

        m.F.Host.Step(5);
        Assert.Equal(coinsBefore, Coins(m)); // nothing before the menu is being entered
        m.Inventory.SceneName = BattleSession.MenuScene;
        m.F.Host.Step(3);

        Assert.Equal(coins, Coins(m) - coinsBefore);
        Assert.Equal(food, m.Inventory.GetCountOfItem(m.F.Items.Food.ID));
        // This comes down to "completed" whenever the slot is completed, and "lost" only when it
        // is not.
        string flags = slot.Completed && before != "completed" || before == "completed" && slot.Completed ? "completed" : slot.LostAtOnce ? "lost" : "";
        Assert.Equal(after, flags);
        Assert.Equal(counters, string.Join(",", JmlhPertarungan.Count[6], JmlhPertarungan.Count[7], JmlhPertarungan.Count[9]));
        Assert.Equal(saved, m.F.Exists(AmankanKampung.FileName));
        // The carrier has left the kept scene for the active one, so it goes away with the menu.
        Assert.Same(m.World.ActiveScene, carrier.Object.Scene);

        // 0.4 seconds is past the short life of 0.3 and far from the long one of 10, so this one
        // look tells them apart. The ten seconds that follow outlast both.
        m.F.Host.RunSeconds(0.4f);
        Assert.Equal(stays == "10", carrier.IsAlive());
        m.F.Host.RunSeconds(10f);
        Assert.False(carrier.IsAlive());
        Assert.Equal(coins, Coins(m) - coinsBefore); // granted once
        Assert.Equal(counters, string.Join(",", JmlhPertarungan.Count[6], JmlhPertarungan.Count[7], JmlhPertarungan.Count[9]));
        Assert.Equal(0, JmlhPertarungan.Count[GameManager.DailyWinsCounter]);
        Assert.False(bossSlot.Completed || bossSlot.LostAtOnce, "the boss's slot was marked");
        // Only a win on a tower stage moves the tower up a floor. It stays at 1 after a loss, and
        // when the stage belonged to a tournament.
        if (tower) Assert.Equal(outcome == "won tower" ? 2 : 1, m.World.FindFirst<ChampionTower>()!.ctd.ReachedLevel);
        if (round > 0)
        {
            // Round 3 was fought: a tournament still at 3 moves to 4; one already at 4 stays there.
            Assert.Equal(4, m.World.FindFirst<ActiveTournament>()!.FightingTournament.ReachedLevel);
            // The tournament is saved only when the fight was booked as its current round. One
            // that has moved on is left alone, on disk as well.
            Assert.Equal(round == 3, m.F.Exists(ActiveTournament.FileName));
            if (round == 3) Assert.Equal(4, m.F.Read<TournamentBas>(ActiveTournament.FileName).ReachedLevel);
        }
    }

    [Fact]
    public void A_stage_started_after_the_booking_keeps_its_mark()
    {
        var (m, carrier) = Menu();
        using var _ = m;
        // The progress read at the visit's start: slot 1 not started.
        m.Progress.kts.Clear();
        // Level 1 with no start recorded is the older state, which must not be applied again over
        // what the player does next.
        m.Progress.kts.Add(new KampungTeramankan { Root = "Kampung A", Level = 1 });
        carrier.Won = true;
        m.Inventory.SceneName = BattleSession.MenuScene;
        // The booking happens around this frame. The mark is set right after it, and the five
        // frames below give a late reapplication the chance to wipe it.
        m.F.Host.Step();
        var other = m.Menu.Perdandingan[0].battle[1];
        other.Started = true;
        m.F.Host.Step(5);
        Assert.True(other.Started);
        Assert.True(m.Menu.Perdandingan[0].battle[0].Completed);
    }

    [Fact]
    public void After_a_repeat_win_the_carrier_does_not_ride_along_into_the_next_battle()
    {
        var (m, carrier) = Menu();
        using var _ = m;
        // A slot already completed makes this a repeat win, which leaves the carrier alive for ten
        // seconds and so still there when the next battle starts.
        m.Menu.Perdandingan[0].battle[0].Completed = true;
        carrier.Won = true;
        m.Inventory.SceneName = BattleSession.MenuScene;
        m.F.Host.Step(3);
        Assert.True(carrier.IsAlive());
        // No time limit has run out here. The carrier goes because it sits in the menu's scene,
        // which this load replaces.
        m.World.LoadScene("Arena Kampung"); // a launch within the 10 seconds
        m.F.Host.Step(2);
        Assert.False(carrier.IsAlive());
    }

    [Fact]
    public void The_carrier_takes_the_published_slot_even_when_the_scene_has_its_own_next_battle_carrier()
    {
        var m = new VillageMenuFixture(new GameFixture(scenes: ArenaOnly()));
        using var _ = m;
        Preference.prefs = new PreferenceSave { LastKampung = "Kampung A" };
        m.F.Host.Clock.Set(Noon);
        m.Build(new[] { Village("Kampung A", 2) });
        m.Inventory.SceneName = "Arena Kampung";
        // Uses the second slot and round 4, so values left at a default or taken from the first
        // slot would not pass.
        var slot = m.Menu.Perdandingan[0].battle[1];
        m.Carrier.kampung = slot;
        m.Carrier.Round = 4;
        var carrier = m.World.Create("BattleSession").AddComponent<BattleSession>();
        // This second launcher exists before the carrier's first frame. A carrier that searched
        // the scene could find this empty one, so it has to use the published one.
        m.World.Create("NextScene copy").AddComponent<NextScene>(); // the battle scene's own, slot empty
        m.F.Host.Step();
        Assert.Same(slot, carrier.kampung);
        Assert.Equal(4, carrier.Rich);
        Assert.Same(carrier, BattleSession.bs);
        // During the battle the carrier is in the kept scene, so it survives the load back to the
        // menu.
        Assert.Same(m.World.KeptScene, carrier.Object.Scene);
    }

    [Fact]
    public void Clearing_the_win_drops_both_flags()
    {
        var (m, carrier) = Menu();
        using var _ = m;
        // Both flags are raised because AlwaysWon also affects how results are read, so clearing
        // Won alone would not be enough.
        carrier.Won = carrier.AlwaysWon = true;
        carrier.DisableWin();
        Assert.False(carrier.Won || carrier.AlwaysWon);
    }

    // Each row: the stage's mode, what the controller shows over two frames (r+ a round won,
    // r- a round lost, W a won battle, L a lost one), whether the carrier reads it at all, and
    // the carrier's Won and Lose after.
    [Theory]
    [InlineData(BattleData.GameMode.Battle, "r+", false, true, false)]
    [InlineData(BattleData.GameMode.Battle, "r-", false, false, true)]
    [InlineData(BattleData.GameMode.Battle, "r+ r-", false, true, true)]
    [InlineData(BattleData.GameMode.EndlessBattle, "r+ r-", false, true, true)]
    [InlineData(BattleData.GameMode.Vs3, "r+", false, false, false)]
    [InlineData(BattleData.GameMode.Vs3, "W", false, true, false)]
    [InlineData(BattleData.GameMode.Vs3, "W L", false, false, true)]
    [InlineData(BattleData.GameMode.Vs2, "L", false, false, true)]
    [InlineData(BattleData.GameMode.Raid, "W", false, true, false)]
    [InlineData(BattleData.GameMode.Battle, "r-", true, false, false)]
    public void The_carrier_reads_the_battle_result_as_its_mode_decides(BattleData.GameMode mode, string shown, bool alwaysWon, bool won, bool lost)
    {
        // The scene name stays that of the arena throughout, so no booking disturbs the flags
        // being read.
        var (m, carrier) = Menu(stage => stage.mode = mode);
        using var _ = m;
        carrier.AlwaysWon = alwaysWon;
        // The step after adding the controller lets the carrier find it while it still shows no
        // result.
        var controller = m.World.Create("GameManager").AddComponent<Battle.ControllerStandIn>();
        m.F.Host.Step();
        // Each step replaces all four controller flags and runs one frame. In a single battle "r+
        // r-" leaves Won and Lose both set, since round results add up. In a team mode "W L" ends
        // with Lose alone, because Won goes again once the controller stops showing it.
        foreach (var step in shown.Split(' '))
        {
            controller.RoundWinned = step.StartsWith('r');
            controller.RoundPlayerSideWin = step == "r+";
            controller.WonRoundedBattle = step == "W";
            controller.LoseRoundedBattle = step == "L";
            m.F.Host.Step();
        }
        Assert.Equal((won, lost), (carrier.Won, carrier.Lose));
    }
}
