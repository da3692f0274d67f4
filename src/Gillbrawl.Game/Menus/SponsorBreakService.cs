using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The game's own stand-in for an advert network: nothing is fetched, nothing leaves the machine.
/// Initialising and loading complete on the next frame; showing opens the sponsor-break panel
/// (<see cref="SponsorBreak"/>), which counts 5 seconds of real time down to the reward.
/// It is also the ready-made controller a plain sponsor button asks (<see cref="ShowRewardedAd"/>).
/// </summary>
public sealed class SponsorBreakService : IRewardedAdService, IAdController
{
    /// <summary>
    /// Ad units whose breaks give the player nothing start with this (the thank-you placements:
    /// the shop's sponsor corner, the controller's own break); their panel says so.
    /// </summary>
    public const string PlainUnitPrefix = "sponsor-plain";

    /// <summary>The unit of the controller's own break.</summary>
    public const string ControllerUnit = PlainUnitPrefix + "-controller";

    public static bool IsPlain(string? adUnitId) => adUnitId != null && adUnitId.StartsWith(PlainUnitPrefix, StringComparison.Ordinal);

    private readonly World _world;

    public SponsorBreakService(World world) => _world = world;

    /// <summary>The panel template and the canvas it opens on; an advert cannot show without a template.</summary>
    public SceneObject? Panel { get; set; }
    public Transform? Canvas { get; set; }

    public void Initialize(Action completed) => _world.Post(completed);

    public void Load(string adUnitId, Action<IRewardedAd?, string?> completed) =>
        _world.Post(() => completed(new SponsorAd(this, adUnitId), null));

    /// <summary>
    /// The controller's break: a plain one, shown at once when the scene lent a panel; it rewards
    /// nothing, and without a panel nothing opens.
    /// </summary>
    public void ShowRewardedAd()
    {
        var ad = new SponsorAd(this, ControllerUnit);
        if (ad.CanShow()) ad.Show(static () => { });
    }

    /// <summary>The world's advert system, made over the stand-in when the host gave none; a panel given fills the stand-in's when it has none or its own (or its canvas) has gone with its scene.</summary>
    public static AdsSystem AdsOf(World world, SceneObject? panel = null, Transform? canvas = null)
    {
        var ads = world.GetSystem<AdsSystem>() ?? world.AddSystem(NewSystem(world));
        // The system outlives a scene: the canvas (or panel) of a scene since unloaded, such as the
        // menu before a battle, is gone, and a break opened on it would show nowhere, so the
        // scene asking now lends its own.
        if (ads.Service is SponsorBreakService local && panel != null && (!local.Panel.IsAlive() || (local.Canvas != null && !local.Canvas.Object.IsAlive())))
        {
            local.Panel = panel;
            local.Canvas = canvas;
        }
        return ads;
    }

    private static AdsSystem NewSystem(World world)
    {
        var local = new SponsorBreakService(world);
        return new AdsSystem(world, local, local);
    }

    private sealed class SponsorAd : IRewardedAd
    {
        private readonly SponsorBreakService _service;
        private readonly bool _plain;
        private bool _destroyed, _shown;

        public SponsorAd(SponsorBreakService service, string unit)
        {
            _service = service;
            _plain = IsPlain(unit);
            ResponseInfo = "local sponsor break (" + unit + ")";
        }

        public string ResponseInfo { get; }

        public event Action<long, string>? Paid;
        public event Action? Impression;
        public event Action? Clicked;
        public event Action? Opened;
        public event Action? Closed;
        public event Action<string>? FailedToOpen;

        public bool CanShow() => !_destroyed && !_shown && _service.Panel != null;

        public void Show(Action rewarded)
        {
            if (_destroyed || _shown || _service.Panel == null)
            {
                FailedToOpen?.Invoke(_service.Panel == null ? "no sponsor panel in this scene" : "this break was already shown");
                return;
            }
            _shown = true;
            var panelObject = _service._world.Instantiate(_service.Panel, _service.Canvas);
            panelObject.SetActive(true);
            var panel = panelObject.GetComponentInChildren<SponsorBreak>(includeInactive: true);
            if (panel == null)
            {
                _service._world.Destroy(panelObject);
                FailedToOpen?.Invoke("the sponsor panel has no SponsorBreak");
                return;
            }
            panel.Begin(
                rewarded: () =>
                {
                    Paid?.Invoke(0, "");
                    rewarded();
                },
                clicked: () => Clicked?.Invoke(),
                closed: () => Closed?.Invoke(),
                rewarding: !_plain);
            Opened?.Invoke();
            Impression?.Invoke();
        }

        public void Destroy() => _destroyed = true;
    }
}
