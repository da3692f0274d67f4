using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Menus;

/// <summary>"Aktifkan Sekarang": after a rewarded advert the chosen slot's amulet is active at once.</summary>
public class AzimatSkipper : Component
{
    /// <summary>The amulet panel, found when first needed.</summary>
    public AzimatLister? al;

    /// <summary>The advert gate.</summary>
    public RewardedItemAds? ria;

    private bool _warnedNoGate;

    protected override void OnStart() => GetComponent<Button>()?.onClick.AddListener(ShowAdd);

    /// <summary>Shows an advert when one is ready; its reward activates the amulet.</summary>
    [Bindable]
    public void ShowAdd()
    {
        al ??= World.FindFirst<AzimatLister>();
        if (!ria.IsAlive()) ria = World.FindFirst<RewardedItemAds>();
        if (ria == null)
        {
            WarnOnce.Say(ref _warnedNoGate, "Amulet skip '" + Object.Name + "': the scene has no advert gate; nothing is shown.");
            return;
        }
        if (!ria.CanRewardAdd()) return;
        // Once only: a second press before the reward must not activate twice.
        ria.Subscribe(OnComplete);
        ria.ShowRewardedAd();
    }

    /// <summary>The advert's reward.</summary>
    public void OnComplete(string What)
    {
        if (ria.IsAlive()) ria!.OnAds -= OnComplete;
        if (al.IsAlive()) al!.SkipCurrent();
    }
}
