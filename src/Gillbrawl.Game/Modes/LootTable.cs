using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Modes;

/// <summary>
/// Weighted entries and a draw among them. The total is summed once (the first draw); a table
/// edited after that keeps its old total.
/// </summary>
public class LootTable : Asset, Engine.Content.IContentValidation
{
    public const string FailedText = "Reward generation failed!";

    public List<RewardItem> _items = new();
    public bool isInitialized;
    public float _totalWeight;

    /// <summary>Sums the weights; nothing once done.</summary>
    public void Initialize()
    {
        if (isInitialized) return;
        float total = 0f;
        foreach (var item in _items) total += item?.weight ?? 0f;
        _totalWeight = total;
        isInitialized = true;
    }

    /// <summary>The same as <see cref="Initialize"/>, by an explicit loop.</summary>
    public void AltInitialize()
    {
        if (isInitialized) return;
        float total = 0f;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] != null) total += _items[i].weight;
        _totalWeight = total;
        isInitialized = true;
    }

    /// <summary>
    /// A weighted draw: r from 0 to the total (both ends), then the first entry whose weight
    /// covers what is left of r. Entries of weight 0 or less are never drawn, and when rounding
    /// lets r run past the end of a positive total the last entry that can be drawn is returned.
    /// An empty table, or one without a positive total, fails.
    /// </summary>
    public RewardItem GetRandomItem(GameRandom random) => Draw(random.Value);

    /// <summary>The draw for a given share (0..1) of the total.</summary>
    public RewardItem Draw(float share)
    {
        Initialize();
        if (_totalWeight <= 0f || _items.Count == 0) throw new InvalidOperationException(FailedText);
        float r = share * _totalWeight;
        RewardItem? last = null;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == null || !(item.weight > 0f)) continue;
            if (r <= item.weight) return item;
            r -= item.weight;
            last = item;
        }
        return last ?? throw new InvalidOperationException(FailedText);
    }

    public bool Check(List<string> problems)
    {
        int before = problems.Count;
        for (int i = 0; i < _items.Count; i++)
        {
            if (_items[i] == null) problems.Add("_items[" + i + "]: expected an entry, found nothing");
            else if (_items[i].weight < 0f) problems.Add("_items[" + i + "].weight: expected a weight of 0 or more, found " + _items[i].weight.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return problems.Count == before;
    }
}
