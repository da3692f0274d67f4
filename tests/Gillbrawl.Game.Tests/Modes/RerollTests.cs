/*
 * Checks that the player can swap the current tournament and tower opponents, either by paying
 * coins or by watching a sponsor's advert. Reroll sets up both ladders and one reroll object with
 * hidden notices, and the tests then call its pay or advert entry point. A swap is recognised by
 * new stage objects, since round, floor and names stay the same. The advert test raises the gate's
 * reward event by hand to count how many handlers the reroll has left on it.
 */
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Tests.Modes;

public class RerollTests
{
    // The tournament and the tower started at round and floor 1, and a reroll serving both,
    // priced 100 coins, with its three notices hidden.
    private static GantiIkanTournament Reroll(LadderFixture x, int coins)
    {
        // The two ladders must exist before the reroll, which is given references to them below.
        x.AddTournament();
        x.AddTower();
        var reroll = x.World.Create("Ganti (Jeda Sponsor)").AddComponent<GantiIkanTournament>();
        reroll.ReqItem = x.Items.Coin;
        reroll.ReqAmount = 100;
        reroll.ac = x.Tour;
        reroll.ct = x.Tower;
        reroll.AddsAvailable = Notice(x, "Lawan diganti!");
        reroll.AddsUnavailable = Notice(x, "Jeda sponsor belum siap");
        reroll.DuitDakCukup = Notice(x, "Koin tidak cukup");
        x.M.Inventory.AddItem(x.Items.Coin, coins);
        x.F.Host.Step(2);
        return reroll;
    }

    /// <summary>
    /// Notices start hidden, so one that is active later was switched on by the reroll.
    /// </summary>
    private static SceneObject Notice(LadderFixture x, string name)
    {
        var o = x.World.Create(name);
        o.SetActive(false);
        return o;
    }

    private static int Coins(LadderFixture x) => x.M.Inventory.GetCountOfItem(x.Items.Coin.ID);

    // Each row: coins held, whether the opponents change, the coins left, the notice shown.
    [Theory]
    [InlineData(99, false, 99, "Koin tidak cukup")]
    [InlineData(100, true, 0, "Lawan diganti!")]
    [InlineData(250, true, 150, "Lawan diganti!")]
    public void Paying_for_new_opponents_takes_the_price_only_when_it_is_held(int held, bool changed, int left, string notice)
    {
        using var x = new LadderFixture();
        var reroll = Reroll(x, held);
        // These references are taken before paying. The stored round is held as well, because the
        // new opponents must also replace the one kept in the tournament's own record.
        var round = x.Tour.CurrentBattleData;
        var floor = x.Tower.CurrentStage;
        var storedRound = x.Tour.FightingTournament.bds;
        reroll.GantiPakeDuit();
        Assert.Equal(changed, !ReferenceEquals(round, x.Tour.CurrentBattleData));
        Assert.Equal(changed, !ReferenceEquals(floor, x.Tower.CurrentStage));
        Assert.Equal(changed, !ReferenceEquals(storedRound, x.Tour.FightingTournament.bds));
        Assert.Equal(left, Coins(x));
        // Single throws unless exactly one notice is showing. The price is 100, so 99 coins are
        // refused and kept, 100 leaves 0 and 250 leaves 150.
        Assert.Equal(notice, new[] { reroll.AddsAvailable!, reroll.DuitDakCukup!, reroll.AddsUnavailable! }.Single(o => o.ActiveSelf).Name);
        // The rerolled stages are of the same round and floor; the tower's prize card is refilled, not doubled.
        Assert.Equal(("1 CupA", "1 "), (x.Tour.CurrentBattleData!.Name, x.Tower.CurrentStage!.Name));
        // The tower's cards are looked at after a frame. One child means the old card was reused
        // or removed when the prize was filled in again.
        x.F.Host.Step();
        Assert.Equal(1, x.Tower.RepeatRewardTournamentTRF!.ChildCount);
        Assert.Equal("X100", x.Tower.Cards.Single().GetComponent<TournamentRewardCard>()!.Count!.Content);
    }

    [Fact]
    public void With_no_advert_gate_the_sponsor_reroll_says_it_is_not_ready()
    {
        using var x = new LadderFixture();
        // This world has neither an advert system nor a gate, so the reroll has to cope with
        // finding none.
        var reroll = Reroll(x, 0);
        var round = x.Tour.CurrentBattleData;
        reroll.GantiIklan();
        Assert.True(reroll.AddsUnavailable!.ActiveSelf);
        Assert.Same(round, x.Tour.CurrentBattleData);
    }

    [Fact]
    public void Tries_closed_without_reward_leave_one_handler_so_a_reward_rerolls_once_and_none_after_the_reroll_goes()
    {
        using var x = new LadderFixture();
        var ads = new ScriptedAdService();
        x.World.AddSystem(new AdsSystem(x.World, ads));
        var gate = x.World.Create("Iklan").AddComponent<RewardedItemAds>();
        var reroll = Reroll(x, 0);
        // The service's start and its load are each followed by a frame, and only then does the
        // gate report an advert ready. Without that the tries below would not get as far as
        // subscribing.
        ads.CompleteInit();
        x.F.Host.Step();
        ads.CompleteLoad();
        x.F.Host.Step();
        Assert.True(gate.CanRewardAdd());

        // No advert is completed between these calls. If each try added a handler, the single
        // reward below would count three rerolls.
        for (int i = 0; i < 3; i++) reroll.GantiIklan();
        // Whatever the gate does with its users, a reward reaches this reroll once.
        gate.OnAds.Raise(RewardedItemAds.RewardText);
        Assert.Equal(1, reroll.Rerolls);
        Assert.True(reroll.AddsAvailable!.ActiveSelf);
        // The reroll hides itself once it has paid out, and the second reward must then find no
        // handler.
        Assert.False(reroll.Object.ActiveSelf);
        gate.OnAds.Raise(RewardedItemAds.RewardText);
        Assert.Equal(1, reroll.Rerolls);

        // Subscribed again, then destroyed: the handler leaves with it.
        reroll.Object.SetActive(true);
        reroll.GantiIklan();
        x.World.Destroy(reroll.Object);
        // The destruction is given a frame to take effect before the reward is raised. The counter
        // is still readable on the destroyed component.
        x.F.Host.Step();
        gate.OnAds.Raise(RewardedItemAds.RewardText);
        Assert.Equal(1, reroll.Rerolls);
    }
}
