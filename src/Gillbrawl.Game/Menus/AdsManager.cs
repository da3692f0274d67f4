using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>A gate of the same advert cycle with its own advert and a reward counter: the shop's sponsor corner, a break that gives nothing but the count.</summary>
public class AdsManager : Component
{
    public IRewardedAd? rewardedAd;
    public string _adUnitId = "sponsor-manager";

    /// <summary>Rewards earned through the plain show.</summary>
    public int Count;

    /// <summary>Not written.</summary>
    public Text? Counter;

    public GameEvent<string> OnAds;

    private RewardedAdCycle? _cycle;
    private string? _pendingText;

    private RewardedAdCycle Cycle => _cycle ??= new RewardedAdCycle(() => rewardedAd, ad => rewardedAd = ad, logLoadFailure: true) { Rewarded = OnReward };

    protected override void OnStart()
    {
        OnAds += SRA;
        Cycle.Start(World, _adUnitId);
    }

    /// <summary>The button: shows the advert; its reward counts one.</summary>
    [Bindable]
    public void ShowRewardedAd()
    {
        _pendingText = null;
        Cycle.Show();
    }

    /// <summary>Shows the advert; its reward raises <see cref="OnAds"/> with <paramref name="Act"/> at once.</summary>
    public void ShowRewardedAd(string Act)
    {
        _pendingText = Act;
        if (!Cycle.Show()) _pendingText = null;
    }

    private void OnReward()
    {
        if (_pendingText != null)
        {
            var text = _pendingText;
            _pendingText = null;
            OnAds.Raise(text);
            return;
        }
        Count++;
        Log.Info("Reward!!!");
    }

    public void SRA(string Acc)
    {
    }

    /// <summary>Loads the next advert; the one held is destroyed first.</summary>
    public void LoadRewardedAd() => Cycle.Load();

    /// <summary>Gives <paramref name="ad"/>'s events the cycle's handlers (logging; a close or failure to open loads the next).</summary>
    public void RegisterEventHandlers(IRewardedAd ad) => Cycle.RegisterEventHandlers(ad);
}
