using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>A button that can be pressed only while the player holds at least one <see cref="item"/>.</summary>
public class AktifJikaItem : Component
{
    public Button? btn;
    public TavoItem? item;

    protected override void OnFrame()
    {
        if (btn == null || item == null) return;
        var inventory = TavoInventory.FindLive();
        btn.Interactable = inventory != null && inventory.GetCountOfItem(item.ID) > 0;
    }
}
