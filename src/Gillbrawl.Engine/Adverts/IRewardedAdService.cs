namespace Gillbrawl.Engine.Adverts;

/// <summary>
/// A rewarded-advert platform: initialise, load an advert for an ad-unit, then show it. Any
/// callback may come from another thread; <see cref="AdsSystem"/> moves them onto the frame loop.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>Starts the service; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>Loads one advert; <paramref name="completed"/> gets the advert, or null and an error text.</summary>
    void Load(string adUnitId, Action<IRewardedAd?, string?> completed);
}

/// <summary>One loaded rewarded advert with its six events.</summary>
public interface IRewardedAd
{
    /// <summary>The service's response text of the load.</summary>
    string ResponseInfo { get; }

    /// <summary>Whether it can be shown now.</summary>
    bool CanShow();

    /// <summary>Shows it; <paramref name="rewarded"/> runs when the player has earned the reward.</summary>
    void Show(Action rewarded);

    /// <summary>Releases it; it shows nothing afterwards.</summary>
    void Destroy();

    /// <summary>Paid: the value (micros) and the currency code.</summary>
    event Action<long, string>? Paid;
    event Action? Impression;
    event Action? Clicked;
    event Action? Opened;
    event Action? Closed;

    /// <summary>Could not open: the error text.</summary>
    event Action<string>? FailedToOpen;
}

/// <summary>A platform's ready-made advert controller: a button asks it to show its own rewarded advert.</summary>
public interface IAdController
{
    void ShowRewardedAd();
}
