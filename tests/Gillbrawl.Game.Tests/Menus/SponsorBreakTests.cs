/*
 * Drives rewarded adverts from start-up to payout and checks who is paid, when, and what is loaded
 * next. A scripted advert service stands still until a test completes an initialisation or a load,
 * and the tests then step the host so that the gate can take up the result. The shop, the
 * free-stamina button and the ads manager are each run against that service, while the sponsor
 * break is tested with no advert service added. RewardedItemAds keeps its advert in a static
 * member, so its gates share one advert, whereas the other two hold one per instance.
 */
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;
using static Gillbrawl.Game.Tests.Menus.ShopFixture;

namespace Gillbrawl.Game.Tests.Menus;

public class AdvertGateTests
{
    // The gate started, its first advert loaded and ready.
    private static ScriptedAd Ready(ShopFixture s)
    {
        // The order matters: the load goes out only after the initialisation has been completed
        // and a frame has run, and the advert counts as ready one frame after its load.
        s.Ads.CompleteInit();
        s.F.Host.Step();
        var ad = s.Ads.CompleteLoad();
        s.F.Host.Step();
        Assert.True(s.Gate!.CanRewardAdd());
        return ad;
    }

    private static ShopFixture Menu() => new ShopFixture().Build(withGate: true);

    [Fact]
    public void A_worker_thread_reward_raises_the_event_once_on_the_next_frame_and_loads_once()
    {
        using var s = Menu();
        var ad = Ready(s);
        var heard = new List<string>();
        s.Gate!.Subscribe(heard.Add);
        s.Gate.ShowRewardedAd();
        // Read after the show, so the one extra load expected at the end can only come from the
        // reward and close that follow.
        int loads = s.Ads.LoadCalls;

        ad.Reward(fromWorkerThread: true);
        ad.Close();
        // The reward came from a worker thread, so nothing may be heard until the host steps on
        // its own thread.
        Assert.Empty(heard);
        s.F.Host.Step();
        Assert.Equal(new[] { "Iklan" }, heard);
        // Three further frames would expose a reward that stayed queued and was raised again.
        s.F.Host.Step(3);
        Assert.Equal(new[] { "Iklan" }, heard);
        Assert.Equal(loads + 1, s.Ads.LoadCalls);
    }

    [Fact]
    public void Without_an_advert_the_gate_says_no_and_starts_again_and_a_late_load_replaces_the_older()
    {
        using var s = Menu();
        // Asking is not a plain query: with no advert held it also begins another initialisation,
        // which makes two calls with the one from start-up.
        Assert.False(s.Gate!.CanRewardAdd());
        Assert.Equal(2, s.Ads.InitCalls);
        s.Ads.CompleteInit();
        s.F.Host.Step();
        // Two initialisations completed, one load in flight.
        Assert.Equal(1, s.Ads.LoadCalls);
        var first = s.Ads.CompleteLoad();
        s.F.Host.Step();
        Assert.True(s.Gate.CanRewardAdd());

        // Closing destroys the advert and sends out the next load by itself, so the load count
        // goes from 1 to 2 while the gate has nothing to offer.
        first.Close();
        s.F.Host.Step();
        Assert.True(first.Destroyed);
        Assert.Equal(2, s.Ads.LoadCalls);
        Assert.False(s.Gate.CanRewardAdd());
        var second = s.Ads.CompleteLoad();
        s.F.Host.Step();
        Assert.Same(second, RewardedItemAds.rewardedAd);
    }

    [Fact]
    public void A_failed_load_leaves_no_advert_until_a_user_asks()
    {
        using var s = Menu();
        s.Ads.CompleteInit();
        s.F.Host.Step();
        // Unlike a close, a failed load is not followed by a new one; the gate stays empty over
        // the next frame.
        s.Ads.FailLoad();
        s.F.Host.Step();
        Assert.Null(RewardedItemAds.rewardedAd);
        // This question is the user's request: its false answer starts the initialisation that the
        // next line completes, and a fresh load follows from it.
        Assert.False(s.Gate!.CanRewardAdd());
        s.Ads.CompleteInit();
        s.F.Host.Step();
        s.Ads.CompleteLoad();
        s.F.Host.Step();
        Assert.True(s.Gate.CanRewardAdd());
    }

