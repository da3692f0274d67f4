using System.Globalization;
using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// The loot simulator: draws the number typed in its field from its table and lists how often
/// each entry came out, most first (equal counts in the order they first came out).
/// </summary>
public class LootGenerator : Component
{
    /// <summary>
    /// The most draws one run makes. A run is done in one frame, so a count typed with a few
    /// digits too many would freeze the screen; this many still settles every share to well
    /// under a percent.
    /// </summary>
    public const int MaxDraws = 100_000;

    public InputField? _input;
    public LootBagController? _lootBagController;
    public LootTable? _lootTable;

    [Bindable]
    public void OnLootButton()
    {
        if (_lootTable == null || _lootBagController == null) return;
        int n;
        try
        {
            n = int.Parse(_input?.Text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // The rows stay as they were.
            Log.Error(e.Message);
            return;
        }
        if (n < 0 || n > MaxDraws)
        {
            Log.Error("Loot simulator: " + n.ToString(CultureInfo.InvariantCulture) + " draws asked; a run makes 0 to "
                + MaxDraws.ToString(CultureInfo.InvariantCulture) + " draws. The rows stay as they were.");
            return;
        }
        var rows = new List<TableRowItem>();
        var byEntry = new Dictionary<RewardItem, TableRowItem>(ReferenceEqualityComparer.Instance);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var drawn = _lootTable.GetRandomItem(Random);
                if (byEntry.TryGetValue(drawn, out var row))
                {
                    row.amount++;
                    continue;
                }
                row = new TableRowItem(drawn, 1);
                byEntry[drawn] = row;
                rows.Add(row);
            }
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return;
        }
        // A stable sort: List.Sort is not, so order by (amount, first draw).
        var order = new List<(TableRowItem Row, int First)>(rows.Count);
        for (int i = 0; i < rows.Count; i++) order.Add((rows[i], i));
        order.Sort(static (a, b) => a.Row.amount != b.Row.amount ? b.Row.amount.CompareTo(a.Row.amount) : a.First.CompareTo(b.First));
        var sorted = new List<TableRowItem>(order.Count);
        foreach (var (row, _) in order) sorted.Add(row);
        _lootBagController.PopulateTable(sorted);
    }
}
