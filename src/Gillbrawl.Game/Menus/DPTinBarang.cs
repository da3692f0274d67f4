using Gillbrawl.Engine.Events;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// A grant button: every press adds <see cref="Count"/> of <see cref="Item"/> to the inventory
/// (which saves). There is no limit, so a placed one is a free supply.
/// </summary>
public class DPTinBarang : Component
{
    public TavoItem? Item;
    public int Count;

    [Bindable]
    public void Get()
    {
        var inventory = TavoInventory.instance;
        if (!inventory.IsAlive())
        {
            Log.Error("DPTinBarang '" + Name + "': there is no inventory, so nothing is granted.");
            return;
        }
        inventory!.AddItem(Item, Count);
    }
}
