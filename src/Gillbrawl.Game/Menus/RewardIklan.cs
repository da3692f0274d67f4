using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Adverts;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Menus;

/// <summary>A button that asks the platform's ready-made advert controller to show its advert; the game handles no reward from it (the options' "Jeda Sponsor").</summary>
public class RewardIklan : Component
{
    public IAdController? gamc;

    [Bindable]
    public void Click()
    {
        gamc ??= SponsorBreakService.AdsOf(World).Controller;
        gamc?.ShowRewardedAd();
    }
}
