using Gillbrawl.Engine.Scenes;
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

    protected override void OnFrame()
    {
        var entry = SelectedEntry.Get();
        if (entry == null) return;
        entry.item ??= TavoInventory.FindLive()?.SearchItemByID(entry.ID);
        if (entry.item == null) return;
        float level = entry.SearchVariableFloat("LV");
        if (ReferenceEquals(entry, _shown) && level.Equals(_shownLevel)) return;
        _shown = entry;
        _shownLevel = level;
        if (de != null) de.Content = MenuNumbers.Real(WorldCalculator.GetSellCup(entry));
        if (mag != null)
        {
            mag.Sprite = entry.item.Icons;
            mag.Color = entry.item.IconColorMultiplier;
        }
        if (namae != null) namae.Content = entry.item.Name;
    }
}
