/*
 * Copies one loot entry into whichever of the row's widgets are set; an unset widget is skipped.
 */
using System.Globalization;
using Gillbrawl.Engine.Scenes;
using Gillbrawl.Engine.UI;

namespace Gillbrawl.Game.Modes;

/// <summary>A row of the loot simulator's list: picture, name, weight and count.</summary>
public class TableRow : Component
{
    public Image? _image;
    public Text? _itemNameText;
    public Text? _weightText;
    public Text? _amountText;

    public void Init(TableRowItem rowItem)
    {
        // An entry without a picture leaves the image's current sprite in place.
        if (_image != null && rowItem.sprite != null) _image.Sprite = rowItem.sprite;
        if (_itemNameText != null) _itemNameText.Content = rowItem.itemName;
        // Invariant culture keeps the decimal point: 2.5 reads "2.5" in every locale.
        if (_weightText != null) _weightText.Content = rowItem.weight.ToString(CultureInfo.InvariantCulture);
        if (_amountText != null) _amountText.Content = rowItem.amount.ToString(CultureInfo.InvariantCulture);
    }
}
