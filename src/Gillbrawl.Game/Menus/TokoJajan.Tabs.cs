using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Audio;
using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

// The shop tabs and the offer shown.
public partial class TokoJajan
{
    // ---- tabs ------------------------------------------------------------------------------

    /// <summary>The current tab's list; shows the remaining-time box on the limited and special tabs.</summary>
    public ShopLoot[] GetF()
    {
        ExlusifLimitedTime?.SetActive(pilihan == ShopBarang.Terbatas || pilihan == ShopBarang.Special);
        return pilihan switch
        {
            ShopBarang.Pakan => LootPakan,
            ShopBarang.Terbatas => ArrayedTerbatas,
            ShopBarang.Gacha => LootGacha,
            ShopBarang.Special => LootSpecial,
            _ => LootIkan,
        };
    }

    /// <summary>Tab button: 1 fish, 2 food, 3 boxes, 4 limited, 5 special; any other value lists nothing.</summary>
    [Bindable]
    public void LihatPilihanJualUI(int i)
    {
        ShopBarang tab;
        switch (i)
        {
            case 1: tab = ShopBarang.Ikan; break;
            case 2: tab = ShopBarang.Pakan; break;
            case 3: tab = ShopBarang.Gacha; break;
            case 4:
                ArrayedTerbatas = LootTerbatas.ToArray();
                tab = ShopBarang.Terbatas;
                break;
            case 5: tab = ShopBarang.Special; break;
            default: return;
        }
        ShowTab(tab);
    }

    private void ShowTab(ShopBarang tab)
    {
        LihatPilihanJual(tab);
        ShowFirstOffer();
    }

    /// <summary>
    /// Shows and selects the tab's first offer that has a card (Buy waits for a tap). A leading
    /// information card shows itself with no offer to buy; a tab with nothing shows the empty notice.
    /// </summary>
    private void ShowFirstOffer()
    {
        Wia = false;
        var list = GetF();
        if (list.Length > 0 && list[0].Loot?.ID == InfoID)
        {
            var info = TavoItemSaveData.MakeFromRawItem(list[0].Loot!, 1);
            ShowInfo(info, 1);
            ShowInfo(info, -1);
            // A list of the information card alone selects nothing, but the card is still shown.
            if (disp != null && !ReferenceEquals(disp.item, info))
            {
                disp.item = info;
                disp.SlowUpdate();
            }
            EmptyNotice?.SetActive(false);
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            if (!HasCard(pilihan, list[i])) continue;
            EmptyNotice?.SetActive(false);
            ShowInfo(TavoItemSaveData.MakeFromRawItem(list[i].Loot!, 1), i);
            return;
        }
        EmptyNotice?.SetActive(true);
        LastClick = null;
        NowSelecting = -1;
        ShowInfo(new TavoItemSaveData(), -1);
        disp?.Clear();
    }

    /// <summary>Whether an offer of this tab gets a card.</summary>
    public bool HasCard(ShopBarang tab, ShopLoot? offer)
    {
        if (offer?.Loot == null) return false;
        switch (tab)
        {
            case ShopBarang.Terbatas:
                return offer.Loot.ID != InfoID;
            case ShopBarang.Special:
                var prefs = Preference.prefs;
                bool anyBought = prefs != null && prefs.BuyedSpecia != null && prefs.BuyedSpecia.Count > 0;
                bool soldOut = anyBought && prefs!.GetBuyAmount(offer.Label) >= offer.MaxLimitedPurchase;
                return !offer.Loot.Hidden && !soldOut && offer.FameReq < FameDisplay.Level();
            default:
                return true;
        }
    }

    /// <summary>Lists a tab's cards (old cards are destroyed first).</summary>
    public void LihatPilihanJual(ShopBarang barangsiapa)
    {
        ClearCards();
        pilihan = barangsiapa;
        MarkTab();
        var list = GetF();
        switch (barangsiapa)
        {
            case ShopBarang.Terbatas:
                for (int i = 0; i < LootTerbatas.Count; i++)
                    if (HasCard(barangsiapa, LootTerbatas[i])) MakeCard(LootTerbatas[i], i, i < list.Length ? list[i] : LootTerbatas[i]);
                break;
            default:
                for (int i = 0; i < list.Length; i++)
                    if (HasCard(barangsiapa, list[i])) MakeCard(list[i], i, list[i]);
                break;
        }
    }

