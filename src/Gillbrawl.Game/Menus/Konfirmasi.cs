using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The shop's purchase confirmation: lists the shown offer's costs; "Beli" pays and grants it
/// (an advert-paid offer through a sponsor break, granted at its reward), "Batal" closes. A
/// mystery box is drawn before anything is paid and opens on the spot under its animation.
/// </summary>
public class Konfirmasi : Component
{
    /// <summary>Seconds the box-opening animation stays.</summary>
    public const float BoxSeconds = 2f;

    /// <summary>Purchase sound.</summary>
    public AudioSource? Auung;

    public ShopLoot? ShoLot;
    public Loot[]? Cost;
    public TavoItem? BarangJualan;
    public int Count;

    /// <summary>Result card of goods paid by an advert (a <see cref="RewardCard"/>).</summary>
    public SceneObject? AdsRes;

    /// <summary>Result card of a mystery box.</summary>
    public SceneObject? GachaResult;

    /// <summary>The box-opening animation.</summary>
    public SceneObject? GachaBox;

    public Transform? Prent;

    /// <summary>One cost line: a text.</summary>
    public SceneObject? descOBJ;

    /// <summary>No sponsor break is ready.</summary>
    public SceneObject? TungguNanti;

    /// <summary>The offer's sponsor-break cap is reached.</summary>
    public SceneObject? MaxAdsPanel;

    /// <summary>A cost cannot be paid.</summary>
    public SceneObject? TidakCukupPanel;

    public Transform? DescParent;

    /// <summary>The box could not be opened ("Kotak gagal dibuka").</summary>
    public SceneObject? GagalPanel;

    /// <summary>Shows the goods and their count while the dialog is open.</summary>
    public TavoItemDisplayInven? Goods;

    // The offer a started advert pays for: granted at its reward, whatever the dialog shows by then.
    private ShopLoot? _advertOffer;
    private TavoItem? _advertGoods;
    private int _advertCount;
    private RewardedItemAds? _gate;
    private Action<string>? _rewardHandler;

    /// <summary>Fills the cost lines and shows the dialog.</summary>
    public void ActivePending()
    {
        if (DescParent != null)
            for (int i = DescParent.ChildCount - 1; i >= 0; i--) Destroy(DescParent.GetChild(i).Object);
        var costs = Cost ?? Array.Empty<Loot>();
        // Names go through the localized-name routine on the inventory, which stays active while
        // this dialog hides: the raw asset name is only what shows until the tables answer.
        var inventory = TavoInventory.FindLive();
        if (descOBJ != null)
        {
            foreach (var line in costs)
            {
                if (line?.item == null) continue;
                var lineObject = Instantiate(descOBJ, DescParent);
                lineObject.SetActive(true);
                var text = lineObject.GetComponentInChildren<Text>(includeInactive: true);
                if (text == null) continue;
                ShowName(inventory, text, line.item, " " + Text.Invariant(line.CountMin));
            }
        }
        if (Goods != null && BarangJualan != null)
        {
            Goods.item = TavoItemSaveData.MakeFromRawItem(BarangJualan, Count);
            Goods.SlowUpdate();
            if (Goods.Name != null) ShowName(inventory, Goods.Name, BarangJualan, "");
        }
        Object.SetActive(true);
    }

    private void ShowName(TavoInventory? inventory, Text text, TavoItem item, string bonus)
    {
        var routine = TavoItemSaveData.SetNameAA(s => { if (text.IsAlive()) text.Content = s; }, item, bonus);
        if (inventory.IsAlive()) inventory!.StartRoutine(routine);
        else StartRoutine(routine);
    }

    /// <summary>The dialog's buttons: 0 cancels, anything else accepts.</summary>
    [Bindable]
    public void Terima(int IAAtauTidak)
    {
        // A started sponsor break keeps the dialog open until its reward.
        if (IAAtauTidak != 0 && Accept()) return;
        Object.SetActive(false);
    }

    // True when a sponsor break was started.
    private bool Accept()
    {
        var shop = TokoJajan.Instances;
        var inventory = TavoInventory.FindLive();
        var offer = ShoLot;
        if (shop == null || inventory == null || offer == null || BarangJualan == null) return false;

        if (ShopLoot.PaidByAdvert(BarangJualan, out int cap))
        {
            if (cap > shop.GetGachaHis(offer.Label)) return StartAdvert(offer);
            MaxAdsPanel?.SetActive(true);
            return false;
        }

        // A daily offer already at its cap leaves the stock instead of selling once more.
        if (offer.IsDaily && shop.GetGachaHis(offer.Label) >= offer.MaxLimitedPurchase)
        {
            RemoveFromStock(shop, offer);
            return false;
        }

        var costs = Cost ?? Array.Empty<Loot>();
        foreach (var line in costs)
        {
            if (line?.item == null) continue;
            if (inventory.GetCountOfItem(line.item.ID) < line.CountMin)
            {
                TidakCukupPanel?.SetActive(true);
                return false;
            }
        }

        // The box is drawn before paying: a draw that fails takes nothing.
        var box = BarangJualan as KotakMisteri;
        Loot? reward = null;
        if (box != null && !TryDraw(box, out reward)) return false;

        foreach (var line in costs)
        {
            if (line?.item == null) continue;
            foreach (var entry in inventory.ItemOnInventory)
                if (entry.ID == line.item.ID) entry.Count -= line.CountMin;
        }

        if (offer.IsDaily)
        {
            shop.AddGachaHis(offer.Label);
            shop.SaveGame();
            if (shop.GetGachaHis(offer.Label) >= offer.MaxLimitedPurchase) RemoveFromStock(shop, offer);
        }

        if (box != null)
        {
            OpenBox(shop, inventory, box, reward!);
            TokoJajan.LastGachaBox = box;
        }
        else
        {
            inventory.AddItem(BarangJualan, Count);
            Preference.Setingan?.SaveGame();
            Auung?.Play();
        }
        if (offer.IsSpecial) CountSpecial(shop, offer);
        return false;
    }

