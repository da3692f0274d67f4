/*
 * Plays battles to a decided round and checks what comes after: reward cards, jingle, panels,
 * flags and booked experience, or the next round. RoundDecisionTests.Start builds the running
 * battle and EndRound decides a round for one side; the tests then step past the delay before
 * reading the outcome. Single battles and raids are read a little over five seconds after the
 * decision, team battles a little over one. Where booking matters, OwnTeam first puts the team
 * into the inventory, and StoredInventory reads back what was saved.
 */
using Gillbrawl.Engine.Audio;
using Gillbrawl.Game.Battle;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Battle;

/// <summary>What follows a decided round, per mode: the next round, or the results.</summary>
public class BattleResultsTests
{
    /// <summary>
    /// Minimum and maximum are the same, so the rolled amount is fixed and a card's text can be
    /// compared exactly.
    /// </summary>
    private static Loot Reward(TavoItem item, int count) => new() { item = item, CountMin = count, CountMax = count };

    /// <summary>
    /// Gives each item its own picture, since the tests tell cards apart by icon and count.
    /// </summary>
    private static TavoItem Item(BattleFixture f, string id)
    {
        var item = Engine.Scenes.Asset.Create<TavoItem>(id);
        item.ID = id;
        item.Name = id;
        item.AlwaysStack = true;
        item.Icons = f.Picture(id.Replace(':', '_'));
        return item;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_single_battle_shows_its_win_cards_experience_and_jingle_five_seconds_later(bool completedBefore)
    {
        using var f = new BattleFixture(controller: false);
        var coin = Item(f, "Duit:Koin");
        var key = Item(f, "Kunci:Gerbang");
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.ExperienceOfWin = 120;
        stage.RewardWinFirst = new List<Loot> { Reward(coin, 300), Reward(key, 1) };
        stage.RewardWin = new List<Loot> { Reward(coin, 60) };
        var team = f.Team(5);
        f.OwnTeam(team);
        var s = RoundDecisionTests.Start(f, stage, team);
        // The completed flag picks between the two reward lists. It is set on the carrier and, one
        // step later, on the session, so both agree before the round is decided.
        s.Carrier!.kampung.Completed = completedBefore;
        f.Step();
        s.Session!.kampung.Completed = completedBefore;

        f.EndRound(s, playerWins: true);
        // Just short of five seconds the win banner is still up and no card exists; the further
        // 0.2 seconds cross the limit.
        f.Seconds(4.9f);
        Assert.Empty(BattleFixture.Cards(s.C));
        Assert.True(s.C.WinPanel!.ActiveSelf);
        f.Seconds(0.2f);

        // The order counts, because the lists are compared item by item: the stage's rewards
        // first, the experience card last. A first win gives 300, 1 and 120; a repeated one gives
        // 60 and 120.
        var expected = completedBefore
            ? new List<(Engine.Rendering.Picture?, string)> { (coin.Icons, "60") }
            : new List<(Engine.Rendering.Picture?, string)> { (coin.Icons, "300"), (key.Icons, "1") };
        expected.Add((f.XpItem.Icons, "120"));
        Assert.Equal(expected, BattleFixture.Cards(s.C));
        Assert.Equal(120, s.C.AllXP);
        // The session receives just the list that applies, and the other stays empty.
        Assert.Equal(completedBefore ? 1 : 0, s.Session.RewardWin.Length);
        Assert.Equal(completedBefore ? 0 : 2, s.Session.RewardWinFirst.Length);
        var music = Assert.Single(f.ResultMusic());
        Assert.Same(f.WinJingle, music.Clip);
        Assert.Equal(AudioGroup.Music, music.Output);
        Assert.True(s.C.RewardPanel!.ActiveSelf);
        Assert.False(s.C.WinPanel.ActiveSelf);
        // The fighters are gone only after one more step.
        f.Step();
        Assert.Null(s.Player);
        Assert.Null(s.Enemy);
        // A single battle leaves both flags down; the team and raid tests below expect one of them
        // to be set.
        Assert.False(s.C.WonRoundedBattle || s.C.LoseRoundedBattle);
        Assert.Empty(f.Log.Errors);
    }

    [Fact]
    public void A_lost_single_battle_shows_only_its_experience_and_the_losing_jingle()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.ExperienceOfLose = 30;
        stage.RewardWinFirst = new List<Loot> { Reward(Item(f, "Duit:Koin"), 300) };
        var team = f.Team(5);
        f.OwnTeam(team);
        var s = RoundDecisionTests.Start(f, stage, team);
        f.EndRound(s, playerWins: false);
        f.Seconds(5.1f);

        Assert.Equal(new List<(Engine.Rendering.Picture?, string)> { (f.XpItem.Icons, "30") }, BattleFixture.Cards(s.C));
        Assert.Same(f.LossJingle, Assert.Single(f.ResultMusic()).Clip);
        // The stage does offer first-win rewards, so an empty list here shows that a loss passes
        // none on.
        Assert.Empty(s.Session!.RewardWinFirst);
        Assert.True(s.C.RewardPanel!.ActiveSelf);
        Assert.Equal(0.2f, s.Fader.FadeQuali);
    }

