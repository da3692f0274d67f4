using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The free-stamina button ("+2" on the stamina plate): its own advert, whose reward adds one
/// play stamina twice and hides <see cref="obj"/> until the menu loads again.
/// </summary>
public class StaminaIklanGratis : Component
{
    public IRewardedAd? rewardedAd;
    public string _adUnitId = "sponsor-stamina";
    public BattleKampung? bk;

    /// <summary>Hidden after a reward.</summary>
    public SceneObject? obj;

    /// <summary>The button: interactable while the held advert can show.</summary>
    public Button? Counter;

    public bool Reward;

    public SceneObject? SponsorPanel;
    public Transform? SponsorCanvas;

    private RewardedAdCycle? _cycle;

    private RewardedAdCycle Cycle => _cycle ??= new RewardedAdCycle(() => rewardedAd, ad => rewardedAd = ad) { Rewarded = () => Reward = true };

    protected override void OnStart() => Cycle.Start(World, _adUnitId, SponsorPanel, SponsorCanvas);

    protected override void OnFrame()
    {
        var ad = rewardedAd;
        if (ad != null && Counter != null)
        {
            bool ready = ad.CanShow();
            if (Counter.Interactable != ready) Counter.Interactable = ready;
        }
        if (!Reward) return;
        if (bk != null)
        {
            bk.AddStamina();
            bk.AddStamina();
        }
        obj?.SetActive(false);
        Log.Info("Reward!!!");
        Reward = false;
    }

    /// <summary>The button: shows the held advert when it can show.</summary>
    [Bindable]
    public void ShowRewardedAd() => Cycle.Show();

    /// <summary>Loads the next advert; the one held is destroyed first.</summary>
    public void LoadRewardedAd() => Cycle.Load();

    /// <summary>Gives <paramref name="ad"/>'s events the cycle's handlers (logging; a close or failure to open loads the next).</summary>
    public void RegisterEventHandlers(IRewardedAd ad) => Cycle.RegisterEventHandlers(ad);
}
