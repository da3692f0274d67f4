using Gillbrawl.Engine.Content;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// An unlock condition of a stage (designer asset). <see cref="IsEnabled"/> is asked every frame
/// for every stage button, so the conditions must not allocate. The base allows the stage.
/// </summary>
public class FightCondition : Asset
{
    /// <param name="FullAccess">The village menu.</param>
    /// <param name="dat">The stage asked about.</param>
    /// <param name="bsd">The menu's stage buttons.</param>
    /// <param name="tanding">The villages.</param>
    /// <param name="order">The stage's index within its village.</param>
    /// <param name="preorder">The village's index.</param>
    public virtual bool IsEnabled(BattleKampung? FullAccess, BattleData dat, List<BattleSelectionDes>? bsd, IList<Kampung>? tanding, int order, int preorder) => true;

    /// <summary>The slot <paramref name="order"/> of village <paramref name="preorder"/>, or null when either is outside the lists.</summary>
    protected static Tenar? SlotOf(IList<Kampung>? tanding, int preorder, int order)
    {
        if (tanding == null || preorder < 0 || preorder >= tanding.Count) return null;
        var slots = tanding[preorder]?.battle;
        if (slots == null || order < 0 || order >= slots.Length) return null;
        return slots[order];
    }
}

/// <summary>One alternative: while the inventory holds <see cref="item"/>, the slot plays <see cref="Dat"/>.</summary>
public class Allternation
{
    public TavoItem? item;
    public BattleData? Dat;
}

/// <summary>Swaps in the stage of the first alternative whose item the inventory holds. Always allows.</summary>
public class AlternaternateBattleData : FightCondition
{
    public List<Allternation> alter = new();

    public override bool IsEnabled(BattleKampung? FullAccess, BattleData dat, List<BattleSelectionDes>? bsd, IList<Kampung>? tanding, int order, int preorder)
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return true;
        for (int i = 0; i < alter.Count; i++)
        {
            var a = alter[i];
            if (a?.item == null || inventory.GetCountOfItem(a.item.ID) <= 0) continue;
            var slot = SlotOf(tanding, preorder, order);
            if (slot != null) slot.battle = a.Dat;
            break;
        }
        return true;
    }
}

/// <summary>Keeps the stage locked.</summary>
public class DisabledCampaign : FightCondition
{
    public override bool IsEnabled(BattleKampung? FullAccess, BattleData dat, List<BattleSelectionDes>? bsd, IList<Kampung>? tanding, int order, int preorder) => false;
}

/// <summary>Allows the stage while the inventory holds at least one <see cref="req"/>.</summary>
public class NeedItemToUnlock : FightCondition, IContentSelfCheck
{
    public TavoItem? req;

    public override bool IsEnabled(BattleKampung? FullAccess, BattleData dat, List<BattleSelectionDes>? bsd, IList<Kampung>? tanding, int order, int preorder)
    {
        var inventory = TavoInventory.FindLive();
        return req != null && inventory != null && inventory.GetCountOfItem(req.ID) > 0;
    }

    public string? Validate() => req == null ? "req: the item that unlocks the stage is not set" : null;
}

/// <summary>Allows the stage.</summary>
public class NextTransition : FightCondition
{
}

/// <summary>
/// Allows the first stage of a village, a stage whose predecessor in the village is completed,
/// and every stage while the player's name is <see cref="OpenForName"/>.
/// </summary>
public class OlderToUnlock : FightCondition
{
    /// <summary>A player name that opens every stage.</summary>
    public string OpenForName = "ReefPilot";

    public override bool IsEnabled(BattleKampung? FullAccess, BattleData dat, List<BattleSelectionDes>? bsd, IList<Kampung>? tanding, int order, int preorder)
    {
        if (order == 0) return true;
        if (SlotOf(tanding, preorder, order - 1) is { Completed: true }) return true;
        var settings = Preference.Setingan.IsAlive() ? Preference.Setingan!.pref : Preference.prefs;
        return settings != null && !string.IsNullOrEmpty(OpenForName) && settings.Name == OpenForName;
    }
}
