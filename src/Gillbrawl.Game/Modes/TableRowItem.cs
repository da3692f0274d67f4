using Gillbrawl.Engine.Rendering;

namespace Gillbrawl.Game.Modes;

/// <summary>One row of the loot simulator: an entry and how often it came out.</summary>
public class TableRowItem
{
    public Picture? sprite;
    public string itemName = "";
    public float weight;
    public int amount;

    public TableRowItem()
    {
    }

    public TableRowItem(RewardItem item, int amount)
    {
        sprite = item.sprite;
        itemName = item.itemName;
        weight = item.weight;
        this.amount = amount;
    }
}
