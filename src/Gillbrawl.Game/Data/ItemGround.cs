using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;

namespace Gillbrawl.Game.Data;

/// <summary>An item lying in a scene: picking it up grants it through the scene's inventory.</summary>
public class ItemGround : Component
{
    public TavoItem? item;
    public int count = 1;

    /// <summary>Destroy this object once picked up.</summary>
    public bool DestroyOnGrip;

    /// <summary>Grants <see cref="count"/> of <see cref="item"/>; nothing in the game calls it yet.</summary>
    internal void Interact(Interactor interactor)
    {
        var inventory = World.FindFirst<TavoInventory>();
        if (inventory == null)
        {
            Log.Error("ItemGround '" + Name + "': the scene has no inventory to take the item.");
            return;
        }
        inventory.AddItem(item, count);
        if (DestroyOnGrip) Destroy(Object);
    }
}
