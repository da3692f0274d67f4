using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

// The inventory pass: empty entries dropped, entries relinked to their items and published,
// amulets, achievements and fish levels kept up to date.
public partial class TavoInventory
{
    // ---- the periodic pass -----------------------------------------------------------------

    /// <summary>
    /// The pass: drop empty entries, relink entries to their items, publish, then per linked
    /// entry: register amulets with the amulet screen, set up achievements, and keep fish levels
    /// and experience within the fame level (one level up per pass at most). A call made while a
    /// pass runs (a value appended during it) runs the pass once more after it instead of inside it;
    /// that repeat finishes what is left (relinking, rows, clamps) but runs no entry's counting
    /// steps again (an achievement's set-up, a fish's level-up): one call counts once.
    /// </summary>
    public void UpdateInven()
    {
        if (_passRunning)
        {
            _passAgain = true;
            return;
        }
        _passRunning = true;
        // Never 0: a new entry's mark must differ from the first call's.
        _thisCall = ++_passCalls == 0 ? ++_passCalls : _passCalls;
        try
        {
            int runs = 0;
            do
            {
                _passAgain = false;
                RunPass();
                if (++runs > MaxPassRepeats)
                {
                    Log.Error("Inventory '" + Name + "': the pass asked to run again " + MaxPassRepeats + " times in a row; stopping here.");
                    _passAgain = false;
                }
            }
            while (_passAgain);
        }
        finally
        {
            _passRunning = false;
        }
    }

    private void RunPass()
    {
        var entries = ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            entry.item ??= SearchItemByID(entry.ID);
            if (entry.Count <= 0)
            {
                entries.RemoveAt(i);
                i--;
            }
        }

        instance = this;
        var screen = InventoryDisplay.IDss;
        if (screen.IsAlive()) screen.UpdateNewObject();

        if (FameItem == null || string.IsNullOrEmpty(FameItem.ID) || FameItem.Count == 0)
        {
            FameItem = null;
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (entries[i].ID != FameID) continue;
                FameItem = entries[i];
                break;
            }
        }
        float fame = FameItem?.Count ?? 0;
        FameLevel = fame;
        float fameCap = WorldCalculator.GetLevelUpReq(fame);

        // Each screen is looked for at most once per pass.
        AzimatLister? amuletScreen = null;
        bool amuletScreenSought = false, achievementListSought = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var item = entry.item;
            if (item == null) continue;
            string category = item.SubCall();
            if (item is Azimat && category == "Azimat")
            {
                if (!amuletScreenSought)
                {
                    amuletScreen = World.FindFirst<AzimatLister>();
                    amuletScreenSought = true;
                }
                amuletScreen?.AddAzimat(entry);
            }
            else if (item is Achievement achievement && category == "Achievement")
            {
                if (entry.CountedInCall != _thisCall)
                {
                    entry.CountedInCall = _thisCall;
                    achievement.Init(entry);
                }
                if (!AR.IsAlive() && !achievementListSought)
                {
                    AR = World.FindFirst<AchievementRuntime>();
                    achievementListSought = true;
                }
                if (AR.IsAlive()) AR.AddItNull(entry);
            }
            else if (item is CupangCharacter && category == "Cupang")
            {
                bool levelUp = entry.CountedInCall != _thisCall;
                entry.CountedInCall = _thisCall;
                KeepFishWithinFame(entry, fame, fameCap, levelUp);
            }
        }
    }

    private static void KeepFishWithinFame(TavoItemSaveData entry, float fame, float fameCap, bool levelUp)
    {
        var values = entry.Modifer;
        for (int v = 0; v < values.Count; v++)
        {
            var value = values[v];
            // Upper bound first, then 0: a negative fame level still leaves the values at 0.
            if (value.Name == "Experience") value.Quantity = Math.Max(0f, Math.Min(value.Quantity, fameCap));
            else if (value.Name == "LV") value.Quantity = Math.Max(0f, Math.Min(value.Quantity, fame));
        }
        // Experience is a running total: a level-up does not spend it.
        if (levelUp && entry.SearchVariableFloat("Experience") > WorldCalculator.GetLevelUpReq(entry.SearchVariableFloat("LV")))
        {
            for (int v = 0; v < values.Count; v++)
                if (values[v].Name == "LV") values[v].Quantity += 1;
        }
    }
}
