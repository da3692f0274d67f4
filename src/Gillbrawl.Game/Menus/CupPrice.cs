using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.Text;
using Gillbrawl.Engine.UI;
using Gillbrawl.Game.Data;

namespace Gillbrawl.Game.Menus;

/// <summary>The price tag of the fish sale: what the selected entry sells for, its icon and name.</summary>
public class CupPrice : Component
{
    public Text? de, namae;
    public Image? mag;

    private TavoItemSaveData? _shown;
    private float _shownLevel = float.NaN;
    private int _shownLocale = -1;
    private Action<string>? _setName;

    protected override void OnFrame()
    {
        var entry = SelectedEntry.Get();
        if (entry == null) return;
        entry.item ??= TavoInventory.FindLive()?.SearchItemByID(entry.ID);
        if (entry.item == null) return;
        float level = entry.SearchVariableFloat("LV");
        int locale = World.GetSystem<StringTables>()?.SelectedLocaleIndex ?? -1;
        if (ReferenceEquals(entry, _shown) && level.Equals(_shownLevel) && locale == _shownLocale) return;
        _shown = entry;
        _shownLevel = level;
        _shownLocale = locale;
        if (de != null) de.Content = MenuNumbers.Real(WorldCalculator.GetSellCup(entry));
        if (mag != null)
        {
            // No picture, no square: an image without a sprite would fill its rectangle plain.
            var tint = entry.item.IconColorMultiplier;
            mag.Sprite = entry.item.Icons;
            mag.Color = entry.item.Icons == null ? tint with { A = 0 } : tint;
        }
        if (namae != null)
        {
            // The item's own name is the designer's; the player reads it in their language. The
            // routine runs on the inventory, which stays active when the bag closes mid-lookup.
            _setName ??= s => { if (namae.IsAlive()) namae.Content = s; };
            var routine = TavoItemSaveData.SetNameAA(_setName, entry.item);
            var inventory = TavoInventory.FindLive();
            if (inventory.IsAlive()) inventory!.StartRoutine(routine);
            else StartRoutine(routine);
        }
    }
}
