using Gillbrawl.Engine.Backends;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The fame gate of a shop card: greyed out and blocked while the player's fame count is below
/// the offer's <see cref="ShopLoot.FameReq"/> (a player named <see cref="OpenName"/> sees every
/// card open). Checked at start and then once a second.
/// </summary>
public class ShopCard : Component
{
    /// <summary>The player name that opens every card.</summary>
    public const string OpenName = "GateWideNow";

    public Image? ThisImage;
    public Image? HolderImage;
    public Image? CupangIcon;

    public Color DisabledBackColor = new(0f, 0f, 0f, 1f);
    public Color DisabledHolderColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color DisabledCupangColor = new(0f, 0f, 0f, 1f);
    public Color EnabledBackColor = new(0f, 0f, 0f, 1f);
    public Color EnabledHolderColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color EnabledCupangColor = new(0f, 0f, 0f, 1f);

    public ShopLoot? loot;

    /// <summary>The name that opens every card, kept as a field like the other gates' names.</summary>
    public string GateWideNow = OpenName;

    protected override void OnStart()
    {
        SlowUpdate();
        InvokeRepeating(SlowUpdate, 1f, 1f);
    }

    public void SlowUpdate()
    {
        if (loot == null) return;
        int fame = FameCount(World);
        string? name = Preference.prefs?.Name;
        bool blocked = fame < loot.FameReq && name != GateWideNow;
        if (ThisImage != null) ThisImage.Color = blocked ? DisabledBackColor : EnabledBackColor;
        if (HolderImage != null) HolderImage.Color = blocked ? DisabledHolderColor : EnabledHolderColor;
        var settler = CupangIcon?.GetComponent<ImageSettler>();
        if (settler != null) settler.col = blocked ? DisabledCupangColor : EnabledCupangColor;
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = !blocked;
    }

    /// <summary>The inventory count of the scene's fame widget's item; without a widget, of "Database:Fame".</summary>
    public static int FameCount(World world)
    {
        var widget = world.FindFirst<FameDisplay>();
        string id = widget?.Fame?.ID ?? TavoInventory.FameID;
        return TavoInventory.FindLive()?.GetCountOfItem(id) ?? 0;
    }
}
