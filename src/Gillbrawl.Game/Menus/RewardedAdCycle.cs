using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The advert cycle the gate, the free-stamina button and the ads manager share: initialise, then
/// load; keep one advert; after every reward, close or failure to show load the next. Every
/// callback arrives on the frame loop (the advert system posts them). One load is in flight at a
/// time; a completion that finds an advert held destroys the older one.
/// </summary>
public sealed class RewardedAdCycle
{
    private readonly Func<IRewardedAd?> _get;
    private readonly Action<IRewardedAd?> _set;
    private readonly bool _logLoadFailure;
    private AdsSystem? _ads;
    private string _unit = "";
    private bool _loading;

    /// <param name="get">Reads the held advert (a static one is shared by every gate).</param>
    /// <param name="set">Replaces the held advert.</param>
    public RewardedAdCycle(Func<IRewardedAd?> get, Action<IRewardedAd?> set, bool logLoadFailure = false)
    {
        _get = get;
        _set = set;
        _logLoadFailure = logLoadFailure;
    }

    /// <summary>Runs after a reward was earned (on the loop).</summary>
    public Action? Rewarded;

    /// <summary>Runs when the shown advert closed without a reward or failed to open.</summary>
    public Action? EndedUnrewarded;

    private bool _rewardedSinceShow;

    public IRewardedAd? Held => _get();

    public bool Loading => _loading;

    /// <summary>Initialises the service; its completion loads an advert.</summary>
    public void Start(World world, string adUnitId, SceneObject? sponsorPanel = null, Transform? sponsorCanvas = null)
    {
        _ads = SponsorBreakService.AdsOf(world, sponsorPanel, sponsorCanvas);
        _unit = adUnitId ?? "";
        _ads.Initialize(Load);
    }

    /// <summary>Initialises again (its completion loads).</summary>
    public void Reinitialize() => _ads?.Initialize(Load);

    /// <summary>Whether a held advert can show now; with none, initialises again and answers false.</summary>
    public bool CanShow()
    {
        var ad = _get();
        if (ad != null) return ad.CanShow();
        Reinitialize();
        return false;
    }

    /// <summary>Loads the next advert, destroying the one held; nothing when a load is already in flight.</summary>
    public void Load()
    {
        if (_ads == null || _loading) return;
        var old = _get();
        if (old != null)
        {
            old.Destroy();
            _set(null);
        }
        Log.Info("Loading the rewarded ad.");
        _loading = true;
        _ads.Load(_unit, OnLoaded);
    }

    private void OnLoaded(IRewardedAd? ad, string? error)
    {
        _loading = false;
        if (ad == null || error != null)
        {
            if (_logLoadFailure) Log.Error("Rewarded ad failed to load an ad with error : " + error);
            return;
        }
        Log.Info("Rewarded ad loaded with response : " + ad.ResponseInfo);
        // A late completion (the held advert came from another gate's load) replaces the older one.
        var older = _get();
        if (older != null && !ReferenceEquals(older, ad)) older.Destroy();
        _set(ad);
        RegisterEventHandlers(ad);
    }

    /// <summary>
    /// Attaches the cycle's handlers to <paramref name="ad"/>'s events: each logs its line, and a
    /// close or a failure to open loads the next advert.
    /// </summary>
    public void RegisterEventHandlers(IRewardedAd ad)
    {
        ArgumentNullException.ThrowIfNull(ad);
        if (_ads == null) return;
        _ads.Attach(ad, new AdHandlers
        {
            Paid = static (value, currency) => Log.Info("Rewarded ad paid " + value + " " + currency + "."),
            Impression = static () => Log.Info("Rewarded ad recorded an impression."),
            Clicked = static () => Log.Info("Rewarded ad was clicked."),
            Opened = static () => Log.Info("Rewarded ad full screen content opened."),
            Closed = () =>
            {
                Log.Info("Rewarded ad full screen content closed.");
                if (!_rewardedSinceShow) EndedUnrewarded?.Invoke();
                Load();
            },
            FailedToOpen = error =>
            {
                Log.Error("Rewarded ad failed to open full screen content with error : " + error);
                EndedUnrewarded?.Invoke();
                Load();
            },
        });
    }

    /// <summary>Shows the held advert when it can show; otherwise nothing happens. True when shown.</summary>
    public bool Show()
    {
        var ad = _get();
        if (_ads == null || ad == null || !ad.CanShow()) return false;
        _rewardedSinceShow = false;
        _ads.Show(ad, OnReward);
        return true;
    }

    private void OnReward()
    {
        _rewardedSinceShow = true;
        Rewarded?.Invoke();
        Load();
    }
}
