using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Menus;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// "Ganti Lawan": rerolls the opponents of the tournament's round and of the tower's floor (each
/// when set) for a price in an item, or for a sponsor break. The new stage lives in memory until
/// its owner's next write; the price is taken from the inventory, which keeps it at its next save.
/// </summary>
public class GantiIkanTournament : Component
{
    public Image? ReqIcon;
    public Text? ReqText;

    /// <summary>The price.</summary>
    public int ReqAmount = 100;

    /// <summary>The currency.</summary>
    public TavoItem? ReqItem;

    public ActiveTournament? ac;
    public ChampionTower? ct;
    public AudioSource? PurchSFX;

    /// <summary>"Lawan diganti!", "Jeda sponsor belum siap", "Koin tidak cukup".</summary>
    public SceneObject? AddsAvailable, AddsUnavailable, DuitDakCukup;

    /// <summary>The advert gate.</summary>
    public RewardedItemAds? RIW;

    private Action<string>? _handler;
    private RewardedItemAds? _subscribedTo;

    /// <summary>How many rerolls have been made (for tests and the log).</summary>
    internal int Rerolls { get; private set; }

    protected override void OnStart()
    {
        if (ReqIcon != null) ReqIcon.Sprite = ReqItem?.Icons;
        ReqText?.SetNumber(ReqAmount);
    }

    protected override void OnDestroyed() => Unsubscribe();

    /// <summary>Pays <see cref="ReqAmount"/> of <see cref="ReqItem"/> for new opponents; too little shows the notice and changes nothing.</summary>
    [Bindable]
    public void GantiPakeDuit()
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null || ReqItem == null)
        {
            Log.Warning("Reroll '" + Name + "': " + (ReqItem == null ? "no currency is set (ReqItem)" : "no inventory is published") + ", so nothing is rerolled.");
            return;
        }
        if (inventory.GetCountOfItem(ReqItem.ID) < ReqAmount)
        {
            DuitDakCukup?.SetActive(true);
            return;
        }
        Reroll();
        AddsAvailable?.SetActive(true);
        inventory.RemoveItem(ReqItem.ID, ReqAmount, false);
    }

    /// <summary>A sponsor break for new opponents; with no gate or no break ready, the notice.</summary>
    [Bindable]
    public void GantiIklan()
    {
        if (!RIW.IsAlive() || !RIW!.Object.ActiveInHierarchy) RIW = World.FindFirst<RewardedItemAds>();
        if (RIW == null || !RIW.CanRewardAdd())
        {
            AddsUnavailable?.SetActive(true);
            return;
        }
        // Once only: a break closed without reward must not leave a second handler behind.
        if (!ReferenceEquals(_subscribedTo, RIW)) Unsubscribe();
        _handler ??= OnCompleteTrans;
        RIW.Subscribe(_handler);
        _subscribedTo = RIW;
        RIW.ShowRewardedAd();
    }

    /// <summary>The sponsor break's reward: new opponents; the handler goes and the button hides.</summary>
    public void OnCompleteTrans(string str)
    {
        Unsubscribe();
        Reroll();
        AddsAvailable?.SetActive(true);
        Object.SetActive(false);
    }

    private void Reroll()
    {
        if (ac.IsAlive()) ac!.MakeDat();
        if (ct.IsAlive()) ct!.MakeDat();
        if (PurchSFX != null) PurchSFX.Play();
        Rerolls++;
    }

    private void Unsubscribe()
    {
        if (_handler != null && _subscribedTo != null) _subscribedTo.OnAds -= _handler;
        _subscribedTo = null;
    }
}