    [Fact]
    public void An_advert_paid_offer_grants_at_the_reward_up_to_its_cap_then_shows_the_cap_panel()
    {
        using var s = new ShopFixture();
        s.Build(shop => shop.LootPakan = new[] { Offer("DailyAds", s.AdvertPack, 1) }, withGate: true);
        Ready(s);
        s.OpenTab(2);
        // Two rounds reach the cap. Each reward pays 300 coins, so the purse holds 300 and then
        // 600.
        for (int i = 1; i <= 2; i++)
        {
            s.Buy();
            Assert.True(s.Konf.Object.ActiveSelf);
            var shown = s.Ads.Ads[^1];
            shown.Reward();
            shown.Close();
            s.F.Host.Step(2);
            Assert.Equal(300 * i, s.Held(s.F.Items.Coin));
            Assert.False(s.Konf.Object.ActiveSelf);
            // The close above asked for the next advert, and it must arrive before the following
            // round can buy.
            s.Ads.CompleteLoad();
            s.F.Host.Step();
        }
        // Total shows before the third purchase; an unchanged total proves that the cap panel came
        // up instead of another advert.
        int shows = s.Ads.Ads.Sum(a => a.ShowCalls);
        s.Buy();
        Assert.True(s.Konf.MaxAdsPanel!.ActiveSelf);
        Assert.Equal(shows, s.Ads.Ads.Sum(a => a.ShowCalls));
        Assert.Equal(2, s.Shop.GetGachaHis("DailyAds"));
    }

    [Fact]
    public void An_advert_closed_unrewarded_drops_its_user_so_another_users_reward_grants_nothing()
    {
        using var s = new ShopFixture();
        s.Build(shop => shop.LootPakan = new[] { Offer("DailyAds", s.AdvertPack, 1) }, withGate: true);
        Ready(s);
        s.OpenTab(2);
        s.Buy();
        // A second purchase while the first is still unrewarded leaves two entries in OnAds. The
        // close takes away one, not the whole list.
        s.Buy();
        var skipped = s.Ads.Ads[^1];
        Assert.Equal(2, s.Gate!.OnAds.Count);
        skipped.Close();
        s.F.Host.Step();
        Assert.Equal(1, s.Gate.OnAds.Count);

        s.Ads.CompleteLoad();
        s.F.Host.Step();
        // A different user now earns the reward. Had the shop's entry survived the close, this
        // reward would also pay out coins and add to the offer's history.
        var other = new List<string>();
        s.Gate.Subscribe(other.Add);
        s.Gate.ShowRewardedAd();
        s.Ads.Ads[^1].Reward();
        s.F.Host.Step(2);

        Assert.Equal(new[] { "Iklan" }, other);
        Assert.Equal(0, s.Held(s.F.Items.Coin));
        Assert.Equal(0, s.Shop.GetGachaHis("DailyAds"));
    }

    [Fact]
    public void Without_a_gate_or_a_ready_advert_the_wait_panel_shows_and_nothing_is_granted()
    {
        using var s = new ShopFixture();
        // Built without a gate, so the purchase has nowhere to ask for an advert and must fall
        // back to the wait panel.
        s.Build(shop => shop.LootPakan = new[] { Offer("DailyAds", s.AdvertPack, 1) });
        s.OpenTab(2);
        s.Buy();
        Assert.True(s.Konf.TungguNanti!.ActiveSelf);
        Assert.False(s.Konf.Object.ActiveSelf);
        Assert.Equal(0, s.Held(s.F.Items.Coin));
    }

    [Fact]
    public void An_advert_paid_box_opens_at_the_reward_without_becoming_the_last_bought_box()
    {
        using var s = new ShopFixture();
        s.Build(shop => shop.LootGacha = new[] { Offer("DailyAdsGacha", s.AdvertBox, 1) }, withGate: true);
        Ready(s);
        s.OpenTab(3);
        s.Buy();
        s.Ads.Ads[^1].Reward();
        s.F.Host.Step(2);

        Assert.Equal(5, s.Held(s.F.Items.Food));
        // One opening is counted under three keys: the offer, the box's own ID and the running
        // total for today.
        Assert.Equal((1, 1, 1), (s.Shop.GetGachaHis("DailyAdsGacha"), s.Shop.GetGachaHis(s.AdvertBox.ID), s.Shop.GetGachaHis(TokoJajan.TodayKey)));
        // LastGachaBox is static and must still be null, since a box paid for by an advert does
        // not count as bought.
        Assert.Null(TokoJajan.LastGachaBox);
    }
}