    private void MarkTab()
    {
        int open = pilihan switch
        {
            ShopBarang.Ikan => 0,
            ShopBarang.Pakan => 1,
            ShopBarang.Gacha => 2,
            ShopBarang.Terbatas => 3,
            _ => 4,
        };
        for (int i = 0; i < TabImages.Length; i++)
            if (TabImages[i] != null) TabImages[i].Sprite = i == open ? TabActive : TabNormal;
    }

    private void ClearCards()
    {
        if (IkanParent != null)
            for (int i = IkanParent.ChildCount - 1; i >= 0; i--) Destroy(IkanParent.GetChild(i).Object);
        _cards.Clear();
    }

    /// <summary>The cards listed now.</summary>
    public IReadOnlyList<SceneObject> Cards => _cards;

    private void MakeCard(ShopLoot offer, int index, ShopLoot gateOffer)
    {
        if (IkanCard == null) return;
        var card = Instantiate(IkanCard, IkanParent);
        // Named after the offer, so a script or a test can tap a given one.
        if (offer.Label.Length > 0) card.Name = offer.Label;
        card.SetActive(true);
        _cards.Add(card);
        var display = card.GetComponentInChildren<TavoItemDisplayInven>(includeInactive: true);
        if (display != null)
        {
            // The card shows how many one purchase gives.
            display.item = TavoItemSaveData.MakeFromRawItem(offer.Loot!, offer.Count);
            display.index = index;
            display.UsedForJajan = true;
            var picture = offer.Loot!.Icons;
            if (display.icon != null) display.icon.tex = picture;
        }
        var gate = card.GetComponentInChildren<ShopCard>(includeInactive: true);
        if (gate != null) gate.loot = gateOffer;
        int rarity = offer.Loot is CupangCharacter fish ? (int)fish._Rarity : 0;
        if (gate?.HolderImage != null && rarity >= 0 && rarity < RarityFrames.Length && RarityFrames[rarity] != null)
            gate.HolderImage.Sprite = RarityFrames[rarity];
    }

    // ---- the shown offer -------------------------------------------------------------------

    /// <summary>Shows one offer: a card tap passes the card's record and index.</summary>
    public void ShowInfo(TavoItemSaveData ITEM, int index)
    {
        var list = GetF();
        if (index < 0 || index >= list.Length)
        {
            if (BuyButton != null) BuyButton.Interactable = false;
            ClearCostLines();
            return;
        }
        CostPoint?.Object.SetActive(Wia);
        if (BuyButton != null) BuyButton.Interactable = Wia;
        ClearCostLines();
        LastClick = list[index];
        NowSelecting = index;
        bool fish = ITEM.item is CupangCharacter;
        DeskripsiCupang?.SetActive(fish);
        DeskripsiJahatBanget?.SetActive(!fish);
        var costs = LastClick.Cost ?? Array.Empty<Loot>();
        if (CostObj != null)
        {
            for (int i = 0; i < costs.Length; i++)
            {
                var line = costs[i];
                if (line?.item == null) continue;
                var lineObject = Instantiate(CostObj, CostPoint);
                lineObject.SetActive(true);
                var display = lineObject.GetComponentInChildren<TavoItemDisplayInven>(includeInactive: true);
                if (display == null) continue;
                display.item = TavoItemSaveData.MakeFromRawItem(line.item, line.CountMin);
                io.Add(display);
            }
        }
        var group = CostPoint?.Object.GetComponentInParent<LayoutGroup>(includeInactive: true);
        if (group != null) StartRoutine(UpdateLayoutGroup(group));
        if (disp != null)
        {
            disp.item = ITEM;
            disp.SlowUpdate();
        }
    }

    private void ClearCostLines()
    {
        io.Clear();
        if (CostPoint == null) return;
        for (int i = CostPoint.ChildCount - 1; i >= 0; i--) Destroy(CostPoint.GetChild(i).Object);
    }

    /// <summary>Refreshes a layout group: off and rebuilt at the end of this frame, on again at the end of the next.</summary>
    public IEnumerator<Wait> UpdateLayoutGroup(LayoutGroup obj) => LayoutRefresh.Run(obj);

    /// <summary>Buy: hands the shown offer to the confirmation.</summary>
    [Bindable]
    public void Purpace()
    {
        var list = GetF();
        if (konf == null || NowSelecting < 0 || NowSelecting >= list.Length) return;
        var offer = list[NowSelecting];
        konf.Cost = offer.Cost;
        konf.BarangJualan = offer.Loot;
        konf.Count = offer.Count;
        konf.ShoLot = offer;
        konf.ActivePending();
    }
}
