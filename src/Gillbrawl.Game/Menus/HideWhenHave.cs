using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>Hides its object once the player holds at least one <see cref="item"/>.</summary>
public class HideWhenHave : Component
{
    public TavoItem? item;

    protected override void OnFrame()
    {
        if (item == null) return;
        var inventory = TavoInventory.FindLive();
        if (inventory != null && inventory.GetCountOfItem(item.ID) > 0) Object.SetActive(false);
    }
}
