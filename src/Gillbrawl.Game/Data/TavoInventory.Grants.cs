using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Persistence;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Menus;
using Gillbrawl.Game.Modes;

namespace Gillbrawl.Game.Data;

// Grants and removal of inventory entries.
public partial class TavoInventory
{
    // ---- grants and removal ----------------------------------------------------------------

    // Bundles whose contents are being granted right now (AddItem re-enters for each content).
    private int _bundlesOpen;

    /// <summary>
    /// Grants <paramref name="count"/> of an item: onto the first entry of its ID when it always
    /// stacks, else as a new entry with its own <see cref="TavoItemSaveData.RegisterID"/> (an
    /// amulet rolls its bonuses); a bundle also grants its contents and shows them. Always saves.
    /// A bundle that holds itself or nests deeper than <see cref="ItemPack.MaxNesting"/> is
    /// refused whole, with one error, before anything of it is granted.
    /// </summary>
    public void AddItem(TavoItem? itemtoadd, int count)
    {
        if (itemtoadd == null)
        {
            Log.Error("Inventory '" + Name + "': AddItem was given no item; nothing is granted.");
            return;
        }
        // The outermost grant walks the whole bundle once; the grants of its contents need not.
        if (_bundlesOpen == 0 && itemtoadd is ItemPack checkedPack && checkedPack.NestingProblem(out int content) is { } problem)
        {
            Log.Error("Inventory '" + Name + "': the bundle '" + checkedPack.ID + "' is not granted: its Pack[" + content + "].item: " + problem + ".");
            return;
        }

        bool stacked = false;
        if (itemtoadd.AlwaysStack)
        {
            for (int i = 0; i < ItemOnInventory.Count; i++)
            {
                var entry = ItemOnInventory[i];
                if (entry.ID != itemtoadd.ID) continue;
                entry.Count += count;
                UpdateInven();
                stacked = true;
                break;
            }
        }

        var screen = InventoryDisplay.IDss;
        if (screen.IsAlive()) screen.UpdateNewObject();

        if (itemtoadd is ItemPack pack)
        {
            _bundlesOpen++;
            try
            {
                GrantBundle(pack);
            }
            finally
            {
                _bundlesOpen--;
            }
        }

        if (!stacked)
        {
            var added = TavoItemSaveData.MakeFromRawItem(itemtoadd, count);
            added.RegisterID = NewRegisterID(Random, ItemOnInventory);
            UpdateInven();
            if (itemtoadd is Azimat) RollAmulet(added);
            ItemOnInventory.Add(added);
        }
        SaveGame(ItemOnInventory);
    }

    private void GrantBundle(ItemPack pack)
    {
        var contents = new List<Loot>(pack.Pack.Count);
        foreach (var part in pack.Pack)
        {
            if (part == null) continue;
            AddItem(part.item, part.CountMin);
            contents.Add(part);
        }
        if (MultiRewardPanel == null) return;
        var panelObject = Instantiate(MultiRewardPanel, CNVS);
        panelObject.SetActive(true);
        var panel = panelObject.GetComponentInChildren<RewardPanel>(includeInactive: true);
        if (panel == null)
        {
            Log.Error("Inventory '" + Name + "': the reward panel template '" + MultiRewardPanel.Name + "' has no RewardPanel.");
            return;
        }
        // Shown only: the contents were granted above, so the panel must not grant them again.
        panel.DonGenRewat = true;
        panel.item = new Loot { array = contents };
    }

    // Rolls "HP", "Shield" and "ATK" between their current value (0 when absent) and the maximum.
    private void RollAmulet(TavoItemSaveData entry)
    {
        // AddModif gives the entry a new list, so this walks the values as copied from the template.
        var values = entry.Modifer;
        for (int i = 0; i < values.Count; i++)
        {
            var m = values[i];
            string? stat = m.Name switch
            {
                "HealthMax" => "HP",
                "ShieldMax" => "Shield",
                "AttackMax" => "ATK",
                _ => null,
            };
            if (stat == null) continue;
            float low = entry.SearchVariableFloat(stat, m.Scaling);
            entry.SetOveride(stat, m.Scaling, Random.Range(low, m.Quantity));
        }
    }

    /// <summary>
    /// A new entry number in [-999999, 999999), drawn again until no current entry has it; never
    /// -1 (an empty amulet slot) nor 0 ("worn by none").
    /// </summary>
    internal static int NewRegisterID(GameRandom random, List<TavoItemSaveData> entries)
    {
        while (true)
        {
            int id = random.Range(-999999, 999999);
            if (id == -1 || id == 0) continue;
            bool taken = false;
            for (int i = 0; i < entries.Count && !taken; i++) taken = entries[i].RegisterID == id;
            if (!taken) return id;
        }
    }

    /// <summary>
    /// Takes <paramref name="Count"/> of an ID once in total from its entries in order, removing
    /// each entry that reaches 0. Does nothing when <paramref name="DisableModifedItem"/> is set.
    /// Saves nothing: callers save.
    /// </summary>
    public void RemoveItem(string itemtoRemove, int Count, bool DisableModifedItem)
    {
        if (DisableModifedItem) return;
        int left = Count;
        bool removed = false;
        for (int i = 0; i < ItemOnInventory.Count && left > 0; i++)
        {
            var entry = ItemOnInventory[i];
            if (entry.ID != itemtoRemove) continue;
            int take = Math.Min(left, Math.Max(entry.Count, 0));
            entry.Count -= take;
            left -= take;
            if (entry.Count <= 0)
            {
                ItemOnInventory.RemoveAt(i);
                i--;
                removed = true;
            }
        }
        if (removed) UpdateInven();
    }
}
