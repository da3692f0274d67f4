using Gillbrawl.Engine.Core;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>One offer of a shop catalogue; designer-set, or made at run time for the day's stock.</summary>
public class ShopLoot
{
    /// <summary>The offer's key: history key of daily and advert-paid offers, special-purchase key, link of a saved daily offer.</summary>
    public string Label = "";

    public TavoItem? Loot;

    /// <summary>How many of <see cref="Loot"/> one purchase grants.</summary>
    public int Count = 1;

    /// <summary>Fame needed.</summary>
    public int FameReq = 1;

    /// <summary>Lower bound of a daily copy's drawn cap.</summary>
    public int MinimalPurchaseForLimited = 3;

    /// <summary>Purchases per day (daily), in all (special); on a pool entry the exclusive upper bound of the drawn cap.</summary>
    public int MaxLimitedPurchase = 3;

    /// <summary>Hours a daily copy lasts.</summary>
    public int LimitedTimeDuration = 24;

    public bool IsDaily;
    public bool IsSpecial;

    /// <summary>Cost lines: pay CountMin of item for each.</summary>
    public Loot[] Cost = Array.Empty<Loot>();

    /// <summary>Expiry of a daily copy, in minutes of the minute clock.</summary>
    public float LimitedTimeNow;

    /// <summary>The daily copy of this pool entry, its cap drawn from [min, max) (the lower bound when equal).</summary>
    public ShopLoot MakeReplication(GameRandom random) => new()
    {
        Label = Label,
        Loot = Loot,
        Count = Count,
        Cost = Cost,
        MaxLimitedPurchase = MaxLimitedPurchase > MinimalPurchaseForLimited ? random.Range(MinimalPurchaseForLimited, MaxLimitedPurchase) : MinimalPurchaseForLimited,
        IsDaily = true,
    };

    /// <summary>Paid by a sponsor break: the goods' first value is named "Iklan"; its quantity is the cap.</summary>
    public static bool PaidByAdvert(TavoItem? goods, out int cap)
    {
        cap = 0;
        var values = goods?.Variable;
        if (values == null || values.Count == 0 || values[0] == null || values[0].Name != RewardedItemAds.RewardText) return false;
        cap = (int)values[0].Quantity;
        return true;
    }
}