    [Fact]
    public void Leaving_during_a_first_win_banner_leaves_the_first_win_rewards_on_the_carrier()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.RewardWinFirst = new List<Loot> { Reward(Item(f, "Duit:Koin"), 300) };
        var s = RoundDecisionTests.Start(f, stage);
        var pause = f.World.Create("Pause").AddComponent<PauseMenu>();
        f.EndRound(s, playerWins: true);
        // Two seconds lie inside the five-second wait, so the win is decided but its cards have
        // not been made.
        f.Seconds(2f);
        Assert.Empty(BattleFixture.Cards(s.C));

        pause.OpenMainMenu();

        // The rewards must already be on the session when the player leaves, as the cards will
        // never be shown.
        var first = Assert.Single(s.Session!.RewardWinFirst);
        Assert.Equal(300, first.CountMin);
        Assert.Empty(s.Session.RewardWin);
    }

    [Fact]
    public void Without_a_result_carrier_the_cards_are_made_and_one_error_names_it()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Battle);
        stage.RewardWinFirst = new List<Loot> { Reward(Item(f, "Duit:Koin"), 300) };
        var s = f.Battle(stage, f.Team(5), BattleFixture.Without.Session);
        f.EndRound(s, playerWins: true);
        f.Seconds(5.1f);
        // One card is for the coin and one for the experience: a missing session stops the booking
        // but not the display.
        Assert.Equal(2, BattleFixture.Cards(s.C).Count);
        Assert.Equal(2, f.Log.Errors.Count(e => e.Contains("BattleSession")));   // the set-up's and the decision's
        Assert.Single(f.Log.Errors, e => e.Contains("rewards are not booked"));
    }

    [Fact]
    public void The_second_of_three_enemies_falling_brings_the_next_one_and_books_nothing_yet()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Vs3);
        stage.Ordered = new List<int> { 0, 1, 2 };
        var team = f.Team(5, 6, 7);
        var owned = f.OwnTeam(team);
        var s = RoundDecisionTests.Start(f, stage, team);
        f.EndRound(s, playerWins: true);
        var fish = s.Player!;
        f.Seconds(1f);
        Assert.Same(s.C.EnemySes[1], s.C.EU);
        // The same fish fights on, so its health is filled up again before the next decision.
        fish.hp!.CurrentHP = fish.hp.MaxHP;

        f.EndRound(s, playerWins: true);
        Assert.Equal("Round 3", s.Banner.Content);
        Assert.Equal(1f, s.C.UproundTime);
        // The change of enemy waits for UproundTime, which starts at 1: at 0.98 seconds the second
        // enemy is still current, at 1.04 the third is.
        f.Seconds(0.98f);
        Assert.Same(s.C.EnemySes[1], s.C.EU);
        f.Seconds(0.06f);
        Assert.Same(s.C.EnemySes[2], s.C.EU);
        Assert.Null(s.Enemy);
        Assert.False(s.C.RoundWinned || s.C.WinPanel!.ActiveSelf);
        // The new enemy is current before its fighter exists. The body follows about a second
        // later: still missing at 1.94 seconds after the decision, present at 2.09.
        f.Seconds(0.9f);
        Assert.Null(s.Enemy);
        f.Seconds(0.15f);
        Assert.NotNull(s.Enemy);
        Assert.Same(fish, s.Player);
        Assert.Empty(BattleFixture.Cards(s.C));
        Assert.False(s.C.WonRoundedBattle || s.C.LoseRoundedBattle);
        // Experience is booked when the whole battle is decided, so a won round in between must
        // leave the stored entries untouched.
        Assert.Equal(0f, f.StoredInventory()[0].SearchVariableFloat("Experience"));
        Assert.Equal(owned.Count, f.StoredInventory().Count);
    }

    [Fact]
    public void A_lost_team_round_reopens_the_pick_while_fish_remain()
    {
        using var f = new BattleFixture(controller: false);
        var s = RoundDecisionTests.Start(f, f.Stage(BattleData.GameMode.Vs3));
        f.EndRound(s, playerWins: false);
        Assert.False(s.C.VERSUS3!.ActiveSelf);
        // The pick panel closes at the decision and opens again about a second later.
        f.Seconds(1.05f);

        Assert.True(s.C.VERSUS3.ActiveSelf);
        Assert.False(s.C.CupangSelected || s.C.RoundStarted || s.C.RoundWinned);
        Assert.Equal(3.5f, s.C.Waktu, 1);
        // The fallen fighter is removed on the following step, while the winning enemy stays for
        // the next round.
        f.Step();
        Assert.Null(s.Player);
        Assert.NotNull(s.Enemy);
        // The next pick fights on.
        s.C.SelectCupang(0);
        Assert.False(s.C.CupangSelected); // the fallen slot cannot be picked
        // Slot 2 is taken instead of the next one in line, so the check on From proves that the
        // choice itself is used.
        s.C.SelectCupang(2);
        f.Seconds(1.1f);
        Assert.Equal(2, s.C.PU.From);
        Assert.NotNull(s.Player);
        Assert.True(s.C.RoundStarted);
    }

    [Fact]
    public void A_final_team_win_books_experience_on_the_live_entries_though_the_list_shifted()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Vs3);
        // With a single enemy left in the table, the first won round is also the last.
        stage.EnemyTable = stage.EnemyTable.Take(1).ToList();
        stage.ExperienceOfWin = 90;
        // The gap in the middle leaves two fish, registered as 1 and 3, so a slot number cannot
        // stand in for a position in the inventory.
        var team = f.Team(5, null, 7);
        f.OwnTeam(team);
        var s = RoundDecisionTests.Start(f, stage, team);
        f.UntilFighting(s);
        // Meanwhile the inventory changed: an entry came in front, the fish in slot 2 grew.
        var entries = s.Inventory!.ItemOnInventory;
        // The new entry moves both fish one place down, so booking by a remembered position would
        // reach the wrong entry. RegisterID still finds them. The raised LV must survive too,
        // which it would not if an older copy were written back.
        entries.Insert(0, new TavoItemSaveData { ID = "Bahan:Batu", Name = "Batu", Count = 3, RegisterID = 77 });
        entries.Single(e => e.RegisterID == 3).SetOveride("LV", 9);

        f.EndRound(s, playerWins: true);
        Assert.Equal("Menang!", s.Banner.Content);
        f.Seconds(1.1f);

        Assert.True(s.C.WonRoundedBattle);
        Assert.False(s.C.LoseRoundedBattle);
        Assert.Equal(90, s.C.AllXP);
        var stored = f.StoredInventory();
        // The stored inventory is read without a save by the test, so the booking itself has to
        // have saved it.
        Assert.Equal(3, stored.Count);
        Assert.Equal("Bahan:Batu", stored[0].ID);
        Assert.Equal(90f, stored.Single(e => e.RegisterID == 1).SearchVariableFloat("Experience"));
        var third = stored.Single(e => e.RegisterID == 3);
        Assert.Equal(90f, third.SearchVariableFloat("Experience"));
        Assert.Equal(9f, third.SearchVariableFloat("LV"));
        // This line is logged once for each of the two fish, and the empty slot adds none.
        Assert.Equal(2, f.Log.Infos.Count(i => i == "Adit"));
        // Both fish gain 90 each, yet there is one card showing 90, not a sum of 180.
        Assert.Equal((f.XpItem.Icons, "90"), Assert.Single(BattleFixture.Cards(s.C)));
        Assert.True(s.C.RewardPanel!.ActiveSelf);
    }

    [Fact]
    public void A_final_team_loss_books_the_loss_and_does_not_reopen_the_pick()
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Vs3);
        stage.ExperienceOfLose = 25;
        // A team of one has nobody left to pick after the loss, which makes this round final.
        var team = f.Team(5);
        f.OwnTeam(team);
        var s = RoundDecisionTests.Start(f, stage, team);
        // Past the clock's pick panel of the first five seconds.
        f.Seconds(3f);
        f.EndRound(s, playerWins: false);
        Assert.Equal("Round 2", s.Banner.Content);
        f.Seconds(1.1f);

        // In the test with fish remaining the panel is open again by 1.05 seconds, so at 1.1 it
        // would show here if the loss were treated the same way.
        Assert.False(s.C.VERSUS3!.ActiveSelf);
        Assert.True(s.C.LoseRoundedBattle);
        Assert.False(s.C.WonRoundedBattle);
        Assert.Equal(25f, f.StoredInventory().Single().SearchVariableFloat("Experience"));
        Assert.Same(f.LossJingle, Assert.Single(f.ResultMusic()).Clip);
        Assert.Equal(0.2f, s.Fader.FadeQuali);
        Assert.True(s.C.RewardPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_raid_is_booked_by_its_team_flags_with_the_fish_own_experience(bool playerWins)
    {
        using var f = new BattleFixture(controller: false);
        var stage = f.Stage(BattleData.GameMode.Raid);
        var team = f.Team(5, 6);
        f.OwnTeam(team);
        var s = RoundDecisionTests.Start(f, stage, team);
        f.EndRound(s, playerWins);
        f.Seconds(5.1f);

        Assert.Equal(playerWins, s.C.WonRoundedBattle);
        Assert.Equal(!playerWins, s.C.LoseRoundedBattle);
        // Unlike the team test, this one saves the inventory itself before reading the stored
        // entries.
        s.Inventory!.SaveThis();
        var stored = f.StoredInventory();
        Assert.Equal(playerWins ? stage.ExperienceOfWin : stage.ExperienceOfLose, stored[0].SearchVariableFloat("Experience"));
        // Only the fish in the first slot fought, so the second one gains nothing.
        Assert.Equal(0f, stored[1].SearchVariableFloat("Experience"));
        Assert.DoesNotContain("Adit", f.Log.Infos);
    }
}