public class FreeStaminaTests
{
    /// <summary>
    /// The second row tests the limit: 4 + 2 would be 6, but the maximum of 5 holds. The first row
    /// has room, so 2 becomes 4.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 4)]
    [InlineData(4, 5, 5)]
    public void A_reward_adds_two_stamina_within_the_maximum_and_hides_the_button(int before, int max, int after)
    {
        using var f = new GameFixture();
        var ads = new ScriptedAdService();
        f.World.AddSystem(new AdsSystem(f.World, ads));
        var village = f.World.Create("Village").AddComponent<BattleKampung>();
        village.Enabled = false;
        village.Hakku = before;
        village.HakPermainan = max;
        var plate = f.World.Create("Plus2");
        var button = plate.AddComponent<Button>();
        var free = plate.AddComponent<StaminaIklanGratis>();
        free.bk = village;
        // The object that the reward hides; here it is also the one carrying the button, so the
        // whole plate disappears.
        free.obj = plate;
        free.Counter = button;
        f.Host.Step();
        ads.CompleteInit();
        f.Host.Step();
        // Loaded but not yet showable. The button must follow the advert's readiness and not the
        // mere end of loading, so it unlocks only after Ready is set and a frame has run.
        var ad = ads.CompleteLoad(canShow: false);
        f.Host.Step();
        Assert.False(button.Interactable);
        ad.Ready = true;
        f.Host.Step();
        Assert.True(button.Interactable);

        free.ShowRewardedAd();
        ad.Reward(fromWorkerThread: true);
        f.Host.Step(2);

        Assert.Equal(after, village.Hakku);
        Assert.False(plate.ActiveSelf);
    }
}

public class LocalSponsorTests
{
    /// <summary>
    /// Builds a gate with a sponsor panel and a canvas but adds no AdsSystem, which makes the gate
    /// use the local break. The three frames let it become ready before a test asks.
    /// </summary>
    private static (GameFixture F, RewardedItemAds Gate) Menu()
    {
        var f = new GameFixture();
        var canvas = f.World.Create("Top");
        canvas.AddComponent<Canvas>();
        var template = f.World.Create("SponsorBreak");
        // Must stay inactive: a test later expects FindFirst to return no panel once the break is
        // closed, and an active template would be found there.
        template.SetActive(false);
        var panel = template.AddComponent<SponsorBreak>();
        panel.Countdown = f.World.Create("Countdown", template.Transform).AddComponent<Text>();
        panel.Bar = f.World.Create("Bar", template.Transform).AddComponent<Image>();
        var gate = f.World.Create("Iklan").AddComponent<RewardedItemAds>();
        gate.SponsorPanel = template;
        gate.SponsorCanvas = canvas.Transform;
        f.Host.Step(3);
        return (f, gate);
    }

    [Fact]
    public void The_stand_in_is_ready_next_frames_and_rewards_after_five_real_seconds_at_time_scale_zero()
    {
        var (f, gate) = Menu();
        // A deconstructed tuple cannot be declared with using, so the fixture is bound again here
        // to be disposed when the test ends.
        using var _ = f;
        Assert.True(gate.CanRewardAdd());
        var heard = new List<string>();
        gate.Subscribe(heard.Add);
        // With game time stopped, the countdown can only move if it runs on real time.
        f.World.Time.TimeScale = 0f;
        gate.ShowRewardedAd();
        f.Host.Step();
        var panel = f.World.FindFirst<SponsorBreak>()!;
        Assert.Equal("Hadiah dalam 5", panel.Countdown!.Content);
        // After 2.6 of 5 seconds, 2.4 remain, and the text rounds up to 3.
        f.Host.RunSeconds(2.6f);
        Assert.Equal("Hadiah dalam 3", panel.Countdown.Content);
        Assert.Empty(heard);
        // Brings the total to 5.2 seconds, past the end. The reward is raised when the countdown
        // runs out, before the panel is closed.
        f.Host.RunSeconds(2.6f);
        Assert.True(panel.RewardEarned);
        Assert.Equal(new[] { "Iklan" }, heard);
        panel.Close();
        f.Host.Step(2);
        Assert.Null(f.World.FindFirst<SponsorBreak>());
        Assert.True(gate.CanRewardAdd());
    }

    [Fact]
    public void Skipping_the_break_gives_nothing_and_drops_the_waiting_users()
    {
        var (f, gate) = Menu();
        using var _ = f;
        var heard = new List<string>();
        gate.Subscribe(heard.Add);
        gate.ShowRewardedAd();
        f.Host.Step();
        f.World.FindFirst<SponsorBreak>()!.Skip();
        // Longer than the full countdown, so a reward still pending after the skip would have been
        // heard by now.
        f.Host.RunSeconds(6f);
        Assert.Empty(heard);
        Assert.Equal(1, gate.OnAds.Count);
    }
}

public class AdvertCycleTests
{
    [Fact]
    public void A_late_load_of_another_gate_replaces_and_destroys_the_shared_advert()
    {
        using var f = new GameFixture();
        var ads = new ScriptedAdService();
        f.World.AddSystem(new AdsSystem(f.World, ads));
        f.World.Create("Iklan A").AddComponent<RewardedItemAds>();
        f.World.Create("Iklan B").AddComponent<RewardedItemAds>();
        f.Host.Step();
        ads.CompleteInit();
        f.Host.Step();
        // Each gate sends its own load, so two are in flight for a single shared advert.
        Assert.Equal(2, ads.PendingLoads);

        var first = ads.CompleteLoad();
        f.Host.Step();
        // The second load to finish wins: it takes the shared place and the advert already there
        // is destroyed, so no loaded advert is left behind unowned.
        var late = ads.CompleteLoad();
        f.Host.Step();

        Assert.True(first.Destroyed);
        Assert.Same(late, RewardedItemAds.rewardedAd);
        Assert.False(late.Destroyed);
    }

