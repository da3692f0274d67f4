using Gillbrawl.Engine.Persistence;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

/// <summary>
/// A team written straight into a data folder, for a battle started without the menu (the
/// command line, tests, benchmarks): an inventory holding one entry per fish at the fish's own
/// starting values and a fame entry at the highest of their levels (the inventory holds a fish's
/// level at the fame level, so without it they would fight at level 0), and the chosen-team
/// record (the first fish fights first; the fish fill the team slots in order).
/// </summary>
public static class TeamFiles
{
    /// <summary>
    /// Writes both files; false when either could not be written (the store has logged why). With
    /// <paramref name="levels"/> each fish's "LV" is set to its level there (one a fish, in order).
    /// </summary>
    public static bool Write(SaveStore store, IReadOnlyList<CupangCharacter> fish, IReadOnlyList<int>? levels = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (fish.Count == 0) throw new ArgumentException("A team needs at least one fish.", nameof(fish));
        if (levels != null && levels.Count != fish.Count) throw new ArgumentException("One level a fish.", nameof(levels));
        var entries = new List<TavoItemSaveData>(fish.Count);
        var team = new Batel { integer = 0 };
        for (int slot = 0; slot < fish.Count; slot++)
        {
            var entry = EntryOf(fish[slot], slot + 1, levels?[slot]);
            entries.Add(entry);
            team.Anopang[slot] = entry;
            team.AllCupang[slot] = slot;
        }
        team.CupangName = entries[0];
        float level = 1f;
        for (int i = 0; i < entries.Count; i++) level = Math.Max(level, entries[i].SearchVariableFloat("LV"));
        entries.Add(new TavoItemSaveData { ID = TavoInventory.FameID, Name = "Fame", Count = (int)MathF.Ceiling(level), RegisterID = fish.Count + 1 });
        return store.Save(TavoInventory.FileName, entries, null) && store.Save(FightBaten.FileName, team, null);
    }

    // The entry a grant makes, without a live inventory to grant it: the item's values copied, the
    // level set when one is asked for.
    private static TavoItemSaveData EntryOf(CupangCharacter fish, int registerId, int? level)
    {
        var values = new List<Attributes>(fish.Variable.Count + 1);
        bool hasLevel = false;
        foreach (var v in fish.Variable)
        {
            if (v == null) continue;
            bool isLevel = v.Name == "LV";
            hasLevel |= isLevel;
            values.Add(new Attributes(v.Name, v.Scaling, isLevel && level is int l ? l : v.Quantity) { MidName = v.MidName });
        }
        if (!hasLevel && level is int asked) values.Add(new Attributes("LV", "", asked));
        return new TavoItemSaveData
        {
            ID = fish.ID,
            Name = fish.Name,
            Description = fish.Description,
            Count = 1,
            RegisterID = registerId,
            Modifer = values,
            item = fish,
        };
    }
}
