using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The snack shop of the main menu, on the inventory's object. So far only its purchase
/// history, loaded from its file and read by the mystery boxes; the shop itself comes with the shop.
/// </summary>
public class TokoJajan : Component
{
    /// <summary>The purchase history's file: one array of keyed counters.</summary>
    public const string HistoryFile = "/GameFileLI.qev";

    /// <summary>The purchase history: a count per key (a box's item ID counts the boxes of that kind opened).</summary>
    public List<FloatString> fs = new();

    /// <summary>The history count under <paramref name="name"/>; 0 when there is none.</summary>
    public int GetGachaHis(string name)
    {
        foreach (var record in fs)
            if (record.str == name) return record.Iv;
        return 0;
    }

    /// <summary>
    /// Reads the purchase history from its file into <see cref="fs"/> (a missing or damaged file
    /// leaves the history as it is) and returns the day's limited stock from the settings record
    /// (null before there is one). The settings load calls it.
    /// </summary>
    public List<FloatString>? LoadGame()
    {
        if (GameFiles.Store(World).TryLoad<FloatString[]>(HistoryFile, out var stored))
        {
            var history = new List<FloatString>(stored);
            FloatString.MakeWhole(history);
            fs = history;
        }
        return Preference.Setingan.IsAlive() ? Preference.Setingan!.pref.DailyLimitedItem : Preference.prefs?.DailyLimitedItem;
    }
}