    [Fact]
    public void The_ads_manager_counts_plain_rewards_and_raises_a_callers_text_at_once()
    {
        using var f = new GameFixture();
        // AutoComplete spares this test the completion calls; two frames are enough to have an
        // advert ready.
        var ads = new ScriptedAdService { AutoComplete = true };
        f.World.AddSystem(new AdsSystem(f.World, ads));
        var manager = f.World.Create("Ads").AddComponent<AdsManager>();
        f.Host.Step(2);
        var heard = new List<string>();
        manager.OnAds += heard.Add;

        // Shown without a text, a reward only raises Count. Shown with one, as below, it sends
        // that text to OnAds and leaves Count at 1.
        manager.ShowRewardedAd();
        ads.Ads[^1].Reward();
        f.Host.Step();
        Assert.Equal(1, manager.Count);
        Assert.Empty(heard);

        manager.ShowRewardedAd("Ganti");
        ads.Ads[^1].Reward(fromWorkerThread: true);
        f.Host.Step();
        Assert.Equal(new[] { "Ganti" }, heard);
        Assert.Equal(1, manager.Count);
    }

    /// <summary>
    /// These names select the arms of the switch in the test below. Its default arm builds an
    /// AdsManager, so a new gate needs its own arm as well as a name here.
    /// </summary>
    public static TheoryData<string> Gates => new() { "RewardedItemAds", "StaminaIklanGratis", "AdsManager" };

    [Theory]
    [MemberData(nameof(Gates))]
    public void Every_gate_loads_on_asking_and_gives_an_adverts_events_the_cycles_handlers(string gate)
    {
        using var f = new GameFixture();
        var ads = new ScriptedAdService();
        f.World.AddSystem(new AdsSystem(f.World, ads));
        var o = f.World.Create(gate);
        (Action Load, Action<IRewardedAd> Register, Func<IRewardedAd?> Held) g = gate switch
        {
            "RewardedItemAds" => Of(o.AddComponent<RewardedItemAds>()),
            "StaminaIklanGratis" => Of(o.AddComponent<StaminaIklanGratis>()),
            _ => Of(o.AddComponent<AdsManager>()),
        };
        f.Host.Step();
        ads.CompleteInit();
        f.Host.Step();
        var first = ads.CompleteLoad();
        f.Host.Step();
        Assert.Same(first, g.Held());

        // Asked to load: the held advert is destroyed and one new load goes out.
        int loads = ads.LoadCalls;
        // Takes effect within the call, with no frame needed: the old advert is destroyed, the
        // slot emptied and the request sent before the next line.
        g.Load();
        Assert.True(first.Destroyed);
        Assert.Null(g.Held());
        Assert.Equal(loads + 1, ads.LoadCalls);
        var second = ads.CompleteLoad();
        f.Host.Step();
        Assert.Same(second, g.Held());

        // An advert given the handlers logs its events, and its close loads the next.
        var extra = new ScriptedAd("extra");
        // This advert never came from the service, so whatever its events cause must come from the
        // handlers registered here.
        g.Register(extra);
        extra.Click();
        extra.Close();
        f.Host.Step();
        Assert.Contains("Rewarded ad was clicked.", f.Log.Infos);
        Assert.Contains("Rewarded ad full screen content closed.", f.Log.Infos);
        // One load from asking directly and one from closing the extra advert. That second load
        // also destroys the advert the gate was holding.
        Assert.Equal(loads + 2, ads.LoadCalls);
        Assert.True(second.Destroyed);
    }

    /// <summary>
    /// The three overloads give the gates one common shape. This one reads the static advert and
    /// ignores the instance; the other two read the instance's own.
    /// </summary>
    private static (Action, Action<IRewardedAd>, Func<IRewardedAd?>) Of(RewardedItemAds a) => (a.LoadRewardedAd, a.RegisterEventHandlers, static () => RewardedItemAds.rewardedAd);

    private static (Action, Action<IRewardedAd>, Func<IRewardedAd?>) Of(StaminaIklanGratis a) => (a.LoadRewardedAd, a.RegisterEventHandlers, () => a.rewardedAd);

    private static (Action, Action<IRewardedAd>, Func<IRewardedAd?>) Of(AdsManager a) => (a.LoadRewardedAd, a.RegisterEventHandlers, () => a.rewardedAd);
}
