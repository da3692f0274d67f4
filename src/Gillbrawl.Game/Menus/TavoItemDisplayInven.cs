using Gillbrawl.Engine.Routines;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Engine.Text;
using Gillbrawl.Game.Data;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// One item button or card. So far the pre-fight panel's fish cards (<see cref="AUIO"/>): the
/// fish's icon, name and level, refreshed every second, and a tap handing the fish to the panel.
/// </summary>
public class TavoItemDisplayInven : Component
{
    /// <summary>Shows fish icons.</summary>
    public ImageSettler? iconCup;

    /// <summary>Shows other icons.</summary>
    public ImageSettler? icon;

    public new Text? Name;

    public Text? kuantity;

    public Text? Description;

    /// <summary>The entry shown.</summary>
    public TavoItemSaveData? item;

    /// <summary>Position in the shop's list (a shop card).</summary>
    public int index;

    /// <summary>A shop card: a tap shows its offer in the shop.</summary>
    public bool UsedForJajan;

    /// <summary>An inventory button.</summary>
    public bool UsedForInvenDisp = true;

    /// <summary>The number handed to a one-fish panel with a pick.</summary>
    public int getfrom;

    /// <summary>A display only: no tap handling, no name.</summary>
    public bool JustWorthForJajan;

    /// <summary>Shows the entry's name and description.</summary>
    public bool UseDescription;

    /// <summary>A card of the pre-fight panel.</summary>
    public bool AUIO;

    /// <summary>Keep the count in <see cref="kuantity"/> instead of the level.</summary>
    public bool ssss;

    /// <summary>The periodic refresh does nothing.</summary>
    public bool Haas;

    private int _level = int.MinValue;
    private int _count = int.MinValue;
    private string? _name, _description;

    protected override void OnStart()
    {
        if (!JustWorthForJajan) GetComponent<Button>()?.onClick.AddListener(Display);
        SlowUpdate();
        StartRoutine(Refresh());
    }

    private IEnumerator<Wait> Refresh()
    {
        // A record made for this card looks its name up once the string tables answer, a frame or
        // two after it is made: show that name then, not a second later.
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        SlowUpdate();
        while (true)
        {
            yield return Wait.RealSeconds(1f);
            SlowUpdate();
        }
    }

    /// <summary>Shows nothing: texts emptied, picture off (an empty list has no entry to show).</summary>
    public void Clear()
    {
        item = null;
        _name = _description = null;
        _level = _count = int.MinValue;
        if (Name != null) Name.Content = "";
        if (Description != null) Description.Content = "";
        if (kuantity != null) kuantity.Content = "";
        foreach (var settler in new[] { icon, iconCup })
        {
            if (settler == null) continue;
            settler.tex = null;
            settler.Apply();
        }
    }

    /// <summary>Shows the entry's picture, name and level (texts written only when they change).</summary>
    public void SlowUpdate()
    {
        if (Haas || item == null) return;
        if (item.item == null && TavoInventory.FindLive() is { } inventory) item.item = inventory.SearchItemByID(item.ID);
        if (string.IsNullOrEmpty(item.ID)) return;
        var strings = World.GetSystem<StringTables>();
        if (Name != null && (UseDescription || !JustWorthForJajan))
        {
            string name = item.ShownName(strings);
            if (!ReferenceEquals(_name, name)) Name.Content = _name = name;
        }
        if (UseDescription && Description != null)
        {
            string description = item.ShownDescription(strings);
            if (!ReferenceEquals(_description, description)) Description.Content = _description = description;
        }
        if (kuantity != null && ssss)
        {
            if (item.Count != _count) kuantity.Content = Engine.UI.Text.Invariant(_count = item.Count);
        }
        else if (kuantity != null)
        {
            int level = (int)item.SearchVariableFloat("LV");
            if (level != _level) kuantity.Content = "LV " + (_level = level);
        }
        var picture = item.item?.Icons;
        var tint = item.item?.IconColorMultiplier ?? Engine.Backends.Color.White;
        bool fish = item.item is CupangCharacter;
        var shown = fish && iconCup != null ? iconCup : icon;
        var other = ReferenceEquals(shown, iconCup) ? icon : iconCup;
        if (shown != null && (!ReferenceEquals(shown.tex, picture) || shown.col != tint))
        {
            shown.tex = picture;
            shown.col = tint;
            shown.Apply();
        }
        if (other != null && other.tex != null)
        {
            other.tex = null;
            other.Apply();
        }
    }

    private InventoryDisplay? ScreenOfList()
    {
        var screen = InventoryDisplay.IDss;
        if (!screen.IsAlive() || screen!.ButtonHolder == null) return null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (ReferenceEquals(t, screen.ButtonHolder)) return screen;
        return null;
    }

    /// <summary>
    /// A tap: a pre-fight card hands its fish to the panel above it (a team panel adds it, a
    /// one-fish panel picks it); an inventory button shows its entry on the screen above it; a
    /// shop card marks the shop tapped and shows its offer.
    /// </summary>
    public void Display()
    {
        if (item == null) return;
        if (AUIO)
        {
            var panel = GetComponentInParent<BattleSelection>();
            if (panel != null)
            {
                if (panel.Is3VS3)
                {
                    panel.IAddWan(item);
                    return;
                }
                panel.ShowInfo(item, getfrom);
                World.FindFirst<InfokanSkill>()?.SlowUpdate();
            }
        }
        else if (UsedForInvenDisp && !JustWorthForJajan)
        {
            // The bag's screen sits on its own object beside the panel: a button under its list finds it too.
            (GetComponentInParent<InventoryDisplay>() ?? ScreenOfList())?.ShowInfo(item);
        }
        // The shop lives on the inventory's object, which need not hold its cards: a shop card finds the live one.
        var shop = GetComponentInParent<TokoJajan>() ?? (UsedForJajan ? TokoJajan.Instances : null);
        if (shop != null) shop.Wia = true;
        if (UsedForJajan && TokoJajan.Instances is { } live) live.ShowInfo(item, index);
    }
}
