using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// Shows the merge of a reward list while it is edited: <see cref="Out"/> is always
/// <see cref="WorldCalculator.MergeLoot"/> of <see cref="In"/> (worked out again only when In changed).
/// </summary>
public class Loomers : Component
{
    public List<Loot> In = new();
    public List<Loot> Out = new();

    private long _mergedFrom = long.MinValue;

    protected override void OnFrame()
    {
        long now = Signature(In);
        if (now == _mergedFrom) return;
        Merge();
        _mergedFrom = now;
    }

    /// <summary>Merges <see cref="In"/> into <see cref="Out"/> now.</summary>
    [Data.DesignerCommand("Merge")]
    public void Merge() => Out = WorldCalculator.MergeLoot(In);

    /// <summary>
    /// A new list in which a repeat of an item adds its count to the first entry of that item
    /// ("ADD" logged); a first entry is copied (its sub-list, item and counts) and its item's ID logged.
    /// </summary>
    public List<Loot> MergeLoot(List<Loot> lut)
    {
        var merged = new List<Loot>();
        foreach (var entry in lut)
        {
            if (entry == null) continue;
            string id = entry.item?.ID ?? "";
            Loot? found = null;
            foreach (var m in merged)
                if ((m.item?.ID ?? "") == id) { found = m; break; }
            if (found != null)
            {
                found.CountMin += entry.CountMin;
                Log.Info("ADD");
                continue;
            }
            merged.Add(new Loot { array = entry.array, item = entry.item, CountMin = entry.CountMin, CountMax = entry.CountMax });
            Log.Info(id);
        }
        return merged;
    }

    // What the merge depends on, cheaply: the entries, their items and counts, and those of their sub-entries.
    private static long Signature(List<Loot>? list)
    {
        if (list == null) return 0;
        long h = list.Count;
        foreach (var e in list)
        {
            h = h * 31 + (e == null ? 7 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e));
            if (e == null) continue;
            h = h * 31 + (e.item == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e.item));
            h = h * 31 + e.CountMin;
            h = h * 31 + e.CountMax;
            h = h * 31 + Signature(e.array);
        }
        return h;
    }
}
