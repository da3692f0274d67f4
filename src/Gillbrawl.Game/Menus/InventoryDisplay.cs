using Gillbrawl.Engine.Core;
using Gillbrawl.Engine.Logging;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>
/// The inventory screen of the main menu. So far its currency counters in the shop's counter
/// bars and the selected entry the shop sells; the fish list and the detail panel come with the bag.
/// </summary>
public class InventoryDisplay : Component
{
    /// <summary>The published inventory screen.</summary>
    public static InventoryDisplay? IDss;

    /// <summary>One currency counter: a <see cref="TavoItemDisplayInven"/>.</summary>
    public SceneObject? Button2;

    /// <summary>The buttons and counters made, in order.</summary>
    public List<TavoItemDisplayInven> InstancedButton = new();

    /// <summary>The entry selected last.</summary>
    public TavoItemSaveData? LateClick;

    static InventoryDisplay() => EngineStatics.Register(static () => IDss = null);

    protected override void OnStart()
    {
        IDss = this;
        UpdateNewObject();
    }

    protected override void OnFrame()
    {
        IDss = this;
        for (int i = InstancedButton.Count - 1; i >= 0; i--)
        {
            var button = InstancedButton[i];
            if (button.IsAlive() && button.item != null && button.item.Count > 0) continue;
            if (button.item != null) button.item.UIGenerateME = false;
            if (button.IsAlive()) Destroy(button.Object);
            InstancedButton.RemoveAt(i);
            Log.Info(Engine.UI.Text.Invariant(i));
        }
    }

    /// <summary>Selects an entry (the detail panel comes with the bag).</summary>
    public void ShowInfo(TavoItemSaveData entry) => LateClick = entry;

    /// <summary>Makes counters for currency entries that have none yet, under the shop's counter bars.</summary>
    public void UpdateNewObject()
    {
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        var shop = TokoJajan.Instances.IsAlive() ? TokoJajan.Instances : World.FindFirst<TokoJajan>();
        var entries = inventory.ItemOnInventory;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.UIGenerateME)
            {
                UpdateOperation();
                continue;
            }
            if (entry.item is not MataUang currency || Button2 == null || shop == null) continue;
            var parent = currency.IsMain ? shop.DuitCounterPos : shop.DuitCounterPosSub;
            if (parent == null) continue;
            var counter = Instantiate(Button2, parent);
            counter.SetActive(true);
            var display = counter.GetComponentInChildren<TavoItemDisplayInven>(includeInactive: true);
            if (display == null) continue;
            display.item = entry;
            InstancedButton.Add(display);
            entry.UIGenerateME = true;
        }
    }

    /// <summary>The flag repair: with no buttons made, every entry's flag is cleared so it gets its button again.</summary>
    public void UpdateOperation()
    {
        if (InstancedButton.Count != 0) return;
        var inventory = TavoInventory.FindLive();
        if (inventory == null) return;
        foreach (var entry in inventory.ItemOnInventory) entry.UIGenerateME = false;
    }
}
