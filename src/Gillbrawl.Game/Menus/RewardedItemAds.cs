using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The menu's advert gate: keeps one loaded advert (shared by every gate), tells users whether
/// one is ready, shows it, and raises <see cref="OnAds"/> with "Iklan" on the frame after a
/// reward. A user subscribes once before showing and removes itself in its handler; an advert
/// closed without a reward, or failing to show, drops every user's handler (the gate's own stays).
/// </summary>
public class RewardedItemAds : Component
{
    /// <summary>The reward text every gate raises.</summary>
    public const string RewardText = "Iklan";

    /// <summary>The one loaded advert, shared by all gates.</summary>
    public static IRewardedAd? rewardedAd;

    public string _adUnitId = "sponsor-break";

    /// <summary>The reward event; starts with the gate's own empty handler.</summary>
    public GameEvent<string> OnAds;

    /// <summary>Set by the reward callback; the next frame raises the event.</summary>
    public bool Reward;

    /// <summary>Takes no part in the gate's behaviour.</summary>
    public Button? Counter;

    /// <summary>The sponsor break's panel template and its canvas (used by the local stand-in).</summary>
    public SceneObject? SponsorPanel;
    public Transform? SponsorCanvas;

    private RewardedAdCycle? _cycle;

    static RewardedItemAds() => EngineStatics.Register(static () => rewardedAd = null);

    private RewardedAdCycle Cycle => _cycle ??= new RewardedAdCycle(static () => rewardedAd, static ad => rewardedAd = ad)
    {
        Rewarded = () => Reward = true,
        EndedUnrewarded = DropUsers,
    };

    protected override void OnStart()
    {
        OnAds += SRA;
        Cycle.Start(World, _adUnitId, SponsorPanel, SponsorCanvas);
    }

    protected override void OnFrame()
    {
        if (!Reward) return;
        Reward = false;
        OnAds.Raise(RewardText);
    }

    /// <summary>With a loaded advert, whether it can show now; with none, initialises again (which loads) and answers false.</summary>
    public bool CanRewardAdd() => Cycle.CanShow();

    /// <summary>Shows the loaded advert when it can show; otherwise nothing.</summary>
    public void ShowRewardedAd() => Cycle.Show();

    /// <summary>Loads the next advert; the one held is destroyed first.</summary>
    public void LoadRewardedAd() => Cycle.Load();

    /// <summary>Gives <paramref name="ad"/>'s events the cycle's handlers (logging; a close or failure to open loads the next).</summary>
    public void RegisterEventHandlers(IRewardedAd ad) => Cycle.RegisterEventHandlers(ad);

    /// <summary>Adds <paramref name="handler"/> once: a handler already subscribed is not added again.</summary>
    public void Subscribe(Action<string> handler)
    {
        OnAds -= handler;
        OnAds += handler;
    }

    /// <summary>The gate's own empty handler.</summary>
    public void SRA(string Acc)
    {
    }

    private void DropUsers() => OnAds = GameEvent<string>.Of(SRA);
}
