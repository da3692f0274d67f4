using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The snack shop of the main menu, on the inventory's object. So far only its purchase
/// history as the mystery boxes read it; the shop itself comes with the shop.
/// </summary>
public class TokoJajan : Component
{
    /// <summary>The purchase history: a count per key (a box's item ID counts the boxes of that kind opened).</summary>
    public List<FloatString> fs = new();

    /// <summary>The history count under <paramref name="name"/>; 0 when there is none.</summary>
    public int GetGachaHis(string name)
    {
        foreach (var record in fs)
            if (record.str == name) return record.Iv;
        return 0;
    }

    /// <summary>The day's limited stock from the settings record (null before there is one). Reading the history file comes with the shop.</summary>
    public List<FloatString>? LoadGame() => Preference.Setingan.IsAlive() ? Preference.Setingan!.pref.DailyLimitedItem : Preference.prefs?.DailyLimitedItem;
}