    private static void RemoveFromStock(TokoJajan shop, ShopLoot offer)
    {
        shop.LootTerbatas.Remove(offer);
        shop.Sedidol();
        Preference.Setingan?.SaveGame();
        shop.LihatPilihanJualUI(4);
    }

    // Counted once granted, so an offer that could not be paid is not used up.
    private static void CountSpecial(TokoJajan shop, ShopLoot offer)
    {
        Preference.prefs?.AddBuyList(offer.Label);
        shop.LihatPilihanJualUI(5);
        Preference.Setingan?.SaveGame();
    }

    private bool TryDraw(KotakMisteri box, out Loot? reward)
    {
        try
        {
            reward = box.GetRandomItem();
            if (reward?.item != null) return true;
            Log.Error("Mystery box '" + box.ID + "': the drawn reward has no item; nothing is paid.");
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Mystery box '" + box.ID + "' could not be opened: " + e.Message + " Nothing is paid.");
        }
        reward = null;
        GagalPanel?.SetActive(true);
        return false;
    }

    private void OpenBox(TokoJajan shop, TavoInventory inventory, KotakMisteri box, Loot reward)
    {
        int amount = reward.CountMax > reward.CountMin ? Random.Range(reward.CountMin, reward.CountMax) : reward.CountMin;
        if (GachaResult != null)
        {
            var card = Instantiate(GachaResult, Prent);
            card.SetActive(false);
            // The routine runs on the shop so it finishes though the dialog hides itself now.
            shop.StartRoutine(Hadiah(card));
            FillCard(card, reward.item, amount);
        }
        inventory.AddItem(reward.item, amount);
        shop.AddGachaHis(box.ID);
        shop.AddGachaHis(TokoJajan.TodayKey);
    }

    private static void FillCard(SceneObject card, TavoItem? item, int amount)
    {
        var result = card.GetComponentInChildren<RewardCard>(includeInactive: true);
        if (result == null) return;
        if (result.Icon != null) result.Icon.Sprite = item?.Icons;
        if (result.Counter != null) result.Counter.Content = Text.Invariant(amount);
    }

    /// <summary>The box opening: the box object bursts over the shown card and is gone after 2 seconds.</summary>
    public IEnumerator<Wait> Hadiah(SceneObject objs)
    {
        SceneObject? boxObject = GachaBox != null ? World.Instantiate(GachaBox, Prent) : null;
        boxObject?.SetActive(true);
        objs.SetActive(true);
        yield return Wait.Seconds(BoxSeconds);
        if (boxObject.IsAlive()) World.Destroy(boxObject);
    }

    // ---- sponsor breaks --------------------------------------------------------------------

    private bool StartAdvert(ShopLoot offer)
    {
        var gate = World.FindFirst<RewardedItemAds>();
        if (gate == null || !gate.CanRewardAdd())
        {
            TungguNanti?.SetActive(true);
            return false;
        }
        _gate = gate;
        _advertOffer = offer;
        _advertGoods = BarangJualan;
        _advertCount = Count;
        _rewardHandler ??= GetRewardFromAds;
        gate.Subscribe(_rewardHandler);
        gate.ShowRewardedAd();
        return true;
    }

    /// <summary>The gate's reward: grants the offer the advert was started for.</summary>
    public void GetRewardFromAds(string What)
    {
        if (What != RewardedItemAds.RewardText) return;
        var shop = TokoJajan.Instances;
        var inventory = TavoInventory.FindLive();
        var offer = _advertOffer;
        var goods = _advertGoods;
        if (_gate != null && _rewardHandler != null) _gate.OnAds -= _rewardHandler;
        _advertOffer = null;
        _advertGoods = null;
        if (shop == null || inventory == null || offer == null || goods == null) return;
        shop.AddGachaHis(offer.Label);
        if (goods is KotakMisteri box)
        {
            if (TryDraw(box, out var reward)) OpenBox(shop, inventory, box, reward!);
            Auung?.Play();
        }
        else
        {
            if (AdsRes != null)
            {
                var card = Instantiate(AdsRes, Prent);
                card.SetActive(true);
                FillCard(card, goods, _advertCount);
            }
            inventory.AddItem(goods, _advertCount);
        }
        if (offer.IsSpecial) CountSpecial(shop, offer);
        Object.SetActive(false);
    }

    public void SRA(string Acc)
    {
    }
}
