using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Engine.Adverts;

/// <summary>
/// The world's advert service. Every callback of the platform, whatever thread it comes on, is
/// posted to the frame loop, so game code only ever sees them between frames' start passes.
/// </summary>
public sealed class AdsSystem : IEngineSystem
{
    private readonly World _world;

    public AdsSystem(World world, IRewardedAdService service, IAdController? controller = null)
    {
        _world = world;
        Service = service;
        Controller = controller;
    }

    public IRewardedAdService Service { get; }

    /// <summary>The ready-made controller, when the platform has one.</summary>
    public IAdController? Controller { get; }

    /// <summary>Initialises the service; <paramref name="completed"/> runs on the loop.</summary>
    public void Initialize(Action completed) => Service.Initialize(() => _world.Post(completed));

    /// <summary>Loads an advert; <paramref name="completed"/> runs on the loop.</summary>
    public void Load(string adUnitId, Action<IRewardedAd?, string?> completed) =>
        Service.Load(adUnitId, (ad, error) => _world.Post(() => completed(ad, error)));

    /// <summary>Shows <paramref name="ad"/>; <paramref name="rewarded"/> runs on the loop.</summary>
    public void Show(IRewardedAd ad, Action rewarded) => ad.Show(() => _world.Post(rewarded));

    /// <summary>Attaches handlers to an advert's events, each posted to the loop.</summary>
    public void Attach(IRewardedAd ad, AdHandlers handlers)
    {
        if (handlers.Paid != null) ad.Paid += (v, c) => _world.Post(() => handlers.Paid(v, c));
        if (handlers.Impression != null) ad.Impression += () => _world.Post(handlers.Impression);
        if (handlers.Clicked != null) ad.Clicked += () => _world.Post(handlers.Clicked);
        if (handlers.Opened != null) ad.Opened += () => _world.Post(handlers.Opened);
        if (handlers.Closed != null) ad.Closed += () => _world.Post(handlers.Closed);
        if (handlers.FailedToOpen != null) ad.FailedToOpen += e => _world.Post(() => handlers.FailedToOpen(e));
    }
}

/// <summary>The handlers one user gives an advert's events.</summary>
public sealed class AdHandlers
{
    public Action<long, string>? Paid;
    public Action? Impression;
    public Action? Clicked;
    public Action? Opened;
    public Action? Closed;
    public Action<string>? FailedToOpen;
}
